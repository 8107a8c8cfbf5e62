using Zarn.LocalNotifications;

namespace Zarn.Testing;

/// <summary>A command runner that runs nothing: it keeps each command's argument list and answers as told.</summary>
public sealed class RecordingCommandRunner : ICommandRunner
{
    public readonly List<(string program, string[] arguments)> Commands = new();

    /// <summary>Programs that are not installed.</summary>
    public readonly HashSet<string> Missing = new();

    /// <summary>The exit code of each command, by its program's name; 0 when not given.</summary>
    public readonly Dictionary<string, int> ExitCodes = new();

    public string? Find(string program) => Missing.Contains(program) ? null : "/usr/bin/" + program;

    public CommandResult Run(string program, IReadOnlyList<string> arguments)
    {
        Commands.Add((program, arguments.ToArray()));
        return new CommandResult(ExitCodes.TryGetValue(Path.GetFileName(program), out var code) ? code : 0, "");
    }

    /// <summary>The argument lists given to this program, oldest first.</summary>
    public List<string[]> Of(string program) => Commands.Where(c => Path.GetFileName(c.program) == program).Select(c => c.arguments).ToList();
}
