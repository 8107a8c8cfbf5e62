/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a world
 * rectangle, and how that rectangle follows its parent. The tests hang elements under the
 * fixture's canvas root, change them and read WorldRect, WorldCenter or Position at once, without
 * stepping a frame. The first class drives the layout properties; the second sets Position or
 * calls SetParent, where the anchored position has to be worked back from a world place.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The pivot is the fraction of the element's own size that sits at the anchor plus the
    /// anchored position. Third row: the anchor corner is (1040, 560), moved by -10 to (1030, 550),
    /// and a pivot of 1 takes off the whole size, giving (930, 500). Where the anchors span the
    /// parent, sizeDelta is added to the span: in the fourth row 1000 - 20 = 980 and 500 - 40 =
    /// 460.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → world rect inside a 1000 × 500 parent at (40, 60)
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new Rect(50, 80, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(490, 285, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), new Rect(930, 500, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(50, 80, 980, 460) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 5), new(0, 80), new Rect(40, 65, 1000, 80) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rectangle_in_the_parent(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var ui = UiFixture.Start();
        var parent = Ui.Object(ui.Root, "Parent");
        parent.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 60), new Vector2(1000, 500));
        var child = Ui.Object(parent, "Child");
        child.Set(min, max, pivot, pos, size);
        AssertRect(expected, child.WorldRect);
    }

    [Fact]
    public void Resizing_a_parent_moves_and_stretches_its_anchored_children()
    {
        var ui = UiFixture.Start();
        var parent = Ui.Object(ui.Root, "Parent");
        parent.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        var stretched = Ui.Object(parent, "Stretched");
        stretched.Stretch(10, 20, 30, 40);
        var corner = Ui.Object(parent, "Corner");
        corner.Place(Vector2.One, Vector2.Zero, new Vector2(50, 50));

        // Only the parent changes here. The stretched child keeps its margins, 600 - 10 - 30 = 560
        // by 300 - 20 - 40 = 240, and the corner child stays against (600, 300), so it starts at
        // (550, 250).
        parent.SizeDelta = new Vector2(600, 300);

        AssertRect(new Rect(10, 20, 560, 240), stretched.WorldRect);
        AssertRect(new Rect(550, 250, 50, 50), corner.WorldRect);
    }

    [Fact]
    public void Offsets_set_the_corners_relative_to_the_anchors()
    {
        var ui = UiFixture.Start();
        var rt = Ui.Object(ui.Root, "Box");
        // An off-centre pivot means an offset cannot be set by changing the size alone; the
        // anchored position must move too. On the 1080 × 1920 root the result is 1080 - 150 = 930
        // by 1920 - 500 = 1420.
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.25f, 0.75f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(100, 200);
        rt.OffsetMax = new Vector2(-50, -300);
        AssertRect(new Rect(100, 200, 930, 1420), rt.WorldRect);
        Assert.Equal(new Vector2(100, 200), rt.OffsetMin);
        Assert.Equal(new Vector2(-50, -300), rt.OffsetMax);
    }

    [Fact]
    public void Scale_and_rotation_of_a_parent_carry_to_the_world_corners_and_hits()
    {
        var ui = UiFixture.Start();
        var parent = Ui.Object(ui.Root, "Parent");
        Ui.PlaceCentre(parent, new Vector2(500, 500), new Vector2(200, 100));
        parent.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(300, 400, 400, 200), parent.WorldRect);

        parent.LocalScale = Vector3.One;
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        // After the quarter turn the box reaches 100 units from its centre along y and 50 along x,
        // so a point 80 away is inside on one axis and outside on the other.
        Assert.True(parent.ContainsWorldPoint(new Vector2(500, 580)));
        Assert.False(parent.ContainsWorldPoint(new Vector2(580, 500)));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}

public class RectTransformMovedAsATransformTests
{
    [Fact]
    public void A_position_set_through_the_transform_becomes_the_anchored_position_and_survives_a_parent_resize()
    {
        var ui = UiFixture.Start();
        var parent = Ui.Object(ui.Root, "Parent");
        parent.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        var coin = Ui.Object(parent, "Coin");
        coin.Place(new Vector2(1, 0), new Vector2(-50, 50), new Vector2(40, 40));

        coin.Position = new Vector3(100, 300, 0);
        // The anchor is the parent's corner at (400, 0), so x becomes 100 - 400 = -300. Widening
        // the parent to 600 then carries the coin to 600 - 300 = 300.
        Assert.Equal(new Vector2(-300, 300), coin.AnchoredPosition);

        parent.SizeDelta = new Vector2(600, 400);
        Assert.Equal(new Vector2(300, 300), new Vector2(coin.Position.X, coin.Position.Y));
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_or_the_anchored_place_as_asked()
    {
        var ui = UiFixture.Start();
        var a = Ui.Object(ui.Root, "A");
        a.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        var b = Ui.Object(ui.Root, "B");
        b.Place(Vector2.Zero, new Vector2(500, 700), new Vector2(300, 300));
        var item = Ui.Object(a, "Item");
        item.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(20, 20));
        var world = item.WorldCenter;

        item.SetParent(b, worldPositionStays: true);
        Assert.Equal(world, item.WorldCenter);
        // B keeps its minimum corner and grows by 100, so its centre, the item's anchor, moves by
        // 50 on both axes.
        b.SizeDelta = new Vector2(400, 400);
        Assert.Equal(world + new Vector2(50, 50), item.WorldCenter);

        item.SetParent(a, worldPositionStays: false);
        // Needed because the stay in B left an anchored position of (-440, -650), which a move
        // without worldPositionStays keeps. With (10, 0) back, the item is 10 right of A's centre
        // at (200, 200).
        item.AnchoredPosition = new Vector2(10, 0);
        Assert.Equal(new Vector2(210, 200), item.WorldCenter);
    }
}
