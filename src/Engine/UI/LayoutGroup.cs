using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Arranges the active children of its rect transform; the UI system calls <see cref="Arrange"/> when layout is dirty.</summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Inner margins: left, top, right, bottom.</summary>
    public Vector4 Padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the rectangle.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.TopLeft;

    private int childSignature = -1;

    public RectTransform RectTransform => (RectTransform)Transform;

    protected internal override void OnEnable() => UiLayout.MarkDirty();

    /// <summary>Marks layout dirty when a child was shown or hidden since the last look (plain objects report no activity change).</summary>
    internal void CheckChildren()
    {
        int sig = 17;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) sig = sig * 31 + (ch[i].GameObject.ActiveSelf ? 1 : 2);
        if (sig == childSignature) return;
        childSignature = sig;
        UiLayout.MarkDirty();
    }
    protected internal override void OnDisable() => UiLayout.MarkDirty();

    /// <summary>The size the children need, padding included.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Places (and maybe sizes) the children.</summary>
    public abstract void Arrange();

    /// <summary>Counts children that take part in layout.</summary>
    protected int CountChildren()
    {
        int n = 0;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) if (Takes(ch[i])) n++;
        return n;
    }

    protected static bool Takes(Transform t) => t is RectTransform && t.GameObject.ActiveSelf && !LayoutElement.Ignores(t.GameObject);

    /// <summary>Puts a child's top-left corner at a point of this rectangle's top-left based space, with a size.</summary>
    protected static void PlaceChild(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        var p = child.Pivot;
        child.Set(Vector2.Zero, Vector2.Zero, p, topLeft + p * size, size);
    }

    protected Vector2 AlignmentOffset(Vector2 used)
    {
        var inner = RectTransform.Size - new Vector2(Padding.X + Padding.Z, Padding.Y + Padding.W);
        var free = Vector2.Max(Vector2.Zero, inner - used);
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        return new Vector2(free.X * col / 2f, free.Y * row / 2f);
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Sets children's size along the other axis to the inner size.</summary>
    public bool ControlChildCrossSize { get; set; }

    /// <summary>Sets children's size along the axis to their preferred size.</summary>
    public bool ControlChildSize { get; set; }

    protected abstract bool Vertical { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            float along = 0, across = 0;
            int n = 0;
            var ch = Transform.Children;
            for (int i = 0; i < ch.Count; i++)
            {
                if (!Takes(ch[i])) continue;
                var s = LayoutElement.PreferredSizeOf((RectTransform)ch[i]);
                along += Vertical ? s.Y : s.X;
                across = MathF.Max(across, Vertical ? s.X : s.Y);
                n++;
            }
            if (n > 1) along += Spacing * (n - 1);
            var size = Vertical ? new Vector2(across, along) : new Vector2(along, across);
            return size + new Vector2(Padding.X + Padding.Z, Padding.Y + Padding.W);
        }
    }

    public override void Arrange()
    {
        var inner = RectTransform.Size - new Vector2(Padding.X + Padding.Z, Padding.Y + Padding.W);
        var used = PreferredSize - new Vector2(Padding.X + Padding.Z, Padding.Y + Padding.W);
        if (ControlChildCrossSize) { if (Vertical) used.X = inner.X; else used.Y = inner.Y; }
        var offset = AlignmentOffset(used);
        var origin = new Vector2(Padding.X, Padding.Y) + offset;
        float pos = 0;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!Takes(ch[i])) continue;
            var c = (RectTransform)ch[i];
            var s = ControlChildSize ? LayoutElement.PreferredSizeOf(c) : c.Size;
            if (ControlChildCrossSize) { if (Vertical) s.X = inner.X; else s.Y = inner.Y; }
            // Children of a smaller cross size are aligned like the block.
            int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
            var tl = Vertical
                ? origin + new Vector2((used.X - s.X) * col / 2f, pos)
                : origin + new Vector2(pos, (used.Y - s.Y) * row / 2f);
            PlaceChild(c, tl, s);
            pos += (Vertical ? s.Y : s.X) + Spacing;
        }
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>Children in a grid of equal cells, filled row by row.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }

    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    private int ColumnCount
    {
        get
        {
            if (Columns > 0) return Columns;
            float inner = RectTransform.Size.X - Padding.X - Padding.Z;
            return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / (CellSize.X + Spacing.X)));
        }
    }

    public override Vector2 PreferredSize
    {
        get
        {
            int n = CountChildren(), cols = ColumnCount;
            int rows = (n + cols - 1) / cols;
            int usedCols = Math.Min(n, cols);
            return new Vector2(
                Padding.X + Padding.Z + usedCols * CellSize.X + Math.Max(0, usedCols - 1) * Spacing.X,
                Padding.Y + Padding.W + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    public override void Arrange()
    {
        int cols = ColumnCount;
        var used = PreferredSize - new Vector2(Padding.X + Padding.Z, Padding.Y + Padding.W);
        var origin = new Vector2(Padding.X, Padding.Y) + AlignmentOffset(used);
        int k = 0;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!Takes(ch[i])) continue;
            int col = k % cols, row = k / cols;
            PlaceChild((RectTransform)ch[i], origin + new Vector2(col * (CellSize.X + Spacing.X), row * (CellSize.Y + Spacing.Y)), CellSize);
            k++;
        }
    }
}
