/*
 * Builds a PNG in two passes: Render first gathers labelled rows of sprites and names, then sizes
 * the image from the row count and the longest row and draws cell by cell. LoadCatalogue must run
 * before the rows are gathered, since they are read from the item data and resources it sets up.
 * Drawing goes through Paint, which calls itself for composite sprites and gets vector pictures
 * from PictureOf. An instance exists to hold the parsed pictures between calls, so it has to
 * outlive the drawing and be disposed afterwards.
 */
using Data;
using Engine.Core;
using Engine.Rendering;
using SkiaSharp;
using Svg.Skia;
using Zarn.Data;

namespace ShortOrder;

/// <summary>
/// Draws every item family's levels as rows of pictures with their names, then the cell covers and the portraits,
/// into one PNG: the quickest way to see whether neighbouring levels read apart at board size.
/// </summary>
public sealed class ContactSheet : IDisposable
{
    /// <summary>
    /// Side of the picture square in pixels. The white card behind it is 12 larger, 76, which
    /// leaves a border of 6 on each side.
    /// </summary>
    public const int Tile = 64;
    private const int CellWidth = 112, CellHeight = 104, LabelWidth = 150, Margin = 16;

    private static readonly SKColor Cream = SKColor.Parse("#FFF4E0");
    private static readonly SKColor TileColour = SKColor.Parse("#FFFFFF");
    private static readonly SKColor Ink = SKColor.Parse("#4A2C2A");

    /// <summary>
    /// Keyed by object identity: a sprite object drawn again reuses its parsed picture, while two
    /// separate objects with equal contents are parsed separately.
    /// </summary>
    private readonly Dictionary<Sprite, SKPicture> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<SKSvg> documents = new();

    /// <summary>Loads the catalogue as the game does and writes the sheet; returns the process exit code.</summary>
    public static int Render(string path)
    {
        LoadCatalogue();
        // Declared before the surface, so it is disposed after it: the cached pictures stay alive
        // until the image has been encoded and saved.
        using var sheet = new ContactSheet();
        var rows = new List<(string label, List<(Sprite picture, string name)> items)>();
        foreach (var family in Enum.GetValues<MergeItemType>())
        {
            if (family == MergeItemType.Unassigned) continue;
            var levels = MergeItemDataAccessor.GetMergeItemData(family).mergeItemVariantDatas;
            rows.Add((family.ToString(), levels.Select(v => (v.physicalObject ?? Sprite.Missing(v.name), v.name)).ToList()));
        }
        var covers = Resources.Load<SlotStateSpriteDataAsset>(SlotStateSpriteDataAsset.ResourcePath);
        if (covers != null)
        {
            rows.Add(("Locked", covers.lockedSprites.Select((s, i) => (s, "locked " + i)).ToList()));
            rows.Add(("Hidden", covers.hiddenSprites.Select((s, i) => (s, "hidden " + i)).ToList()));
        }
        // Portraits wrap at ten to a row so that they do not widen the sheet without limit: 23 of
        // them give rows of 10, 10 and 3. When the asset is absent the rows are simply left out.
        var portraits = Resources.Load<CustomerImageDataAsset>(CustomerImageDataAsset.ResourcePath);
        if (portraits != null)
            foreach (var chunk in portraits.customerSprites.Chunk(10))
                rows.Add(("Customers", chunk.Select(s => (s, s.Name)).ToList()));

        // The longest row sets the width for the whole sheet. With 10 columns and 5 rows the image
        // is 32 + 150 + 1120 = 1302 wide and 32 + 520 = 552 high. Max throws on an empty list, so
        // at least one row must exist.
        int columns = rows.Max(r => r.items.Count);
        var info = new SKImageInfo(Margin * 2 + LabelWidth + columns * CellWidth, Margin * 2 + rows.Count * CellHeight);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(Cream);
        using var typeface = LoadTypeface();
        using var labelFont = new SKFont(typeface, 18);
        using var nameFont = new SKFont(typeface, 12);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        using var tile = new SKPaint { Color = TileColour, IsAntialias = true };
        for (int r = 0; r < rows.Count; r++)
        {
            float top = Margin + r * CellHeight;
            // The y given is the text baseline: top + 38, half the height of the 76-pixel card
            // beside it.
            canvas.DrawText(rows[r].label, Margin, top + Tile / 2f + 6, SKTextAlign.Left, labelFont, ink);
            for (int c = 0; c < rows[r].items.Count; c++)
            {
                var (picture, name) = rows[r].items[c];
                // Centres the card in its cell: (112 - 76) / 2 = 18 pixels on either side, so the
                // first card starts at x = 16 + 150 + 18 = 184.
                float left = Margin + LabelWidth + c * CellWidth + (CellWidth - Tile - 12) / 2f;
                canvas.DrawRoundRect(new SKRoundRect(new SKRect(left, top, left + Tile + 12, top + Tile + 12), 10), tile);
                sheet.Paint(canvas, picture, SKRect.Create(left + 6, top + 6, Tile, Tile));
                // Names are cut to 108 of the 112 pixels, which keeps neighbours at least 4 apart.
                // The baseline is 16 below the card and 12 above the next row.
                canvas.DrawText(Fit(name, nameFont, CellWidth - 4), left + (Tile + 12) / 2f, top + Tile + 28, SKTextAlign.Center, nameFont, ink);
            }
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // Made absolute first, so that a bare file name such as a.png also yields a folder to
        // create.
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using (var file = File.Create(full)) png.SaveTo(file);
        Console.WriteLine($"Wrote {rows.Count} rows to {full}.");
        return 0;
    }

    /// <summary>The start-up steps the catalogue needs, without a window or a scene.</summary>
    public static void LoadCatalogue()
    {
        RenderingAssets.Register();
        DataAssetLoader.Register();
        MergeItemDataAccessor.Initialize();
    }

    /// <summary>Draws a picture (file, shape or layers) into a square; the same layout rules as the board's images.</summary>
    public void Paint(SKCanvas canvas, Sprite sprite, SKRect rect, SKColor? tint = null)
    {
        // White is the neutral tint, because tints are multiplied into the picture's colours.
        var colour = tint ?? SKColors.White;
        switch (sprite.Kind)
        {
            case SpriteKind.Composite:
                // Layers are painted in list order, so later ones cover earlier ones.
                foreach (var layer in sprite.Layers)
                {
                    // Scale and offset are fractions of the parent square, and the offset runs
                    // from its centre. In a 64-pixel square, scale 0.5 with offset X 0.25 gives a
                    // 32-pixel layer centred 16 pixels right of the middle.
                    float size = rect.Width * layer.Scale;
                    float cx = rect.MidX + layer.Offset.X * rect.Width, cy = rect.MidY + layer.Offset.Y * rect.Height;
                    // Save and Restore confine the rotation to this layer; without them the next
                    // layer would be turned too. Layers of a nested composite do turn with their
                    // parent.
                    canvas.Save();
                    if (layer.Rotation != 0) canvas.RotateDegrees(layer.Rotation, cx, cy);
                    Paint(canvas, layer.Sprite, new SKRect(cx - size / 2, cy - size / 2, cx + size / 2, cy + size / 2), Multiply(colour, layer.Tint));
                    canvas.Restore();
                }
                break;
            case SpriteKind.Svg:
                var picture = PictureOf(sprite);
                // A picture that cannot be made ends as the magenta square, so it stands out on
                // the sheet.
                if (picture == null) goto default;
                canvas.Save();
                canvas.Translate(rect.Left, rect.Top);
                // Maps the sprite's own units onto the rectangle: a 32-unit picture in 64 pixels
                // is scaled by 2. The axes scale separately, so a picture that is not square is
                // stretched to fill.
                canvas.Scale(rect.Width / sprite.Size.X, rect.Height / sprite.Size.Y);
                using (var paint = new SKPaint { ColorFilter = colour == SKColors.White ? null : SKColorFilter.CreateBlendMode(colour, SKBlendMode.Modulate) })
                    canvas.DrawPicture(picture, paint);
                canvas.Restore();
                break;
            case SpriteKind.Solid:
                using (var paint = new SKPaint { Color = colour }) canvas.DrawRect(rect, paint);
                break;
            default:
                using (var paint = new SKPaint { Color = SKColors.Magenta }) canvas.DrawRect(rect, paint);
                break;
        }
    }

    private SKPicture? PictureOf(Sprite sprite)
    {
        if (pictures.TryGetValue(sprite, out var cached)) return cached;
        if (sprite.SvgText == null) return null;
        var svg = new SKSvg();
        // Recorded before parsing, so Dispose also releases a document that yields no picture.
        documents.Add(svg);
        var picture = svg.FromSvg(sprite.SvgText);
        if (picture != null) pictures[sprite] = picture;
        return picture;
    }

    private static SKColor Multiply(SKColor a, Color? b)
    {
        // No tint leaves the colour as it is. Otherwise the factors are expected in 0 to 1, which
        // keeps the products within a byte; the cast drops the fraction, so 255 × 0.5 becomes 127.
        if (b is not Color c) return a;
        return new SKColor((byte)(a.Red * c.R), (byte)(a.Green * c.G), (byte)(a.Blue * c.B), (byte)(a.Alpha * c.A));
    }

    private static string Fit(string text, SKFont font, float width)
    {
        // Text that fits is returned untouched. Otherwise characters come off the end until the
        // rest plus the ellipsis fits, but one character is kept even if that is still too wide.
        if (font.MeasureText(text) <= width) return text;
        while (text.Length > 1 && font.MeasureText(text + "…") > width) text = text[..^1];
        return text + "…";
    }

    private static SKTypeface LoadTypeface()
    {
        // The default typeface has no glyphs on a machine without fontconfig fonts, so look for a file.
        string[] candidates =
        {
            Path.Combine(Resources.ContentRoot, "fonts", "Fredoka-SemiBold.ttf"),
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        };
        // A file that exists but cannot be read as a font gives null and the search moves on. The
        // content root must be set before this runs.
        foreach (var file in candidates)
            if (File.Exists(file) && SKTypeface.FromFile(file) is SKTypeface face) return face;
        return SKTypeface.Default;
    }

    public void Dispose()
    {
        // The pictures belong to the documents they were parsed from, so disposing the documents
        // is enough; the cache is only emptied so that no dead picture can be handed out.
        foreach (var d in documents) d.Dispose();
        documents.Clear();
        pictures.Clear();
    }
}
