/*
 * Connects the shared resource lookup to the sprite and font readers. Register hands over one
 * callback per asset type, and a later load by path runs it with the full file name and the short
 * path. Sprites branch on extension: SVG text is kept whole, a PNG gives up only its header here,
 * and JSON becomes a composite whose layers are loaded through Sprite.Load, which can re-enter
 * this code.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>Teaches <see cref="Resources"/> to load sprites (content/art/: .svg, .png, composite .json) and fonts (content/fonts/: .ttf).</summary>
public static class RenderingAssets
{
    /// <summary>Registers the loaders; every run has them from its start.</summary>
    public static void Register()
    {
        Resources.RegisterLoader(typeof(Sprite), "art", new[] { ".svg", ".png", ".json" }, static (full, path, _) => LoadSprite(full, path));
        Resources.RegisterLoader(typeof(FontAsset), "fonts", new[] { ".ttf" }, static (full, path, _) => FontAsset.FromFile(path, full));
    }

    private static Sprite? LoadSprite(string full, string path)
    {
        try
        {
            switch (Path.GetExtension(full))
            {
                case ".svg":
                {
                    string svg = Resources.ReadText(full);
                    return new Sprite(path, SpriteKind.Svg, Sprite.SvgSize(svg)) { SvgText = svg, FilePath = full };
                }
                case ".png":
                    return new Sprite(path, SpriteKind.Png, PngSize(full)) { FilePath = full };
                default:
                    return ParseComposite(path, Resources.ReadText(full));
            }
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Unreadable sprite {full}: {e.Message}");
            // A non-null placeholder keeps Sprite.Load from logging the same picture again as
            // missing.
            return Sprite.Missing(path);
        }
    }

    /// <summary>
    /// Reads <c>{"width":W,"height":H,"layers":[{"art":"hamburger","x":0,"y":0,"scale":1,"rotation":0,"color":"#RRGGBB"}]}</c>;
    /// x and y are fractions of the size, the size defaults to that of the first layer.
    /// </summary>
    public static Sprite ParseComposite(string name, string json)
    {
        // The elements read below are valid only until the document is disposed, so layers hold
        // copied values.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var layers = new List<SpriteLayer>();
        if (root.TryGetProperty("layers", out var arr) && arr.ValueKind == JsonValueKind.Array)
        {
            foreach (var l in arr.EnumerateArray())
            {
                string art = l.TryGetProperty("art", out var a) ? a.GetString() ?? "" : "";
                // Art that cannot be found comes back as a checker, so the layer keeps its place
                // in the order.
                var sprite = Sprite.Load(art);
                Color? tint = l.TryGetProperty("color", out var c) && Color.TryParseHex(c.GetString(), out var col) ? col : null;
                // Offsets run from centre to centre: x 0.25 in a box 200 wide moves the layer's
                // centre by 50.
                layers.Add(new SpriteLayer(sprite, new Vector2(Num(l, "x", 0), Num(l, "y", 0)), Num(l, "scale", 1), Num(l, "rotation", 0), tint));
            }
        }
        var size = layers.Count > 0 ? layers[0].Sprite.Size : new Vector2(100, 100);
        // Width and height count only as a pair; one alone leaves the first layer's size, or 100 ×
        // 100 without layers.
        if (root.TryGetProperty("width", out var w) && root.TryGetProperty("height", out var h)) size = new Vector2(w.GetSingle(), h.GetSingle());
        return Sprite.Compose(name, size, layers);
    }

    private static float Num(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>
    /// Takes the size from the first 24 bytes without decoding pixels: big-endian width at byte 16,
    /// height at 20.
    /// </summary>
    private static Vector2 PngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(file);
        if (f.Read(head) < 24 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G') throw new InvalidDataException("Not a PNG file.");
        return new Vector2(BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }
}
