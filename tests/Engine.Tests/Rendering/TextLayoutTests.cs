using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class TextLayoutTests
{
    [Fact]
    public void Fredoka_metrics_come_from_the_font_file()
    {
        UiFixture.UseContent();
        var f = FontAsset.Load("Fredoka-Regular");
        Assert.NotNull(f.FilePath);
        var m = f.Metrics;
        Assert.True(m.Advance('W') > m.Advance('i'));
        Assert.True(m.Advance('é') > 0 && m.HasGlyph('é'));
        Assert.InRange(m.Ascent, 0.6f, 1f);
        // Metrics are fractions of the font size. Ascent is at most 1 here, so Descent is zero or
        // negative and the two together span one full size.
        Assert.Equal(1f, m.Ascent - m.Descent, 3);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_alignment_places_each_line()
    {
        var ui = UiFixture.Start();
        var t = Ui.Text(ui.Root, "T", "aaa bbb ccc", 40, Color.Black);
        var adv = t.Font.Metrics.Advance('a') * 40;
        // Room for "aaa bbb" but not "aaa bbb ccc".
        float width = adv * 8.5f;
        t.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, 400));
        t.Alignment = TextAlignment.TopRight;
        var layout = t.Layout;
        Assert.Equal(2, layout.LineCount);
        var g = layout.Glyphs;
        // Glyphs include the spaces: a is 0 to 2, b is 4 to 6 and c is 8 to 10. Y grows downwards,
        // so a larger Y is a lower line.
        Assert.True(g[8].Position.Y > g[0].Position.Y, "ccc is on the second line");
        // Aligned to the right, the last c must end at the edge of the box, within rounding.
        float lastRight = g[10].Position.X + g[10].Width;
        Assert.Equal(width, lastRight, 1);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_within_the_bounds()
    {
        var ui = UiFixture.Start();
        var t = Ui.Text(ui.Root, "T", "A fairly long button label", 100, Color.Black);
        t.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 60));
        // Without wrapping the line can be made to fit only by shrinking it.
        t.Wrap = false;
        t.AutoSize = true;
        t.MinSize = 10;
        t.MaxSize = 100;
        float size = t.UsedSize;
        // An upper limit of 99 instead of 100 proves that the label really was shrunk below
        // MaxSize.
        Assert.InRange(size, 10, 99);
        // Half a unit of slack allows for rounding in the measured width.
        Assert.True(t.Layout.Extent.X <= 300.5f);

        t.Value = "Hi";
        // The new text must bring a new size: a short word has room to grow until the height or
        // MaxSize stops it.
        Assert.True(t.UsedSize > size);
        Assert.True(t.Layout.Extent.Y <= 60.5f);
    }

    [Fact]
    public void Text_is_laid_out_again_only_when_text_size_font_or_box_change()
    {
        var ui = UiFixture.Start();
        var t = Ui.Text(ui.Root, "T", "Hello", 40, Color.Black);
        // Headless nothing draws, so the layout is asked for as a drawing or measuring caller would.
        void StepAndRead(int frames = 1) { ui.Step(frames); _ = t.Layout; }
        // Lets the first layout happen and settle, so that the count taken next is a steady
        // starting point.
        StepAndRead(2);
        long before = Text.LayoutCount;
        t.Color = Color.Red;
        t.RectTransform.AnchoredPosition += new Vector2(10, 10);
        // Setting the value it already has is not a change, just as colour and position leave the
        // glyphs' layout alone.
        t.Value = "Hello";
        StepAndRead(3);
        Assert.Equal(before, Text.LayoutCount);

        t.Value = "World";
        StepAndRead();
        Assert.Equal(before + 1, Text.LayoutCount);
        t.RectTransform.SizeDelta += new Vector2(5, 0);
        StepAndRead();
        Assert.Equal(before + 2, Text.LayoutCount);
    }

    [Fact]
    public void Missing_art_and_fonts_are_logged_with_their_path_and_replaced()
    {
        UiFixture.UseContent();
        using var log = Log.Capture();
        var s = Sprite.Load("nowhere/ghost");
        var f = FontAsset.Load("NoSuchFont");
        Assert.Equal(SpriteKind.Missing, s.Kind);
        Assert.Null(f.FilePath);
        // The replacement font still has usable widths, so text in it can be laid out.
        Assert.True(f.Metrics.Advance('a') > 0);
        Assert.Contains(log.Entries, e => e.Message.Contains("art/nowhere/ghost"));
        Assert.Contains(log.Entries, e => e.Message.Contains("fonts/NoSuchFont.ttf"));
    }

    [Fact]
    public void A_composite_reads_its_layers_from_json()
    {
        UiFixture.UseContent();
        // Neither layer's art exists. The composite is still built with both layers, each keeping
        // its place, and its size comes from the JSON.
        var s = RenderingAssets.ParseComposite("combo", """{"width":64,"height":32,"layers":[{"art":"missing-a","x":0.25,"y":-0.1,"scale":0.5,"rotation":15,"color":"#FF000080"},{"art":"missing-b"}]}""");
        Assert.Equal(SpriteKind.Composite, s.Kind);
        Assert.Equal(new Vector2(64, 32), s.Size);
        Assert.Equal(2, s.Layers.Count);
        Assert.Equal(new Vector2(0.25f, -0.1f), s.Layers[0].Offset);
        Assert.Equal(0.5f, s.Layers[0].Scale);
        Assert.Equal(15f, s.Layers[0].Rotation);
        Assert.Equal(SpriteKind.Missing, s.Layers[1].Sprite.Kind);
    }
}
