namespace Engine.Platform;

/// <summary>The window, clock and devices the main loop runs on: a real window, or none for tests and tools.</summary>
public interface IPlatform
{
    /// <summary>False for the headless platform.</summary>
    bool HasWindow { get; }

    /// <summary>Monotonic seconds, for frame times.</summary>
    double Seconds { get; }

    /// <summary>Reads the window's events into the state (focus, minimised, close asked, size).</summary>
    void PollEvents(ref WindowState state);

    IInputSource Input { get; }

    IRenderer Renderer { get; }

    IAudioDevice Audio { get; }

    /// <summary>Starts drawing a frame.</summary>
    void BeginFrame();

    /// <summary>Presents the frame (the buffer swap, and frame pacing where there is a window).</summary>
    void EndFrame();

    /// <summary>Writes what is on screen to a PNG file; false without a window.</summary>
    bool TakeScreenshot(string path);

    /// <summary>The window fills the screen; platforms without a window ignore it.</summary>
    bool Fullscreen { get => false; set { } }

    /// <summary>Sets the window's icon from an SVG file; false without a window or when the file cannot be read.</summary>
    bool SetIcon(string path) => false;

    /// <summary>Called while minimised instead of a frame, so the loop does not spin.</summary>
    void Idle();

    void Shutdown();
}

/// <summary>The window as the platform last saw it.</summary>
public struct WindowState
{
    public bool Focused;
    public bool Minimised;
    public bool CloseRequested;
    public int Width;
    public int Height;
}
