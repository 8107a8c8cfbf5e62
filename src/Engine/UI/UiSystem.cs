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
/// A rebuild costs what changed, not the layer's size: every change marks its object (<see cref="Transform.NoteUiChange"/>)
/// and the path above it, and each transform remembers where its subtree sat in the last lists. The walk goes down
/// the marked paths only and copies each unmarked subtree from the last lists, moving its group and mask indices.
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
    /// <remarks>Each list has a spare: a rebuild writes the spares, copying unchanged subtrees from the lists of the
    /// last build, then the two swap.</remarks>
    internal sealed class Layer
    {
        public Canvas Canvas { get; private set; }
        /// <summary>Names this layer in the segments transforms keep; never reused, so a segment of an earlier layer
        /// reads as unknown.</summary>
        public int Id { get; private set; }
        public List<Entry> Entries = new(64);
        public List<GroupState> Groups = new(4);
        public List<RectMask> Masks = new(2);
        public List<int> MaskParents = new(2);
        public List<LayoutGroup> LayoutGroups = new(4);
        public List<ContentSizeFitter> Fitters = new(4);
        public List<Entry> OldEntries = new(64);
        public List<GroupState> OldGroups = new(4);
        public List<RectMask> OldMasks = new(2);
        public List<int> OldMaskParents = new(2);
        public List<LayoutGroup> OldLayoutGroups = new(4);
        public List<ContentSizeFitter> OldFitters = new(4);
        public bool Dirty = true;
        /// <summary>Walk everything at the next rebuild: the lists of the last one say nothing (new layer, or the set
        /// of layers changed).</summary>
        public bool Whole = true;
        /// <summary>The canvas's own subtree in the lists, starts counted from 0.</summary>
        public DrawSegment Root;

        public Layer(Canvas canvas, int id)
        {
            Canvas = canvas;
            Id = id;
        }

        /// <summary>Empties a layer that ended, so it holds on to no canvas or graphics, keeping the lists' room for
        /// <see cref="Reuse"/>: a dragged item's canvas comes and goes with every drag.</summary>
        public void Release()
        {
            Canvas = null!;
            Id = 0;
            Swap();
            Swap();
        }

        /// <summary>Starts a released layer for a new canvas.</summary>
        public void Reuse(Canvas canvas, int id)
        {
            Canvas = canvas;
            Id = id;
            Dirty = true;
            Whole = true;
            Root = default;
        }

        /// <summary>Makes the current lists the old ones and empties the others for a rebuild.</summary>
        public void Swap()
        {
            (Entries, OldEntries) = (OldEntries, Entries);
            (Groups, OldGroups) = (OldGroups, Groups);
            (Masks, OldMasks) = (OldMasks, Masks);
            (MaskParents, OldMaskParents) = (OldMaskParents, MaskParents);
            (LayoutGroups, OldLayoutGroups) = (OldLayoutGroups, LayoutGroups);
            (Fitters, OldFitters) = (OldFitters, Fitters);
            Entries.Clear();
            Groups.Clear();
            Masks.Clear();
            MaskParents.Clear();
            LayoutGroups.Clear();
            Fitters.Clear();
        }

        /// <summary>Where the lists end now: the start of whatever is added next.</summary>
        public DrawSegment End => new()
        {
            Entry = Entries.Count,
            Group = Groups.Count,
            Mask = Masks.Count,
            LayoutGroup = LayoutGroups.Count,
            Fitter = Fitters.Count,
        };

        /// <summary>What was added since <paramref name="start"/>, its starts counted from <paramref name="origin"/>.</summary>
        public DrawSegment Since(in DrawSegment start, in DrawSegment origin) => new()
        {
            Layer = Id,
            Entry = start.Entry - origin.Entry,
            Entries = Entries.Count - start.Entry,
            Group = start.Group - origin.Group,
            Groups = Groups.Count - start.Group,
            Mask = start.Mask - origin.Mask,
            Masks = Masks.Count - start.Mask,
            LayoutGroup = start.LayoutGroup - origin.LayoutGroup,
            LayoutGroups = LayoutGroups.Count - start.LayoutGroup,
            Fitter = start.Fitter - origin.Fitter,
            Fitters = Fitters.Count - start.Fitter,
        };
    }

    private readonly List<Layer> layers = new(16);
    private readonly List<Layer> spareLayers = new(4);
    private readonly List<Canvas> sorting = new(16);
    private bool allDirty = true;
    private bool rebuildAll = true;
    // Transforms remember the canvas of their layer while their stamp is this one: a change of the canvases moves it
    // on for every transform, a move to a new parent clears the moved subtree's. 0 is never a live stamp.
    private int layerStamp = 1;
    private int nextLayerId;

    /// <summary>The running UI system; null before the first canvas of the run.</summary>
    public static UiSystem? Current => S.current != null && Application.GetSystem<UiSystem>() == S.current ? S.current : null;

    /// <summary>The run's UI system without the check that it is still added, for marking changes cheaply.</summary>
    internal static UiSystem? Running => S.current;

    public int Order => 100;

    /// <summary>How many layer draw lists were rebuilt (the bench checks steady frames rebuild none).</summary>
    public long Rebuilds { get; private set; }

    /// <summary>Objects walked by those rebuilds (the rest were copied from the last lists).</summary>
    public long ObjectsWalked { get; private set; }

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
                        e.Graphic!.Render(r, alpha);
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
        rebuildAll = true;
        MarkLayersDirty();
    }

    /// <summary>The layers are found and ordered again before they are next used; their lists stand.</summary>
    internal void MarkLayersDirty()
    {
        allDirty = true;
        // Which canvases are on, or which override, changed: every remembered layer may be wrong.
        if (++layerStamp == 0) layerStamp = 1;
    }

    /// <summary>The canvas on <paramref name="t"/> started or stopped being a layer (or may have): the layers are found
    /// again, and the lists of the layers around it rebuilt, as their walks now stop there or no longer do.</summary>
    /// <remarks>No other list changes: a layer's walk starts at its own canvas, and the canvases a change turns into
    /// layers, or back, start new lists or end theirs.</remarks>
    internal void MarkLayerStarts(Transform t)
    {
        for (int i = 0; i < layers.Count; i++)
            if (!layers[i].Dirty && t.IsChildOf(layers[i].Canvas.Transform)) layers[i].Dirty = true;
        MarkLayersDirty();
    }

    /// <summary>The list of the layer holding <paramref name="t"/> is rebuilt before it is next used; with
    /// <paramref name="subtree"/> also those of layers below it, and when it <paramref name="moved"/> to a new parent,
    /// canvases below it may have stopped or started being layers: then all are.</summary>
    internal void MarkDirty(Transform t, bool subtree, bool moved)
    {
        t.NoteUiChange(whole: moved);
        if (rebuildAll) return;
        // While the layers are to be found again, the canvas found here starts one still (a layer kept keeps its
        // mark), or a new one, which walks everything.
        if (LayerOf(t) is { drawList: { } list }) list.Dirty = true;
        if (!subtree) return;
        var canvases = UiRegistry.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // IsChildOf counts the transform itself: a canvas that moved may have become a layer or stopped being one.
            if (!c.Transform.IsChildOf(t) || (c.Transform == t && !moved)) continue;
            if (moved) { MarkAllDirty(); return; }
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
        var children = t.ChildList;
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
        bool every = rebuildAll;
        rebuildAll = false;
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
            if (layer == null)
            {
                if (spareLayers.Count > 0) { layer = spareLayers[^1]; spareLayers.RemoveAt(spareLayers.Count - 1); layer.Reuse(c, ++nextLayerId); }
                else layer = new Layer(c, ++nextLayerId);
                layers.Insert(kept, layer);
            }
            // A canvas that changed marked its own object and the layers around it, so a kept layer walks only
            // there; a new one walks everything.
            if (every) layer.Dirty = true;
            c.drawList = layer;
            kept++;
        }
        // Layout ran after every change of the layers while each one rebuilt: it still does.
        if (kept > 0) UiLayout.MarkDirty();
        for (int i = kept; i < layers.Count; i++)
        {
            layers[i].Release();
            if (spareLayers.Count < 4) spareLayers.Add(layers[i]);
        }
        layers.RemoveRange(kept, layers.Count - kept);
    }

    private void Rebuild(Layer layer)
    {
        Rebuilds++;
        bool whole = layer.Whole;
        layer.Dirty = false;
        layer.Whole = false;
        layer.Swap();
        int group = -1;
        // An overriding nested canvas still sits under its ancestors' groups and masks.
        int mask = -1;
        var t = layer.Canvas.Transform;
        if (t.Parent != null) CollectAncestors(layer, t.Parent, ref group, ref mask);
        var start = layer.End;
        Walk(layer, t, group, mask, whole, layer.Root);
        layer.Root = layer.Since(start, default);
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

    /// <summary>Adds <paramref name="t"/>'s subtree to the layer's lists. Unless <paramref name="whole"/>, a child
    /// with no change below it is copied from the old lists, where <paramref name="old"/> holds this subtree's starts.</summary>
    private void Walk(Layer layer, Transform t, int group, int mask, bool whole, DrawSegment old)
    {
        // A layer's own canvas keeps its marks for the walk of the layer around it, which stops there.
        if (t != layer.Canvas.Transform) t.uiChanges = 0;
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // Only the parts the lists take are read: most of an object's components are the game's own.
        var list = go.uiParts ??= PartsOf(go.ComponentList);
        ObjectsWalked++;
        var start = layer.End;
        RectMask? ownMask = null;
        bool anyGraphic = false;
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            switch (c.uiKind)
            {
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
            for (int i = 0; i < list.Length; i++)
                if (list[i].uiKind == KindGraphic && !list[i].IsDestroyed && list[i].IsActiveAndEnabled)
                    entries.Add(new Entry { Kind = EntryKind.Graphic, Graphic = (Graphic)list[i], Group = group, MaskIndex = mask });
        if (ownMask != null)
        {
            layer.Masks.Add(ownMask);
            layer.MaskParents.Add(mask);
            mask = layer.Masks.Count - 1;
            entries.Add(new Entry { Kind = EntryKind.PushClip, Mask = ownMask, Group = group, MaskIndex = mask });
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count;)
        {
            var child = children[i];
            var at = layer.End;
            ref var seg = ref child.uiSegment;
            bool known = !whole && seg.Layer == layer.Id;
            if (!known || child.uiChanges != 0)
            {
                bool all = !known || (child.uiChanges & 2) != 0;
                Walk(layer, child, group, mask, all, all ? default : old.Below(seg));
                seg = layer.Since(at, start);
                i++;
                continue;
            }
            // Unchanged children that sat side by side in the old lists are copied at once (a row of cells around
            // the one that changed): then only their starts move.
            var run = seg;
            int end = i + 1;
            while (end < children.Count && children[end].uiChanges == 0 && run.Extend(children[end].uiSegment, layer.Id)) end++;
            Copy(layer, run, old, group, mask);
            var shift = layer.Since(at, start).Minus(run);
            if (!shift.IsZero)
                for (int k = i; k < end; k++) children[k].uiSegment.Move(shift);
            i = end;
        }
        if (ownMask != null) entries.Add(new Entry { Kind = EntryKind.PopClip, Group = group, MaskIndex = mask });
    }

    /// <summary>Adds an unchanged subtree from the old lists: its own groups and masks move to where they now
    /// land, and what it took from above becomes <paramref name="group"/> and <paramref name="mask"/>.</summary>
    private static void Copy(Layer layer, in DrawSegment seg, in DrawSegment parentOld, int group, int mask)
    {
        var old = parentOld.Below(seg);
        int groupShift = layer.Groups.Count - old.Group, maskShift = layer.Masks.Count - old.Mask;
        var entries = Append(layer.Entries, seg.Entries);
        var oldEntries = CollectionsMarshal.AsSpan(layer.OldEntries).Slice(old.Entry, seg.Entries);
        for (int i = 0; i < entries.Length; i++)
        {
            var e = oldEntries[i];
            e.Group = Moved(e.Group, old.Group, seg.Groups, groupShift, group);
            e.MaskIndex = Moved(e.MaskIndex, old.Mask, seg.Masks, maskShift, mask);
            entries[i] = e;
        }
        var groups = Append(layer.Groups, seg.Groups);
        var oldGroups = CollectionsMarshal.AsSpan(layer.OldGroups).Slice(old.Group, seg.Groups);
        for (int i = 0; i < groups.Length; i++)
        {
            var g = oldGroups[i];
            g.Parent = Moved(g.Parent, old.Group, seg.Groups, groupShift, group);
            groups[i] = g;
        }
        CollectionsMarshal.AsSpan(layer.OldMasks).Slice(old.Mask, seg.Masks).CopyTo(Append(layer.Masks, seg.Masks));
        var parents = Append(layer.MaskParents, seg.Masks);
        var oldParents = CollectionsMarshal.AsSpan(layer.OldMaskParents).Slice(old.Mask, seg.Masks);
        for (int i = 0; i < parents.Length; i++) parents[i] = Moved(oldParents[i], old.Mask, seg.Masks, maskShift, mask);
        CollectionsMarshal.AsSpan(layer.OldLayoutGroups).Slice(old.LayoutGroup, seg.LayoutGroups).CopyTo(Append(layer.LayoutGroups, seg.LayoutGroups));
        CollectionsMarshal.AsSpan(layer.OldFitters).Slice(old.Fitter, seg.Fitters).CopyTo(Append(layer.Fitters, seg.Fitters));
    }

    /// <summary>An index into the old groups or masks, as it reads in the new lists: one of the subtree's own moves
    /// with it; any other is the one above the subtree.</summary>
    private static int Moved(int index, int start, int count, int shift, int above) =>
        (uint)(index - start) < (uint)count ? index + shift : above;

    /// <summary>Lengthens the list by <paramref name="count"/> and returns the new room.</summary>
    private static Span<T> Append<T>(List<T> list, int count)
    {
        int n = list.Count;
        CollectionsMarshal.SetCount(list, n + count);
        return CollectionsMarshal.AsSpan(list).Slice(n, count);
    }

    private static Component[] PartsOf(List<Component> components)
    {
        int n = 0;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The type tests run once per component: a rebuild walks thousands of them.
            if (c.uiKind == 0) c.uiKind = Classify(c);
            if (c.uiKind != KindPlain) n++;
        }
        if (n == 0) return [];
        var parts = new Component[n];
        n = 0;
        for (int i = 0; i < components.Count; i++) if (components[i].uiKind != KindPlain) parts[n++] = components[i];
        return parts;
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

    /// <summary>Has the next refresh rebuild every layer: walking only what changed, or with <paramref name="whole"/>
    /// all of it, as the first one did (for tests and tools: the lists a whole walk makes are what the kept ones must
    /// equal).</summary>
    public void RebuildAll(bool whole)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            layers[i].Dirty = true;
            layers[i].Whole |= whole;
        }
    }

    /// <summary>Every layer's lists as they stand, one line an item, by object names and list indices (for tests
    /// and tools: two descriptions differ exactly where the lists do).</summary>
    public string DescribeDrawLists()
    {
        var b = new System.Text.StringBuilder();
        foreach (var l in layers)
        {
            b.Append("layer ").Append(l.Canvas.Name).Append(" at ").Append(l.Canvas.SortOrder).Append('\n');
            foreach (var e in l.Entries)
                b.Append("  ").Append(e.Kind).Append(' ').Append(e.Graphic?.Name ?? e.Mask?.Name).Append(' ').Append(e.Graphic?.GetType().Name)
                    .Append(" group ").Append(e.Group).Append(" mask ").Append(e.MaskIndex).Append('\n');
            foreach (var g in l.Groups) b.Append("  group ").Append(g.Group.Name).Append(" in ").Append(g.Parent).Append('\n');
            for (int i = 0; i < l.Masks.Count; i++) b.Append("  mask ").Append(l.Masks[i].Name).Append(" in ").Append(l.MaskParents[i]).Append('\n');
            foreach (var g in l.LayoutGroups) b.Append("  layout ").Append(g.Name).Append('\n');
            foreach (var f in l.Fitters) b.Append("  fitter ").Append(f.Name).Append('\n');
        }
        return b.ToString();
    }
}
