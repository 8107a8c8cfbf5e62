using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the built program headless (no window needed) and collects its exit code and output.</summary>
internal static class ProgramRun
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "ShortOrder.dll");

    public static (int code, string output) Run(string? dll, IDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll ?? Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        return Collect(p, 120_000);
    }

    /// <summary>Waits for a started process with redirected output: its exit code and output, or -1 once it has been
    /// killed for running past <paramref name="timeoutMs"/>.</summary>
    public static (int code, string output) Collect(Process p, int timeoutMs)
    {
        var err = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + err.Result);
    }

    public static (int code, string output) Headless(string dataDir, params string[] args) =>
        Run(null, null, ["--data-dir", dataDir, "--headless", "--frames", "10", .. args]);

    /// <summary>Runs a shell command as the superuser may (mount, umount); false when it fails or is not allowed.</summary>
    public static bool Shell(string command)
    {
        try
        {
            var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(command);
            using var p = Process.Start(psi)!;
            p.WaitForExit(30_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>A copy of the program beside a copy of its content, so a test can damage the content alone.</summary>
    public static string CopyWithContent(string dir)
    {
        string app = Path.Combine(dir, "app");
        Directory.CreateDirectory(app);
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory)) File.Copy(f, Path.Combine(app, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(AppContext.BaseDirectory))
            Directory.CreateSymbolicLink(Path.Combine(app, Path.GetFileName(d)), d);
        string shipped = Engine.Core.Resources.FindContentRoot(AppContext.BaseDirectory)!;
        string content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
        foreach (var d in Directory.GetDirectories(shipped))
        {
            if (Path.GetFileName(d) == "data") continue;
            Directory.CreateSymbolicLink(Path.Combine(content, Path.GetFileName(d)), d);
        }
        foreach (var f in Directory.GetFiles(Path.Combine(shipped, "data"), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, "data", Path.GetRelativePath(Path.Combine(shipped, "data"), f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return Path.Combine(app, "ShortOrder.dll");
    }
}
