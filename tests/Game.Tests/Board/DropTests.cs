/*
 * Follows a drop from the moment an item is let go to its effects on cells, pictures, tasks,
 * statistics, sounds and analytics. DropTests calls f.Drop or places a picture directly, while
 * PointerTests plays input scripts through the host, so that dragging and tapping are covered too.
 * Cells stay where they are and only their contents move: after a drop, a variable such as source
 * or grill names the same place but perhaps another item. AnalyticsManager and BoardSounds keep
 * static lists, which tests clear where older entries would disturb the check.
 */
using System.Numerics;
using Game.Tests.Achievements;
using Mergeboard;

namespace Game.Tests.Board;

public class DropTests
{
    [Fact]
    public void Dropping_on_an_equal_item_merges_and_reports_it_everywhere()
    {
        var f = BoardFixture.Empty();
        // The list is static and outlives a test, so without this the Single check below could
        // count events from elsewhere.
        AnalyticsManager.ClearRecent();
        int merges = 0;
        f.Board.OnMerge += () => merges++;
        var source = f.Put(1, 1, MergeItemType.Burger, 0);
        var target = f.Put(2, 1, MergeItemType.Burger, 0);

        f.Drop(source, target);

        Assert.True(source.IsEmpty);
        Assert.Equal((MergeItemType.Burger, 1), (target.TypeOfFood, target.Level));
        Assert.True(target.IsSelected);
        Assert.Equal(1, merges);
        Assert.Equal(1, f.Tasks.Progress("MergeBurger"));
        Assert.Equal(1, f.Tasks.Progress("MergeTotal"));
        Assert.Equal(1, StatTracking.Instance!.GetStat("ItemsMerged"));
        // The order is part of the check: SecondMerge is reported before FirstMerge, even on the
        // first merge of a board.
        Assert.Equal(new[] { "SecondMerge", "FirstMerge" }, f.Tutorial.RecentActions);
        Assert.Contains(AnalyticsManager.Recent, e => e.Name == "MergeItems");
        // Single fails on none as well as on two. The value "1_Merge" carries the level just
        // reached.
        var progression = Assert.Single(AnalyticsManager.Recent, e => e.Progression == AnalyticsProgressionType.Complete);
        Assert.Equal(new[] { "Burger", "1_Merge" }, progression.ProgressionValues);
        Assert.Contains("ItemMerge", BoardSounds.Recent);
    }

    /// <summary>
    /// A draw is never below 0, so chance 0 gives no gem in twelve merges, and chance 1 gives one
    /// in each of the twelve.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 12)]
    public void A_gem_comes_with_a_merge_only_when_the_draw_is_below_the_chance(float chance, int gems)
    {
        var f = BoardFixture.Empty();
        f.Board.hardCurrencySpawnChance = chance;
        for (int i = 0; i < 12; i++)
        {
            Engine.Core.GameRandom.Seed(i);
            // Put overwrites the level 1 drink left in the second cell by the round before, so
            // each round merges two level 0 items again.
            f.Drop(f.Put(0, 0, MergeItemType.Drink, 0), f.Put(1, 0, MergeItemType.Drink, 0));
        }
        Assert.Equal(gems, ResourceManager.Instance!.GetAmount(Resource.Gems));
    }

    [Fact]
    public void A_level_reached_again_sends_no_second_progression_event()
    {
        var f = BoardFixture.Empty();
        AnalyticsManager.ClearRecent();
        f.Drop(f.Put(0, 0, MergeItemType.Fries, 0), f.Put(1, 0, MergeItemType.Fries, 0));
        // Level 1 was already reached by the first merge, so this one merges as usual but adds no
        // event and leaves the highest level at 1.
        f.Drop(f.Put(3, 0, MergeItemType.Fries, 0), f.Put(4, 0, MergeItemType.Fries, 0));
        Assert.Single(AnalyticsManager.Recent, e => e.Progression == AnalyticsProgressionType.Complete);
        Assert.Equal(1, f.Board.HighestLevels[MergeItemType.Fries]);
    }

    [Fact]
    public void Dropping_on_a_locked_twin_merges_and_breaks_the_ice()
    {
        var f = BoardFixture.Empty();
        var source = f.Put(1, 1, MergeItemType.Burger, 2);
        var target = f.Put(2, 1, MergeItemType.Burger, 2, locked: true);
        // Cleared after the cells are set up, so the sound found below can only come from the
        // drop.
        BoardSounds.ClearRecent();
        f.Drop(source, target);
        Assert.False(target.Locked);
        Assert.Equal(3, target.Level);
        Assert.Contains("IceBreak", BoardSounds.Recent);
    }

    [Fact]
    public void Dropping_on_another_locked_item_changes_nothing_and_selects_the_dragged_one()
    {
        var f = BoardFixture.Empty();
        var source = f.Put(1, 1, MergeItemType.Burger, 2);
        var target = f.Put(2, 1, MergeItemType.Fries, 2, locked: true);
        f.Drop(source, target);
        Assert.Equal((MergeItemType.Burger, 2), (source.TypeOfFood, source.Level));
        Assert.Equal((MergeItemType.Fries, 2, true), (target.TypeOfFood, target.Level, target.Locked));
        // A refused drop leaves the selection on the dragged item, whereas a merge, move or swap
        // selects the target.
        Assert.True(source.IsSelected);
    }

    [Fact]
    public void Moving_to_an_empty_cell_takes_charges_and_the_running_recharge_along()
    {
        var f = BoardFixture.Empty();
        var grill = f.Put(0, 0, MergeItemType.Grill, 0);
        grill.SetCharge(0);
        grill.SetTimerRemainingCooldown(40);
        var empty = f.Cell(3, 2);

        f.Drop(grill, empty);

        Assert.True(grill.IsEmpty);
        // The timer has to leave the old cell as well, or an empty cell would go on recharging.
        Assert.Equal(0, grill.RemainingRechargeTime);
        Assert.Equal((MergeItemType.Grill, 0), (empty.TypeOfFood, empty.CurrentCharge));
        // Time passes during the drop, so up to half a second less than 40 is accepted.
        Assert.InRange(empty.RemainingRechargeTime, 39.5, 40);
        Assert.True(empty.IsSelected);
    }

    [Fact]
    public void Dropping_on_a_different_item_swaps_them_with_their_charges_and_timers()
    {
        var f = BoardFixture.Empty();
        var grill = f.Put(0, 0, MergeItemType.Grill, 0);
        grill.SetCharge(0);
        grill.SetTimerRemainingCooldown(50);
        var fryer = f.Put(1, 0, MergeItemType.Fryer, 1);
        fryer.ConsumeCharge();
        // Read before the drop, because afterwards this cell holds the grill and its charge.
        int fryerCharge = fryer.CurrentCharge;

        f.Drop(grill, fryer);

        Assert.Equal((MergeItemType.Fryer, 1, fryerCharge), (grill.TypeOfFood, grill.Level, grill.CurrentCharge));
        // The fryer had charges left and no countdown, and that state moves over too, replacing
        // the 50 seconds that ran in this cell.
        Assert.Equal(0, grill.RemainingRechargeTime);
        Assert.Equal((MergeItemType.Grill, 0, 0), (fryer.TypeOfFood, fryer.Level, fryer.CurrentCharge));
        // The countdown runs on while the finger moves.
        Assert.InRange(fryer.RemainingRechargeTime, 49.5, 50);
    }

    [Theory]
    [InlineData("blocked")]
    [InlineData("top level")]
    public void Equal_items_that_may_not_merge_swap(string why)
    {
        var f = BoardFixture.Empty();
        // Levels count from 0, so the top one is the maximum minus 1. The blocked case uses level
        // 1, which could merge if merging were allowed.
        int level = why == "top level" ? MergeItemDataAccessor.GetMaxLevelForItemType(MergeItemType.Hotdog) - 1 : 1;
        f.Board.BlockMerges = why == "blocked";
        var source = f.Put(1, 1, MergeItemType.Hotdog, level);
        var target = f.Put(2, 1, MergeItemType.Hotdog, level);
        f.Drop(source, target);
        // A swap of equal items looks like no change at all. What shows it is that no level rose,
        // that nothing became empty, and that the target ends up selected.
        Assert.Equal((MergeItemType.Hotdog, level), (source.TypeOfFood, source.Level));
        Assert.Equal((MergeItemType.Hotdog, level), (target.TypeOfFood, target.Level));
        // The warning belongs to the top level only; a merge that is merely blocked does not show
        // it.
        Assert.Equal(why == "top level" ? 1 : 0, f.MaxLevelWarning.ShownCount);
        Assert.True(target.IsSelected);
    }

    [Fact]
    public void A_drop_far_from_every_cell_changes_nothing_and_the_picture_glides_home()
    {
        var f = BoardFixture.Empty();
        var source = f.Put(0, 0, MergeItemType.Burger, 0);
        int updates = 0;
        f.Board.OnBoardUpdated += () => updates++;
        f.Drop(source, new Vector2(5000, 5000));
        Assert.Equal((MergeItemType.Burger, 0), (source.TypeOfFood, source.Level));
        // The board reports an update once even though no cell changed, so listeners must not take
        // the event as proof of a change.
        Assert.Equal(1, updates);
        f.Host.StepSeconds(0.2);
        Assert.Equal(source.StartLocalPosition, source.Picture.LocalPosition);
    }

    /// <summary>
    /// Distances are fractions of the space between cells. At 0.45 the target is still nearest, at
    /// 0.55 its right neighbour is. The shared corner lies 0.707 away and is still in reach, and so
    /// is 0.7 to the left of the first column, where no other cell competes, but 0.72 is not.
    /// </summary>
    [Fact]
    public void A_drop_lands_on_the_nearest_cell_corners_included_and_nowhere_beyond()
    {
        var f = BoardFixture.Empty();
        var source = f.Put(0, 0, MergeItemType.Burger, 0);
        var target = f.Cell(3, 3);
        var home = target.PictureHomePosition;
        float pitch = BoardMetrics.CellPitch;
        Assert.Same(target, FindTarget(f, source, new Vector2(home.X + pitch * 0.45f, home.Y)));
        Assert.Same(f.Cell(4, 3), FindTarget(f, source, new Vector2(home.X + pitch * 0.55f, home.Y)));
        // Where four cells meet, the earliest of them takes it.
        Assert.Same(target, FindTarget(f, source, new Vector2(home.X + pitch * 0.5f, home.Y + pitch * 0.5f)));
        var left = f.Cell(0, 3).PictureHomePosition;
        Assert.Same(f.Cell(0, 3), FindTarget(f, source, new Vector2(left.X - pitch * 0.7f, left.Y)));
        Assert.Null(FindTarget(f, source, new Vector2(left.X - pitch * 0.72f, left.Y)));

        // Moves only the picture and asks for the target without dropping, so the board stays
        // unchanged between the checks.
        static FoodItemDataHolder? FindTarget(BoardFixture f, FoodItemDataHolder source, Vector2 world)
        {
            source.SetPictureWorld(new Vector3(world, 0));
            return f.Board.FindDropTarget(source);
        }
    }

    /// <summary>
    /// The merge lands on column 6, row 2, which is index 20. The cell "wrapped" has index 21 but
    /// starts the next row, so it would be uncovered by mistake if neighbours were found by index
    /// alone. The cells two away and diagonal must stay covered.
    /// </summary>
    [Fact]
    public void A_merge_reveals_the_hidden_neighbours_by_column_and_row_only()
    {
        var f = BoardFixture.Empty();
        var source = f.Put(3, 3, MergeItemType.Burger, 0);
        var target = f.Put(6, 2, MergeItemType.Burger, 0);
        var above = f.Put(6, 1, MergeItemType.Fries, 0, hidden: true);
        var left = f.Put(5, 2, MergeItemType.Fries, 0, hidden: true);
        var wrapped = f.Put(0, 3, MergeItemType.Fries, 0, hidden: true);
        var twoAway = f.Put(4, 2, MergeItemType.Fries, 0, hidden: true);
        var diagonal = f.Put(5, 3, MergeItemType.Fries, 0, hidden: true);

        f.Drop(source, target);

        Assert.False(above.Hidden);
        // Uncovering removes the cover but leaves the lock, so the item still has to be merged
        // free.
        Assert.True(above.Locked);
        Assert.False(left.Hidden);
        Assert.True(wrapped.Hidden);
        Assert.True(twoAway.Hidden);
        Assert.True(diagonal.Hidden);
    }

    [Fact]
    public void A_hidden_cell_is_never_a_drop_target()
    {
        var f = BoardFixture.Empty();
        var source = f.Put(0, 0, MergeItemType.Burger, 0);
        // The hidden item is an equal twin, so the drop would merge if the cell could be a target.
        // That both stay at their old state proves that it was passed over.
        var hidden = f.Put(2, 2, MergeItemType.Burger, 0, hidden: true);
        f.Drop(source, hidden);
        Assert.Equal(MergeItemType.Burger, source.TypeOfFood);
        Assert.Equal(0, hidden.Level);
    }
}

/// <summary>
/// Covers what f.Drop skips: scripted pointer input passes through the host step by step, so
/// telling a drag from a tap is tested as well.
/// </summary>
public class PointerTests
{
    private static void Play(BoardFixture f, string script)
    {
        var runner = Engine.Scripting.ScriptRunner.Parse(script);
        runner.Attach();
        // The limit of 200 steps keeps a script that never finishes from hanging the run; the
        // asserts then fail instead. The 12 steps afterwards let pictures glide home before they
        // are checked.
        for (int i = 0; i < 200 && !runner.Finished; i++) f.Host.Step();
        f.Host.Step(12);
    }

    private static string At(int column, int row)
    {
        var p = BoardFixture.Centre(column, row);
        // Coordinates are rounded to whole numbers and written with the invariant culture, so the
        // script text does not depend on the machine's settings.
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.X:0},{p.Y:0}");
    }

    [Fact]
    public void Dragging_a_picture_with_the_pointer_onto_its_twin_merges_them()
    {
        var f = BoardFixture.Empty();
        var source = f.Put(1, 2, MergeItemType.Burger, 0);
        var target = f.Put(4, 2, MergeItemType.Burger, 0);
        f.Host.Step();
        Play(f, $"drag {At(1, 2)} {At(4, 2)} 12");
        Assert.True(source.IsEmpty);
        Assert.Equal(1, target.Level);
        // The source cell is empty after the merge, yet its picture has to return home, ready for
        // the next item placed there.
        Assert.Equal(source.StartLocalPosition, source.Picture.LocalPosition);
    }

    [Fact]
    public void A_drag_is_no_tap_and_two_taps_use_a_generator()
    {
        var f = BoardFixture.Empty();
        var grill = f.Put(3, 4, MergeItemType.Grill, 0);
        f.Host.Step();
        Play(f, $"drag {At(3, 4)} {At(5, 6)} 12");
        Assert.Equal(MergeItemType.Grill, f.Cell(5, 6).TypeOfFood);
        var moved = f.Cell(5, 6);
        // A drag ends with a release just as a tap does, so a charge spent here would mean that
        // the move was taken for a tap.
        Assert.Equal(moved.MaxCharges, moved.CurrentCharge);
        // The move counts as the first tap, so one more tap uses it.
        Play(f, $"tap {At(5, 6)}");
        Assert.Equal(moved.MaxCharges - 1, moved.CurrentCharge);
        Assert.Equal(1, f.Generation.SpawnedCount);
    }

    [Fact]
    public void Letting_go_outside_the_board_brings_the_item_home()
    {
        var f = BoardFixture.Empty();
        var bun = f.Put(0, 0, MergeItemType.Burger, 0);
        f.Host.Step();
        Play(f, $"drag {At(0, 0)} 540,100 12");
        Assert.Equal((MergeItemType.Burger, 0), (bun.TypeOfFood, bun.Level));
        Assert.Equal(bun.StartLocalPosition, bun.Picture.LocalPosition);
    }

    private sealed class Storage(Vector2 centre, bool full) : IItemStorage
    {
        public readonly List<(MergeItemType, int)> Kept = new();

        public bool IsDropTarget(Vector2 referencePoint) => Vector2.Distance(referencePoint, centre) < 40;

        public bool TryStore(FoodItemDataHolder cell)
        {
            if (full) return false;
            // Family and level are noted before the cell is emptied, since they are gone
            // afterwards.
            Kept.Add((cell.TypeOfFood, cell.Level));
            cell.SetToEmpty();
            return true;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_storage_takes_a_drop_over_it_first_and_a_full_one_lets_the_drop_go_on(bool full)
    {
        var f = BoardFixture.Empty();
        var source = f.Put(0, 0, MergeItemType.Fries, 2);
        var neighbour = f.Put(1, 0, MergeItemType.Fries, 2);
        // The storage sits over the neighbour, so a full one leaves the drop to merge there.
        var h = neighbour.PictureHomePosition;
        var storage = new Storage(new Vector2(h.X, h.Y), full);
        // The board finds the storage through the scene's services by its interface, so it has to
        // be registered before the drop.
        f.Board.GameObject.Scene.Services.Register<IItemStorage>(storage);

        f.Drop(source, neighbour);

        // The source ends up empty either way, stored or merged. The next two checks tell the
        // cases apart: a full storage keeps nothing and the neighbour rises from 2 to 3, otherwise
        // the item is kept and the neighbour stays at 2.
        Assert.True(source.IsEmpty);
        Assert.Equal(full ? [] : [(MergeItemType.Fries, 2)], storage.Kept);
        Assert.Equal(full ? 3 : 2, neighbour.Level);
    }
}
