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

    /// <summary>Something that changes which canvases are layers or their order: every draw list rebuilds.</summary>
    public static void Changed()
    {
        Version++;
        UiSystem.Running?.MarkAllDirty();
    }

    /// <summary>A UI component of this object was switched on or off: the draw list it is in rebuilds. With
    /// <paramref name="subtree"/> (canvas groups and masks, which reach everything below) so do the layers under it.</summary>
    public static void Changed(Component c, bool subtree = false)
    {
        Version++;
        UiSystem.Running?.MarkDirty(c.Transform, subtree, moved: false);
    }

    /// <summary>A canvas's order changed: the layers are ordered again, their lists stand.</summary>
    internal static void OrderChanged()
    {
        Version++;
        UiSystem.Running?.MarkLayersDirty();
    }

    /// <summary>The canvas may have started or stopped being a layer: the layers are found again and the lists of
    /// those around it rebuilt.</summary>
    internal static void LayerStartsChanged(Canvas c)
    {
        Version++;
        // Where an overriding canvas sits, the walk of the layer around it stops.
        c.Transform.NoteUiChange(whole: false);
        UiSystem.Running?.MarkLayerStarts(c.Transform);
    }

    internal static void AddCanvas(Canvas c)
    {
        UiSystem.Ensure();
        if (!S.canvases.Contains(c)) S.canvases.Add(c);
        LayerStartsChanged(c);
    }

    internal static void RemoveCanvas(Canvas c)
    {
        S.canvases.Remove(c);
        LayerStartsChanged(c);
    }
}
