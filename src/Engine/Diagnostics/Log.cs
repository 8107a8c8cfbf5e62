using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime UtcTime);

/// <summary>The engine's log: to the console, to a rotated file in the data folder, and to capturing tests.</summary>
public static class Log
{
    private static readonly object gate = new();
    // Captures belong to the flow that opened them (a test, and the threads it starts), so parallel tests keep apart.
    private static readonly AsyncLocal<List<List<LogEntry>>?> captures = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;
    private static bool fileFailed;

    /// <summary>Largest size of the log file before it is rotated to "game.log.1".</summary>
    public static long MaxFileBytes { get; set; } = 1 << 20;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Starts writing to a file; the previous file is kept as ".1".</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            filePath = path;
            try { Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                TryConsole($"Could not open log file {path}: {e.Message}; logging to the console only.");
                filePath = null;
                return;
            }
            Rotate();
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    /// <summary>Collects every line until disposed; tests read <see cref="LogCapture.Entries"/>.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (gate) (captures.Value ??= new List<List<LogEntry>>()).Add(capture.List);
        return capture;
    }

    internal static void EndCapture(List<LogEntry> list)
    {
        lock (gate) captures.Value?.Remove(list);
    }

    /// <summary>Longest line kept; a longer message is cut so one huge value cannot flood the log.</summary>
    public const int MaxLineLength = 8000;

    // Logging never throws into the game: a full disk or a closed console loses the line, not the session.
    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, LogText.Cut(message, MaxLineLength), DateTime.UtcNow);
        lock (gate)
        {
            if (captures.Value is { } open) foreach (var c in open) lock (c) c.Add(entry);
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                try
                {
                    var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                    writer.WriteLine(Format(entry));
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            }
            if (file != null) WriteToFile(entry);
        }
        try { Logged?.Invoke(entry); }
        catch (Exception) when (!System.Diagnostics.Debugger.IsAttached) { }
    }

    private static void WriteToFile(LogEntry entry)
    {
        try
        {
            string line = Format(entry);
            file!.WriteLine(line);
            file.Flush();
            fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
            if (fileBytes > MaxFileBytes) Rotate();
            fileFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Said once per spell of failures; the writer is reopened for the next line, which may find room.
            if (!fileFailed) TryConsole($"Could not write the log file {filePath}: {e.Message}");
            fileFailed = true;
            try { file?.Dispose(); } catch (Exception d) when (d is IOException or ObjectDisposedException) { }
            file = null;
            Reopen();
        }
    }

    private static void Reopen()
    {
        if (filePath == null) return;
        try
        {
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
        }
    }

    private static void TryConsole(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private static string Format(LogEntry e) =>
        string.Create(CultureInfo.InvariantCulture, $"{e.UtcTime:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {e.Message}");

    private static void Rotate()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        file = null;
        if (filePath == null) return;
        try
        {
            if (File.Exists(filePath)) File.Move(filePath, filePath + ".1", overwrite: true);
            file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            fileBytes = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryConsole($"Could not open log file {filePath}: {e.Message}");
            // A rotation that failed (the folder full) keeps appending to the old file rather than stop logging.
            Reopen();
        }
    }

    private static void CloseFileLocked()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        file = null;
        filePath = null;
    }
}

/// <summary>The lines logged while a capture was open.</summary>
public sealed class LogCapture : IDisposable
{
    internal readonly List<LogEntry> List = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (List) return List.ToArray(); }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => Log.EndCapture(List);
}
