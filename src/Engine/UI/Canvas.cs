using Engine.Core;

namespace Engine.UI;

/// <summary>The root of a UI tree over the 1080 × 1920 reference space, drawn in <see cref="SortOrder"/> order.</summary>
/// <remarks>
/// A root canvas's rectangle is the whole reference space and its world space is the reference space. A nested canvas
/// with <see cref="OverrideSorting"/> draws its subtree as a layer of its own at its sort order (a dragged item above
/// everything); without it, it is just part of its parent's tree.
/// </remarks>
public sealed class Canvas : Component
{
    private int sortOrder;
    private bool overrideSorting;

    public int SortOrder { get => sortOrder; set { sortOrder = value; UiRegistry.OrderChanged(); } }

    /// <summary>Whether a nested canvas draws (and takes rays) at its own sort order rather than in place.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            overrideSorting = value;
            // The walk of the layer around stops here, or no longer does.
            if (Owner != null) UiRegistry.LayerStartsChanged(this);
            else UiRegistry.Changed();
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The draw list of the layer this canvas starts; null while it starts none.</summary>
    internal UiSystem.Layer? drawList;

    /// <summary>True for a canvas that starts a layer: a root canvas or an overriding nested one.</summary>
    public bool IsLayer => overrideSorting || Transform.Parent == null || Transform.Parent.GameObject.GetComponentInParent<Canvas>() == null;

    protected internal override void Awake()
    {
        if (Transform is not Engine.UI.RectTransform) throw new InvalidOperationException($"Canvas on {Name} needs a RectTransform: create the object with new GameObject(name, new RectTransform()).");
        if (Transform.Parent == null) RectTransform.Set(default, default, default, default, UiSpace.ReferenceSize);
    }

    protected internal override void OnEnable() => UiRegistry.AddCanvas(this);
    protected internal override void OnDisable() => UiRegistry.RemoveCanvas(this);

    /// <summary>Makes a root canvas object covering the reference space.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var go = new GameObject(name, new RectTransform());
        var c = go.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        ((RectTransform)go.Transform).Set(default, default, default, default, UiSpace.ReferenceSize);
        return c;
    }
}
