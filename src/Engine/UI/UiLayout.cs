using Engine.Core;

namespace Engine.UI;

/// <summary>Whether layout groups and size fitters need another pass; any size or text change marks it.</summary>
public static class UiLayout
{
    private sealed class RunState
    {
        public bool Dirty = true;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static bool Dirty { get => S.Dirty; private set => S.Dirty = value; }

    public static void MarkDirty() => Dirty = true;

    internal static void Clean() => Dirty = false;

    /// <summary>Runs layout now (a builder that needs sizes in the same frame), not at the next frame's pass.</summary>
    public static void ForceUpdate()
    {
        Dirty = true;
        UiSystem.Current?.Refresh();
    }
}
