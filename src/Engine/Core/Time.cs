namespace Engine;

/// <summary>Frame time, scaled and unscaled.</summary>
/// <remarks>Both clocks stand still while the window is minimised; in fixed-step mode both advance by the step.</remarks>
public static class Time
{
    /// <summary>Scaled seconds since the last frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds since the last frame, ignoring <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static double Elapsed { get; private set; }

    /// <summary>Unscaled seconds since the engine started (minimised time excluded).</summary>
    public static double UnscaledElapsed { get; private set; }

    public static int FrameCount { get; private set; }

    public static float TimeScale { get; set; } = 1f;

    /// <summary>When set, every frame advances by exactly this many seconds (scripted and headless runs).</summary>
    public static float? FixedStep { get; set; }

    /// <summary>The longest real frame counted, so a stall does not make the game leap.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>Advances both clocks by one frame of the given unscaled length.</summary>
    internal static void Advance(float unscaled)
    {
        if (FixedStep is float step) unscaled = step;
        else unscaled = Math.Clamp(unscaled, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        UnscaledElapsed += unscaled;
        Elapsed += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        Elapsed = UnscaledElapsed = 0;
        FrameCount = 0;
        TimeScale = 1f;
        FixedStep = null;
        MaximumDeltaTime = 0.25f;
    }
}
