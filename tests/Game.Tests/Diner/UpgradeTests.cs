/*
 * Checks how diner pieces change level, how the manager saves and restores those levels, and how
 * areas and level buttons react to them. Most tests build a scene through DinerFixture, keep the
 * components in captured locals, then drive them directly or by stepping the host. Level indexes
 * start at 0, and a level's trigger can fire again on a restart, so tests clear their counters
 * after the scene has started.
 */
using Diner;
using Engine.Core;
using Engine.Preferences;
using Engine.UI;
using Engine.World;

namespace Game.Tests.Diner;

public class UpgradeTests
{
    [Fact]
    public void Raising_a_piece_fires_every_trigger_up_to_its_new_level_in_array_order_and_stops_at_the_top()
    {
        UpgradableDinerComponent piece = null!;
        var fired = new List<string>();
        DinerFixture.Start(scene =>
        {
            piece = DinerFixture.Piece("Stool", 3, start: 1);
            // The array is out of level order, so the expected two, zero, one can only come from
            // walking it as it stands. The trigger for level 3 stays silent because the piece only
            // reaches level 2.
            piece.levelTriggers =
            [
                new LevelTrigger(2, () => fired.Add("two")), new LevelTrigger(0, () => fired.Add("zero")),
                new LevelTrigger(1, () => fired.Add("one")), new LevelTrigger(3, () => fired.Add("three")),
            ];
        });
        // Drops whatever fired while the scene started, so the list holds only what LevelUp
        // causes.
        fired.Clear();

        piece.LevelUp();
        Assert.Equal(["two", "zero", "one"], fired);
        Assert.Equal(2, piece.CurrentLevel);
        Assert.Equal([false, false, true], piece.levels.Select(l => l!.ActiveSelf));

        fired.Clear();
        // With three looks the top index is 2, so this call changes nothing and must not repeat
        // the triggers.
        piece.LevelUp();
        Assert.Empty(fired);
        Assert.Equal(2, piece.CurrentLevel);
    }

    /// <summary>
    /// Four looks give indexes 0 to 3, so asking for 10 ends at 3. A level of -1 is kept as it is:
    /// no look is active, and the trigger for level 0 does not fire because -1 is below it.
    /// </summary>
    [Theory]
    [InlineData(10, 3)]
    [InlineData(2, 2)]
    [InlineData(-1, -1)]
    public void SetLevel_clamps_to_the_last_look_and_a_negative_level_shows_nothing(int asked, int shown)
    {
        UpgradableDinerComponent piece = null!;
        int triggers = 0;
        DinerFixture.Start(scene =>
        {
            piece = DinerFixture.Piece("Counter", 4);
            piece.levelTriggers = [new LevelTrigger(0, () => triggers++)];
        });
        triggers = 0;
        piece.SetLevel(asked);
        Assert.Equal(shown, piece.CurrentLevel);
        // Exactly the shown index is active: 3 gives false, false, false, true, and -1 matches no
        // index, so all four are false.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == shown), piece.levels.Select(l => l!.ActiveSelf));
        Assert.Equal(shown >= 0 ? 1 : 0, triggers);
    }

    /// <summary>
    /// Seven pieces start at level 1 and every saved entry is 2. Five entries raise the first five
    /// pieces and leave the last two at 1; with nine entries all seven become 2 and the two surplus
    /// entries are ignored.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    public void A_saved_list_of_another_length_is_applied_as_far_as_both_reach_and_saved_back_in_full(int savedCount)
    {
        var store = new MemoryPreferenceStore();
        var saved = Enumerable.Range(0, savedCount).Select(i => 2).ToList();
        store.SetString(UpgradeManager.UpgradeLevelsSaveKey, Zarn.Serialization.Serializer.Serialize(saved));
        var pieces = new List<UpgradableDinerComponent>();
        var host = DinerFixture.Start(scene =>
        {
            var room = new GameObject("Room");
            // Nested pieces count in hierarchy order: a parent before its children.
            for (int i = 0; i < 7; i++) pieces.Add(DinerFixture.Piece("Piece" + i, 4, start: 1, parent: i == 3 ? pieces[2].Transform : room.Transform));
            DinerFixture.Manager(scene);
        }, store);
        host.Step();

        var expected = Enumerable.Range(0, 7).Select(i => i < savedCount ? 2 : 1).ToList();
        Assert.Equal(expected, pieces.Select(p => p.CurrentLevel));
        Zarn.Save.SaveManager.SaveAll();
        // The list written back has one entry per piece, seven in both cases, so a short save
        // grows and a long one shrinks.
        Assert.Equal(expected, DinerFixture.SavedLevels());
    }

    [Fact]
    public void A_restart_restores_levels_by_position_and_fires_their_triggers_again()
    {
        var store = new MemoryPreferenceStore();
        UpgradableDinerComponent a = null!, b = null!;
        int shown = 0;
        // Both runs use this one builder. It reassigns a and b, so after the second start they
        // point at the new scene's pieces, not the old ones.
        void Build(Scene scene)
        {
            a = DinerFixture.Piece("A", 3);
            b = DinerFixture.Piece("B", 3);
            b.levelTriggers = [new LevelTrigger(1, () => shown++)];
            DinerFixture.Manager(scene);
        }
        {
            var host = DinerFixture.Start(Build, store);
            host.Step();
            UpgradeManager.Instance!.LevelUp("B");
            // An id that matches no piece is reported by returning false rather than by throwing.
            Assert.False(UpgradeManager.Instance.LevelUp("NoSuchPiece"));
            Zarn.Save.SaveManager.SaveAll();
        }
        // Reset between the runs, so the count of 1 below comes only from restoring B to level 1.
        shown = 0;
        {
            var host = DinerFixture.Start(Build, store);
            host.Step();
            Assert.Equal((0, 1), (a.CurrentLevel, b.CurrentLevel));
            Assert.Equal(1, shown);
        }
    }

    /// <summary>
    /// Half of a one-second reveal must leave the covers about half transparent, with the opening
    /// event still waiting. The second step brings the total to 1.1 seconds, past the end, where
    /// both alphas are exactly 0 and the event has fired once.
    /// </summary>
    [Fact]
    public void A_reveal_fades_the_covers_over_its_time_then_opens_the_area_once()
    {
        AreaConcealer cover = null!;
        MeshRenderer sheet = null!, planks = null!;
        int opened = 0;
        var host = DinerFixture.Start(scene =>
        {
            var go = new GameObject("Cover");
            sheet = new GameObject("Sheet", new Transform(), go.Transform).AddComponent<MeshRenderer>();
            sheet.Color = Color.White;
            planks = new GameObject("Planks", new Transform(), go.Transform).AddComponent<MeshRenderer>();
            planks.Color = new Color(0.6f, 0.4f, 0.2f);
            cover = go.AddComponent<AreaConcealer>();
            cover.concealerMeshes = [sheet, planks];
            cover.onCompleteReveal.AddListener(() => opened++);
        });
        cover.StartReveal(1f);
        host.StepSeconds(0.5);
        Assert.InRange(sheet.Color.A, 0.4f, 0.6f);
        // Both covers share the same alpha although their colours differ; the fade leaves red,
        // green and blue alone, as the planks' red shows.
        Assert.Equal(sheet.Color.A, planks.Color.A);
        Assert.Equal(0.6f, planks.Color.R, 3);
        Assert.Equal(0, opened);
        host.StepSeconds(0.6);
        Assert.Equal((0f, 0f, 1), (sheet.Color.A, planks.Color.A, opened));
        // The level's trigger fires again on every later level-up and start: nothing happens twice.
        cover.StartReveal(1f);
        // A zero duration opens an area at once elsewhere, so this call would raise the event
        // again if a finished reveal could restart.
        cover.StartReveal(0f);
        host.Step(3);
        Assert.Equal(1, opened);
    }

    /// <summary>
    /// The trigger picks its duration from LevellingUp: 1.5 seconds when LevelUp runs it, 0 when
    /// SetLevel does. That is why the first scene needs 1.6 seconds of frames to finish, while the
    /// second is revealed without a single step.
    /// </summary>
    [Fact]
    public void An_area_opens_over_time_when_raised_and_at_once_when_restored()
    {
        AreaConcealer cover = null!;
        UpgradableDinerComponent area = null!;
        var host = DinerFixture.Start(scene =>
        {
            cover = new GameObject("Cover").AddComponent<AreaConcealer>();
            area = DinerFixture.Piece("AreaBooths", 2);
            // The trigger captures this local instead of area, which the second scene reassigns,
            // so it keeps asking its own piece.
            var a = area;
            area.levelTriggers = [new LevelTrigger(1, () => cover.StartReveal(a.LevellingUp ? 1.5f : 0f))];
        });
        area.LevelUp();
        Assert.True(cover.Revealing);
        Assert.False(cover.Revealed);
        host.StepSeconds(1.6);
        Assert.True(cover.Revealed);

        DinerFixture.Start(scene =>
        {
            cover = new GameObject("Cover").AddComponent<AreaConcealer>();
            area = DinerFixture.Piece("AreaBooths", 2);
            var a = area;
            area.levelTriggers = [new LevelTrigger(1, () => cover.StartReveal(a.LevellingUp ? 1.5f : 0f))];
        });
        area.SetLevel(1);
        Assert.True(cover.Revealed);
    }

    /// <summary>
    /// With current level 1, level 3 is more than one ahead and locked, level 2 is next and shows
    /// its cost, and level 1 is owned and shows the tick. Exactly one of the three icons is active
    /// in each case.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true, false, false)]
    [InlineData(2, 1, false, false, true)]
    [InlineData(1, 1, false, true, false)]
    public void A_level_button_is_locked_ahead_shows_the_cost_next_and_a_tick_when_owned(int level, int current, bool locked, bool owned, bool cost)
    {
        UpgradeLevelSelectButton button = null!;
        int selected = 0;
        DinerFixture.Start(scene =>
        {
            var go = new GameObject("LevelButton", new RectTransform());
            go.AddComponent<Image>();
            go.AddComponent<Toggle>();
            button = go.AddComponent<UpgradeLevelSelectButton>();
            button.lockIcon = new GameObject("Lock", new RectTransform(), go.Transform);
            button.purchasedIcon = new GameObject("Tick", new RectTransform(), go.Transform);
            button.costHolder = new GameObject("Cost", new RectTransform(), go.Transform);
            button.costLabel = Ui.Text(button.costHolder.Transform, "CostLabel", "", 30, Color.White);
        });
        button.Setup(new DinerUpgradeLevel { level = level, cost = 150.4 }, current, _ => selected++);
        Assert.Equal((locked, owned, cost), (button.lockIcon!.ActiveSelf, button.purchasedIcon!.ActiveSelf, button.costHolder!.ActiveSelf));
        Assert.Equal(level, button.Level);
        button.Click();
        // Only a locked button swallows the click; an owned level can still be selected.
        Assert.Equal(locked ? 0 : 1, selected);
    }

    /// <summary>
    /// The cost is shown as the nearest whole number: 150.4 reads 150 and 150.6 reads 151. Gold of
    /// 100 falls short, so the text is red; 151 covers the cost, so it is white.
    /// </summary>
    [Theory]
    [InlineData(150.4, 100, "<sprite=0><color=red>150")]
    [InlineData(150.6, 151, "<sprite=0><color=white>151")]
    public void The_cost_is_red_while_the_player_cannot_pay(double cost, double gold, string text) =>
        Assert.Equal(text, UpgradeLevelSelectButton.CostText(cost, gold));
}
