using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Rendering;

public enum SpriteKind
{
    /// <summary>A white square: tinted, it is a solid colour.</summary>
    Solid,
    /// <summary>A PNG file.</summary>
    Png,
    /// <summary>SVG text (from a file or made in code), rasterised at the size in use.</summary>
    Svg,
    /// <summary>The magenta checker shown for missing art.</summary>
    Missing,
    /// <summary>Layers of other sprites drawn as one picture.</summary>
    Composite,
}

/// <summary>One layer of a composite sprite; offset is a fraction of the composite's size, scale of its size.</summary>
public readonly record struct SpriteLayer(Sprite Sprite, Vector2 Offset, float Scale = 1f, float Rotation = 0f, Color? Tint = null);

/// <summary>A picture: a PNG or SVG from content/art/, a shape made in code, or layers of other sprites.</summary>
/// <remarks>
/// <see cref="Size"/> is the natural size in reference units (the image's pixel size, or the SVG's view box), used
/// for native sizing and aspect. <see cref="Border"/> holds the 9-slice borders (left, top, right, bottom) in the
/// same units. The window backend keeps its textures in <see cref="RendererData"/>.
/// </remarks>
public sealed class Sprite
{
    private static Sprite? white;

    public Sprite(string name, SpriteKind kind, Vector2 size)
    {
        Name = name;
        Kind = kind;
        Size = size;
    }

    public string Name { get; }
    public SpriteKind Kind { get; }
    public Vector2 Size { get; }

    /// <summary>The file a PNG or SVG came from (null for code-made sprites).</summary>
    public string? FilePath { get; init; }

    /// <summary>The SVG document of an SVG sprite.</summary>
    public string? SvgText { get; init; }

    /// <summary>9-slice borders: left, top, right, bottom, in reference units.</summary>
    public Vector4 Border { get => border; set { border = value; BorderVersion++; } }

    private Vector4 border;

    /// <summary>Moves on with each change of <see cref="Border"/>, so images drawn from the old borders draw again.</summary>
    internal int BorderVersion { get; private set; }

    public IReadOnlyList<SpriteLayer> Layers { get; init; } = Array.Empty<SpriteLayer>();

    /// <summary>Backend cache (textures per pixel size); engine code leaves it alone.</summary>
    public object? RendererData { get; set; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>A white square to tint.</summary>
    public static Sprite White => white ??= new Sprite("white", SpriteKind.Solid, new Vector2(4, 4));

    /// <summary>The placeholder for missing art; the name says what was missing.</summary>
    public static Sprite Missing(string path) => new(path, SpriteKind.Missing, new Vector2(64, 64));

    /// <summary>Loads art by path (no extension) from content/art/; a missing one is logged and shown as a checker.</summary>
    public static Sprite Load(string path)
    {
        var s = Resources.Load<Sprite>(path);
        if (s != null) return s;
        Log.Warning($"Missing sprite art/{path} (.svg, .png or .json): showing a placeholder.");
        var missing = Missing(path);
        Resources.Add(path, missing);
        return missing;
    }

    /// <summary>A white rounded rectangle, 9-sliced on its corners, to tint.</summary>
    public static Sprite Rounded(float width, float height, float radius, string? name = null)
    {
        string svg = string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {width} {height}\" width=\"{width}\" height=\"{height}\"><rect width=\"{width}\" height=\"{height}\" rx=\"{radius}\" ry=\"{radius}\" fill=\"#FFFFFF\"/></svg>");
        return new Sprite(name ?? $"rounded-{width}x{height}r{radius}", SpriteKind.Svg, new Vector2(width, height))
        {
            SvgText = svg,
            Border = new Vector4(radius, radius, radius, radius),
        };
    }

    /// <summary>A white circle to tint.</summary>
    public static Sprite Circle(float diameter, string? name = null)
    {
        float r = diameter / 2f;
        string svg = string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {diameter} {diameter}\" width=\"{diameter}\" height=\"{diameter}\"><circle cx=\"{r}\" cy=\"{r}\" r=\"{r}\" fill=\"#FFFFFF\"/></svg>");
        return new Sprite(name ?? $"circle-{diameter}", SpriteKind.Svg, new Vector2(diameter, diameter)) { SvgText = svg };
    }

    /// <summary>An SVG document made in code.</summary>
    public static Sprite FromSvg(string name, string svg) => new(name, SpriteKind.Svg, SvgSize(svg)) { SvgText = svg };

    /// <summary>Layers drawn as one picture of the given natural size.</summary>
    public static Sprite Compose(string name, Vector2 size, IReadOnlyList<SpriteLayer> layers) =>
        new(name, SpriteKind.Composite, size) { Layers = layers };

    /// <summary>Reads the view box (or width and height) of an SVG document; 100 × 100 when it has neither.</summary>
    public static Vector2 SvgSize(string svg)
    {
        int open = svg.IndexOf("<svg", StringComparison.Ordinal);
        if (open < 0) return new Vector2(100, 100);
        int close = svg.IndexOf('>', open);
        string head = close > open ? svg[open..close] : svg[open..];
        string? box = Attribute(head, "viewBox");
        if (box != null)
        {
            var parts = box.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float w)
                && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float h) && w > 0 && h > 0)
                return new Vector2(w, h);
        }
        if (Number(Attribute(head, "width")) is float ww && Number(Attribute(head, "height")) is float hh) return new Vector2(ww, hh);
        return new Vector2(100, 100);
    }

    private static string? Attribute(string head, string name)
    {
        int i = head.IndexOf(" " + name + "=", StringComparison.Ordinal);
        if (i < 0) return null;
        i += name.Length + 2;
        if (i >= head.Length) return null;
        char q = head[i];
        if (q is not ('"' or '\'')) return null;
        int end = head.IndexOf(q, i + 1);
        return end < 0 ? null : head[(i + 1)..end];
    }

    private static float? Number(string? s)
    {
        if (s == null) return null;
        var sb = new StringBuilder();
        foreach (char c in s) if (char.IsDigit(c) || c == '.') sb.Append(c); else break;
        return float.TryParse(sb.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0 ? v : null;
    }

    public override string ToString() => $"{Name} ({Kind})";
}
