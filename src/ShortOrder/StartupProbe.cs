using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Raylib;

namespace ShortOrder;

/// <summary>
/// With SHORTORDER_STARTUP_PROBE=1 in the environment: times the way from process start to the first frame that takes
/// input, prints one "startup-probe" line of key=milliseconds pairs at the end of that frame, and quits.
/// </summary>
/// <remarks>
/// The cold-start bench reads the line. Marks are seconds since Main was entered. Apart from it, with
/// SHORTORDER_FIRST_FRAME_FILE naming a file, the moment the first frame reached the screen is written there (seconds
/// of the monotonic clock), as the bare window yardstick writes its own, so the start-up bench can measure both alike.
/// </remarks>
public static class StartupProbe
{
    public const string Variable = "SHORTORDER_STARTUP_PROBE";
    public const string FirstFrameVariable = "SHORTORDER_FIRST_FRAME_FILE";

    private static readonly List<(string name, double seconds)> marks = new();
    private static long mainEntered;
    private static double runtimeSeconds;

    public static bool Enabled { get; private set; }

    /// <summary>The file the moment of the first frame on screen goes to; null when nobody asked.</summary>
    public static string? FirstFrameFile { get; private set; }

    /// <summary>First thing in Main: how long the runtime took to get there.</summary>
    public static void Begin()
    {
        FirstFrameFile = Environment.GetEnvironmentVariable(FirstFrameVariable) is { Length: > 0 } file ? file : null;
        Enabled = Environment.GetEnvironmentVariable(Variable) == "1";
        if (!Enabled) return;
        mainEntered = Stopwatch.GetTimestamp();
        using var self = Process.GetCurrentProcess();
        runtimeSeconds = (DateTime.Now - self.StartTime).TotalSeconds;
    }

    public static void Mark(string name)
    {
        if (Enabled) marks.Add((name, Stopwatch.GetElapsedTime(mainEntered).TotalSeconds));
    }

    /// <summary>Marks the end of the hooks from inside the hook list, and the first frame's end, where it reports and quits.</summary>
    public static void Attach()
    {
        if (!Enabled) return;
        StartupHooks.Register("StartupProbe.HooksDone", () => Mark("hooks"));
        Application.FrameEnded += () =>
        {
            if (Time.FrameCount != 1) return;
            Mark("first-frame");
            Report();
            Application.Quit();
        };
    }

    /// <summary>Writes the moment the first frame went to the screen, a <see cref="Stopwatch"/> timestamp.</summary>
    public static void FirstFrameShown(long timestamp)
    {
        Mark("shown");
        if (FirstFrameFile == null) return;
        double seconds = timestamp / (double)Stopwatch.Frequency;
        File.WriteAllText(FirstFrameFile, seconds.ToString("F6", CultureInfo.InvariantCulture) + "\n");
    }

    private static void Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var line = new System.Text.StringBuilder("startup-probe");
        double total;
        using (var self = Process.GetCurrentProcess()) total = (DateTime.Now - self.StartTime).TotalSeconds;
        line.Append(inv, $" total={total * 1000:F1} runtime={runtimeSeconds * 1000:F1}");
        double last = 0;
        foreach (var (name, at) in marks)
        {
            line.Append(inv, $" {name}={(at - last) * 1000:F1}");
            last = at;
        }
        if (Application.Platform is RaylibPlatform rp)
        {
            line.Append(inv, $" init-window={rp.OpenSeconds * 1000:F1} renderer-init={rp.RendererInitSeconds * 1000:F1} audio-init={rp.AudioInitSeconds * 1000:F1}");
            var l = rp.AssetLoads;
            line.Append(inv, $" svg={l.SvgSeconds * 1000:F1} svgs={l.Svgs} svgs-cached={l.SvgsCached} glyphs={l.GlyphSeconds * 1000:F1} glyph-tables={l.GlyphTables} png={l.PngSeconds * 1000:F1} pngs={l.Pngs}");
        }
        line.Append(inv, $" jit={System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F1} jitted={System.Runtime.JitInfo.GetCompiledMethodCount()}");
        line.Append(inv, $" gcs={GC.CollectionCount(0)}");
        Console.WriteLine(line.ToString());
    }
}
