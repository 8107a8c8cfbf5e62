/*
 * Checks the staff texts directly and the staff selection screen through a stepped game. Screen()
 * builds the screen's object tree by hand inside the game's start callback, plays one frame and
 * returns the game together with the screen. The placing tests then go through StartAssigningTile
 * followed by a tap on a slot display, and compare the tile's parent and state with the member
 * held in game.Staff. Members are made usable through game.Unlocked, and time passes only when the
 * host is stepped.
 */
using Engine.Core;
using Engine.UI;
using Game.Tests.Progression;
using Staff;

namespace Game.Tests.Staff;

public class StaffScreenTests
{
    /// <summary>
    /// A single minute is written without its number, so 90 s reads "minute and 30 seconds", and a
    /// zero seconds part is left out, so 120 s is just "2 minutes".
    /// </summary>
    [Theory]
    [InlineData(90f, "minute and 30 seconds")]
    [InlineData(61f, "minute and 1")]
    [InlineData(120f, "2 minutes")]
    [InlineData(45f, "45 seconds")]
    [InlineData(60f, "minute")]
    [InlineData(3725f, "2 minutes and 5 seconds")]
    public void Durations_read_as_words(float seconds, string text) => Assert.Equal(text, StaffTexts.Duration(seconds));

    [Fact]
    public void The_ability_line_fills_in_duration_and_amount_and_shows_the_next_level_in_green()
    {
        // The amounts are fractions shown as percentages: 0.25 reads 25% and a scaling of 0.05
        // reads +5%. One point is enough to give the base figures, 90 s and 25%, with no green
        // part yet.
        var m = new StaffMemberData { boostDescription = "For {0}, {1} more.", baseBoostTime = 90, boostTimeScaling = 5, baseBoostAmount = 0.25f, boostAmountScaling = 0.05f };
        m.AddLevelPoints(1);
        Assert.Equal("For minute and 30 seconds, 25% more.", StaffTexts.Ability(m));
        // The second point leaves the current figures alone and brings in the preview, which shows
        // the gain per level (5 s and 5%) and not the new totals.
        m.AddLevelPoints(1);
        Assert.Equal("For minute and 30 seconds <color=#00FF3D>(+5s)</color>, 25% <color=#00FF3D>(+5%)</color> more.", StaffTexts.Ability(m));
        // A passive member has no duration, so {0} is filled with nothing and "For , 25%" is the
        // expected text after the prefix.
        m.isPassive = true;
        Assert.StartsWith(StaffTexts.PassivePrefix + "For , 25%", StaffTexts.Ability(m));
    }

    /// <summary>A staff screen with two fixed children before its tiles, and the slots' displays.</summary>
    private static (ProgressionGame game, StaffSelectionScreen screen) Screen()
    {
        // Set inside the start callback and read after Start returns, so the callback must have
        // run by then; the null-forgiving return relies on that.
        StaffSelectionScreen? built = null;
        var game = ProgressionGame.Start(extra: _ =>
        {
            var root = new GameObject("StaffScreen", new RectTransform());
            var grid = new GameObject("Grid", new RectTransform(), root.Transform);
            new GameObject("FixedA", new RectTransform(), grid.Transform);
            new GameObject("FixedB", new RectTransform(), grid.Transform);
            var s = root.AddComponent<StaffSelectionScreen>();
            s.tileGridParent = (RectTransform)grid.Transform;
            // The screen makes its tiles through this factory, passing the parent. The ready
            // indicator has to be attached here, because the test of a capped member reads
            // UpgradeReadyShown.
            s.tileTemplate = parent =>
            {
                var t = new GameObject("Tile", new RectTransform(), parent).AddComponent<StaffUITile>();
                t.upgradeReadyIndicator = new GameObject("Ready", new RectTransform(), t.Transform);
                return t;
            };
            // Displays pair with the game's slots by position: a tap on slotDisplays[0] seats into
            // StaffSlots[0], so the order in which they are added matters.
            for (int i = 0; i < 3; i++)
            {
                var slot = new GameObject("Slot" + i, new RectTransform(), root.Transform).AddComponent<StaffSlotUI>();
                slot.tileHolder = (RectTransform)new GameObject("Holder", new RectTransform(), slot.Transform).Transform;
                s.slotDisplays.Add(slot);
            }
            s.staffInfoDisplay = new GameObject("Info", new RectTransform(), root.Transform).AddComponent<StaffInfoScreen>();
            s.staffContextMenu = new GameObject("Menu", new RectTransform(), root.Transform).AddComponent<StaffUITileMenu>();
            s.staffContextMenu.screen = s;
            s.staffContextMenu.levelUpButton = new GameObject("LevelUp", new RectTransform(), s.staffContextMenu.Transform).AddComponent<Button>();
            s.staffContextMenu.infoButton = new GameObject("InfoButton", new RectTransform(), s.staffContextMenu.Transform).AddComponent<Button>();
            built = s;
        });
        // One frame is played before the screen is handed out, since the tests look up tiles
        // straight away.
        game.Host.Step();
        return (game, built!);
    }

    [Fact]
    public void Placing_seats_a_tile_and_taking_it_out_puts_it_back_after_the_fixed_children()
    {
        var (game, screen) = Screen();
        game.Unlocked("BuckChance");
        game.Unlocked("ShiftLead");
        // The offset is the number of children already in the grid, FixedA and FixedB; tiles are
        // placed from that sibling index on.
        Assert.Equal(2, screen.IndexOffset);
        var tile = screen.FindTile("ShiftLead")!;
        // Placing takes two steps: the tile is chosen first, and the tap on a slot display then
        // seats whatever is being assigned.
        screen.StartAssigningTile(tile);
        screen.slotDisplays[0].Tap();
        Assert.Same(tile.Member, game.Staff.StaffSlots[0].CurrentlyAssignedMember);
        Assert.True(tile.Assigned);
        Assert.Same(screen.slotDisplays[0].TileHolder, tile.Transform.Parent);

        tile.OnRemoveAction!();
        Assert.Null(game.Staff.StaffSlots[0].CurrentlyAssignedMember);
        Assert.False(tile.Assigned);
        Assert.Same(screen.TileGridParent, tile.Transform.Parent);
        // Unlocked free tiles first in roster order, right after the two fixed children.
        Assert.Equal(2, screen.FindTile("BuckChance")!.Transform.GetSiblingIndex());
        // BuckChance stays at index 2, so the returned ShiftLead must land at 2 + 1 = 3 and not at
        // the end of the grid behind the locked members.
        Assert.Equal(3, tile.Transform.GetSiblingIndex());
    }

    [Fact]
    public void An_occupied_open_slot_sends_its_member_back_but_a_busy_slot_keeps_it()
    {
        var (game, screen) = Screen();
        // The tiles are looked up before their members are unlocked, so a locked member must have
        // a tile as well.
        var a = screen.FindTile("BuckChance")!;
        var b = screen.FindTile("FreeRefill")!;
        var c = screen.FindTile("QuickOven")!;
        game.Unlocked("BuckChance");
        game.Unlocked("FreeRefill");
        game.Unlocked("QuickOven");
        screen.StartAssigningTile(a);
        screen.slotDisplays[0].Tap();
        // Slot 0 still holds the first member here. As the slot is open and idle, the tap swaps
        // the two and frees the old tile without a separate removal.
        screen.StartAssigningTile(b);
        screen.slotDisplays[0].Tap();
        Assert.False(a.Assigned);
        Assert.Same(b.Member, game.Staff.StaffSlots[0].CurrentlyAssignedMember);

        // A running boost locks the slot. Both ways of emptying it, a tap with another tile and
        // the seated tile's own remove action, must then leave member and tile as they were.
        game.Staff.StaffSlots[0].ActivateStaffBoost();
        screen.StartAssigningTile(c);
        screen.slotDisplays[0].Tap();
        Assert.Same(b.Member, game.Staff.StaffSlots[0].CurrentlyAssignedMember);
        b.OnRemoveAction!();
        Assert.Same(b.Member, game.Staff.StaffSlots[0].CurrentlyAssignedMember);
        Assert.True(b.Assigned);
    }

    [Fact]
    public void A_capped_member_with_enough_points_shows_ready_but_its_menu_offers_info()
    {
        var (game, screen) = Screen();
        // Level 10 with 20 points separates two conditions: the tile's ready mark still shows,
        // while the menu also heeds the cap, hiding the level-up button and offering info in its
        // place.
        var m = game.Unlocked("BuckChance", 10);
        m.SetLevelPoints(20);
        var tile = screen.FindTile("BuckChance")!;
        Assert.True(tile.UpgradeReadyShown);
        screen.StaffContextMenu!.Open(tile);
        Assert.False(screen.StaffContextMenu.levelUpButton!.GameObject.ActiveSelf);
        Assert.True(screen.StaffContextMenu.infoButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_upgrade_taps_within_half_a_second_level_up_once()
    {
        var (game, screen) = Screen();
        var m = game.Unlocked("BuckChance", 1);
        // Ten points pay for both level-ups below, so a refused tap can only be due to the time
        // between taps.
        m.SetLevelPoints(10);
        var info = screen.StaffInfoDisplay!;
        info.Upgrade(m);
        game.Host.StepSeconds(0.3);
        info.Upgrade(m);
        Assert.Equal(2, m.Level);
        // This brings the third tap to 0.6 s after the first but only 0.3 s after the second. It
        // must count, so the half second runs from the last accepted tap and an ignored tap does
        // not extend it.
        game.Host.StepSeconds(0.3);
        info.Upgrade(m);
        Assert.Equal(3, m.Level);
    }

    [Fact]
    public void During_the_slot_step_hiding_the_screen_keeps_placing()
    {
        var (game, screen) = Screen();
        var tutorial = new GameObject("Tutorial").AddComponent<Tutorial.TutorialManager>().RegisterInScene();
        tutorial.tutorialSteps.Add(new Tutorial.TutorialStep { ID = StaffSelectionScreen.SlotSelectStep });
        // The step list is filled before BuildSteps and the step is made current only afterwards,
        // by its ID.
        tutorial.BuildSteps();
        game.Unlocked("BuckChance");
        var tile = screen.FindTile("BuckChance")!;
        screen.StartAssigningTile(tile);
        // While this step is current, Hide keeps the tile being assigned. Once the step is
        // completed, the same call drops it, which the last assertion checks.
        tutorial.SetCurrentTutorialStep(StaffSelectionScreen.SlotSelectStep);
        screen.Hide();
        Assert.Same(tile, screen.CurrentlyAssigning);
        tutorial.CompleteTutorialStep();
        screen.Hide();
        Assert.Null(screen.CurrentlyAssigning);
    }
}
