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

    public enum PartChange { GraphicAdded, GraphicDestroyed, GroupAdded, MaskAdded, MaskDestroyed }

    // A walk reads only the parts of an object the lists take, sorted out once per object: a part that comes or goes
    // on an object already drawn must show at once.
    [Theory]
    [InlineData(PartChange.GraphicAdded, false, "Panel")]
    [InlineData(PartChange.GraphicDestroyed, false, "Under")]
    [InlineData(PartChange.GroupAdded, false, "Under")]
    [InlineData(PartChange.MaskAdded, false, "Under")]
    [InlineData(PartChange.MaskDestroyed, true, "Item")]
    public void A_part_added_to_or_taken_from_a_drawn_object_shows_at_once(PartChange change, bool masked, string hit)
    {
        var ui = UiFixture.Start();
        ui.Box("Under", P, new Vector2(100, 100));
        // The panel sits away from the point, its item on it: a mask on the panel hides the item there.
        var panel = Ui.Object(ui.Root, "Panel");
        Ui.PlaceCentre(panel, P + new Vector2(300, 0), new Vector2(100, 100));
        if (change == PartChange.GraphicDestroyed) panel.GameObject.AddComponent<Image>();
        // Measured from the panel's corner: the item's centre is the point.
        var item = ui.Box("Item", new Vector2(-250, 50), new Vector2(20, 20), panel);
        if (masked) panel.GameObject.AddComponent<RectMask>();
        ui.Step();
        Assert.Equal(masked ? "Under" : "Item", ui.HitAt(P)?.Name);

        switch (change)
        {
            case PartChange.GraphicAdded:
                item.GameObject.Destroy();
                Ui.PlaceCentre(panel, P, new Vector2(100, 100));
                panel.GameObject.AddComponent<Image>();
                break;
            case PartChange.GraphicDestroyed: Component.Destroy(item); break;
            case PartChange.GroupAdded: panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case PartChange.MaskAdded: panel.GameObject.AddComponent<RectMask>(); break;
            case PartChange.MaskDestroyed: Component.Destroy(panel.GameObject.GetComponent<RectMask>()!); break;
        }
        ui.Step();

        Assert.Equal(hit, ui.HitAt(P)?.Name);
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

    // What a description draws: each layer's entries with the groups and masks they name, not the lists' indices (a
    // group on an overriding canvas's own object may sit unused in the layer around it until that layer rebuilds).
    private static string Drawing(string lists)
    {
        var b = new System.Text.StringBuilder();
        foreach (var layer in lists.Split("layer ", StringSplitOptions.RemoveEmptyEntries))
        {
            var lines = layer.Split('\n');
            var groups = lines.Where(l => l.StartsWith("  group ")).Select(l => l.Split(' ')[3]).ToList();
            var masks = lines.Where(l => l.StartsWith("  mask ")).Select(l => l.Split(' ')[3]).ToList();
            string Named(List<string> names, string index) => int.Parse(index) is var i && i >= 0 ? names[i] : "-";
            b.Append(lines[0]).Append('\n');
            foreach (var l in lines.Where(l => l.StartsWith("  Graphic ") || l.StartsWith("  PushClip ") || l.StartsWith("  PopClip ")))
            {
                var words = l.Split(' ');
                b.Append(string.Join(' ', words[..^4])).Append(" in ").Append(Named(groups, words[^3])).Append(", ").Append(Named(masks, words[^1])).Append('\n');
            }
        }
        return b.ToString();
    }

    // Many moves between two rebuilds, of children back and forth between two parents, after a few cells changed:
    // the moved ones are walked once each where they now stand, and the cells marked first are walked too.
    [Fact]
    public void Children_moved_many_times_between_rebuilds_are_walked_where_they_stand()
    {
        var ui = UiFixture.Start();
        var system = UiSystem.Current!;
        var board = Ui.Object(ui.Root, "Board");
        var tray = Ui.Object(ui.Root, "Tray");
        var cells = new List<Image>();
        for (int i = 0; i < 12; i++) cells.Add(ui.Box("Cell" + i, P, new Vector2(10, 10), board));
        var effects = new List<Image>();
        for (int i = 0; i < 10; i++) effects.Add(ui.Box("Effect" + i, P, new Vector2(10, 10), tray));
        ui.Step();

        for (int round = 0; round < 100; round++)
        {
            var e = effects[round % 3].Transform;
            e.SetParent(e.Parent == tray ? board : tray, false);
            if (round % 5 == 0) e.SetAsFirstSibling();
            if (round < 4) cells[round].Enabled = round % 2 != 0;
        }
        system.RebuildAll(whole: false);
        system.Refresh();
        string kept = system.DescribeDrawLists();
        system.RebuildAll(whole: true);
        system.Refresh();

        Assert.Equal(system.DescribeDrawLists(), kept);
        Assert.Contains("Effect", kept);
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

    // A rebuild walks only what was marked changed and copies the rest from the last lists; after any run of edits
    // it must read exactly as a rebuild of everything does. Each seed plays a few hundred random edits
    // over a tree with groups, masks, layout parts and overriding canvases, comparing every few edits.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Lists_kept_through_random_edits_read_as_a_full_rebuild(int seed)
    {
        var ui = UiFixture.Start();
        var rng = new Random(seed);
        var system = UiSystem.Current!;
        var second = Canvas.Create("Second", 2);
        var nodes = new List<RectTransform>();
        int made = 0;
        RectTransform Make(Transform parent)
        {
            var rt = Ui.Object(parent, "N" + made++);
            nodes.Add(rt);
            if (rng.Next(3) > 0) rt.GameObject.AddComponent<Image>();
            return rt;
        }
        // Half the objects go under the first two, so some parents have many children and most have a few.
        for (int i = 0; i < 40; i++)
            Make(nodes.Count == 0 || rng.Next(6) == 0 ? (rng.Next(2) == 0 ? ui.Root : second.Transform)
                : nodes[rng.Next(rng.Next(2) == 0 ? Math.Min(2, nodes.Count) : nodes.Count)]);
        ui.Step();

        // Switches a part of the kind on an object: adds it, or turns it off or on, or destroys it.
        void Cycle<T>(GameObject go) where T : Component, new()
        {
            var part = go.GetComponent<T>();
            if (part == null) go.AddComponent<T>();
            else if (rng.Next(3) > 0) part.Enabled = !part.Enabled;
            else Component.Destroy(part);
        }

        string last = "";
        for (int step = 0, check = 8; step < 600; step++)
        {
            if (nodes.Count < 10) Make(ui.Root);
            // A few objects take most edits, so changes pile up on one another between checks.
            var n = nodes[rng.Next(rng.Next(3) == 0 ? nodes.Count : Math.Min(5, nodes.Count))];
            var go = n.GameObject;
            switch (rng.Next(15))
            {
                case 0:
                case 1:
                    var to = rng.Next(8) == 0 ? (rng.Next(2) == 0 ? ui.Root : second.Transform) : nodes[rng.Next(nodes.Count)];
                    if (!to.IsChildOf(n)) n.SetParent(to, rng.Next(2) == 0);
                    break;
                case 2: n.SetSiblingIndex(rng.Next(n.Parent!.ChildCount + 1)); break;
                case 3: go.SetActive(!go.ActiveSelf); break;
                case 4: Cycle<Image>(go); break;
                case 5: Cycle<CanvasGroup>(go); break;
                case 6: Cycle<RectMask>(go); break;
                case 7: Cycle<VerticalLayoutGroup>(go); break;
                case 8: Cycle<ContentSizeFitter>(go); break;
                case 9:
                case 14:
                    var canvas = go.GetComponent<Canvas>();
                    if (canvas == null)
                    {
                        canvas = go.AddComponent<Canvas>();
                        canvas.OverrideSorting = true;
                        canvas.SortOrder = rng.Next(4);
                    }
                    else if (rng.Next(4) == 0) Component.Destroy(canvas);
                    else if (rng.Next(3) == 0) canvas.OverrideSorting = !canvas.OverrideSorting;
                    else canvas.Enabled = !canvas.Enabled;
                    break;
                case 10: Make(n); break;
                case 11:
                    go.Destroy();
                    nodes.RemoveAll(x => x.IsChildOf(n));
                    break;
                case 12: ui.Step(); break;
                default: system.Refresh(); break;
            }
            if (rng.Next(4) == 0) system.Refresh();
            if (--check > 0) continue;
            check = rng.Next(3, 20);
            // The lists as a refresh leaves them draw what a whole walk does: every change rebuilt the layers it
            // reaches. Layout parts change no drawing, so they rebuild no list on their own.
            system.Refresh();
            string drawn = Drawing(system.DescribeDrawLists());
            // Have every layer rebuild now from what was marked, then compare all of it.
            system.RebuildAll(whole: false);
            system.Refresh();
            string kept = system.DescribeDrawLists();
            system.RebuildAll(whole: true);
            system.Refresh();
            string full = system.DescribeDrawLists();
            Assert.True(full == kept, $"step {step}, last checked:\n{last}\nkept:\n{kept}\nfull:\n{full}");
            Assert.True(Drawing(full) == drawn, $"step {step}, last checked:\n{last}\ndrawn:\n{drawn}\nfull:\n{full}");
            last = full;
        }
    }
}
