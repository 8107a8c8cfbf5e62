using System.Diagnostics;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Preferences;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>How the 3D pass keeps its edges from stepping.</summary>
public enum EdgeSmoothing
{
    /// <summary>Hard edges.</summary>
    None,
    /// <summary>4× multisampling of the whole window.</summary>
    Msaa,
    /// <summary>The 3D view drawn offscreen and filtered along its edges; the flat interface is untouched.</summary>
    Fxaa,
    /// <summary>The 3D view drawn offscreen at twice the size and averaged down.</summary>
    Supersample,
}

/// <summary>What the window starts as.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>When false, the size and position stored by the last run win over Width and Height.</summary>
    public bool SizeGiven { get; init; }

    public int TargetFps { get; init; } = 60;

    /// <summary>The window can be made no smaller than this (nor than the monitor allows).</summary>
    public int MinWidth { get; init; } = 200;
    public int MinHeight { get; init; } = 300;

    /// <summary>How the 3D view's edges are smoothed.</summary>
    public EdgeSmoothing Edges { get; init; } = EdgeSmoothing.Fxaa;

    /// <summary>Where rasterised pictures are kept between runs; null rasterises every picture every run.</summary>
    public string? PictureCacheFolder { get; init; }
}

/// <summary>The real window: "Short Order", resizable, letterboxed, remembering its size and place in the store.</summary>
/// <remarks>
/// Escape is the back key (raylib's own exit key is off); the close button is the quit path; F11 toggles fullscreen.
/// A screenshot asked for is taken from the next frame, read back before the buffer swap.
/// </remarks>
public sealed class RaylibPlatform : IPlatform
{
    public const string Title = "Short Order";
    public const string WidthKey = "window.width", HeightKey = "window.height", XKey = "window.x", YKey = "window.y";

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly RaylibRenderer renderer = new();
    private readonly RaylibInput input = new();
    private readonly Task<RaylibAudioDevice> audioOpening;
    private RaylibAudioDevice? audio;
    private readonly List<string> screenshots = new();
    private readonly WindowIcon icon = new();
    private bool closed;
    private int lastWidth, lastHeight;
    private Vector2 lastPosition;
    private int polls;
    private const int PositionPollFrames = 30;

    public RaylibPlatform(WindowOptions options)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(options.Edges == EdgeSmoothing.Msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        renderer.Edges = options.Edges;
        int w = options.Width, h = options.Height;
        var store = Prefs.Store;
        bool restore = !options.SizeGiven && store.HasKey(WidthKey) && store.HasKey(HeightKey);
        if (restore)
        {
            w = Math.Clamp(store.GetInt(WidthKey, w), 200, 8192);
            h = Math.Clamp(store.GetInt(HeightKey, h), 200, 8192);
        }
        if (options.PictureCacheFolder != null) renderer.PictureCache = new PictureCache(options.PictureCacheFolder);
        // With pictures cached from an earlier run the SVG code may not be needed at all; without, it will be at once.
        if (renderer.PictureCache == null || !Directory.Exists(renderer.PictureCache.Folder)) SvgRasterizer.WarmUpInBackground();
        // The sound device has nothing to do with the window: it opens beside it, and is waited for at its first use.
        audioOpening = Task.Run(OpenAudio);
        long opening = Stopwatch.GetTimestamp();
        RL.InitWindow(w, h, Title);
        OpenSeconds = Stopwatch.GetElapsedTime(opening).TotalSeconds;
        RL.SetExitKey(KeyboardKey.Null);
        PlaceOnMonitor(options, restore);
        if (options.TargetFps > 0) RL.SetTargetFPS(options.TargetFps);
        opening = Stopwatch.GetTimestamp();
        renderer.Init();
        RendererInitSeconds = Stopwatch.GetElapsedTime(opening).TotalSeconds;
        lastWidth = RL.GetScreenWidth();
        lastHeight = RL.GetScreenHeight();
        lastPosition = RL.GetWindowPosition();
    }

    public bool HasWindow => true;
    public double Seconds => watch.Elapsed.TotalSeconds;
    public IInputSource Input => input;
    public IRenderer Renderer => renderer;
    public IAudioDevice Audio => AudioDevice;
    private RaylibAudioDevice AudioDevice => audio ??= audioOpening.Result;

    /// <summary>Seconds the last frame's vertex upload and draw calls took, at the end of the frame before the swap.</summary>
    public double LastSubmitSeconds => renderer.LastSubmitSeconds;

    /// <summary>When set, <see cref="CpuSecondsAtSwap"/> is read every frame (the benches set it).</summary>
    public bool RecordCpu { get; set; }

    /// <summary><see cref="ThreadClock.Seconds"/> of the last frame just before its buffer swap.</summary>
    public double CpuSecondsAtSwap { get; private set; }

    /// <summary>Quads (and fan triangles, two to a quad), glyphs and meshes the last frame drew.</summary>
    public int LastQuadCount => renderer.LastQuadCount;
    public int LastGlyphCount => renderer.LastGlyphCount;
    public int LastMeshCount => renderer.LastMeshCalls;
    public int LastMeshVertices => renderer.LastMeshVertices;

    /// <summary>Distinct mesh corners (the vertices shaded) of the last frame.</summary>
    public int LastMeshCorners => renderer.LastMeshCorners;

    /// <summary>Writes the last frame's 2D quads and triangles to a text file, for bench/BareFrame to draw the same.</summary>
    public void WriteLastFrame(string path)
    {
        using var w = new StreamWriter(path);
        renderer.WriteLastFrame(w);
    }

    /// <summary>The next frame's 3D pass keeps its draws, for <see cref="WriteLastFrame"/> to write its meshes too.</summary>
    public void KeepWorldForDump() => renderer.KeepWorldForDump();

    /// <summary>2D draw calls of the last frame.</summary>
    public int LastDrawCalls => renderer.LastDrawCalls;

    /// <summary>Rasterised pictures kept now, and how many different pictures they show.</summary>
    public (int Kept, int Distinct) PictureCounts => renderer.PictureCounts;

    /// <summary>Font and pixel-size pairs rasterised so far.</summary>
    public int GlyphTableCount => renderer.GlyphTableCount;

    /// <summary>Textures and font-atlas pages loaded now.</summary>
    public int TextureCount => renderer.TextureCount;

    /// <summary>Seconds the window and GL context, the renderer's set-up and the audio device (beside the window) took to open.</summary>
    public double OpenSeconds { get; }
    public double RendererInitSeconds { get; }
    public double AudioInitSeconds { get; private set; }

    private RaylibAudioDevice OpenAudio()
    {
        long opening = Stopwatch.GetTimestamp();
        var device = new RaylibAudioDevice();
        AudioInitSeconds = Stopwatch.GetElapsedTime(opening).TotalSeconds;
        return device;
    }

    /// <summary>SVGs rasterised, PNGs and glyph tables loaded so far and what they cost (the start-up probe reports it).</summary>
    public AssetLoadTotals AssetLoads => renderer.Loads;

    public void PollEvents(ref WindowState state)
    {
        if (closed) { state.CloseRequested = true; return; }
        icon.ApplyWhenReady();
        if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        state.Focused = RL.IsWindowFocused();
        state.Minimised = RL.IsWindowMinimized();
        state.CloseRequested = RL.WindowShouldClose();
        state.Width = RL.GetScreenWidth();
        state.Height = RL.GetScreenHeight();
        if (!RL.IsWindowFullscreen())
        {
            if (state.Width != lastWidth || state.Height != lastHeight) { lastWidth = state.Width; lastHeight = state.Height; RememberPlace(); }
            // Asking where the window is waits on the window system (a round trip that costs a frame's worth of the
            // game's own work under a software X server): twice a second is soon enough to remember a moved window.
            if (++polls % PositionPollFrames == 0)
            {
                var pos = RL.GetWindowPosition();
                if (pos != lastPosition) { lastPosition = pos; RememberPlace(); }
            }
        }
    }

    public void BeginFrame()
    {
        RL.BeginDrawing();
        renderer.Begin(RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    public void EndFrame()
    {
        renderer.End();
        if (RecordCpu) CpuSecondsAtSwap = ThreadClock.Seconds();
        if (screenshots.Count > 0)
        {
            // Read back before the swap: the back buffer is the frame about to be shown.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            for (int i = 0; i < screenshots.Count; i++)
            {
                string path = screenshots[i];
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!RL.ExportImage(image, path)) Log.Warning($"Could not write the screenshot {path}.");
            }
            RL.UnloadImage(image);
            screenshots.Clear();
        }
        RL.EndDrawing();
        if (FirstPresented is { } first)
        {
            FirstPresented = null;
            first(Stopwatch.GetTimestamp());
        }
    }

    /// <summary>Called once, with <see cref="Stopwatch.GetTimestamp"/>, just after the first frame went to the screen.</summary>
    public Action<long>? FirstPresented { get; set; }

    public bool SetIcon(string path) => icon.Load(path, renderer.PictureCache);

    /// <summary>Writes the next presented frame to a PNG file.</summary>
    public bool TakeScreenshot(string path)
    {
        screenshots.Add(Path.GetFullPath(path));
        return true;
    }

    public void Idle()
    {
        // Minimised: keep the window's events flowing without drawing.
        RL.BeginDrawing();
        RL.EndDrawing();
        Thread.Sleep(16);
    }

    public void Shutdown()
    {
        if (closed) return;
        closed = true;
        if (!RL.IsWindowFullscreen()) RememberPlace();
        Prefs.Store.Flush();
        renderer.Unload();
        AudioDevice.Close();
        RL.CloseWindow();
    }

    /// <summary>Closes the window without a word to the store: where the game stops before it may write anything.</summary>
    public void Abandon()
    {
        if (closed) return;
        closed = true;
        AudioDevice.Close();
        RL.CloseWindow();
    }

    // A size stored on a larger monitor, or a place on one that has gone, must not leave the window off the screen.
    private static void PlaceOnMonitor(WindowOptions options, bool restore)
    {
        int m = RL.GetCurrentMonitor();
        var origin = RL.GetMonitorPosition(m);
        var monitor = new WindowPlacement.Area((int)origin.X, (int)origin.Y, RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        RL.SetWindowMinSize(Math.Min(options.MinWidth, monitor.Width), Math.Min(options.MinHeight, monitor.Height));
        if (monitor.Width <= 0 || monitor.Height <= 0) return;
        var store = Prefs.Store;
        var now = RL.GetWindowPosition();
        bool placed = restore && store.HasKey(XKey) && store.HasKey(YKey);
        var wanted = new WindowPlacement.Area(placed ? store.GetInt(XKey, 0) : (int)now.X, placed ? store.GetInt(YKey, 0) : (int)now.Y,
            RL.GetScreenWidth(), RL.GetScreenHeight());
        var fit = WindowPlacement.Fit(wanted, monitor, options.MinWidth, options.MinHeight);
        if (fit.Width != wanted.Width || fit.Height != wanted.Height) RL.SetWindowSize(fit.Width, fit.Height);
        if (placed || fit.X != wanted.X || fit.Y != wanted.Y) RL.SetWindowPosition(fit.X, fit.Y);
    }

    public bool Fullscreen
    {
        get => RL.IsWindowFullscreen();
        set { if (value != RL.IsWindowFullscreen()) ToggleFullscreen(); }
    }

    private void ToggleFullscreen()
    {
        if (!RL.IsWindowFullscreen())
        {
            RememberPlace();
            int monitor = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            RL.ToggleFullscreen();
        }
        else
        {
            RL.ToggleFullscreen();
            RL.SetWindowSize(Prefs.Store.GetInt(WidthKey, 540), Prefs.Store.GetInt(HeightKey, 960));
        }
    }

    private void RememberPlace()
    {
        var store = Prefs.Store;
        store.SetInt(WidthKey, RL.GetScreenWidth());
        store.SetInt(HeightKey, RL.GetScreenHeight());
        var p = RL.GetWindowPosition();
        store.SetInt(XKey, (int)p.X);
        store.SetInt(YKey, (int)p.Y);
    }
}
