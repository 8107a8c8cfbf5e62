namespace Engine.Core;

/// <summary>Frame time, scaled and unscaled.</summary>
/// <remarks>Both clocks stand still while the window is minimised; in fixed-step mode both advance by the step.</remarks>
public static class Time
{
    internal sealed class RunState
    {
        public float DeltaTime;
        public float UnscaledDeltaTime;
        public double Elapsed;
        public double UnscaledElapsed;
        public int FrameCount;
        public float TimeScale = 1f;
        public float? FixedStep;
        public float MaximumDeltaTime = 0.25f;
    }

    // Read by every component every frame: the run holds it in a field of its own.
    private static RunState S => EngineRun.Current.time;

    /// <summary>Scaled seconds since the last frame.</summary>
    public static float DeltaTime { get => S.DeltaTime; private set => S.DeltaTime = value; }

    /// <summary>Seconds since the last frame, ignoring <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime { get => S.UnscaledDeltaTime; private set => S.UnscaledDeltaTime = value; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static double Elapsed { get => S.Elapsed; private set => S.Elapsed = value; }

    /// <summary>Unscaled seconds since the engine started (minimised time excluded).</summary>
    public static double UnscaledElapsed { get => S.UnscaledElapsed; private set => S.UnscaledElapsed = value; }

    public static int FrameCount { get => S.FrameCount; private set => S.FrameCount = value; }

    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }

    /// <summary>When set, every frame advances by exactly this many seconds (scripted and headless runs).</summary>
    public static float? FixedStep { get => S.FixedStep; set => S.FixedStep = value; }

    /// <summary>The longest real frame counted, so a stall does not make the game leap.</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }

    /// <summary>Advances both clocks by one frame of the given unscaled length.</summary>
    internal static void Advance(float unscaled)
    {
        var s = S;
        if (s.FixedStep is float step) unscaled = step;
        else unscaled = Math.Clamp(unscaled, 0f, s.MaximumDeltaTime);
        s.UnscaledDeltaTime = unscaled;
        s.DeltaTime = unscaled * s.TimeScale;
        s.UnscaledElapsed += unscaled;
        s.Elapsed += s.DeltaTime;
        s.FrameCount++;
    }
}
