using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A transform laid out in its parent's rectangle by anchors, pivot, size and offsets.</summary>
/// <remarks>
/// Axes follow the reference space: x right, y down. Anchors and pivot are fractions of the parent's rectangle and of
/// this one, (0, 0) the top left and (1, 1) the bottom right. The local position is the pivot's place in the parent's
/// local space: the anchor point (the anchors' box at the pivot fraction) plus <see cref="AnchoredPosition"/>. The size
/// is <see cref="SizeDelta"/> plus the anchors' span of the parent's size. A root rect transform (a canvas) uses its
/// own size delta as its rectangle.
/// </remarks>
public class RectTransform : Transform
{
    private sealed class RunState
    {
        public int SizeVersion;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Rect rect;
    private bool applying;
    // The local position and anchor point of the last layout: a local position moved since (a world-space tween, a
    // reparent that keeps the world place) is folded back into the anchored position.
    private Vector2 appliedLocal, appliedAnchor;

    /// <summary>Increases whenever any rect transform's rectangle changes size, so cached text layouts know to refresh.</summary>
    public static int SizeVersion { get => S.SizeVersion; private set => S.SizeVersion = value; }

    public Vector2 AnchorMin { get => anchorMin; set { Sync(); anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get => anchorMax; set { Sync(); anchorMax = value; Apply(); } }
    public Vector2 Pivot { get => pivot; set { Sync(); pivot = value; Apply(); } }
    public Vector2 AnchoredPosition { get { Sync(); return anchoredPosition; } set { Sync(); anchoredPosition = value; Apply(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { Sync(); sizeDelta = value; Apply(); } }

    /// <summary>Offset of the top-left corner from the anchors' top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
            Apply();
        }
    }

    /// <summary>Offset of the bottom-right corner from the anchors' bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect Rect => rect;

    public Vector2 Size => rect.Size;

    /// <summary>Sets anchors, pivot, position and size at once (one layout pass).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Apply();
    }

    /// <summary>Anchors a fixed-size box at a point of the parent (0..1 each way), pivot at the same fraction.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size) => Set(anchor, anchor, anchor, position, size);

    /// <summary>Stretches over the parent with insets (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2((left - right) / 2f, (top - bottom) / 2f), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>Sets the size along one axis (0 x, 1 y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Sync();
        var parentSize = ParentRect.Size;
        if (axis == 0) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        Apply();
    }

    /// <summary>The four corners in world (for a canvas: reference) space: top left, top right, bottom right, bottom left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>The centre of the rectangle in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = Vector3.Transform(new Vector3(rect.Center, 0), LocalToWorldMatrix);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Whether a world point falls inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Vector3.Transform(new Vector3(world, 0), WorldToLocalMatrix);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A world point in this rectangle's local space (relative to the pivot).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var local = Vector3.Transform(new Vector3(world, 0), WorldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }

    private Rect ParentRect => Parent is RectTransform p ? p.rect : default;

    protected override void OnParentChanged()
    {
        base.OnParentChanged();
        var lp = LocalPosition;
        if (lp.X != appliedLocal.X || lp.Y != appliedLocal.Y)
        {
            // The world place was kept: keep it under the new parent's anchors too.
            anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorPoint();
            appliedLocal = new Vector2(lp.X, lp.Y);
        }
        Apply();
    }

    private void Sync()
    {
        if (applying) return;
        var lp = LocalPosition;
        if (lp.X == appliedLocal.X && lp.Y == appliedLocal.Y) return;
        anchoredPosition = new Vector2(lp.X, lp.Y) - appliedAnchor;
        appliedLocal = new Vector2(lp.X, lp.Y);
    }

    private Vector2 AnchorPoint()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        return pr.Min + (anchorMin + (anchorMax - anchorMin) * pivot) * pr.Size;
    }

    /// <summary>Recomputes this rectangle and local position from the parent's, then the children's.</summary>
    internal void Apply()
    {
        if (applying) return;
        Sync();
        applying = true;
        try
        {
            var old = rect;
            Vector2 size;
            var anchorPoint = AnchorPoint();
            if (Parent is RectTransform p) size = sizeDelta + (anchorMax - anchorMin) * p.rect.Size;
            else size = sizeDelta;
            var local = anchorPoint + anchoredPosition;
            rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            var lp = LocalPosition;
            if (lp.X != local.X || lp.Y != local.Y) LocalPosition = new Vector3(local, lp.Z);
            appliedLocal = local;
            appliedAnchor = anchorPoint;
            if (old == rect) return;
            placementStamp++;
            if (old.Size != rect.Size)
            {
                SizeVersion++;
                UiLayout.MarkDirty();
            }
            var children = Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i] is RectTransform c) c.Apply();
        }
        finally
        {
            applying = false;
        }
    }
}
