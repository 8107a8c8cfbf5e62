using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Something a canvas draws in its rectangle: an image or a text. It also takes rays when <see cref="RaycastTarget"/>.</summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;

    /// <summary>Tint, multiplied with the canvas groups' alpha.</summary>
    public Color Color { get => color; set { if (color != value) MarkChanged(); color = value; OnColorChanged(); } }

    /// <summary>Whether the event system's rays stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public Material Material { get => material; set => Set(ref material, value); }

    private Material material = Material.Default;
    // Made with the graphic, so the record sits near it in memory: every graphic's is read every frame.
    private readonly KeptDraw kept = new();
    private int version, keptVersion, keptPlacement, keptOutside;
    private float keptAlpha;
    private bool keptValid;
    // Read for every graphic every frame: the answer of Keeps (0 not asked yet, 1 no, 2 yes) and the transform, held here.
    private byte keeps;
    private Transform? placed;

    /// <summary>Whether what this graphic draws follows only from its placement, its own properties (each setter
    /// calls <see cref="MarkChanged"/>) and the groups' alpha, so the renderer may send last frame's quads again.</summary>
    protected virtual bool Keeps => false;

    /// <summary>Moves on when something outside the graphic that it draws from changes (an image's sprite's borders).</summary>
    protected virtual int OutsideStamp => 0;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Alpha of the tint (for fades).</summary>
    public float Alpha
    {
        get => color.A;
        set => Color = color with { A = value };
    }

    protected internal override void Awake()
    {
        if (Transform is not Engine.UI.RectTransform) throw new InvalidOperationException($"{GetType().Name} on {Name} needs a RectTransform: create the object with new GameObject(name, new RectTransform(), parent).");
    }

    protected internal override void OnEnable() { UiRegistry.Changed(this); MarkChanged(); }
    protected internal override void OnDisable() => UiRegistry.Changed(this);

    /// <summary>Draws the graphic; alpha is the canvas groups' product.</summary>
    protected internal abstract void Draw(IRenderer renderer, float alpha);

    /// <summary>Something that decides what this graphic draws changed: the quads kept from the last draw are stale.</summary>
    protected void MarkChanged() => version++;

    /// <summary>Sets a field that decides what is drawn, marking a change only when the value differs.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        version++;
    }

    /// <summary>Draws through the renderer's kept quads while the placement, the properties and the alpha are those
    /// they were made with; otherwise draws afresh and keeps what that emitted.</summary>
    internal void Render(IRenderer r, float alpha)
    {
        if (keeps == 0) keeps = Keeps ? (byte)2 : (byte)1;
        if (keeps == 1) { Draw(r, alpha); return; }
        int placement = (placed ??= Transform).placementStamp, outside = OutsideStamp;
        if (keptValid && keptVersion == version && keptPlacement == placement && keptOutside == outside && keptAlpha == alpha
            && r.Replay(kept)) return;
        keptValid = r.BeginKeeping(kept);
        keptVersion = version;
        keptPlacement = placement;
        keptOutside = outside;
        keptAlpha = alpha;
        if (!keptValid) { Draw(r, alpha); return; }
        try { Draw(r, alpha); }
        finally { r.EndKeeping(); }
    }

    /// <summary>Whether a world point hits this graphic (its rectangle, by default).</summary>
    public virtual bool Hit(Vector2 world) => RectTransform.ContainsWorldPoint(world);

    protected virtual void OnColorChanged() { }

    /// <summary>Centre, size and rotation of the rectangle in world space, for the renderer.</summary>
    protected void GetPlacement(out Vector2 center, out Vector2 size, out float rotation)
    {
        var rt = RectTransform;
        var m = rt.LocalToWorldMatrix;
        var r = rt.Rect;
        var c = Vector3.Transform(new Vector3(r.Center, 0), m);
        center = new Vector2(c.X, c.Y);
        if (m.M12 == 0f && m.M21 == 0f && m.M11 > 0f && m.M22 > 0f)
        {
            // Unrotated, as nearly everything on screen is: the same size and angle without a root or an arc tangent.
            size = new Vector2(r.Width * m.M11, r.Height * m.M22);
            rotation = 0f;
            return;
        }
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        size = new Vector2(r.Width * ax.Length(), r.Height * ay.Length());
        rotation = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
    }
}
