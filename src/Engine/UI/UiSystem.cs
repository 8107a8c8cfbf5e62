using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Platform;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>Runs layout, then draws every canvas back to front; keeps the draw lists the event system casts rays against.</summary>
/// <remarks>
/// Draw order: canvas layers by sort order (ties in hierarchy order), then within a layer depth first in hierarchy
/// and sibling order. The lists are rebuilt only when <see cref="Transform.HierarchyVersion"/> or
/// <see cref="UiRegistry.Version"/> changes.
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
        /// <summary>Innermost canvas group at or above, -1 for none.</summary>
        public int Group;
        /// <summary>Innermost mask above, -1 for none.</summary>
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

    private readonly List<Entry> entries = new(256);
    private readonly List<GroupState> groups = new(16);
    private readonly List<RectMask> masks = new(8);
    private readonly List<int> maskParents = new(8);
    private readonly List<Canvas> layers = new(8);
    private readonly List<LayoutGroup> layoutGroups = new(16);
    private readonly List<ContentSizeFitter> fitters = new(16);
    private int builtHierarchy = -1, builtRegistry = -1;

    /// <summary>The running UI system; null before the first canvas of the run.</summary>
    public static UiSystem? Current => S.current != null && Application.GetSystem<UiSystem>() == S.current ? S.current : null;

    public int Order => 100;

    /// <summary>How many times the draw lists were rebuilt (the bench checks steady frames rebuild none).</summary>
    public long Rebuilds { get; private set; }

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
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            float a = g.Group.Alpha;
            if (g.Parent >= 0 && !g.Group.IgnoreParentGroups) a *= groups[g.Parent].Alpha;
            g.Alpha = a;
            groups[i] = g;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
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

    /// <summary>Runs a layout pass if needed and rebuilds the lists if the hierarchy changed.</summary>
    public void Refresh()
    {
        if (builtHierarchy != Transform.HierarchyVersion || builtRegistry != UiRegistry.Version) Rebuild();
        for (int i = 0; i < layoutGroups.Count; i++) if (layoutGroups[i].IsActiveAndEnabled) layoutGroups[i].CheckChildren();
        if (UiLayout.Dirty) RunLayout();
    }

    /// <summary>The topmost graphic that takes rays at a reference point, honouring canvas groups and masks; null for none.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        Refresh();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            bool blocks = g.Group.BlocksRaycasts, inter = g.Group.Interactable;
            if (g.Parent >= 0 && !g.Group.IgnoreParentGroups) { blocks &= groups[g.Parent].Blocks; inter &= groups[g.Parent].Interactable; }
            g.Blocks = blocks;
            g.Interactable = inter;
            groups[i] = g;
        }
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Kind != EntryKind.Graphic) continue;
            var gr = e.Graphic!;
            if (!gr.RaycastTarget || !gr.IsActiveAndEnabled) continue;
            if (e.Group >= 0 && !groups[e.Group].Blocks) continue;
            if (!InsideMasks(e.MaskIndex, point)) continue;
            var world = UiSpace.ReferenceToUiWorld(gr.Transform, point);
            if (gr.Hit(world)) return gr;
        }
        return null;
    }

    private bool InsideMasks(int mask, Vector2 point)
    {
        for (int m = mask; m >= 0; m = maskParents[m])
            if (!masks[m].RectTransform.WorldRect.Contains(UiSpace.ReferenceToUiWorld(masks[m].Transform, point))) return false;
        return true;
    }

    private void Rebuild()
    {
        Rebuilds++;
        builtHierarchy = Transform.HierarchyVersion;
        builtRegistry = UiRegistry.Version;
        entries.Clear();
        groups.Clear();
        masks.Clear();
        maskParents.Clear();
        layers.Clear();
        layoutGroups.Clear();
        fitters.Clear();

        var all = UiRegistry.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsLayer) continue;
            layers.Add(c);
        }
        // Stable insertion sort: ties keep registration (hierarchy) order.
        for (int i = 1; i < layers.Count; i++)
        {
            var c = layers[i];
            int j = i - 1;
            while (j >= 0 && layers[j].SortOrder > c.SortOrder) { layers[j + 1] = layers[j]; j--; }
            layers[j + 1] = c;
        }
        for (int i = 0; i < layers.Count; i++)
        {
            int group = -1;
            // An overriding nested canvas still sits under its ancestors' groups and masks.
            int mask = -1;
            var t = layers[i].Transform;
            if (t.Parent != null) CollectAncestors(t.Parent, ref group, ref mask);
            Walk(t, layers[i], group, mask);
        }
        UiLayout.MarkDirty();
    }

    private void CollectAncestors(Transform t, ref int group, ref int mask)
    {
        if (t.Parent != null) CollectAncestors(t.Parent, ref group, ref mask);
        var g = t.GameObject.GetComponent<CanvasGroup>();
        if (g != null && g.IsActiveAndEnabled) { groups.Add(new GroupState { Group = g, Parent = group }); group = groups.Count - 1; }
        var m = t.GameObject.GetComponent<RectMask>();
        if (m != null && m.IsActiveAndEnabled) { masks.Add(m); maskParents.Add(mask); mask = masks.Count - 1; }
    }

    private void Walk(Transform t, Canvas layer, int group, int mask)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var list = go.ComponentList;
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
                case KindLayoutGroup: layoutGroups.Add((LayoutGroup)c); continue;
                case KindFitter: fitters.Add((ContentSizeFitter)c); continue;
                case KindGraphic: anyGraphic = true; continue;
            }
            if (!c.IsActiveAndEnabled) continue;
            switch (c.uiKind)
            {
                case KindCanvas when c != layer && ((Canvas)c).OverrideSorting: return;
                case KindGroup: groups.Add(new GroupState { Group = (CanvasGroup)c, Parent = group }); group = groups.Count - 1; break;
                case KindMask: ownMask = (RectMask)c; break;
            }
        }
        if (anyGraphic)
            for (int i = 0; i < list.Count; i++)
                if (list[i].uiKind == KindGraphic && !list[i].IsDestroyed && list[i].IsActiveAndEnabled)
                    entries.Add(new Entry { Kind = EntryKind.Graphic, Graphic = (Graphic)list[i], Group = group, MaskIndex = mask });
        if (ownMask != null)
        {
            masks.Add(ownMask);
            maskParents.Add(mask);
            mask = masks.Count - 1;
            entries.Add(new Entry { Kind = EntryKind.PushClip, Mask = ownMask, Group = group, MaskIndex = mask });
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], layer, group, mask);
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
            for (int i = fitters.Count - 1; i >= 0; i--) if (fitters[i].IsActiveAndEnabled) fitters[i].Fit();
            for (int i = layoutGroups.Count - 1; i >= 0; i--) if (layoutGroups[i].IsActiveAndEnabled) layoutGroups[i].Arrange();
        }
        UiLayout.Clean();
    }

    /// <summary>Whether any entry is a graphic on this object or below it (for tests and tools).</summary>
    internal IReadOnlyList<Entry> Entries => entries;
}
