using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>9-slice: corners kept, edges and centre stretched.</summary>
    Sliced,
    /// <summary>Only a fraction shown, by <see cref="FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Draws a sprite (or a plain colour) in its rectangle, whole, 9-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    private const int RadialSteps = 32;
    private readonly Vector2[] fanPoints = new Vector2[RadialSteps + 3];
    private readonly Vector2[] fanUvs = new Vector2[RadialSteps + 3];
    private float fillAmount = 1f;
    private Sprite? sprite;
    private ImageType type;
    private FillMethod fillMethod;
    private bool fillReversed, keepRatio;
    private float pixelsPerUnitMultiplier = 1f;

    /// <summary>Null draws a plain rectangle of the colour.</summary>
    public Sprite? Sprite { get => sprite; set => Set(ref sprite, value); }

    public ImageType Type { get => type; set => Set(ref type, value); }
    public FillMethod FillMethod { get => fillMethod; set => Set(ref fillMethod, value); }

    /// <summary>0..1 of the picture shown when filled.</summary>
    public float FillAmount { get => fillAmount; set => Set(ref fillAmount, Math.Clamp(value, 0f, 1f)); }

    /// <summary>Fill from the right (horizontal), the bottom (vertical) or anticlockwise (radial).</summary>
    public bool FillReversed { get => fillReversed; set => Set(ref fillReversed, value); }

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get => keepRatio; set => Set(ref keepRatio, value); }

    /// <summary>Scales the 9-slice borders (for a sprite made at another size).</summary>
    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set => Set(ref pixelsPerUnitMultiplier, value); }

    protected override bool Keeps => true;

    protected override int OutsideStamp => sprite?.BorderVersion ?? 0;

    /// <summary>Sizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SizeDelta = Sprite.Size;
    }

    protected internal override void Draw(IRenderer r, float alpha)
    {
        var tint = Color;
        tint = tint with { A = tint.A * alpha };
        if (tint.A <= 0f) return;
        GetPlacement(out var center, out var size, out float rotation);
        if (size.X <= 0 || size.Y <= 0) return;
        var sprite = Sprite ?? Sprite.White;
        if (PreserveAspect && Type != ImageType.Sliced && Sprite != null) size = SpriteDrawer.Fit(sprite.Size, size);

        switch (Type)
        {
            case ImageType.Sliced when sprite.HasBorder:
                DrawSliced(r, sprite, center, size, rotation, tint);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                DrawRadial(r, sprite, center, size, rotation, tint);
                break;
            case ImageType.Filled:
                DrawLinear(r, sprite, center, size, rotation, tint);
                break;
            default:
                SpriteDrawer.Draw(r, sprite, center, size, rotation, SpriteDrawer.FullUv, tint, Material);
                break;
        }
    }

    private void DrawLinear(IRenderer r, Sprite sprite, Vector2 center, Vector2 size, float rotation, Color tint)
    {
        if (fillAmount <= 0f) return;
        bool horizontal = FillMethod == FillMethod.Horizontal;
        float f = fillAmount;
        // The kept part of the rectangle, in local units from the centre.
        Vector2 part = horizontal ? new Vector2(size.X * f, size.Y) : new Vector2(size.X, size.Y * f);
        Vector2 shift;
        Rect uv;
        if (horizontal)
        {
            shift = new Vector2((FillReversed ? 1 : -1) * (size.X - part.X) / 2f, 0);
            uv = FillReversed ? new Rect(1 - f, 0, f, 1) : new Rect(0, 0, f, 1);
        }
        else
        {
            // Vertical fills grow from the bottom unless reversed.
            shift = new Vector2(0, (FillReversed ? -1 : 1) * (size.Y - part.Y) / 2f);
            uv = FillReversed ? new Rect(0, 0, 1, f) : new Rect(0, 1 - f, 1, f);
        }
        r.DrawSprite(sprite, center + Rotate(shift, rotation), part, rotation, uv, tint, Material);
    }

    private void DrawRadial(IRenderer r, Sprite sprite, Vector2 center, Vector2 size, float rotation, Color tint)
    {
        if (fillAmount <= 0f) return;
        if (fillAmount >= 1f) { SpriteDrawer.Draw(r, sprite, center, size, rotation, SpriteDrawer.FullUv, tint, Material); return; }
        // A fan from the centre, starting at twelve o'clock, clockwise; points lie on the rectangle's edge.
        int steps = Math.Max(1, (int)MathF.Ceiling(RadialSteps * fillAmount));
        fanPoints[0] = center;
        fanUvs[0] = new Vector2(0.5f, 0.5f);
        float dir = FillReversed ? -1f : 1f;
        for (int i = 0; i <= steps; i++)
        {
            float a = dir * (fillAmount * i / steps) * MathF.Tau;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            var uv = new Vector2(0.5f, 0.5f) + d * k;
            fanUvs[i + 1] = uv;
            fanPoints[i + 1] = center + Rotate((uv - new Vector2(0.5f, 0.5f)) * size, rotation);
        }
        r.DrawSpriteFan(sprite, fanPoints.AsSpan(0, steps + 2), fanUvs.AsSpan(0, steps + 2), tint, Material);
    }

    private void DrawSliced(IRenderer r, Sprite sprite, Vector2 center, Vector2 size, float rotation, Color tint)
    {
        var b = sprite.Border * PixelsPerUnitMultiplier;
        var ns = sprite.Size;
        // Borders shrink together when the rectangle is smaller than both borders.
        float sx = MathF.Min(1f, size.X / MathF.Max(1e-3f, b.X + b.Z));
        float sy = MathF.Min(1f, size.Y / MathF.Max(1e-3f, b.Y + b.W));
        float l = b.X * sx, t = b.Y * sy, rr = b.Z * sx, bb = b.W * sy;
        Span<float> xs = stackalloc float[] { 0, l, size.X - rr, size.X };
        Span<float> ys = stackalloc float[] { 0, t, size.Y - bb, size.Y };
        Span<float> us = stackalloc float[] { 0, sprite.Border.X / ns.X, 1 - sprite.Border.Z / ns.X, 1 };
        Span<float> vs = stackalloc float[] { 0, sprite.Border.Y / ns.Y, 1 - sprite.Border.W / ns.Y, 1 };
        var origin = -size / 2f;
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0.01f || h <= 0.01f) continue;
                var local = origin + new Vector2(xs[i] + w / 2f, ys[j] + h / 2f);
                var uv = Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]);
                r.DrawSprite(sprite, center + Rotate(local, rotation), new Vector2(w, h), rotation, uv, tint, Material);
            }
        }
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float a = degrees * MathUtil.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
