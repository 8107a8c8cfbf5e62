using Engine.Core;
using Engine.Platform;

namespace Engine.Testing;

/// <summary>A fresh engine on the headless platform, stepped by hand: for tests, the bot and benchmarks.</summary>
public sealed class HeadlessHost
{
    private HeadlessHost(HeadlessPlatform platform) => Platform = platform;

    public HeadlessPlatform Platform { get; }

    /// <summary>Begins a fresh run, registers the scene (if any) as build index 0, runs the hooks and loads it.</summary>
    /// <param name="build">The scene builder; null for no scene (objects go to an untitled scene).</param>
    /// <param name="hooks">Start-up hooks to register before boot, in order.</param>
    /// <param name="step">The fixed frame step in seconds.</param>
    /// <param name="sceneName">The name the scene is registered under.</param>
    public static HeadlessHost Start(Action<Scene>? build = null, IEnumerable<(string name, Action hook)>? hooks = null, float step = 1f / 60f, string sceneName = "Test")
    {
        var platform = new HeadlessPlatform();
        EngineRun.Begin();
        Time.FixedStep = step;
        if (hooks != null) foreach (var (name, hook) in hooks) StartupHooks.Register(name, hook);
        if (build != null) SceneManager.Register(sceneName, build);
        Application.Boot(platform);
        return new HeadlessHost(platform);
    }

    /// <summary>Runs frames; stops early if the application quits.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            if (!Application.Tick()) return;
    }

    /// <summary>Runs frames until at least this much game time has passed.</summary>
    public void StepSeconds(double seconds)
    {
        double end = Time.UnscaledElapsed + seconds - 1e-9;
        while (Time.UnscaledElapsed < end)
            if (!Application.Tick()) return;
    }

    public void SetFocus(bool focused)
    {
        Platform.State.Focused = focused;
        Step();
    }

    public void SetMinimised(bool minimised)
    {
        Platform.State.Minimised = minimised;
        Platform.State.Focused = !minimised;
        Step();
    }

    /// <summary>Closes the window: quit is delivered and the store flushed.</summary>
    public void Close()
    {
        Platform.State.CloseRequested = true;
        Application.Tick();
    }
}
