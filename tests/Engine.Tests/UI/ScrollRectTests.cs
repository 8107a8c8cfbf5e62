/*
 * Drives a ScrollRect with the wheel, with drags and from code, and reads the result from the
 * content's anchored y. The List helper builds a fixed scene for all the tests: a view 600 high
 * over content 2000 high, so y runs from 0 at the start to 600 - 2000 = -1400 at the end. Input
 * set on the pointer takes effect only when a frame is stepped, while the normalised position acts
 * at once.
 */
using System.Numerics;
using Engine.Events;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    private static (UiFixture ui, ScrollRect scroll, RectTransform content) List(MovementType movement)
    {
        var ui = UiFixture.Start();
        var view = ui.Box("View", new Vector2(500, 700), new Vector2(400, 600));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.MovementType = movement;
        var content = Ui.Object(view.Transform, "Content");
        // The anchors span the view's width and the pivot lies on the low-y edge, so anchored y is
        // directly the scroll offset.
        content.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 2000));
        scroll.Content = content;
        ui.Step();
        return (ui, scroll, content);
    }

    [Fact]
    public void The_wheel_scrolls_by_notches_and_stops_at_the_edges()
    {
        var (ui, scroll, content) = List(MovementType.Elastic);
        ui.Pointer.Position = new Vector2(500, 700);
        ui.Pointer.Wheel = -2;
        ui.Step();
        Assert.Equal(-2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y);
        Assert.True(Input.WheelUsedByUI);

        // The wheel stops dead at the edge even with elastic movement. The pointer zeroes its
        // wheel once read, so each value counts for one frame.
        ui.Pointer.Wheel = 50;
        ui.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y);
        ui.Pointer.Wheel = -500;
        ui.Step();
        Assert.Equal(-1400f, content.AnchoredPosition.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_wheel_outside_a_scroll_view_is_a_pinch()
    {
        var (ui, _, _) = List(MovementType.Clamped);
        ui.Pointer.Position = new Vector2(50, 50);
        ui.Pointer.Wheel = 1;
        ui.Step();
        Assert.False(Input.WheelUsedByUI);
        Assert.True(Input.PinchScale > 1f);
        Assert.Equal(new Vector2(50, 50), Input.PinchCenter);
    }

    [Fact]
    public void A_flick_keeps_moving_after_release_and_comes_to_rest_inside_the_bounds()
    {
        var (ui, scroll, content) = List(MovementType.Elastic);
        ui.Press(new Vector2(500, 900));
        for (int i = 1; i <= 5; i++) ui.MoveTo(new Vector2(500, 900 - i * 40));
        ui.Release();
        float atRelease = content.AnchoredPosition.Y;
        ui.Step(5);
        // Dragging moved the content towards negative y; it must go on by more than 10 in five
        // frames with no input.
        Assert.True(content.AnchoredPosition.Y < atRelease - 10, "inertia carries the content on");
        ui.Step(600);
        Assert.InRange(content.AnchoredPosition.Y, -1400f, 0f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Content_pulled_past_the_top_springs_back()
    {
        var (ui, _, content) = List(MovementType.Elastic);
        ui.Press(new Vector2(500, 500));
        for (int i = 1; i <= 10; i++) ui.MoveTo(new Vector2(500, 500 + i * 30));
        float pulled = content.AnchoredPosition.Y;
        // The pointer travels 10 × 30 = 300 past an edge the content already rests on. Staying
        // under 299 shows that the pull is resisted.
        Assert.InRange(pulled, 1f, 299f);
        ui.Release();
        ui.Step(120);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Normalised_position_scrolls_from_code()
    {
        var (_, scroll, content) = List(MovementType.Clamped);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(-700f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
    }
}
