/*
 * Turns the command line into a game run and its outcome into the process exit code, closing the
 * log file whether the run returns or fails.
 */
using Engine.Diagnostics;
using Engine.Scripting;

namespace ShortOrder;

public static class Program
{
    public const int BadArguments = 2;
    public const int BadContent = 3;

    public static int Main(string[] args)
    {
        StartupProbe.Begin();
        var options = CommandLineOptions.Parse(args, out string? error, out bool help);
        // Help is tested before the null check, so asking for it exits with 0 whether or not
        // options came back.
        if (help) return 0;
        StartupProbe.Mark("options");
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return BadArguments;
        }
        try
        {
            return GameHost.Run(options);
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            Log.Error(e.Message);
            return BadArguments;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
