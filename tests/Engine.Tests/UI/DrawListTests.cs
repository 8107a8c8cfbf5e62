using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Each canvas layer keeps its own draw list and rebuilds it only when something in it changed.</summary>
public class DrawListTests
{
    private static readonly Vector2 P = new(500, 500);

    private static long Rebuilds => UiSystem.Current!.Rebuilds;

    public enum Change { ChildAdded, ChildReordered, GraphicDisabled, ObjectDeactivated, ObjectDestroyed }

    [Theory]
    [InlineData(Change.ChildAdded)]
    [InlineData(Change.ChildReordered)]
    [InlineData(Change.GraphicDisabled)]
    [InlineData(Change.ObjectDeactivated)]
    [InlineData(Change.ObjectDestroyed)]
    public void A_change_in_one_layer_rebuilds_that_layer_alone(Change change)
    {
        var ui = UiFixture.Start();
        var other = Canvas.Create("Other", 5);
        for (int i = 0; i < 5; i++) ui.Box("Far" + i, new Vector2(100, 100), new Vector2(50, 50), other.Transform);
        var a = ui.Box("A", P, new Vector2(100, 100));
        var b = ui.Box("B", P, new Vector2(100, 100));
        ui.Step();
        long before = Rebuilds;

        switch (change)
        {
            case Change.ChildAdded: ui.Box("C", P, new Vector2(100, 100)); break;
            case Change.ChildReordered: b.Transform.SetAsFirstSibling(); break;
            case Change.GraphicDisabled: b.Enabled = false; break;
            case Change.ObjectDeactivated: b.GameObject.SetActive(false); break;
            case Change.ObjectDestroyed: b.GameObject.Destroy(); break;
        }
        ui.Step();

        // A destroy lands at the end of the frame: the ray rebuilds what it reads.
        Assert.Equal(change == Change.ChildAdded ? "C" : "A", ui.HitAt(P)?.Name);
        Assert.Equal(1, Rebuilds - before);
    }

    [Fact]
    public void Steady_frames_and_changes_outside_every_canvas_rebuild_nothing()
    {
        var ui = UiFixture.Start();
        ui.Box("A", P, new Vector2(100, 100));
        var world = new GameObject("World");
        var prop = new GameObject("Prop");
        ui.Step();
        long before = Rebuilds;

        ui.Step(3);
        prop.Transform.SetParent(world.Transform);
        new GameObject("More").Transform.SetParent(world.Transform);
        ui.Step();

        Assert.Equal(0, Rebuilds - before);
    }

    [Fact]
    public void A_graphic_moved_into_an_overriding_canvas_draws_and_takes_rays_at_that_layer()
    {
        var ui = UiFixture.Start();
        var drag = Ui.Object(ui.Root, "Drag");
        drag.Stretch();
        var dragCanvas = drag.GameObject.AddComponent<Canvas>();
        dragCanvas.OverrideSorting = true;
        dragCanvas.SortOrder = 10;
        var item = ui.Box("Item", P, new Vector2(100, 100));
        var cover = Canvas.Create("Cover", 5);
        ui.Box("Lid", P, new Vector2(100, 100), cover.Transform);
        Assert.Equal("Lid", ui.HitAt(P)?.Name);

        item.Transform.SetParent(drag, false);
        Assert.Equal("Item", ui.HitAt(P)?.Name);

        item.Transform.SetParent(ui.Root, false);
        Assert.Equal("Lid", ui.HitAt(P)?.Name);
    }

    [Fact]
    public void A_root_canvas_moved_under_another_stops_being_a_layer_of_its_own()
    {
        var ui = UiFixture.Start();
        var top = Canvas.Create("Top", 10);
        ui.Box("High", P, new Vector2(100, 100), top.Transform);
        var under = ui.Box("Under", P, new Vector2(100, 100));
        Assert.Equal("High", ui.HitAt(P)?.Name);

        // Under the first canvas it is part of that tree, drawn at its place there: before its later sibling.
        top.Transform.SetParent(ui.Root, false);
        under.Transform.SetAsLastSibling();
        Assert.Equal("Under", ui.HitAt(P)?.Name);
    }

    [Fact]
    public void A_group_switched_on_above_an_overriding_canvas_reaches_into_that_layer()
    {
        var ui = UiFixture.Start();
        var panel = Ui.Object(ui.Root, "Panel");
        panel.Stretch();
        var nested = Ui.Object(panel, "Nested");
        nested.Stretch();
        var canvas = nested.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = 3;
        ui.Box("Inside", P, new Vector2(100, 100), nested);
        Assert.Equal("Inside", ui.HitAt(P)?.Name);

        panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Null(ui.HitAt(P));
    }

    public enum LayerChange { AncestorMovedUnderIt, ItsCanvasMadeOverriding, CanvasAddedAbove }

    // Each case first has the item's layer remembered (switching it off marks that layer), then changes which layer
    // draws it, then switches it on: only the new layer's list can bring it back.
    [Theory]
    [InlineData(LayerChange.AncestorMovedUnderIt)]
    [InlineData(LayerChange.ItsCanvasMadeOverriding)]
    [InlineData(LayerChange.CanvasAddedAbove)]
    public void A_graphic_switched_on_after_its_layer_changed_shows_in_the_new_layer(LayerChange change)
    {
        var ui = UiFixture.Start();
        var cover = Canvas.Create("Cover", 5);
        ui.Box("Lid", P, new Vector2(100, 100), cover.Transform);
        var drag = Ui.Object(ui.Root, "Drag");
        drag.Stretch();
        var dragCanvas = drag.GameObject.AddComponent<Canvas>();
        dragCanvas.SortOrder = 10;
        dragCanvas.OverrideSorting = change != LayerChange.ItsCanvasMadeOverriding;
        var panel = Ui.Object(change == LayerChange.ItsCanvasMadeOverriding ? drag : ui.Root, "Panel");
        panel.Stretch();
        var item = ui.Box("Item", P, new Vector2(100, 100), panel);
        ui.Step();
        item.Enabled = false;
        ui.Step();
        Assert.Equal("Lid", ui.HitAt(P)?.Name);

        switch (change)
        {
            case LayerChange.AncestorMovedUnderIt: panel.SetParent(drag, false); break;
            case LayerChange.ItsCanvasMadeOverriding: dragCanvas.OverrideSorting = true; break;
            case LayerChange.CanvasAddedAbove:
                var own = panel.GameObject.AddComponent<Canvas>();
                own.SortOrder = 10;
                own.OverrideSorting = true;
                break;
        }
        ui.Step();
        item.Enabled = true;

        Assert.Equal("Item", ui.HitAt(P)?.Name);
    }
}
