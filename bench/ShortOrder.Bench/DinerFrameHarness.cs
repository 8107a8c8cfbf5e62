using System.Diagnostics;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Events;
using Engine.Platform;
using Engine.Raylib;
using Engine.UI;

namespace ShortOrder.Bench;

/// <summary>The diner home screen fully restored (every piece at its top level, every area open, 20 customers) in a real
/// window, with a finger panning it in circles; stopwatch figures per frame.</summary>
/// <remarks>
/// Reports the median and 95th percentile of <see cref="Application.LastFrameWorkSeconds"/> (update plus draw submission,
/// before the buffer swap), the GL work of the 3D pass and the 2D batch on top, the meshes drawn and the managed bytes
/// allocated per steady frame. Exits with 1 when the 2 ms median or the 0 bytes are missed.
/// Options: WxH (window size, default 1080x1920), --frames N, --warmup N, --edges none|msaa|fxaa|supersample,
/// --screenshot FILE (the frame after the measured ones), --probe, --alloc-types, --dump-quads FILE (the last measured
/// frame's 2D geometry, for bench/BareFrame --replay).
/// </remarks>
public static class DinerFrameHarness
{
    private static readonly Vector2 Start = new(540, 900);
    private const float Radius = 220f;
    private const int FramesPerTurn = 240;

    /// <summary>A store where the story has raised everything and the terms were accepted.</summary>
    public static void WriteRestoredSave(string dataDir)
    {
        int pieces = ShortOrder.Screen.DinerBuilder.ComponentIds.Length;
        string levels = "[" + string.Join(",", Enumerable.Repeat(9, pieces)) + "]";
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"),
            "{\"strings\":{\"UpgradeLevelsSaveKey\":\"" + levels + "\",\"MaxCustomers\":\"20\",\"" + Zarn.Privacy.GDPRManager.HasGivenConsentSaveKey + "\":\"true\",\""
            + Zarn.Privacy.AppTracking.HasRequestedAuthorizationSaveKey + "\":\"true\"},\"ints\":{},\"floats\":{}}");
    }

    public static int Run(string[] args)
    {
        int width = 1080, height = 1920, frames = 600, warmup = 240;
        var edges = EdgeSmoothing.Fxaa;
        string? dump = null;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--warmup" && i + 1 < args.Length) warmup = int.Parse(args[++i]);
            else if (args[i] == "--dump-quads" && i + 1 < args.Length) dump = args[++i];
            else if (args[i] == "--edges" && i + 1 < args.Length) edges = Enum.Parse<EdgeSmoothing>(args[++i], ignoreCase: true);
            else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
            else if (args[i].Split('x') is [var w, var h] && int.TryParse(w, out int ww) && int.TryParse(h, out int hh)) { width = ww; height = hh; }
        }

        string data = Directory.CreateTempSubdirectory("so-diner-frame-").FullName;
        try
        {
            WriteRestoredSave(data);
            var platform = GameBoot.Boot(data, headless: false, width, height, edges: edges);
            var finger = new Finger();
            Input.Source = finger;
            var probe = args.Contains("--probe") ? PhaseProbe.Install() : null;
            using var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null;
            // The splash, the opening reveals and the customers' second placement settle first.
            for (int i = 0; i < ShortOrder.Screen.SplashBuilder.Frames + 60; i++) Application.Tick();
            finger.Down = true;
            for (int i = 0; i < warmup; i++) { finger.Step(); Application.Tick(); }

            var work = new double[frames];
            var submit = new double[frames];
            var bytes = new long[frames];
            var cpu = new double[frames];
            var rpf = platform as RaylibPlatform;
            if (rpf != null) rpf.RecordCpu = true;
            long layouts = Text.LayoutCount;
            int gcs = GC.CollectionCount(0);
            var wall = Stopwatch.StartNew();
            sampler?.Start();
            for (int i = 0; i < frames; i++)
            {
                finger.Step();
                if (i == frames - 1 && dump != null) rpf?.KeepWorldForDump();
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
            gcs = GC.CollectionCount(0) - gcs;
            int meshes = WorldRenderer.Ensure().LastMeshCount;
            int customers = NPC.NPCManager.Instance?.ActiveCustomers.Count ?? 0;
            // The last measured frame, before the finger lifts.
            if (dump != null) rpf?.WriteLastFrame(dump);
            finger.Down = false;
            if (screenshot != null) platform.TakeScreenshot(screenshot);
            Application.Tick();
            string drawn = rpf == null ? "" : $"{rpf.LastQuadCount} quads, {rpf.LastGlyphCount} of them glyphs, {rpf.LastMeshCount} meshes of {rpf.LastMeshVertices} vertices ({rpf.LastMeshCorners} distinct); {rpf.LastDrawCalls} 2D draw calls; {rpf.TextureCount} textures and atlas pages";
            Application.Quit();
            Application.Tick();

            long allocated = bytes.Sum();
            var both = new double[frames];
            for (int i = 0; i < frames; i++) both[i] = work[i] + submit[i];
            Array.Sort(cpu);
            Array.Sort(work);
            Array.Sort(submit);
            Array.Sort(both);
            double median = Percentile(work, 0.5);
            Console.WriteLine($"diner-frame {width}x{height}, edges {edges}: the restored diner ({meshes} meshes, {customers} customers), a finger panning it in circles, {frames} frames after {warmup} of warm-up");
            Console.WriteLine($"  update + draw submission: median {median:F3} ms, p95 {Percentile(work, 0.95):F3} ms, max {work[^1] * 1000:F3} ms (target: median <= 2 ms)");
            Console.WriteLine($"  GL work (3D pass, 2D batch): median {Percentile(submit, 0.5):F3} ms, p95 {Percentile(submit, 0.95):F3} ms (end of frame, before the swap)");
            Console.WriteLine($"  both together:            median {Percentile(both, 0.5):F3} ms, p95 {Percentile(both, 0.95):F3} ms");
            Console.WriteLine($"  CPU before the swap:      median {Percentile(cpu, 0.5):F3} ms, p95 {Percentile(cpu, 0.95):F3} ms (the frame thread's processor time; compare with bench/BareFrame)");
            if (rpf != null) Console.WriteLine($"  drawn in the last frame:  {drawn}");
            Console.WriteLine($"  whole frame incl. swap:   {wall.Elapsed.TotalMilliseconds / frames:F3} ms");
            Console.WriteLine($"  managed bytes per frame:  {allocated / (double)frames:F1} ({allocated} over {frames} frames, {bytes.Count(b => b > 0)} frames allocating, {gcs} gen-0 collections; target 0)");
            Console.WriteLine($"  text layouts: {layouts}");
            probe?.Print();
            sampler?.Print();
            bool ok = median <= 2.0 && allocated == 0 && customers > 8;
            Console.WriteLine(ok ? "  targets met" : "  TARGET MISSED");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))] * 1000;

    /// <summary>Pointer 0, pressed while <see cref="Down"/>, walking a circle over the diner.</summary>
    private sealed class Finger : IInputSource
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
