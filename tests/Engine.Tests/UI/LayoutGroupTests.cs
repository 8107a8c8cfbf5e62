/*
 * Checks layout groups and the content size fitter by the exact rectangles they produce. Each test
 * builds a parent with a layout part and some children, steps the UI so that layout runs, and
 * reads the results back. Sizes and positions are chosen so the expected numbers can be worked out
 * by hand.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void A_vertical_group_stacks_children_with_padding_and_spacing_and_the_fitter_sizes_the_content()
    {
        var ui = UiFixture.Start();
        var content = Ui.Object(ui.Root, "Content");
        content.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(500, 10));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // The second value is the space above the rows and the fourth the space below: the first
        // row starts at 100 + 20 = 120, and 30 is added after the last.
        group.Padding = new Vector4(10, 20, 10, 30);
        group.Spacing = 5;
        // Rows ask for a width of 50 but get the content's width less the side padding: 500 - 10 -
        // 10 = 480.
        group.ControlChildCrossSize = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new RectTransform[3];
        for (int i = 0; i < 3; i++) { rows[i] = Ui.Object(content, $"Row{i}"); rows[i].SizeDelta = new Vector2(50, 40 + i * 10); }
        // An inactive child must take neither height nor spacing; the sum below has only two gaps
        // for three rows.
        var skipped = Ui.Object(content, "Hidden");
        skipped.GameObject.SetActive(false);
        ui.Step();

        Assert.Equal(20 + 40 + 5 + 50 + 5 + 60 + 30, content.Size.Y);
        Assert.Equal(new Rect(110, 120, 480, 40), rows[0].WorldRect);
        Assert.Equal(new Rect(110, 165, 480, 50), rows[1].WorldRect);
        Assert.Equal(new Rect(110, 220, 480, 60), rows[2].WorldRect);

        // With the first row gone, the second moves up into its place at 120 and keeps its height
        // of 50.
        rows[0].GameObject.SetActive(false);
        ui.Step();
        Assert.Equal(new Rect(110, 120, 480, 50), rows[1].WorldRect);
    }

    /// <summary>
    /// Zero columns means as many as fit: three cells take 3 * 100 + 2 * 10 = 320 of the 340 wide
    /// grid, and a fourth would need 430. Two columns are used as given, though a third would fit.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 2)]
    public void A_grid_fills_rows_of_equal_cells(int columns, int expectedColumns)
    {
        var ui = UiFixture.Start();
        var grid = Ui.Object(ui.Root, "Grid");
        grid.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(340, 1000));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(10, 10);
        g.Columns = columns;
        var cells = new RectTransform[5];
        for (int i = 0; i < 5; i++) cells[i] = Ui.Object(grid, $"Cell{i}");
        ui.Step();

        // The step from cell to cell is size plus spacing, 110 across and 90 down. The last cell
        // (4) sits at (110, 90) with three columns and at (0, 180) with two.
        for (int i = 0; i < 5; i++)
            Assert.Equal(new Rect(i % expectedColumns * 110, i / expectedColumns * 90, 100, 80), cells[i].WorldRect);
    }

    [Fact]
    public void A_horizontal_group_centres_its_row_and_a_child_can_opt_out()
    {
        var ui = UiFixture.Start();
        var row = Ui.Object(ui.Root, "Row");
        row.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 100));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildAlignment = TextAlignment.Center;
        h.Spacing = 20;
        var a = Ui.Object(row, "A"); a.SizeDelta = new Vector2(50, 50);
        var b = Ui.Object(row, "B"); b.SizeDelta = new Vector2(70, 30);
        var free = Ui.Object(row, "Free"); free.Place(Vector2.Zero, new Vector2(7, 7), new Vector2(10, 10));
        // Were this child counted, the row would be wider and A and B would shift left; it must
        // also stay where Place put it.
        free.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        ui.Step();

        // The row is 50 + 20 + 70 = 140 wide, so it starts at (300 - 140) / 2 = 80 and B follows
        // at 80 + 50 + 20 = 150. Each child is centred in the height by itself: (100 - 50) / 2 =
        // 25 and (100 - 30) / 2 = 35.
        Assert.Equal(new Rect(80, 25, 50, 50), a.WorldRect);
        Assert.Equal(new Rect(150, 35, 70, 30), b.WorldRect);
        Assert.Equal(new Rect(7, 7, 10, 10), free.WorldRect);
    }

    [Fact]
    public void A_fitter_switched_off_freezes_the_size_and_switched_on_again_fits_the_text()
    {
        var ui = UiFixture.Start();
        var t = Ui.Text(ui.Root, "Line", "short", 40, Color.Black);
        t.Wrap = false;
        var fitter = t.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        ui.Step();
        float shortWidth = t.RectTransform.Size.X;
        Assert.True(shortWidth > 0);

        fitter.Enabled = false;
        t.Value = "a much longer line of text";
        ui.Step();
        Assert.Equal(shortWidth, t.RectTransform.Size.X);

        // The text is not touched again, so switching the fitter on must be enough to make it
        // measure.
        fitter.Enabled = true;
        ui.Step();
        // The new text has 26 characters against 5, so three times the width leaves room for
        // glyphs of different widths.
        Assert.True(t.RectTransform.Size.X > shortWidth * 3);
    }
}
