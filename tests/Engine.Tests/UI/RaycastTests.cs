/*
 * Checks which object a ray at a point hits, given sibling order, groups, masks and canvas
 * sorting. Most tests stack graphics on one point, change something and ask again with HitAt, with
 * no step in between, so the query itself has to see the change. The last test instead counts draw
 * list rebuilds over whole frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class RaycastTests
{
    private static readonly Vector2 P = new(500, 500);

    [Fact]
    public void The_last_sibling_is_on_top_and_reordering_siblings_changes_the_hit()
    {
        var ui = UiFixture.Start();
        var a = ui.Box("A", P, new Vector2(100, 100));
        var b = ui.Box("B", P, new Vector2(100, 100));
        Assert.Equal(b.GameObject, ui.HitAt(P));

        // Later siblings lie on top. Moving B first gives the order B, A, so A is hit; moving A
        // first then restores A, B.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(a.GameObject, ui.HitAt(P));

        a.Transform.SetAsFirstSibling();
        Assert.Equal(b.GameObject, ui.HitAt(P));
        // The boxes reach from 450 to 550, so this point lies outside both.
        Assert.Null(ui.HitAt(new Vector2(600, 600)));
    }

    /// <summary>
    /// Two of these act on the top graphic itself and two on the panel above it, so the effect must
    /// also be passed down from a parent.
    /// </summary>
    public enum Blocker { NotARaycastTarget, GroupLetsRaysThrough, Inactive, Disabled }

    [Theory]
    [InlineData(Blocker.NotARaycastTarget)]
    [InlineData(Blocker.GroupLetsRaysThrough)]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.Disabled)]
    public void A_graphic_that_does_not_take_rays_lets_them_reach_the_one_below(Blocker how)
    {
        var ui = UiFixture.Start();
        var below = ui.Box("Below", P, new Vector2(100, 100));
        var panel = Ui.Object(ui.Root, "Panel");
        // Filling the root keeps the panel's corner at the root's, so P means the same point for a
        // child of either.
        panel.Stretch();
        var top = ui.Box("Top", P, new Vector2(100, 100), panel);
        // Shows that the top box takes the ray at first; otherwise the final assertion could pass
        // without the change doing anything.
        Assert.Equal(top.GameObject, ui.HitAt(P));

        switch (how)
        {
            case Blocker.NotARaycastTarget: top.RaycastTarget = false; break;
            case Blocker.GroupLetsRaysThrough: panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Blocker.Inactive: panel.GameObject.SetActive(false); break;
            case Blocker.Disabled: top.Enabled = false; break;
        }
        Assert.Equal(below.GameObject, ui.HitAt(P));
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rectangle()
    {
        var ui = UiFixture.Start();
        var view = ui.Box("View", new Vector2(500, 500), new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask>();
        // The position is measured from the view's corner at (400, 400), so the child is centred
        // on (500, 500) and reaches past the mask, which ends at 600.
        var inner = ui.Box("Inner", new Vector2(100, 100), new Vector2(300, 300), view.Transform);

        Assert.Equal(inner.GameObject, ui.HitAt(new Vector2(480, 480)));
        // Inside the child but outside the mask: the mask's own image takes nothing there either.
        Assert.Null(ui.HitAt(new Vector2(650, 650)));
    }

    [Fact]
    public void Canvases_order_by_sort_order_and_an_overriding_nested_canvas_goes_above_everything()
    {
        var ui = UiFixture.Start();
        var high = Canvas.Create("High", sortOrder: 5);
        var overlay = Ui.Image(high.RectTransform, "Overlay", Color.White);
        Ui.PlaceCentre(overlay.RectTransform, P, new Vector2(50, 50));
        var dragged = ui.Box("Dragged", P, new Vector2(50, 50));
        Assert.Equal(overlay.GameObject, ui.HitAt(P));

        // A canvas on the object itself lifts it out of its parent canvas's order: 10 beats the 5
        // of the other canvas.
        var lift = dragged.GameObject.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        lift.SortOrder = 10;
        Assert.Equal(dragged.GameObject, ui.HitAt(P));

        // With overriding off, the sort order of 10 no longer counts and the object falls back to
        // its parent canvas, below the one at 5.
        lift.OverrideSorting = false;
        Assert.Equal(overlay.GameObject, ui.HitAt(P));
    }

    [Fact]
    public void Draw_lists_are_rebuilt_only_when_the_hierarchy_or_activity_changes()
    {
        var ui = UiFixture.Start();
        var a = ui.Box("A", P, new Vector2(100, 100));
        // Lets the rebuilds caused by building the scene happen before the count is taken.
        ui.Step(2);
        var system = UiSystem.Current!;
        long before = system.Rebuilds;
        // Moving and recolouring leave the order and set of drawn objects as they were, so three
        // more frames must add no rebuild.
        a.RectTransform.AnchoredPosition += new Vector2(5, 0);
        a.Color = Color.Red;
        ui.Step(3);
        Assert.Equal(before, system.Rebuilds);

        a.GameObject.SetActive(false);
        ui.Step();
        // Exactly one: a higher count would mean the same change was handled more than once.
        Assert.Equal(before + 1, system.Rebuilds);
    }
}
