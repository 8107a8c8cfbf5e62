using Engine.Core;

namespace Engine.Tweens;

/// <summary>The player's comfort setting for movement: with reduced motion shakes stand still and tweens run shorter.</summary>
/// <remarks>Read when a tween is made, so one already running finishes as it began.</remarks>
public static class Motion
{
    /// <summary>How much of its length a tween keeps with reduced motion.</summary>
    public const float ReducedLength = 0.5f;

    private sealed class RunState
    {
        public bool reduced;
    }

    public static bool Reduced
    {
        get => EngineRun.Current.State<RunState>().reduced;
        set => EngineRun.Current.State<RunState>().reduced = value;
    }

    internal static float Length(float seconds) => Reduced ? seconds * ReducedLength : seconds;
}
