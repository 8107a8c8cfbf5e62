namespace Engine;

/// <summary>The live canvases, and a version that rises when what is drawn or hit could have changed.</summary>
public static class UiRegistry
{
    private static readonly List<Canvas> canvases = new();

    /// <summary>Rises on activation changes of UI components and sort changes; draw lists rebuild on it.</summary>
    public static int Version { get; private set; }

    public static IReadOnlyList<Canvas> Canvases => canvases;

    public static void Changed() => Version++;

    internal static void AddCanvas(Canvas c)
    {
        UiSystem.Ensure();
        if (!canvases.Contains(c)) canvases.Add(c);
        Version++;
    }

    internal static void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        Version++;
    }

    /// <summary>Drops canvases of a previous engine run (tests reset the engine without disabling objects).</summary>
    internal static void Clear()
    {
        canvases.Clear();
        Version++;
    }
}
