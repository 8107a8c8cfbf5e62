using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Platform;
using Engine.Preferences;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;

namespace ShortOrder.Bench;

/// <summary>The full game screen in a real window with a drag in progress; stopwatch figures per frame.</summary>
/// <remarks>
/// Boots the program as it starts (a store where the terms were accepted, hooks, the game scene), opens the kitchen over
/// the diner, then holds pointer 0 down on the bun of Cell24 and
/// circles it over the board without letting go. Reports the median and 95th percentile of
/// <see cref="Application.LastFrameWorkSeconds"/> (update plus draw submission, before the buffer swap), the GL upload
/// on top, managed bytes allocated per steady frame (around each <see cref="Application.Tick"/>) and the text layouts
/// and draw-list rebuilds the steady frames caused. Exits with 1 when the 2 ms median or the 0 bytes are missed.
/// Options: WxH (window size, default 1080x1920), --frames N, --headless, --warmup N, --edges none|msaa|fxaa|supersample,
/// --probe (allocations by phase), --dump-quads FILE (the last
/// measured frame's 2D geometry, for bench/BareFrame --replay), --alloc-types (the runtime's allocation samples by type),
/// --screenshot FILE (the frame after the measured ones, the drag still held).
/// </remarks>
public static class WindowFrameHarness
{
    /// <summary>Cell24's centre, where a bun sits on the starting board, and the circle the drag runs on from there.</summary>
    private static readonly Vector2 Start = new(
        ShortOrder.Screen.GameLayout.Board.X + 3.5f * ShortOrder.Screen.GameLayout.Cell,
        ShortOrder.Screen.GameLayout.Board.Y + 3.5f * ShortOrder.Screen.GameLayout.Cell);
    private const float Radius = 250f;
    private const int FramesPerTurn = 240;

    public static int Run(string[] args)
    {
        int width = 1080, height = 1920, frames = 600, warmup = 240;
        var edges = EdgeSmoothing.Fxaa;
        string? dump = null;
        string? screenshot = null;
        bool headless = args.Contains("--headless");
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--warmup" && i + 1 < args.Length) warmup = int.Parse(args[++i]);
            else if (args[i] == "--dump-quads" && i + 1 < args.Length) dump = args[++i];
            else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
            else if (args[i] == "--edges" && i + 1 < args.Length) edges = Enum.Parse<EdgeSmoothing>(args[++i], ignoreCase: true);
            else if (args[i].Split('x') is [var w, var h] && int.TryParse(w, out int ww) && int.TryParse(h, out int hh)) { width = ww; height = hh; }
        }

        string data = Directory.CreateTempSubdirectory("so-window-frame-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"strings\":{\"" + Zarn.Privacy.GDPRManager.HasGivenConsentSaveKey + "\":\"true\",\""
                + Zarn.Privacy.AppTracking.HasRequestedAuthorizationSaveKey + "\":\"true\"},\"ints\":{},\"floats\":{}}");
            var platform = GameBoot.Boot(data, headless, width, height, edges: edges);
            var drag = new DragSource();
            Input.Source = drag;
            var probe = args.Contains("--probe") ? PhaseProbe.Install() : null;
            using var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null;

            // Let the opening settle (orders arrive, pictures rasterise), then press and start circling.
            // The board is in the kitchen, which opens over the diner.
            for (int i = 0; i < ShortOrder.Screen.SplashBuilder.Frames + 60; i++) Application.Tick();
            GameObject.FindObjectOfType<ShortOrder.Screen.KitchenWindow>()?.Show();
            for (int i = 0; i < 10; i++) Application.Tick();
            drag.Down = true;
            for (int i = 0; i < warmup; i++) { drag.Step(); Application.Tick(); }
            var handler = GameObject.Find("Cell24")?.GetComponentInChildren<Mergeboard.DragHandler>(true);
            bool draggingAtStart = handler?.IsDragging == true;

            var work = new double[frames];
            var submit = new double[frames];
            var bytes = new long[frames];
            var cpu = new double[frames];
            var rpf = platform as RaylibPlatform;
            if (rpf != null) rpf.RecordCpu = true;
            long layouts = Text.LayoutCount;
            long rebuilds = UiSystem.Current?.Rebuilds ?? 0;
            int gcs = GC.CollectionCount(0);
            var wall = Stopwatch.StartNew();
            sampler?.Start();
            for (int i = 0; i < frames; i++)
            {
                drag.Step();
                double cpuBefore = ThreadClock.Seconds();
                long before = GC.GetAllocatedBytesForCurrentThread();
                Application.Tick();
                cpu[i] = rpf != null ? rpf.CpuSecondsAtSwap - cpuBefore : 0;
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                probe?.Record(i, before);
                work[i] = Application.LastFrameWorkSeconds;
                submit[i] = platform is RaylibPlatform rp ? rp.LastSubmitSeconds : 0;
            }
            wall.Stop();
            sampler?.Stop();
            layouts = Text.LayoutCount - layouts;
            rebuilds = (UiSystem.Current?.Rebuilds ?? 0) - rebuilds;
            gcs = GC.CollectionCount(0) - gcs;
            bool draggingAtEnd = handler?.IsDragging == true;
            // The last measured frame, before the finger lifts.
            if (dump != null) rpf?.WriteLastFrame(dump);
            // The frame after the measured ones, the drag still held.
            if (screenshot != null) { platform.TakeScreenshot(screenshot); drag.Step(); Application.Tick(); }
            drag.Down = false;
            Application.Tick();
            string drawn = rpf == null ? "" : $"{rpf.LastQuadCount} quads, {rpf.LastGlyphCount} of them glyphs, {rpf.LastMeshCount} meshes of {rpf.LastMeshVertices} vertices ({rpf.LastMeshCorners} distinct); {rpf.LastDrawCalls} 2D draw calls; {rpf.TextureCount} textures and atlas pages";
            Application.Quit();
            Application.Tick();

            long allocated = bytes.Sum();
            int allocatingFrames = bytes.Count(b => b > 0);
            var both = new double[frames];
            for (int i = 0; i < frames; i++) both[i] = work[i] + submit[i];
            Array.Sort(cpu);
            Array.Sort(work);
            Array.Sort(submit);
            Array.Sort(both);
            double median = Percentile(work, 0.5), p95 = Percentile(work, 0.95);
            Console.WriteLine($"window-frame {(headless ? "headless" : $"{width}x{height}")}: the game screen, pointer 0 held on Cell24 and circled over the board, {frames} frames after {warmup} of warm-up");
            Console.WriteLine($"  update + draw submission: median {median:F3} ms, p95 {p95:F3} ms, max {work[^1] * 1000:F3} ms (target: median <= 2 ms)");
            Console.WriteLine($"  GL upload and draw calls: median {Percentile(submit, 0.5):F3} ms, p95 {Percentile(submit, 0.95):F3} ms (end of frame, before the swap)");
            Console.WriteLine($"  both together:            median {Percentile(both, 0.5):F3} ms, p95 {Percentile(both, 0.95):F3} ms");
            Console.WriteLine($"  CPU before the swap:      median {Percentile(cpu, 0.5):F3} ms, p95 {Percentile(cpu, 0.95):F3} ms (the frame thread's processor time; compare with bench/BareFrame)");
            if (rpf != null) Console.WriteLine($"  drawn in the last frame:  {drawn}");
            Console.WriteLine($"  whole frame incl. swap:   {wall.Elapsed.TotalMilliseconds / frames:F3} ms");
            Console.WriteLine($"  managed bytes per frame:  {allocated / (double)frames:F1} ({allocated} over {frames} frames, {allocatingFrames} frames allocating, {gcs} gen-0 collections; target 0)");
            Console.WriteLine($"  text layouts: {layouts}, draw-list rebuilds: {rebuilds}");
            Console.WriteLine($"  Cell24's item dragged at the start of the measured frames: {draggingAtStart}, at the end: {draggingAtEnd}");
            probe?.Print();
            sampler?.Print();
            bool ok = median <= 2.0 && allocated == 0 && draggingAtStart && draggingAtEnd;
            Console.WriteLine(ok ? "  targets met" : "  TARGET MISSED");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))] * 1000;

    /// <summary>Pointer 0, pressed while <see cref="Down"/>, walking a circle through <see cref="Start"/>.</summary>
    private sealed class DragSource : IInputSource
    {
        private int step;
        public bool Down;
        public Vector2 Position = Start;

        public void Step()
        {
            step++;
            float a = step * MathF.Tau / FramesPerTurn;
            Position = Start + new Vector2(MathF.Sin(a), 1f - MathF.Cos(a)) * Radius;
        }

        public void ReadPointers(List<RawPointer> into) => into.Add(new RawPointer(0, Position, Down));
        public bool BackPressed => false;
        public float WheelDelta => 0f;
        public bool SecondaryPressed => false;
        public bool KeyPressed(string key) => false;
    }
}

/// <summary>Where in the frame the managed allocations happen: probes at both ends of each system phase.</summary>
internal sealed class PhaseProbe
{
    private static readonly string[] Names =
        ["poll + input", "early systems before the events (UI refresh)", "event system", "start/update/late", "animate systems", "begin frame", "render systems", "end frame + destroys + loads", "end-of-frame systems"];
    private readonly long[] marks = new long[Names.Length];
    private readonly long[] totals = new long[Names.Length];
    private readonly List<string> frames = new();
    private long tickStart;

    /// <summary>Marks the start of the phase whose index it is given in each system phase (-1: none).</summary>
    private sealed class Edge(PhaseProbe owner, int order, int early, int animate, int render, int end) : IEngineSystem
    {
        public int Order => order;
        public void EarlyUpdate() { if (early >= 0) owner.Mark(early); }
        public void Animate() { if (animate >= 0) owner.Mark(animate); }
        public void Render() { if (render >= 0) owner.Mark(render); }
        public void EndOfFrame() { if (end >= 0) owner.Mark(end); }
    }

    public static PhaseProbe Install()
    {
        var p = new PhaseProbe();
        Application.AddSystem(new Edge(p, int.MinValue, 1, 4, 6, 8));
        // Between the UI refresh (100) and the event system (110).
        Application.AddSystem(new Edge(p, 105, 2, -1, -1, -1));
        Application.AddSystem(new Edge(p, int.MaxValue, 3, 5, 7, -1));
        return p;
    }

    private void Mark(int i) => marks[i] = GC.GetAllocatedBytesForCurrentThread();

    public void Record(int frame, long start)
    {
        long end = GC.GetAllocatedBytesForCurrentThread();
        marks[0] = start;
        long prev = start;
        var line = new System.Text.StringBuilder();
        for (int i = 0; i < Names.Length; i++)
        {
            long upTo = i + 1 < Names.Length ? marks[i + 1] : end;
            long d = upTo - prev;
            totals[i] += d;
            if (d > 0) line.Append($" {Names[i]}={d}");
            prev = upTo;
        }
        if (line.Length > 0 && frames.Count < 40) frames.Add($"    frame {frame}:{line}");
        tickStart = start;
    }

    public void Print()
    {
        Console.WriteLine("  allocations by phase (probe bytes included):");
        for (int i = 0; i < Names.Length; i++) Console.WriteLine($"    {Names[i]}: {totals[i]}");
        foreach (var f in frames) Console.WriteLine(f);
    }
}

/// <summary>Starts the program's engine the way the program does, without running its loop.</summary>
internal static class GameBoot
{
    public static IPlatform Boot(string dataDir, bool headless, int width, int height, int seed = 7, EdgeSmoothing edges = EdgeSmoothing.Fxaa)
    {
        Application.DataPath = dataDir;
        Prefs.Store = new FilePreferenceStore(dataDir);
        GameRandom.Seed(seed);
        if (Resources.FindContentRoot(AppContext.BaseDirectory) is string content) Resources.ContentRoot = content;
        RenderingAssets.Register();
        IPlatform platform = headless
            ? new HeadlessPlatform()
            : new RaylibPlatform(new WindowOptions { Width = width, Height = height, SizeGiven = true, TargetFps = 0, Edges = edges });
        // As after an earlier start: the terms accepted, the tutorial behind the player (its dim would take the
        // drag), and the splash waited out before anything is measured.
        FrameStartup.Apply(new CommandLineOptions { DataDir = dataDir, AcceptTerms = true, SkipIntro = true });
        Startup.Register();
        Application.Boot(platform);
        var wall = Stopwatch.StartNew();
        while (GameObject.FindObjectOfType<Zarn.UI.SplashScreen>() is { IsCovering: true } && wall.Elapsed.TotalSeconds < 30) Application.Tick();
        return platform;
    }
}
