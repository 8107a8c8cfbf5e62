using Engine.Core;

namespace Engine.UI;

/// <summary>The live canvases, and a version that rises when what is drawn or hit could have changed.</summary>
public static class UiRegistry
{
    private sealed class RunState
    {
        public readonly List<Canvas> canvases = new();
        public int Version;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>Rises on activation changes of UI components and sort changes; draw lists rebuild on it.</summary>
    public static int Version { get => S.Version; private set => S.Version = value; }

    public static IReadOnlyList<Canvas> Canvases => S.canvases;

    public static void Changed() => Version++;

    internal static void AddCanvas(Canvas c)
    {
        UiSystem.Ensure();
        if (!S.canvases.Contains(c)) S.canvases.Add(c);
        Version++;
    }

    internal static void RemoveCanvas(Canvas c)
    {
        S.canvases.Remove(c);
        Version++;
    }
}
