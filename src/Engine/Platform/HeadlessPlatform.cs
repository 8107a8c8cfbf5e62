using System.Diagnostics;

namespace Engine.Platform;

/// <summary>Runs the main loop with no window: for tests, simulations, the bot and benchmarks.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public bool HasWindow => false;
    public double Seconds => watch.Elapsed.TotalSeconds;

    /// <summary>The state the next poll reports; tests flip it to simulate the window.</summary>
    public WindowState State = new() { Focused = true, Width = 1080, Height = 1920 };

    public IInputSource Input { get; set; } = NullInputSource.Instance;
    public IRenderer Renderer { get; set; } = new NullRenderer();
    public IAudioDevice Audio { get; set; } = new NullAudioDevice();

    public void PollEvents(ref WindowState state) => state = State;
    public void BeginFrame() { }
    public void EndFrame() { }
    public bool TakeScreenshot(string path) => false;
    public void Idle() { }
    public void Shutdown() { }
}

/// <summary>No sound device.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
}
