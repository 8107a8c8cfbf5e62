using Engine.Preferences;
using Engine.Tweens;

namespace ShortOrder.Screen;

/// <summary>The player's "reduced motion" choice, kept in the store and handed to the engine's tweens.</summary>
public static class ReducedMotion
{
    public const string StoreKey = "ReducedMotion";
    public const string ToggleName = "ReducedMotionToggle";

    public static bool Stored => Prefs.Store.GetInt(StoreKey, 0) != 0;

    public static void Set(bool on)
    {
        Prefs.Store.SetInt(StoreKey, on ? 1 : 0);
        Motion.Reduced = on;
    }

    /// <summary>Takes the stored choice into this run (a fresh run, after a reset too, starts with full motion).</summary>
    public static void Apply() => Motion.Reduced = Stored;
}
