/*
 * Measures how much time and managed memory a busy but steady UI costs per frame, in a window or
 * headless. Run reads the options, registers Build as the scene and boots the engine. It then
 * ticks through a warm-up, takes baselines of the counters and records each measured frame. The
 * counters are turned into differences before shutdown, and the sorted times give the median and
 * 95th percentile that decide the exit code.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Preferences;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace ShortOrder.Bench;

/// <summary>A UI scene of 1,000 elements (images and texts) with 200 running tweens, in a real window; stopwatch figures.</summary>
/// <remarks>
/// Reports the median and 95th percentile of <see cref="Application.LastFrameWorkSeconds"/> (update plus draw submission,
/// before the buffer swap), managed bytes allocated per steady frame, and how many text layouts and draw-list rebuilds the
/// steady frames caused. Exits with 1 when a target is missed: 2 ms median, 0 bytes, 0 layouts.
/// </remarks>
public static class UiWindowBench
{
    private const int Images = 500, Texts = 500, Tweens = 200, Warmup = 120;
    /// <summary>
    /// Not a constant because --frames overwrites it; it sizes the sample arrays and divides the
    /// totals, so it must be set before either happens.
    /// </summary>
    private static int Frames = 600;

    public static int Run(string[] args)
    {
        int width = 1080, height = 1920;
        bool headless = args.Contains("--headless");
        int fi = Array.IndexOf(args, "--frames");
        // A value that is not a number throws here, and 0 would fail later when the empty arrays
        // are indexed for the median.
        if (fi >= 0 && fi + 1 < args.Length) Frames = int.Parse(args[fi + 1]);
        // An argument counts as a size only if it splits at 'x' into exactly two integers, such as
        // 1080x1920. If several match, the last one wins.
        foreach (var a in args)
            if (a.Split('x') is [var w, var h] && int.TryParse(w, out int ww) && int.TryParse(h, out int hh)) { width = ww; height = hh; }
        Prefs.Store = new MemoryPreferenceStore();
        // Climbs from the program's folder towards the root and takes the nearest ancestor that
        // holds content/fonts. If there is none, ContentRoot keeps its earlier value.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "fonts"))) { Resources.ContentRoot = Path.Combine(dir.FullName, "content"); break; }
        RenderingAssets.Register();
        IPlatform platform = headless ? new HeadlessPlatform() : new RaylibPlatform(new WindowOptions { Width = width, Height = height, SizeGiven = true, TargetFps = 0 });
        SceneManager.Register("UiBench", Build);
        Application.Boot(platform);

        // First-time work such as the initial text layouts should happen in these ticks, because
        // one layout or rebuild after the baselines misses the target.
        for (int i = 0; i < Warmup; i++) Application.Tick();

        // Both arrays are allocated before the byte baseline is read, so they do not count against
        // the 0-byte target.
        var work = new double[Frames];
        var submit = new double[Frames];
        long layouts = Text.LayoutCount;
        long rebuilds = UiSystem.Current!.Rebuilds;
        var wall = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        wall.Start();
        for (int i = 0; i < Frames; i++)
        {
            Application.Tick();
            work[i] = Application.LastFrameWorkSeconds;
            submit[i] = platform is RaylibPlatform rp ? rp.LastSubmitSeconds : 0;
        }
        wall.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // From here layouts, rebuilds and gcs hold the change over the measured frames instead of
        // their starting values.
        layouts = Text.LayoutCount - layouts;
        rebuilds = UiSystem.Current!.Rebuilds - rebuilds;
        gcs = GC.CollectionCount(0) - gcs;
        // Quitting comes after all the counters are read, which keeps shutdown work out of the
        // figures.
        Application.Quit();
        Application.Tick();

        var both = new double[Frames];
        // The sums must be made before sorting, while index i still means the same frame in both
        // arrays.
        for (int i = 0; i < Frames; i++) both[i] = work[i] + submit[i];
        Array.Sort(work);
        Array.Sort(submit);
        Array.Sort(both);
        // With 600 frames the sorted indexes are 300 and 570; the factor 1000 turns seconds into
        // milliseconds.
        double median = work[Frames / 2] * 1000, p95 = work[(int)(Frames * 0.95)] * 1000;
        Console.WriteLine($"window-ui {(headless ? "headless" : $"{width}x{height}")}: {Images} images, {Texts} texts, {Tweens} tweens, {Frames} frames");
        Console.WriteLine($"  update + draw submission: median {median:F3} ms, p95 {p95:F3} ms (target: median <= 2 ms)");
        Console.WriteLine($"  GL upload and draw calls: median {submit[Frames / 2] * 1000:F3} ms (at the end of the frame, before the swap)");
        Console.WriteLine($"  both together:            median {both[Frames / 2] * 1000:F3} ms, p95 {both[(int)(Frames * 0.95)] * 1000:F3} ms");
        Console.WriteLine($"  whole frame incl. swap:   {wall.Elapsed.TotalMilliseconds / Frames:F3} ms");
        Console.WriteLine($"  managed bytes per frame:  {allocated / (double)Frames:F1} ({allocated} over {Frames} frames, {gcs} gen-0 collections; target 0)");
        Console.WriteLine($"  text layouts: {layouts}, draw-list rebuilds: {rebuilds} (target 0)");
        // Draw-list rebuilds must be 0 as well, while the 95th percentile and the submit time are
        // only reported.
        bool ok = median <= 2.0 && allocated == 0 && layouts == 0 && rebuilds == 0;
        Console.WriteLine(ok ? "  targets met" : "  TARGET MISSED");
        return ok ? 0 : 1;
    }

    private static void Build(Scene scene)
    {
        var canvas = Canvas.Create("Bench");
        var bg = Ui.Image(canvas.RectTransform, "Background", Color.Hex("#FFF4E0"));
        bg.RectTransform.Stretch();
        var tile = Sprite.Rounded(64, 64, 16);
        var coin = Sprite.Circle(64);
        var colors = new[] { Color.Hex("#E8434B"), Color.Hex("#2BB5A8"), Color.Hex("#F5B82E"), Color.Hex("#D9CBB8") };
        int tweens = 0;
        for (int i = 0; i < Images; i++)
        {
            // Fills 25 rows of 20; image 499 lands in column 19, row 24, at (1056, 1816).
            int col = i % 20, row = i / 20;
            var img = Ui.Image(canvas.RectTransform, $"Image{i}", colors[i % colors.Length], i % 3 == 0 ? coin : tile);
            if (img.Sprite == tile) img.Type = ImageType.Sliced;
            Ui.PlaceCentre(img.RectTransform, new Vector2(30 + col * 54, 40 + row * 74), new Vector2(48, 48));
            // Only even indexes move, so the 200th tween goes to image 398 and the later images
            // stay still.
            if (tweens < Tweens && i % 2 == 0)
            {
                // Durations run from 0.5 to 1.1 s in seven steps, so the images do not all turn
                // round on the same frame.
                img.RectTransform.TweenAnchorPos(img.RectTransform.AnchoredPosition + new Vector2(0, 30), 0.5f + (i % 7) * 0.1f)
                    .SetLoops(-1, LoopType.Yoyo);
                tweens++;
            }
        }
        var font = FontAsset.Regular;
        for (int i = 0; i < Texts; i++)
        {
            // Fills 50 rows of 10 over the same area as the images; text 499 lands at (1026,
            // 1844).
            int col = i % 10, row = i / 10;
            var t = Ui.Text(canvas.RectTransform, $"Text{i}", $"Item {i}", 28, Color.Hex("#4A2C2A"), font);
            Ui.PlaceCentre(t.RectTransform, new Vector2(54 + col * 108, 80 + row * 36), new Vector2(104, 34));
        }
    }
}
