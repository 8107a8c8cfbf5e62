/*
 * Checks what a live board answers about its own cells: lookup by index or by column and row, the
 * pair it suggests, measures per item family, generators, and recharges after time away. Each test
 * starts from BoardFixture.Empty(), fills cells through Put and then queries f.Board or steps
 * f.Host to let time pass. Put hands back the cell it filled, so the asserts read the very cells
 * the board works on.
 */
namespace Game.Tests.Board;

public class BoardGridTests
{
    /// <summary>
    /// The index is row * 7 + column: 62 = 8 * 7 + 6 is the last cell of the 7 × 9 board, and 7 is
    /// the first index that starts a new row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(6, 6, 0)]
    [InlineData(7, 0, 1)]
    [InlineData(62, 6, 8)]
    public void Cells_lie_in_rows_of_seven(int index, int column, int row)
    {
        var f = BoardFixture.Empty();
        var cell = f.Board.GetMergeSlotData()[index];
        Assert.Equal((column, row), (cell.Column, cell.Row));
        Assert.Same(cell, f.Board.GetCell(column, row));
        Assert.Equal("Cell" + index, cell.GameObject.Name);
    }

    [Fact]
    public void A_pair_of_free_equal_items_is_found_in_either_order()
    {
        var f = BoardFixture.Empty();
        var a = f.Put(1, 1, MergeItemType.Burger, 2);
        var b = f.Put(4, 6, MergeItemType.Burger, 2);
        f.Put(3, 3, MergeItemType.Fries, 1);
        var (first, second) = f.Board.FindPair(false);
        Assert.NotNull(first);
        // The order within the pair is left open, so both sides are sorted by column first.
        // Columns 1 and 4 differ, which makes the sorted order unambiguous.
        Assert.Equal(new[] { a, b }.OrderBy(c => c.Column), new[] { first!, second! }.OrderBy(c => c.Column));
    }

    [Fact]
    public void A_locked_partner_counts_only_when_asked_for_and_never_comes_first()
    {
        var f = BoardFixture.Empty();
        var free = f.Put(0, 0, MergeItemType.Burger, 2);
        var locked = f.Put(5, 5, MergeItemType.Burger, 2, locked: true);
        // The search draws on GameRandom, so one run could put the free item first by luck. Eight
        // seeds make the fixed order (free, locked) hold across different draws.
        for (int seed = 0; seed < 8; seed++)
        {
            Engine.Core.GameRandom.Seed(seed);
            Assert.Equal((free, locked), f.Board.FindPair(true));
        }
        Assert.Equal((null, null), f.Board.FindPair(false));
    }

    [Theory]
    [InlineData("two locked")]
    [InlineData("top level")]
    [InlineData("hidden")]
    public void No_pair_is_offered_that_could_not_merge(string board)
    {
        var f = BoardFixture.Empty();
        // Levels count from 0, so the highest one is the family's level count minus 1. Two items
        // there are equal but have no level to merge into.
        int top = MergeItemDataAccessor.GetMaxLevelForItemType(MergeItemType.Burger) - 1;
        switch (board)
        {
            case "two locked":
                f.Put(0, 0, MergeItemType.Burger, 1, locked: true);
                f.Put(1, 0, MergeItemType.Burger, 1, locked: true);
                break;
            case "top level":
                f.Put(0, 0, MergeItemType.Burger, top);
                f.Put(1, 0, MergeItemType.Burger, top);
                break;
            case "hidden":
                f.Put(0, 0, MergeItemType.Burger, 1);
                f.Put(1, 0, MergeItemType.Burger, 1, hidden: true);
                break;
        }
        // The capture has to be open before FindPair runs, as the message is written during that
        // call.
        using var log = Engine.Diagnostics.Log.Capture();
        Assert.Equal((null, null), f.Board.FindPair(true));
        Assert.Contains(log.Entries, e => e.Message == "No pairs available.");
    }

    [Fact]
    public void The_hint_nudges_the_pair_towards_each_other_after_the_delay()
    {
        var f = BoardFixture.Empty();
        var a = f.Put(1, 4, MergeItemType.Burger, 2);
        var b = f.Put(5, 4, MergeItemType.Burger, 2);
        // Waits out the hint delay and lands inside the nudge that follows. The later 1.2 seconds
        // carry the movement to its end, where the picture must sit exactly at its start position
        // again.
        f.Host.StepSeconds(f.Board.hintDelay + 1.2);
        f.Host.StepSeconds(0.1);
        // a lies left of b: a moves right first, b left.
        Assert.True(a.Picture.LocalPosition.X > a.StartLocalPosition.X);
        Assert.True(b.Picture.LocalPosition.X < b.StartLocalPosition.X);
        f.Host.StepSeconds(1.2);
        Assert.Equal(a.StartLocalPosition, a.Picture.LocalPosition);
    }

    [Fact]
    public void Measures_of_a_family_count_only_free_items()
    {
        var f = BoardFixture.Empty();
        f.Put(0, 0, MergeItemType.Fries, 3);
        f.Put(1, 0, MergeItemType.Fries, 1);
        f.Put(2, 0, MergeItemType.Fries, 4, locked: true);
        // 10 equals 2^3 + 2^1, the two free items. The locked level 4 item adds nothing here, nor
        // does it raise the highest level on the next line.
        Assert.Equal(10f, f.Board.GetItemScoreForType(MergeItemType.Fries));
        Assert.Equal(3, f.Board.GetCurrentHighestMergeableLevelOfType(MergeItemType.Fries));
        // A family with no item on the board gives 0, the same number a lone level 0 item has, so
        // 0 does not prove that an item exists.
        Assert.Equal(0, f.Board.GetCurrentHighestMergeableLevelOfType(MergeItemType.Drink));
    }

    [Fact]
    public void Spawnable_families_come_from_the_generators_and_skip_finite_ones_for_the_shop()
    {
        var f = BoardFixture.Empty();
        f.Put(0, 0, MergeItemType.Grill, 0);
        f.Put(1, 0, MergeItemType.MealBox, 0);
        // Assert.Equal compares sequences in order, so a change in the order of families fails
        // here as well as a missing one.
        Assert.Equal(new[] { MergeItemType.Burger, MergeItemType.Hotdog, MergeItemType.MealBox, MergeItemType.EnergyBox }, f.Board.GetSpawnableTypes());
        var all = new HashSet<MergeItemType>();
        // The draw is random, so it is repeated 60 times to make a miss of DrinkMachine unlikely.
        // That family is absent from the list above, which shows that this draw is not limited to
        // GetSpawnableTypes().
        for (int i = 0; i < 60; i++) all.Add(f.Board.GetRandomSpawnableType());
        Assert.Contains(MergeItemType.DrinkMachine, all);
        Assert.Same(f.Cell(0, 0), f.Board.GetAvailableGenerator());
    }

    [Fact]
    public void The_generator_on_offer_is_the_first_uncovered_one_with_a_charge()
    {
        var f = BoardFixture.Empty();
        f.Put(0, 0, MergeItemType.Grill, 0, locked: true);
        f.Put(1, 0, MergeItemType.Fryer, 0, locked: true, hidden: true);
        // A locked generator is passed over just like a hidden one, so with only these two on the
        // board the answer is null rather than the first generator found.
        Assert.Null(f.Board.GetAvailableGenerator());
        f.Put(2, 0, MergeItemType.Fryer, 0);
        Assert.Same(f.Cell(2, 0), f.Board.GetAvailableGenerator());
    }

    /// <summary>
    /// Seconds away are taken off the time left and stop at zero: 600 away with 400 left gives 0
    /// and a full generator, while 600 away with 900 left gives 300 and still no charge.
    /// </summary>
    [Theory]
    [InlineData(600, 400, 0)]
    [InlineData(600, 900, 300)]
    public void Time_away_shortens_running_recharges(int away, double left, double expected)
    {
        var f = BoardFixture.Empty();
        var grill = f.Put(3, 3, MergeItemType.Grill, 0);
        grill.SetCharge(0);
        grill.SetTimerRemainingCooldown(left);
        // A full generator with no countdown is the control: time away must neither push it past
        // MaxCharges nor start a recharge.
        var idle = f.Put(4, 4, MergeItemType.Grill, 0);
        f.Board.OnRecoverFromIdle(new Zarn.IdleTime.IdleTimeEventInfo(Zarn.IdleTime.IdleTriggerOrigin.AppResume, new Zarn.IdleTime.IdleTimeInfo(away)));
        Assert.Equal(expected, grill.RemainingRechargeTime, 1);
        Assert.Equal(expected == 0 ? grill.MaxCharges : 0, grill.CurrentCharge);
        Assert.Equal(idle.MaxCharges, idle.CurrentCharge);
        Assert.Equal(0, idle.RemainingRechargeTime);
    }
}
