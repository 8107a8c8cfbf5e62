using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>A glyph or inline sprite placed by <see cref="TextLayout"/>; position is its top left from the box's top left.</summary>
public struct PlacedGlyph
{
    public int Codepoint;
    public Vector2 Position;
    public float Size;
    public Color? Color;
    public float Alpha;
    public bool Bold;
    public Sprite? Sprite;
    /// <summary>Width of a sprite (its height is the size).</summary>
    public float Width;
}

/// <summary>What a layout asks for: the font, size, box and how to fit.</summary>
public struct TextSettings
{
    public FontAsset Font;
    public float Size;
    public Vector2 Box;
    public TextAlignment Alignment;
    public bool Wrap;
    public float LineSpacing;
}

/// <summary>Breaks styled characters into lines and places them in a box.</summary>
/// <remarks>
/// A font at size N spans N units from ascender to descender; lines are N × (1 + line gap) × line spacing apart, using
/// the largest size on the line. Lines break at spaces when wrapping; a word longer than the box breaks where it
/// overflows. Sprites are square boxes of the size, sitting from ascender to descender.
/// </remarks>
public sealed class TextLayout
{
    private PlacedGlyph[] glyphs = new PlacedGlyph[32];
    private readonly List<(int start, int end, float width, float height, float ascent)> lines = new();

    public int Count { get; private set; }
    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, Count);

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Extent { get; private set; }

    public int LineCount => lines.Count;

    /// <summary>Lays text out; returns whether it fits the box (height always; width when not wrapping).</summary>
    public bool Layout(List<RichChar> chars, in TextSettings s)
    {
        Count = 0;
        lines.Clear();
        if (glyphs.Length < chars.Count) glyphs = new PlacedGlyph[Math.Max(chars.Count, glyphs.Length * 2)];
        var m = s.Font.Metrics;
        float spacing = s.LineSpacing <= 0 ? 1f : s.LineSpacing;

        // First pass: advances and line breaks, written into glyphs with x relative to the line start.
        int lineStart = 0;
        float x = 0, lineMax = 0;
        int lastSpace = -1;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            float size = SizeOf(c, s.Size);
            ref var g = ref glyphs[Count];
            g = new PlacedGlyph { Codepoint = c.Codepoint, Size = size, Color = c.Color, Alpha = c.Alpha, Bold = c.Bold, Sprite = c.Sprite };
            if (c.IsLineBreak)
            {
                g.Width = 0;
                Count++;
                EndLine(lineStart, Count, m, spacing, s.Size);
                lineStart = Count;
                x = 0;
                lastSpace = -1;
                continue;
            }
            float adv = c.Sprite != null ? size * SpriteAspect(c.Sprite) : size * (c.Bold ? s.Font.BoldFace.Metrics : m).Advance(c.Codepoint);
            g.Width = adv;
            if (s.Wrap && x + adv > s.Box.X + 0.01f && Count > lineStart && c.Codepoint != ' ')
            {
                int breakAt = lastSpace >= lineStart ? lastSpace + 1 : Count;
                EndLine(lineStart, breakAt, m, spacing, s.Size);
                lineStart = breakAt;
                x = 0;
                for (int k = breakAt; k < Count; k++) { glyphs[k].Position.X = x; x += glyphs[k].Width; }
                lastSpace = -1;
            }
            g.Position.X = x;
            x += adv;
            if (c.Codepoint == ' ') lastSpace = Count;
            Count++;
            lineMax = MathF.Max(lineMax, x);
        }
        EndLine(lineStart, Count, m, spacing, s.Size);

        // Second pass: vertical placement and alignment.
        float total = 0, widest = 0;
        for (int l = 0; l < lines.Count; l++) { total += lines[l].height; widest = MathF.Max(widest, lines[l].width); }
        int col = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        float y = row switch { 0 => 0, 1 => (s.Box.Y - total) / 2f, _ => s.Box.Y - total };
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float dx = col switch { 0 => 0, 1 => (s.Box.X - line.width) / 2f, _ => s.Box.X - line.width };
            float baseline = y + line.ascent;
            for (int k = line.start; k < line.end; k++)
            {
                ref var g = ref glyphs[k];
                var gm = g.Bold ? s.Font.BoldFace.Metrics : m;
                g.Position.X += dx;
                g.Position.Y = baseline - g.Size * gm.Ascent;
            }
            y += line.height;
        }
        Extent = new Vector2(widest, total);
        return total <= s.Box.Y + 0.5f && (s.Wrap || widest <= s.Box.X + 0.5f);
    }

    private void EndLine(int start, int end, TrueTypeMetrics m, float spacing, float baseSize)
    {
        float maxSize = 0, width = 0;
        int last = end - 1;
        // Trailing spaces and the break itself do not count towards the width.
        while (last >= start && (glyphs[last].Codepoint == ' ' || glyphs[last].Codepoint == '\n') && glyphs[last].Sprite == null) last--;
        for (int k = start; k < end; k++) maxSize = MathF.Max(maxSize, glyphs[k].Size);
        if (last >= start) width = glyphs[last].Position.X + glyphs[last].Width - glyphs[start].Position.X;
        if (maxSize <= 0) maxSize = baseSize;
        lines.Add((start, end, width, maxSize * (1f + m.LineGap) * spacing, maxSize * m.Ascent));
    }

    private static float SizeOf(in RichChar c, float baseSize) => c.Size > 0 ? c.Size : c.Size < 0 ? -c.Size * baseSize : baseSize;

    private static float SpriteAspect(Sprite s) => s.Size.Y > 0 ? MathF.Min(2f, s.Size.X / s.Size.Y) : 1f;
}
