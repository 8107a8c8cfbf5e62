using System.Diagnostics;

namespace Engine;

/// <summary>The main loop and the application's state: focus, pause (minimised) and quit.</summary>
/// <remarks>
/// Each frame: poll window events (turned into OnApplicationFocus / OnApplicationPause calls, only on transitions),
/// advance time, read input, <see cref="IEngineSystem.EarlyUpdate"/>, Start, Update, LateUpdate,
/// <see cref="IEngineSystem.Animate"/>, render, destroys, scene loads, <see cref="IEngineSystem.EndOfFrame"/>.
/// While minimised no frame runs and both clocks stand still. Quit is delivered once: OnApplicationQuit to the
/// components, <see cref="Quitting"/>, and last the store is flushed.
/// </remarks>
public static class Application
{
    private static readonly List<IEngineSystem> systems = new();
    private static readonly Stopwatch frameWatch = new();
    private static WindowState window;
    private static double lastSeconds;
    private static bool quitRequested;
    private static bool booted;

    public static IPlatform Platform { get; private set; } = new HeadlessPlatform();

    /// <summary>The folder saves and logs go to.</summary>
    public static string DataPath { get; set; } = "";

    public static bool IsFocused { get; private set; } = true;

    /// <summary>Minimised: no frames run.</summary>
    public static bool IsPaused { get; private set; }

    public static bool IsQuitting { get; private set; }
    public static bool HasQuit { get; private set; }

    /// <summary>Quit after this many frames, as a window close would (0: never).</summary>
    public static int QuitAfterFrames { get; set; }

    /// <summary>CPU seconds of the last frame up to the buffer swap (update plus draw submission).</summary>
    public static double LastFrameWorkSeconds { get; private set; }

    public static WindowState Window => window;

    /// <summary>Raised after OnApplicationQuit went to the components, before the store is flushed.</summary>
    public static event Action? Quitting;

    /// <summary>Raised after each frame's end step, and after each idle step while minimised; the script runner steps here.</summary>
    public static event Action? FrameEnded;

    /// <summary>Raised after the render systems drew and before the buffer swap; screenshots are taken here.</summary>
    public static event Action? FrameRendered;

    public static void AddSystem(IEngineSystem system)
    {
        if (systems.Contains(system)) return;
        int i = 0;
        while (i < systems.Count && systems[i].Order <= system.Order) i++;
        systems.Insert(i, system);
    }

    public static void RemoveSystem(IEngineSystem system) => systems.Remove(system);

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Runs the start-up hooks and loads the named scene, or else the first of the build list (if any).</summary>
    public static void Boot(IPlatform platform, string? firstScene = null)
    {
        if (booted) throw new InvalidOperationException("The application has already booted.");
        booted = true;
        Platform = platform;
        Input.Source = platform.Input;
        platform.PollEvents(ref real);
        window = real;
        // Under Xvfb the window may start unfocused; that is the baseline, not a focus loss.
        IsFocused = window.Focused || !platform.HasWindow;
        IsPaused = window.Minimised;
        StartupHooks.RunAll();
        if (firstScene != null || SceneManager.SceneCountInBuildSettings > 0)
        {
            if (firstScene != null) SceneManager.LoadScene(firstScene);
            else SceneManager.LoadScene(0);
            SceneManager.ProcessPendingLoads();
        }
        lastSeconds = platform.Seconds;
    }

    /// <summary>Runs frames until quit.</summary>
    public static void Run()
    {
        while (Tick()) { }
    }

    /// <summary>Runs one frame; false once the application has quit.</summary>
    public static bool Tick()
    {
        if (HasQuit) return false;
        PollWindow();
        if (window.CloseRequested) quitRequested = true;
        if (quitRequested) { DoQuit(); return false; }

        if (IsPaused)
        {
            Platform.Idle();
            lastSeconds = Platform.Seconds;
            FrameEnded?.Invoke();
            return true;
        }

        double now = Platform.Seconds;
        Time.Advance((float)(now - lastSeconds));
        lastSeconds = now;
        frameWatch.Restart();

        Input.Update();
        for (int i = 0; i < systems.Count; i++) systems[i].EarlyUpdate();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Lifecycle.RunLateUpdates();
        for (int i = 0; i < systems.Count; i++) systems[i].Animate();

        Platform.BeginFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].Render();
        LastFrameWorkSeconds = frameWatch.Elapsed.TotalSeconds;
        FrameRendered?.Invoke();
        Platform.EndFrame();

        Lifecycle.EndOfFrame();
        SceneManager.ProcessPendingLoads();
        for (int i = 0; i < systems.Count; i++) systems[i].EndOfFrame();
        FrameEnded?.Invoke();

        if (QuitAfterFrames > 0 && Time.FrameCount >= QuitAfterFrames) quitRequested = true;
        if (quitRequested) { DoQuit(); return false; }
        return true;
    }

    /// <summary>Asks for the application to quit at the end of this frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>Lets the script runner and tests report window changes as the platform would.</summary>
    /// <remarks>The simulated state holds until the real window's focus or minimised state changes.</remarks>
    public static void SimulateWindow(bool? focused = null, bool? minimised = null)
    {
        var previous = window;
        var next = window;
        if (focused is bool f) next.Focused = f;
        if (minimised is bool m) { next.Minimised = m; next.Focused = !m; }
        simulated = next;
        window = next;
        HandleWindowTransitions(previous);
    }

    private static WindowState? simulated;
    private static WindowState real;

    private static void PollWindow()
    {
        var previous = window;
        var lastReal = real;
        Platform.PollEvents(ref real);
        if (real.Focused != lastReal.Focused || real.Minimised != lastReal.Minimised) simulated = null;
        window = real;
        if (simulated is WindowState s) { window.Focused = s.Focused; window.Minimised = s.Minimised; }
        HandleWindowTransitions(previous);
    }

    private static void HandleWindowTransitions(WindowState previous)
    {
        bool minimised = window.Minimised;
        bool focused = window.Focused && !minimised;
        if (minimised && !IsPaused)
        {
            if (IsFocused) { IsFocused = false; Input.CancelAll(); Lifecycle.Broadcast(ApplicationMessage.Focus, false); }
            IsPaused = true;
            Lifecycle.Broadcast(ApplicationMessage.Pause, true);
            return;
        }
        if (!minimised && IsPaused)
        {
            IsPaused = false;
            Lifecycle.Broadcast(ApplicationMessage.Pause, false);
            if (focused && !IsFocused) { IsFocused = true; Lifecycle.Broadcast(ApplicationMessage.Focus, true); }
            lastSeconds = Platform.Seconds;
            return;
        }
        if (focused != IsFocused && window.Focused != previous.Focused)
        {
            IsFocused = focused;
            if (!focused) Input.CancelAll();
            Lifecycle.Broadcast(ApplicationMessage.Focus, focused);
        }
    }

    private static void DoQuit()
    {
        if (HasQuit) return;
        IsQuitting = true;
        Lifecycle.Broadcast(ApplicationMessage.Quit, true);
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"A quit handler threw: {e}"); }
        try
        {
            Prefs.Store.Flush();
            if (Prefs.Store is FilePreferenceStore file) file.WaitForWrites();
        }
        catch (Exception e) { Log.Error($"Could not write the store on quit: {e}"); }
        HasQuit = true;
        Platform.Shutdown();
    }

    /// <summary>Forgets all engine state: scenes, hooks, systems, time, input, the store and the clock.</summary>
    public static void ResetForTests(IPlatform? platform = null)
    {
        SceneManager.Reset();
        Lifecycle.Reset();
        Time.Reset();
        StartupHooks.Reset();
        Input.Reset();
        Resources.Reset();
        systems.Clear();
        EngineRun.Begin();
        Prefs.Store = new MemoryPreferenceStore();
        Clock.Current = new SystemClock();
        Platform = platform ?? new HeadlessPlatform();
        window = new WindowState { Focused = true, Width = 1080, Height = 1920 };
        IsFocused = true;
        IsPaused = false;
        IsQuitting = false;
        HasQuit = false;
        quitRequested = false;
        booted = false;
        simulated = null;
        real = window;
        QuitAfterFrames = 0;
        Quitting = null;
        FrameEnded = null;
        FrameRendered = null;
        lastSeconds = 0;
    }
}
