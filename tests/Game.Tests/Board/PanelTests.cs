/*
 * Tests the panel that describes the selected item, the undo it offers after a removal, and the
 * pointer that shows a generator to tap. BuildPanel wires a panel by hand, and Start or
 * StartWithUndo hands it to the board once the fixture is built. Selecting goes through a cell's
 * OnPointerDown. Labels and buttons are mostly read after a host step, as the panel settles its
 * look once a frame; reading Shown brings it up to date sooner.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Mergeboard;

namespace Game.Tests.Board;

public class PanelTests
{
    private static SelectedItemRollout BuildPanel()
    {
        var root = new GameObject("Panel", new RectTransform());
        var rollout = root.AddComponent<SelectedItemRollout>();
        // The panel object is its own root here, so hiding the panel turns off the object that
        // carries the component. Tests read that through panel.GameObject.ActiveSelf.
        rollout.panel = root;
        rollout.itemIcon = Ui.Image(root.Transform, "Icon", Color.White);
        rollout.itemNameLabel = Ui.Text(root.Transform, "Name", "", 40, Color.Black);
        rollout.itemActionLabel = Ui.Text(root.Transform, "Action", "", 30, Color.Black);
        rollout.infoButton = Ui.Button(root.Transform, "Info", "i", Color.White);
        rollout.removeButton = Ui.Button(root.Transform, "Remove", "Remove", Color.White);
        rollout.rechargeButton = Ui.Button(root.Transform, "Recharge", "Refill", Color.White);
        return rollout;
    }

    /// <summary>
    /// The panel has to be created inside the scene callback, but the board can be reached only
    /// afterwards, so the two are joined here.
    /// </summary>
    private static (BoardFixture f, SelectedItemRollout panel) Start()
    {
        SelectedItemRollout? panel = null;
        var f = BoardFixture.Empty(_ => panel = BuildPanel());
        f.Board.selectionPanel = panel;
        return (f, panel!);
    }

    [Fact]
    public void The_panel_names_the_item_with_the_level_the_player_sees_and_what_it_is_for()
    {
        var (f, panel) = Start();
        var bun = f.Put(2, 2, MergeItemType.Burger, 0);
        bun.OnPointerDown();
        f.Host.Step();
        // Levels count from 0 in the data and from 1 for the player: level 0 reads as lvl.1, and
        // the level 2 grill below as lvl.3.
        Assert.Equal(bun.GetMyMergeData()!.name + " (lvl.1)", panel.itemNameLabel!.Value);
        Assert.Equal("Merge to level up.", panel.itemActionLabel!.Value);
        Assert.True(panel.removeButton!.GameObject.ActiveSelf);

        var grill = f.Put(3, 2, MergeItemType.Grill, 2);
        grill.OnPointerDown();
        f.Host.Step();
        Assert.EndsWith(" (lvl.3)", panel.itemNameLabel.Value);
        Assert.Equal("Tap to spawn items.", panel.itemActionLabel.Value);
        // A generator offers no removal, and one with its charges still full offers no refill.
        Assert.False(panel.removeButton.GameObject.ActiveSelf);
        Assert.False(panel.rechargeButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Removing_empties_the_cell_and_hides_the_panel()
    {
        var (f, panel) = Start();
        var bun = f.Put(2, 2, MergeItemType.Burger, 0);
        bun.OnPointerDown();
        Assert.Same(bun, panel.Shown);
        // The click runs the button's own handler, so the path from button to board is tested too.
        panel.removeButton!.OnClick.Invoke();
        f.Host.Step();
        Assert.True(bun.IsEmpty);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_covered_item_tells_how_it_opens_and_a_hidden_one_keeps_its_secret()
    {
        var (f, panel) = Start();
        var bun = f.Put(2, 2, MergeItemType.Burger, 0, locked: true);
        bun.OnPointerDown();
        f.Host.Step();
        Assert.Equal(SelectedItemRollout.LockedHint, panel.itemActionLabel!.Value);
        Assert.Contains("Locked", panel.itemActionLabel.Value, StringComparison.Ordinal);
        // A locked item can be selected and read about, but not removed.
        Assert.False(panel.removeButton!.GameObject.ActiveSelf);

        var covered = f.Put(4, 4, MergeItemType.Fries, 1, hidden: true);
        covered.OnPointerDown();
        f.Host.Step();
        // A hidden item leaves no cell shown or selected, though the panel stays up with its
        // placeholder name and hint. The icon and buttons go too, as they could give the item
        // away.
        Assert.Null(panel.Shown);
        Assert.False(covered.IsSelected);
        Assert.Equal((SelectedItemRollout.HiddenName, SelectedItemRollout.HiddenHint), (panel.itemNameLabel!.Value, panel.itemActionLabel.Value));
        Assert.False(panel.itemIcon!.Enabled);
        Assert.False(panel.infoButton!.GameObject.ActiveSelf);
        Assert.False(panel.removeButton.GameObject.ActiveSelf);

        // An uncovered item after it brings its own picture and buttons back.
        var fries = f.Put(5, 5, MergeItemType.Fries, 1);
        fries.OnPointerDown();
        f.Host.Step();
        Assert.True(panel.itemIcon.Enabled && panel.infoButton.GameObject.ActiveSelf && panel.removeButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_refill_offer_is_only_for_recharging_generators_the_refill_tops_up()
    {
        var (f, panel) = Start();
        string? placement = null;
        // Stands in for the advert: it notes the placement and calls done at once, so the refill
        // happens within the click.
        panel.showAdvert = (p, done) => { placement = p; done(); };
        panel.advertReady = () => true;
        var grill = f.Put(2, 2, MergeItemType.Grill, 0);
        // The offer needs a generator that is recharging, hence no charges and a running
        // countdown.
        grill.SetCharge(0);
        grill.SetTimerRemainingCooldown(60);
        // The energy box gets no offer when it is selected, although an advert is still ready.
        var box = f.Put(3, 3, MergeItemType.EnergyBox, 0);

        grill.OnPointerDown();
        f.Host.Step();
        Assert.True(panel.rechargeButton!.GameObject.ActiveSelf);
        panel.rechargeButton.OnClick.Invoke();
        Assert.Equal("RefillGenerators", placement);
        Assert.Equal(grill.MaxCharges, grill.CurrentCharge);

        box.OnPointerDown();
        f.Host.Step();
        Assert.False(panel.rechargeButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Many_selections_in_a_frame_show_the_last_one_and_reading_the_shown_cell_brings_the_buttons_up_to_date()
    {
        var (f, panel) = Start();
        var bun = f.Put(2, 2, MergeItemType.Burger, 0);
        var grill = f.Put(3, 2, MergeItemType.Grill, 0);
        var covered = f.Put(4, 4, MergeItemType.Fries, 1, hidden: true);
        bun.OnPointerDown();
        f.Host.Step();
        // Four selections without a step, passing through a hidden cell, which hides the icon and
        // buttons, and ending on the grill.
        foreach (var c in new[] { grill, covered, bun, grill }) c.OnPointerDown();
        // Before the frame ends: the shown cell is the last one, and asking for it puts its buttons up.
        Assert.Same(grill, panel.Shown);
        // No frame has passed since the selections, so these values can only come from reading
        // Shown just above.
        Assert.False(panel.removeButton!.GameObject.ActiveSelf);
        Assert.Equal("Tap to spawn items.", panel.itemActionLabel!.Value);

        // A frame ends with the last look, however many came before it: here the emptied panel.
        covered.OnPointerDown();
        bun.OnPointerDown();
        // Clearing comes last in the frame and must win over the two selections before it.
        f.Board.ClearSelection();
        f.Host.Step();
        Assert.False(panel.GameObject.ActiveSelf);
        bun.OnPointerDown();
        f.Host.Step();
        // After an emptied panel, a normal selection has to bring back the panel, the button and
        // the icon together.
        Assert.True(panel.GameObject.ActiveSelf && panel.removeButton.GameObject.ActiveSelf && panel.itemIcon!.Enabled);
        Assert.EndsWith(" (lvl.1)", panel.itemNameLabel!.Value);
    }

    [Fact]
    public void The_generator_pointer_sits_on_the_first_generator_with_charges_and_follows_board_changes()
    {
        GeneratorTapIndicator? indicator = null;
        var f = BoardFixture.Empty(_ =>
        {
            var go = new GameObject("Prompt", new RectTransform());
            indicator = go.AddComponent<GeneratorTapIndicator>();
            indicator.image = go.AddComponent<Image>();
            // Without an offset the pointer sits exactly on the cell's home position, so the two
            // can be compared directly.
            indicator.tipOffset = Vector2.Zero;
        });
        // First means the lower row: (5, 6) comes before (1, 7) although its column is higher.
        var first = f.Put(5, 6, MergeItemType.Fryer, 0);
        var second = f.Put(1, 7, MergeItemType.Grill, 0);
        f.Board.RefreshSelectedRollout();
        // An ordinary item appearing on the board must not draw the pointer away from the
        // generator.
        f.Board.SpawnItemOnBoard(MergeItemType.Burger, 0);
        f.Host.Step();
        var home = first.PictureHomePosition;
        Assert.Equal(new Vector2(home.X, home.Y), new Vector2(indicator!.Transform.Position.X, indicator.Transform.Position.Y));
        Assert.True(indicator.image!.Enabled);

        // With no charges left the first generator drops out, and the pointer moves to the second.
        first.SetCharge(0);
        first.SetTimerRemainingCooldown(100);
        f.Host.Step();
        Assert.Same(second, indicator.Target);
        // Now neither generator can be tapped: one is recharging and the other is gone, so the
        // pointer has no target and hides its image.
        second.SetToEmpty();
        f.Host.Step();
        Assert.Null(indicator.Target);
        Assert.False(indicator.image.Enabled);
    }

    private static (BoardFixture f, SelectedItemRollout panel) StartWithUndo()
    {
        SelectedItemRollout? panel = null;
        var f = BoardFixture.Empty(_ =>
        {
            // As on the game screen: the undo sits beside the item's details, which hide once it has gone.
            panel = BuildPanel();
            var details = new GameObject("Selected", new RectTransform(), panel.Transform);
            // Only the details are hidden with the item. The undo button lies outside them and can
            // stay visible.
            panel.panel = details;
            details.SetActive(false);
            panel.removeButton!.Transform.SetParent(details.Transform, false);
            panel.undoButton = Ui.Button(panel.Transform, "UndoButton", "Undo", Color.White);
            panel.undoButton.GameObject.SetActive(false);
        });
        f.Board.selectionPanel = panel;
        return (f, panel!);
    }

    [Fact]
    public void Undo_brings_the_removed_item_back_with_its_charges_and_recharge()
    {
        var (f, panel) = StartWithUndo();
        var box = f.Put(2, 2, MergeItemType.Grill, 1);
        // An empty, recharging generator shows whether undo restores its state and does not just
        // place a fresh item.
        box.SetCharge(0);
        box.SetTimerRemainingCooldown(30);
        f.Board.RemoveItem(box);
        f.Host.Step();
        Assert.True(box.IsEmpty);
        Assert.True(panel.undoButton!.GameObject.ActiveSelf);

        panel.undoButton.OnClick.Invoke();
        f.Host.Step();
        Assert.Equal((MergeItemType.Grill, 1, 0), (box.TypeOfFood, box.Level, box.CurrentCharge));
        // A range, because the frames stepped may have taken a little off the 30 seconds.
        Assert.InRange(box.RemainingRechargeTime, 29, 30);
        Assert.True(box.IsSelected);
        Assert.False(panel.undoButton.GameObject.ActiveSelf);
        // An undo can be used once; taking it closes the offer.
        Assert.False(f.Board.CanUndoRemoval);
    }

    [Theory]
    [InlineData("spawn")]
    [InlineData("drop")]
    [InlineData("second removal")]
    public void The_next_board_change_ends_the_undo(string change)
    {
        var (f, panel) = StartWithUndo();
        var bun = f.Put(2, 2, MergeItemType.Burger, 0);
        var fries = f.Put(5, 5, MergeItemType.Fries, 0);
        var other = f.Put(6, 5, MergeItemType.Fries, 0);
        f.Board.RemoveItem(bun);
        switch (change)
        {
            case "spawn": f.Board.SpawnItemOnBoard(MergeItemType.Drink, 0); break;
            case "drop": f.Drop(fries, other); break;
            default: f.Board.RemoveItem(other); break;
        }
        f.Host.Step();
        bool secondRemoval = change == "second removal";
        // A spawn or a merge ends the offer, while a second removal replaces it with an offer of
        // its own.
        Assert.Equal(secondRemoval, f.Board.CanUndoRemoval);
        // Called even when there is nothing to undo, and must then change nothing. In the spawn
        // case the drink may have landed in the bun's old cell, which is why a drink is accepted
        // there.
        f.Board.UndoRemoval();
        // Only the latest removal comes back, and nothing comes back once something else changed the board.
        Assert.True(bun.IsEmpty || bun.TypeOfFood == MergeItemType.Drink);
        if (secondRemoval) Assert.Equal((MergeItemType.Fries, 0), (other.TypeOfFood, other.Level));
    }
}
