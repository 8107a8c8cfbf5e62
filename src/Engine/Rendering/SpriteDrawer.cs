using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>Draws any sprite through a renderer, expanding composite sprites into their layers.</summary>
public static class SpriteDrawer
{
    public static readonly Rect FullUv = new(0, 0, 1, 1);

    /// <summary>Draws the sprite filling the box (a composite's layers keep their own aspect inside it).</summary>
    public static void Draw(IRenderer r, Sprite sprite, Vector2 center, Vector2 size, float rotation, Rect uv, Color tint, Material material)
    {
        if (sprite.Kind != SpriteKind.Composite)
        {
            r.DrawSprite(sprite, center, size, rotation, uv, tint, material);
            return;
        }
        var layers = sprite.Layers;
        float rad = rotation * MathUtil.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            var off = l.Offset * size;
            var c = center + new Vector2(off.X * cos - off.Y * sin, off.X * sin + off.Y * cos);
            var box = Fit(l.Sprite.Size, size * l.Scale);
            var t = l.Tint is Color lt ? tint * lt : tint;
            Draw(r, l.Sprite, c, box, rotation + l.Rotation, FullUv, t, material);
        }
    }

    /// <summary>The largest size of the given aspect that fits the box.</summary>
    public static Vector2 Fit(Vector2 natural, Vector2 box)
    {
        if (natural.X <= 0 || natural.Y <= 0) return box;
        float s = MathF.Min(box.X / natural.X, box.Y / natural.Y);
        return natural * s;
    }
}
