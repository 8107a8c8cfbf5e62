using System.Diagnostics;
using System.Globalization;

namespace ShortOrder.Bench;

/// <summary>Process start to the first frame that takes input, in a real window; the program reports its own breakdown.</summary>
/// <remarks>
/// Starts the built program as a child with <see cref="StartupProbe.Variable"/> set, which prints one "startup-probe"
/// line of key=milliseconds pairs at the end of its first frame and quits. Under a display (the harness itself run by
/// xvfb-run) the children share it; without one each child is started by xvfb-run, whose own start is then not counted
/// since the child measures from its own process start. Two cases: a fresh data folder (first start, no save) and a
/// folder holding the save of an earlier start. Options: --runs N (default 7), --exe PATH (another build, for example
/// a ReadyToRun publish). Exits with 1 when a median misses the 1 s target.
/// </remarks>
public static class ColdStartHarness
{
    private const double TargetMs = 1000;

    /// <summary>Printed in this order; the marks are consecutive, so they add up to the total.</summary>
    private static readonly (string key, string label)[] Parts =
    [
        ("runtime", "runtime start (process start to Main)"),
        ("options", "command line"),
        ("store", "log file, store, content root"),
        ("window", "window, GL context, audio device"),
        ("init-window", "  of which the window and GL context"),
        ("renderer-init", "  of which the renderer's set-up (shader)"),
        ("audio-init", "  of which the audio device"),
        ("registry", "class registry, hooks and scenes registered"),
        ("hooks", "start-up hooks (data, save load)"),
        ("scene", "game scene build (Awake, OnEnable)"),
        ("first-frame", "first frame (Start, Update, draw, swap)"),
        ("svg", "  of which SVG rasterising"),
        ("glyphs", "  of which font atlases"),
        ("jit", "JIT compilation, all threads, within the above"),
    ];

    public static int Run(string[] args)
    {
        int runs = 7;
        string? exe = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--exe" && i + 1 < args.Length) exe = Path.GetFullPath(args[++i]);
        }
        exe ??= FindProgram();
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Console.WriteLine($"cold-start: {exe}, {runs} runs per case, {(display ? "on the current display" : "each under xvfb-run")}, window 1080x1920");

        bool ok = true;
        string saved = Directory.CreateTempSubdirectory("so-cold-saved-").FullName;
        try
        {
            // Warm the disk cache and make the save the second case starts from.
            Launch(exe, saved, display);
            var fresh = new List<Dictionary<string, double>>();
            var withSave = new List<Dictionary<string, double>>();
            var outside = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                string empty = Directory.CreateTempSubdirectory("so-cold-fresh-").FullName;
                try { fresh.Add(Launch(exe, empty, display).probe); }
                finally { Directory.Delete(empty, true); }
                var (probe, wall) = Launch(exe, saved, display);
                withSave.Add(probe);
                outside.Add(wall);
            }
            ok &= Report("fresh data folder (first start)", fresh);
            ok &= Report("with a save (later starts)", withSave);
            if (display) Console.WriteLine($"  seen from the harness (start of the child to its line, with a save): median {Median(outside):F1} ms");
        }
        finally
        {
            try { Directory.Delete(saved, true); } catch (IOException) { }
        }
        Console.WriteLine(ok ? "  targets met" : "  TARGET MISSED");
        return ok ? 0 : 1;
    }

    private static bool Report(string title, List<Dictionary<string, double>> runs)
    {
        var totals = runs.Select(r => r["total"]).Order().ToArray();
        double median = Median(totals);
        Console.WriteLine($"  {title}: median {median:F1} ms, p95 {totals[Math.Min(totals.Length - 1, (int)(totals.Length * 0.95))]:F1} ms, min {totals[0]:F1} ms (target: median <= {TargetMs:F0} ms)");
        foreach (var (key, label) in Parts)
            if (runs.All(r => r.ContainsKey(key)))
                Console.WriteLine($"    {label,-48} {Median(runs.Select(r => r[key])),8:F1} ms");
        var last = runs[^1];
        Console.WriteLine($"    ({last.GetValueOrDefault("svgs")} SVG rasters, {last.GetValueOrDefault("glyph-tables")} glyph tables, {last.GetValueOrDefault("jitted")} methods jitted)");
        return median <= TargetMs;
    }

    private static double Median(IEnumerable<double> values)
    {
        var a = values.Order().ToArray();
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    private static (Dictionary<string, double> probe, double wallMs) Launch(string exe, string dataDir, bool display)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot() };
        var command = new List<string>();
        if (!display) command.AddRange(["xvfb-run", "-a", "-s", "-screen 0 1080x1920x24"]);
        if (exe.EndsWith(".dll", StringComparison.Ordinal)) command.Add("dotnet");
        command.Add(exe);
        command.AddRange(["--window", "1080x1920", "--data-dir", dataDir]);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment[StartupProbe.Variable] = "1";

        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string? line;
        double wall = 0;
        Dictionary<string, double>? probe = null;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (!line.StartsWith("startup-probe", StringComparison.Ordinal)) continue;
            wall = watch.Elapsed.TotalMilliseconds;
            probe = Parse(line);
        }
        if (!p.WaitForExit(60_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException("The program did not quit after its first frame."); }
        if (probe == null) throw new InvalidOperationException($"No startup-probe line (exit {p.ExitCode}):\n{err.Result}");
        return (probe, wall);
    }

    private static Dictionary<string, double> Parse(string line)
    {
        var d = new Dictionary<string, double>();
        foreach (var part in line.Split(' ').Skip(1))
            if (part.Split('=') is [var k, var v] && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double x)) d[k] = x;
        return d;
    }

    /// <summary>The program's own build output (its app host), else the copy next to the bench.</summary>
    private static string FindProgram()
    {
        string root = RepoRoot();
        string config = AppContext.BaseDirectory.Contains("/Debug/", StringComparison.Ordinal) ? "Debug" : "Release";
        string host = Path.Combine(root, "src", "ShortOrder", "bin", config, "net10.0", "ShortOrder");
        if (File.Exists(host)) return host;
        return Path.Combine(AppContext.BaseDirectory, "ShortOrder.dll");
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ShortOrder.sln"))) return dir.FullName;
        return Environment.CurrentDirectory;
    }
}
