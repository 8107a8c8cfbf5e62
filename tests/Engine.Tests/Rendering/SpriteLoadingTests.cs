/*
 * Builds a small content folder with an SVG, a PNG header, a composite and a broken JSON file,
 * points Resources.ContentRoot at it and checks what loads from there. The content root is shared
 * by the whole process, so the constructor remembers the old one and Dispose puts it back before
 * deleting the folder.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Tests.UI;

namespace Engine.Tests.Rendering;

public sealed class SpriteLoadingTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("shortorder-art-").FullName;
    private readonly string previousRoot;

    public SpriteLoadingTests()
    {
        // The run first: reading the resources before it would touch whatever run another test has going.
        UiFixture.Start();
        previousRoot = Resources.ContentRoot;
        Directory.CreateDirectory(Path.Combine(root, "art", "food"));
        File.WriteAllText(Path.Combine(root, "art", "food", "bun.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 32 24\"><rect width=\"32\" height=\"24\"/></svg>");
        // A PNG header is all the loader reads for the size.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 48, 0, 0, 0, 16 };
        File.WriteAllBytes(Path.Combine(root, "art", "food", "plate.png"), png);
        File.WriteAllText(Path.Combine(root, "art", "food", "combo.json"), """{"layers":[{"art":"food/plate","x":0,"y":0.2},{"art":"food/bun","scale":0.6}]}""");
        File.WriteAllText(Path.Combine(root, "art", "food", "broken.json"), "{ not json");
        // The files are in place before the root is switched and the loaders are registered, so
        // nothing can look for them too early.
        Resources.ContentRoot = root;
        RenderingAssets.Register();
    }

    public void Dispose()
    {
        Resources.ContentRoot = previousRoot;
        Directory.Delete(root, true);
    }

    [Fact]
    public void Svg_png_and_composite_art_load_by_path_with_their_natural_sizes()
    {
        // Paths leave out both the art folder and the extension; the kind follows from the file
        // found.
        var bun = Resources.Load<Sprite>("food/bun")!;
        Assert.Equal(SpriteKind.Svg, bun.Kind);
        Assert.Equal(new Vector2(32, 24), bun.Size);
        var plate = Resources.Load<Sprite>("food/plate")!;
        Assert.Equal(SpriteKind.Png, plate.Kind);
        Assert.Equal(new Vector2(48, 16), plate.Size);
        var combo = Resources.Load<Sprite>("food/combo")!;
        Assert.Equal(SpriteKind.Composite, combo.Kind);
        // The layer holds the very object loaded above, so a path loaded twice gives one shared
        // sprite.
        Assert.Same(plate, combo.Layers[0].Sprite);
        // The composite's JSON names no width or height, and it comes out at 48 × 16, the size of
        // its first layer.
        Assert.Equal(new Vector2(48, 16), combo.Size);
        // The folder holds four files, but broken.json has no readable art and is kept out by the
        // filter on Missing.
        Assert.Equal(3, Resources.LoadAll<Sprite>("food").Count(s => s.Kind != SpriteKind.Missing));
    }

    [Fact]
    public void Unreadable_art_is_logged_and_drawn_as_the_placeholder()
    {
        using var log = Log.Capture();
        var s = Sprite.Load("food/broken");
        Assert.Equal(SpriteKind.Missing, s.Kind);
        Assert.Contains(log.Entries, e => e.Message.Contains("broken.json"));
    }
}
