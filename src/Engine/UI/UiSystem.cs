using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Events;
using Engine.Platform;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>Runs layout, then draws every canvas back to front; keeps the draw lists the event system casts rays against.</summary>
/// <remarks>
/// Draw order: canvas layers by sort order (ties in hierarchy order), then within a layer depth first in hierarchy
/// and sibling order. Each layer keeps its own list, rebuilt only when something in it changed: a change of parent or
/// sibling order under it, or a graphic, group or mask below it switched on or off. A change of which canvases are
/// layers, or of their order, rebuilds them all.
/// </remarks>
public sealed class UiSystem : IEngineSystem
{
    private sealed class RunState
    {
        public UiSystem? current;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    internal enum EntryKind : byte { Graphic, PushClip, PopClip }

    internal struct Entry
    {
        public EntryKind Kind;
        public Graphic? Graphic;
        public RectMask? Mask;
        /// <summary>Innermost canvas group at or above, -1 for none (an index into the layer's groups).</summary>
        public int Group;
        /// <summary>Innermost mask above, -1 for none (an index into the layer's masks).</summary>
        public int MaskIndex;
    }

    internal struct GroupState
    {
        public CanvasGroup Group;
        public int Parent;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
    }

    /// <summary>One layer's draw list, with the groups, masks and layout parts its walk met.</summary>
    internal sealed class Layer
    {
        public readonly Canvas Canvas;
        public readonly List<Entry> Entries = new(64);
        public readonly List<GroupState> Groups = new(4);
        public readonly List<RectMask> Masks = new(2);
        public readonly List<int> MaskParents = new(2);
        public readonly List<LayoutGroup> LayoutGroups = new(4);
        public readonly List<ContentSizeFitter> Fitters = new(4);
        public bool Dirty = true;

        public Layer(Canvas canvas) => Canvas = canvas;
    }

    private readonly List<Layer> layers = new(16);
    private readonly List<Canvas> sorting = new(16);
    private bool allDirty = true;
    // Transforms remember the canvas of their layer while their stamp is this one: a change of the canvases moves it
    // on for every transform, a move to a new parent clears the moved subtree's. 0 is never a live stamp.
    private int layerStamp = 1;

    /// <summary>The running UI system; null before the first canvas of the run.</summary>
    public static UiSystem? Current => S.current != null && Application.GetSystem<UiSystem>() == S.current ? S.current : null;

    /// <summary>The run's UI system without the check that it is still added, for marking changes cheaply.</summary>
    internal static UiSystem? Running => S.current;

    public int Order => 100;

    /// <summary>How many layer draw lists were rebuilt (the bench checks steady frames rebuild none).</summary>
    public long Rebuilds { get; private set; }

    /// <summary>Components walked by those rebuilds.</summary>
    public long ComponentsWalked { get; private set; }

    /// <summary>Adds the system (and the event system) to the application if missing.</summary>
    public static UiSystem Ensure()
    {
        var s = Application.GetSystem<UiSystem>();
        if (s == null)
        {
            s = new UiSystem();
            Application.AddSystem(s);
            Application.AddSystem(new EventSystem(s));
            ScriptRunner.TargetResolver = UiSpace.CenterOf;
        }
        S.current = s;
        Transform.HierarchyChanged = s.OnHierarchyChanged;
        return s;
    }

    void IEngineSystem.EarlyUpdate()
    {
        Refresh();
    }

    void IEngineSystem.Render()
    {
        Refresh();
        var r = Application.Platform.Renderer;
        // Headless nothing is seen: layout above still runs (hit tests read it), the drawing is skipped.
        if (r is NullRenderer) return;
        for (int l = 0; l < layers.Count; l++)
        {
            // Spans over the lists: nothing below adds to them, and a thousand entries a frame are read in place.
            var groups = CollectionsMarshal.AsSpan(layers[l].Groups);
            for (int i = 0; i < groups.Length; i++)
            {
                ref var g = ref groups[i];
                float a = g.Group.Alpha;
                if (g.Parent >= 0 && !g.Group.IgnoreParentGroups) a *= groups[g.Parent].Alpha;
                g.Alpha = a;
            }
            var entries = CollectionsMarshal.AsSpan(layers[l].Entries);
            for (int i = 0; i < entries.Length; i++)
            {
                ref readonly var e = ref entries[i];
                switch (e.Kind)
                {
                    case EntryKind.PushClip: r.PushClip(e.Mask!.RectTransform.WorldRect); break;
                    case EntryKind.PopClip: r.PopClip(); break;
                    default:
                        float alpha = e.Group >= 0 ? groups[e.Group].Alpha : 1f;
                        if (alpha <= 0f) continue;
                        e.Graphic!.Draw(r, alpha);
                        break;
                }
            }
        }
    }

    /// <summary>Runs a layout pass if needed and rebuilds the draw lists that changed.</summary>
    public void Refresh()
    {
        if (allDirty) RebuildLayers();
        for (int l = 0; l < layers.Count; l++) if (layers[l].Dirty) Rebuild(layers[l]);
        for (int l = 0; l < layers.Count; l++)
        {
            var groups = layers[l].LayoutGroups;
            for (int i = 0; i < groups.Count; i++) if (groups[i].IsActiveAndEnabled) groups[i].CheckChildren();
        }
        if (UiLayout.Dirty) RunLayout();
    }

    /// <summary>Every layer's list is rebuilt before it is next used.</summary>
    internal void MarkAllDirty()
    {
        allDirty = true;
        // Which canvases are on, or which override, changed: every remembered layer may be wrong.
        if (++layerStamp == 0) layerStamp = 1;
    }

    /// <summary>The list of the layer holding <paramref name="t"/> is rebuilt before it is next used; with
    /// <paramref name="subtree"/> also those of layers below it, and when it <paramref name="moved"/> to a new parent,
    /// canvases below it may have stopped or started being layers: then all are.</summary>
    internal void MarkDirty(Transform t, bool subtree, bool moved)
    {
        if (allDirty) return;
        if (LayerOf(t) is { drawList: { } list }) list.Dirty = true;
        if (!subtree) return;
        var canvases = UiRegistry.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // IsChildOf counts the transform itself: a canvas that moved may have become a layer or stopped being one.
            if (!c.Transform.IsChildOf(t) || (c.Transform == t && !moved)) continue;
            if (moved) { allDirty = true; return; }
            if (c.drawList != null) c.drawList.Dirty = true;
        }
    }

    private void OnHierarchyChanged(Transform t, bool moved)
    {
        if (moved) ForgetLayers(t);
        MarkDirty(t, subtree: moved, moved);
    }

    private static void ForgetLayers(Transform t)
    {
        t.uiLayerStamp = 0;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ForgetLayers(children[i]);
    }

    /// <summary>The canvas whose layer draws <paramref name="t"/>: the nearest overriding canvas at or above it, else
    /// the topmost canvas. Remembered per transform, so marking a change does not ask every ancestor for a canvas.</summary>
    internal Canvas? LayerOf(Transform t)
    {
        if (t.uiLayerStamp == layerStamp) return t.uiLayer;
        var own = t.GameObject.GetComponent<Canvas>();
        if (own != null && (own.IsDestroyed || !own.IsActiveAndEnabled)) own = null;
        var layer = own is { OverrideSorting: true } ? own : (t.Parent != null ? LayerOf(t.Parent) : null) ?? own;
        t.uiLayer = layer;
        t.uiLayerStamp = layerStamp;
        return layer;
    }

    /// <summary>The topmost graphic that takes rays at a reference point, honouring canvas groups and masks; null for none.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        Refresh();
        for (int l = layers.Count - 1; l >= 0; l--)
        {
            var layer = layers[l];
            var groups = layer.Groups;
            for (int i = 0; i < groups.Count; i++)
            {
                var g = groups[i];
                bool blocks = g.Group.BlocksRaycasts, inter = g.Group.Interactable;
                if (g.Parent >= 0 && !g.Group.IgnoreParentGroups) { blocks &= groups[g.Parent].Blocks; inter &= groups[g.Parent].Interactable; }
                g.Blocks = blocks;
                g.Interactable = inter;
                groups[i] = g;
            }
            var entries = layer.Entries;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Kind != EntryKind.Graphic) continue;
                var gr = e.Graphic!;
                if (!gr.RaycastTarget || !gr.IsActiveAndEnabled) continue;
                if (e.Group >= 0 && !groups[e.Group].Blocks) continue;
                if (!InsideMasks(layer, e.MaskIndex, point)) continue;
                var world = UiSpace.ReferenceToUiWorld(gr.Transform, point);
                if (gr.Hit(world)) return gr;
            }
        }
        return null;
    }

    private static bool InsideMasks(Layer layer, int mask, Vector2 point)
    {
        for (int m = mask; m >= 0; m = layer.MaskParents[m])
            if (!layer.Masks[m].RectTransform.WorldRect.Contains(UiSpace.ReferenceToUiWorld(layer.Masks[m].Transform, point))) return false;
        return true;
    }

    /// <summary>Finds the layers and their order again, keeping the lists of canvases that still start one.</summary>
    private void RebuildLayers()
    {
        allDirty = false;
        for (int i = 0; i < layers.Count; i++) layers[i].Canvas.drawList = null;
        sorting.Clear();
        var all = UiRegistry.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsLayer) continue;
            sorting.Add(c);
        }
        // Stable insertion sort: ties keep registration (hierarchy) order.
        for (int i = 1; i < sorting.Count; i++)
        {
            var c = sorting[i];
            int j = i - 1;
            while (j >= 0 && sorting[j].SortOrder > c.SortOrder) { sorting[j + 1] = sorting[j]; j--; }
            sorting[j + 1] = c;
        }
        int kept = 0;
        for (int i = 0; i < sorting.Count; i++)
        {
            var c = sorting[i];
            Layer? layer = null;
            for (int k = kept; k < layers.Count; k++)
                if (layers[k].Canvas == c) { layer = layers[k]; layers[k] = layers[kept]; layers[kept] = layer; break; }
            if (layer == null) { layer = new Layer(c); layers.Insert(kept, layer); }
            // Which canvases start layers decides what each walk reaches: every list is made again.
            layer.Dirty = true;
            c.drawList = layer;
            kept++;
        }
        layers.RemoveRange(kept, layers.Count - kept);
    }

    private void Rebuild(Layer layer)
    {
        Rebuilds++;
        layer.Dirty = false;
        layer.Entries.Clear();
        layer.Groups.Clear();
        layer.Masks.Clear();
        layer.MaskParents.Clear();
        layer.LayoutGroups.Clear();
        layer.Fitters.Clear();
        int group = -1;
        // An overriding nested canvas still sits under its ancestors' groups and masks.
        int mask = -1;
        var t = layer.Canvas.Transform;
        if (t.Parent != null) CollectAncestors(layer, t.Parent, ref group, ref mask);
        Walk(layer, t, group, mask);
        UiLayout.MarkDirty();
    }

    private static void CollectAncestors(Layer layer, Transform t, ref int group, ref int mask)
    {
        if (t.Parent != null) CollectAncestors(layer, t.Parent, ref group, ref mask);
        var g = t.GameObject.GetComponent<CanvasGroup>();
        if (g != null && g.IsActiveAndEnabled) { layer.Groups.Add(new GroupState { Group = g, Parent = group }); group = layer.Groups.Count - 1; }
        var m = t.GameObject.GetComponent<RectMask>();
        if (m != null && m.IsActiveAndEnabled) { layer.Masks.Add(m); layer.MaskParents.Add(mask); mask = layer.Masks.Count - 1; }
    }

    private void Walk(Layer layer, Transform t, int group, int mask)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var list = go.ComponentList;
        ComponentsWalked += list.Count;
        RectMask? ownMask = null;
        bool anyGraphic = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            // The type tests run once per component: a rebuild walks thousands of them.
            if (c.uiKind == 0) c.uiKind = Classify(c);
            switch (c.uiKind)
            {
                case KindPlain: continue;
                // Layout parts are kept while disabled: switching one back on marks layout dirty but changes no draw list.
                case KindLayoutGroup: layer.LayoutGroups.Add((LayoutGroup)c); continue;
                case KindFitter: layer.Fitters.Add((ContentSizeFitter)c); continue;
                case KindGraphic: anyGraphic = true; continue;
            }
            if (!c.IsActiveAndEnabled) continue;
            switch (c.uiKind)
            {
                case KindCanvas when c != layer.Canvas && ((Canvas)c).OverrideSorting: return;
                case KindGroup: layer.Groups.Add(new GroupState { Group = (CanvasGroup)c, Parent = group }); group = layer.Groups.Count - 1; break;
                case KindMask: ownMask = (RectMask)c; break;
            }
        }
        var entries = layer.Entries;
        if (anyGraphic)
            for (int i = 0; i < list.Count; i++)
                if (list[i].uiKind == KindGraphic && !list[i].IsDestroyed && list[i].IsActiveAndEnabled)
                    entries.Add(new Entry { Kind = EntryKind.Graphic, Graphic = (Graphic)list[i], Group = group, MaskIndex = mask });
        if (ownMask != null)
        {
            layer.Masks.Add(ownMask);
            layer.MaskParents.Add(mask);
            mask = layer.Masks.Count - 1;
            entries.Add(new Entry { Kind = EntryKind.PushClip, Mask = ownMask, Group = group, MaskIndex = mask });
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(layer, children[i], group, mask);
        if (ownMask != null) entries.Add(new Entry { Kind = EntryKind.PopClip, Group = group, MaskIndex = mask });
    }

    private const byte KindPlain = 1, KindLayoutGroup = 2, KindFitter = 3, KindGraphic = 4, KindCanvas = 5, KindGroup = 6, KindMask = 7;

    // In the order the walk tested them: a layout group or fitter that were also a graphic counted as layout.
    private static byte Classify(Component c) => c switch
    {
        LayoutGroup => KindLayoutGroup,
        ContentSizeFitter => KindFitter,
        Canvas => KindCanvas,
        CanvasGroup => KindGroup,
        RectMask => KindMask,
        Graphic => KindGraphic,
        _ => KindPlain,
    };

    private void RunLayout()
    {
        // Children before parents, so a fitted child's size is known when its parent group arranges it; twice, so a
        // group whose own size a fitter sets can arrange again.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int l = layers.Count - 1; l >= 0; l--)
            {
                var fitters = layers[l].Fitters;
                for (int i = fitters.Count - 1; i >= 0; i--) if (fitters[i].IsActiveAndEnabled) fitters[i].Fit();
            }
            for (int l = layers.Count - 1; l >= 0; l--)
            {
                var groups = layers[l].LayoutGroups;
                for (int i = groups.Count - 1; i >= 0; i--) if (groups[i].IsActiveAndEnabled) groups[i].Arrange();
            }
        }
        UiLayout.Clean();
    }

    /// <summary>Every layer's entries in drawing order (for tests and tools).</summary>
    internal IEnumerable<Entry> Entries => layers.SelectMany(l => l.Entries);
}
