using System.Diagnostics;

namespace Zarn.LocalNotifications;

/// <summary>What a finished command gave back.</summary>
public readonly record struct CommandResult(int ExitCode, string Output);

/// <summary>Runs a program with an argument list; never through a shell.</summary>
public interface ICommandRunner
{
    /// <summary>The full path of a program found on the search path, or null.</summary>
    string? Find(string program);

    /// <summary>Runs the program and waits for it; a program that cannot start gives exit code -1.</summary>
    CommandResult Run(string program, IReadOnlyList<string> arguments);
}

/// <summary>Runs real programs, found on PATH (or on the search path it was given).</summary>
public sealed class ProcessCommandRunner : ICommandRunner
{
    /// <summary>Longest wait for one command: the user's service manager answers in milliseconds, or not at all.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly string searchPath;

    public ProcessCommandRunner(string? searchPath = null) => this.searchPath = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";

    public string? Find(string program)
    {
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public CommandResult Run(string program, IReadOnlyList<string> arguments)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment["PATH"] = searchPath;
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return new CommandResult(-1, "");
            var error = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(Timeout))
            {
                try { p.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                return new CommandResult(-1, "timed out");
            }
            return new CommandResult(p.ExitCode, output.Result + error.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return new CommandResult(-1, e.Message);
        }
    }
}
