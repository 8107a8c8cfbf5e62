using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Platform;
using Engine.Preferences;

namespace Engine.Core;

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
    private sealed class RunState
    {
        public readonly List<IEngineSystem> systems = new();
        // What GetSystem found for each type, while the systems stand: components look their system up on every
        // enable and disable, and sounds on every question.
        public int systemsVersion = 1;
        public FoundSystem[] foundSystems = new FoundSystem[8];
        public readonly Stopwatch frameWatch = new();
        public WindowState window = new() { Focused = true, Width = 1080, Height = 1920 };
        public double lastSeconds;
        public bool quitRequested;
        public bool booted;
        public IPlatform Platform = new HeadlessPlatform();
        public string DataPath = "";
        public bool IsFocused = true;
        public bool IsPaused;
        public bool IsQuitting;
        public bool HasQuit;
        public int QuitAfterFrames;
        public double LastFrameWorkSeconds;
        public Action? Quitting;
        public Action? FrameEnded;
        public Action? FrameRendered;
        public WindowState? simulated;
        public WindowState real;

        public RunState() => real = window;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static IPlatform Platform { get => S.Platform; private set => S.Platform = value; }

    /// <summary>The folder saves and logs go to.</summary>
    public static string DataPath { get => S.DataPath; set => S.DataPath = value; }

    public static bool IsFocused { get => S.IsFocused; private set => S.IsFocused = value; }

    /// <summary>Minimised: no frames run.</summary>
    public static bool IsPaused { get => S.IsPaused; private set => S.IsPaused = value; }

    public static bool IsQuitting { get => S.IsQuitting; private set => S.IsQuitting = value; }
    public static bool HasQuit { get => S.HasQuit; private set => S.HasQuit = value; }

    /// <summary>Quit after this many frames, as a window close would (0: never).</summary>
    public static int QuitAfterFrames { get => S.QuitAfterFrames; set => S.QuitAfterFrames = value; }

    /// <summary>CPU seconds of the last frame up to the buffer swap (update plus draw submission).</summary>
    public static double LastFrameWorkSeconds { get => S.LastFrameWorkSeconds; private set => S.LastFrameWorkSeconds = value; }

    public static WindowState Window => S.window;

    /// <summary>Raised after OnApplicationQuit went to the components, before the store is flushed.</summary>
    public static event Action? Quitting { add => S.Quitting += value; remove => S.Quitting -= value; }

    /// <summary>Raised after each frame's end step, and after each idle step while minimised; the script runner steps here.</summary>
    public static event Action? FrameEnded { add => S.FrameEnded += value; remove => S.FrameEnded -= value; }

    /// <summary>Raised after the render systems drew and before the buffer swap; screenshots are taken here.</summary>
    public static event Action? FrameRendered { add => S.FrameRendered += value; remove => S.FrameRendered -= value; }

    public static void AddSystem(IEngineSystem system)
    {
        if (S.systems.Contains(system)) return;
        int i = 0;
        while (i < S.systems.Count && S.systems[i].Order <= system.Order) i++;
        S.systems.Insert(i, system);
        S.systemsVersion++;
    }

    public static void RemoveSystem(IEngineSystem system)
    {
        if (S.systems.Remove(system)) S.systemsVersion++;
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        var s = S;
        int index = SystemIndex<T>.Value;
        var found = s.foundSystems;
        if (index < found.Length && found[index].Version == s.systemsVersion) return Unsafe.As<T>(found[index].System);
        T? first = null;
        foreach (var system in s.systems)
            if (system is T t) { first = t; break; }
        if (index >= found.Length) Array.Resize(ref s.foundSystems, Math.Max(found.Length * 2, index + 1));
        s.foundSystems[index] = new FoundSystem { Version = s.systemsVersion, System = first };
        return first;
    }

    private struct FoundSystem
    {
        public int Version;
        public IEngineSystem? System;
    }

    private static int systemTypes;

    private static class SystemIndex<T>
    {
        public static readonly int Value = Interlocked.Increment(ref systemTypes) - 1;
    }

    /// <summary>Runs the start-up hooks and loads the named scene, or else the first of the build list (if any).</summary>
    public static void Boot(IPlatform platform, string? firstScene = null)
    {
        if (S.booted) throw new InvalidOperationException("The application has already booted.");
        S.booted = true;
        Platform = platform;
        Input.Source = platform.Input;
        platform.PollEvents(ref S.real);
        S.window = S.real;
        // Under Xvfb the window may start unfocused; that is the baseline, not a focus loss.
        IsFocused = S.window.Focused || !platform.HasWindow;
        IsPaused = S.window.Minimised;
        StartupHooks.RunAll();
        if (firstScene != null || SceneManager.SceneCountInBuildSettings > 0)
        {
            if (firstScene != null) SceneManager.LoadScene(firstScene);
            else SceneManager.LoadScene(0);
            SceneManager.ProcessPendingLoads();
        }
        S.lastSeconds = platform.Seconds;
    }

    /// <summary>Runs frames until quit.</summary>
    public static void Run()
    {
        while (Tick()) { }
    }

    /// <summary>Runs one frame; false once the application has quit.</summary>
    public static bool Tick()
    {
        var run = EngineRun.Current;
        var outer = EngineRun.EnterFrame(run);
        try { return Tick(run.State<RunState>()); }
        finally { EngineRun.ExitFrame(outer); }
    }

    private static bool Tick(RunState s)
    {
        if (s.HasQuit) return false;
        PollWindow();
        if (s.window.CloseRequested) s.quitRequested = true;
        if (s.quitRequested) { DoQuit(); return false; }

        var platform = s.Platform;
        if (s.IsPaused)
        {
            platform.Idle();
            s.lastSeconds = platform.Seconds;
            s.FrameEnded?.Invoke();
            return true;
        }

        double now = platform.Seconds;
        Time.Advance((float)(now - s.lastSeconds));
        s.lastSeconds = now;
        s.frameWatch.Restart();

        var systems = s.systems;
        Input.Update();
        for (int i = 0; i < systems.Count; i++) systems[i].EarlyUpdate();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Lifecycle.RunLateUpdates();
        for (int i = 0; i < systems.Count; i++) systems[i].Animate();

        platform.BeginFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].Render();
        s.LastFrameWorkSeconds = s.frameWatch.Elapsed.TotalSeconds;
        s.FrameRendered?.Invoke();
        platform.EndFrame();

        Lifecycle.EndOfFrame();
        SceneManager.ProcessPendingLoads();
        for (int i = 0; i < systems.Count; i++) systems[i].EndOfFrame();
        s.FrameEnded?.Invoke();

        if (s.QuitAfterFrames > 0 && Time.FrameCount >= s.QuitAfterFrames) s.quitRequested = true;
        if (s.quitRequested) { DoQuit(); return false; }
        return true;
    }

    /// <summary>Asks for the application to quit at the end of this frame.</summary>
    public static void Quit() => S.quitRequested = true;

    /// <summary>Lets the script runner and tests report window changes as the platform would.</summary>
    /// <remarks>The simulated state holds until the real window's focus or minimised state changes.</remarks>
    public static void SimulateWindow(bool? focused = null, bool? minimised = null)
    {
        var previous = S.window;
        var next = S.window;
        if (focused is bool f) next.Focused = f;
        if (minimised is bool m) { next.Minimised = m; next.Focused = !m; }
        S.simulated = next;
        S.window = next;
        HandleWindowTransitions(previous);
    }


    private static void PollWindow()
    {
        var previous = S.window;
        var lastReal = S.real;
        Platform.PollEvents(ref S.real);
        if (S.real.Focused != lastReal.Focused || S.real.Minimised != lastReal.Minimised) S.simulated = null;
        S.window = S.real;
        if (S.simulated is WindowState s) { S.window.Focused = s.Focused; S.window.Minimised = s.Minimised; }
        HandleWindowTransitions(previous);
    }

    private static void HandleWindowTransitions(WindowState previous)
    {
        bool minimised = S.window.Minimised;
        bool focused = S.window.Focused && !minimised;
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
            S.lastSeconds = Platform.Seconds;
            return;
        }
        if (focused != IsFocused && S.window.Focused != previous.Focused)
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
        try { S.Quitting?.Invoke(); }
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
}
