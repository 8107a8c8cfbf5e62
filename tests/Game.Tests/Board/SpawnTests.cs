/*
 * Tests how items get onto the board: the choice of a free cell, generators with their charges and
 * recharge, currency items, the weighted draw, the saved spawn queue and the pop-in animation.
 * Most tests start from an empty fixture board and fill it where a full one is needed. The queue's
 * save tests use a started board with an in-memory store, because the saved text outlives the
 * board there. Expected results are read from the cells, and from counters on the board, its
 * managers and its warnings.
 */
using Mergeboard;

namespace Game.Tests.Board;

public class SpawnTests
{
    [Fact]
    public void A_spawn_lands_in_the_nearest_free_cell_the_earliest_on_a_tie()
    {
        var f = BoardFixture.Empty();
        f.Put(3, 4, MergeItemType.Grill, 0);
        // Four cells lie at distance 1 from (3, 4). In row order (3, 3) comes before (2, 4), (4,
        // 4) and (3, 5), so it wins the tie.
        f.Board.SpawnItemOnBoard(MergeItemType.Burger, 0, (3, 4));
        Assert.Equal(MergeItemType.Burger, f.Cell(3, 3).TypeOfFood);
        // The generator and the burger: a spawn fills exactly one cell.
        Assert.Equal(2, f.Board.GetMergeSlotData().Count(c => !c.IsEmpty));
    }

    [Fact]
    public void A_spawn_skips_covered_cells_and_prefers_the_nearer_free_one()
    {
        var f = BoardFixture.Empty();
        f.FillBoard();
        f.Cell(4, 5).SetToEmpty(); // distance² 2 from (3, 4)
        f.Cell(5, 4).SetToEmpty(); // distance² 4
        f.Cell(3, 3).SetToEmpty();
        f.Cell(3, 3).SetLockedState(true); // distance² 1, but locked
        // The locked cell is nearest but does not count, and of the other two 2 is less than 4, so
        // (4, 5) is taken.
        f.Board.SpawnItemOnBoard(MergeItemType.Drink, 0, (3, 4));
        Assert.Equal(MergeItemType.Drink, f.Cell(4, 5).TypeOfFood);
        Assert.True(f.Cell(5, 4).IsEmpty);
        Assert.True(f.Cell(3, 3).IsEmpty);
    }

    [Fact]
    public void Using_a_generator_spends_a_charge_and_energy_and_places_its_item_beside_it()
    {
        var f = BoardFixture.Empty();
        var grill = f.Put(3, 4, MergeItemType.Grill, 0);
        // The energy manager may be absent. The reading is then 0, and the energy check at the end
        // is skipped.
        int energy = Energy.EnergyManager.Instance?.CurrentEnergy ?? 0;
        f.Use(grill);
        Assert.Equal(grill.MaxCharges - 1, grill.CurrentCharge);
        Assert.False(f.Cell(3, 3).IsEmpty);
        Assert.Equal(1, f.Generation.SpawnedCount);
        Assert.Contains(AnalyticsManager.Recent, e => e.Name == "SpawnItem");
        if (Energy.EnergyManager.Instance != null) Assert.Equal(energy - 1, Energy.EnergyManager.Instance.CurrentEnergy);
    }

    [Theory]
    [InlineData(MergeItemType.SoftCurrency, Resource.Gold)]
    [InlineData(MergeItemType.HardCurrency, Resource.Gems)]
    public void Using_a_currency_item_pays_its_table_value_and_empties_the_cell(MergeItemType type, Resource resource)
    {
        var f = BoardFixture.Empty();
        var table = Zarn.Data.DataAccessor.GetData<Data.ConsumableDataAsset>().Data;
        var row = table.First(r => r.itemType == type);
        // The item takes its level from the same table row as the expected value, so the payout
        // can be compared directly.
        var coin = f.Put(2, 2, type, row.itemLevel);
        f.Use(coin);
        Assert.True(coin.IsEmpty);
        // Compares the whole balance with the reward, which holds because the resource starts at
        // zero.
        Assert.Equal(row.rewardValue, ResourceManager.Instance!.GetAmount(resource));
    }

    [Fact]
    public void A_covered_generator_cannot_be_used()
    {
        var f = BoardFixture.Empty();
        var grill = f.Put(3, 4, MergeItemType.Grill, 0, locked: true);
        f.Use(grill);
        Assert.Equal(grill.MaxCharges, grill.CurrentCharge);
        Assert.Equal(0, f.Generation.SpawnedCount);
    }

    [Fact]
    public void The_first_tap_only_marks_an_item()
    {
        var f = BoardFixture.Empty();
        var grill = f.Put(3, 4, MergeItemType.Grill, 0);
        // One press and release selects the generator and makes it the current tapped item, but
        // spends no charge.
        grill.OnPointerDown();
        grill.OnPointerUp();
        Assert.Equal(grill.MaxCharges, grill.CurrentCharge);
        Assert.Same(grill, f.Generation.CurrentTappedItem);
        Assert.True(grill.IsSelected);
    }

    [Fact]
    public void On_a_full_board_taps_spend_nothing_and_the_warning_shows_from_the_fourth()
    {
        var f = BoardFixture.Empty();
        f.FillBoard();
        var grill = f.Put(0, 0, MergeItemType.Grill, 0);
        // This first tap only marks the grill and is not counted. The four taps in the loop are
        // the ones that try to spawn.
        grill.OnPointerDown();
        grill.OnPointerUp();
        for (int i = 1; i <= 4; i++)
        {
            grill.OnPointerDown();
            grill.OnPointerUp();
            Assert.Equal(i, f.Board.BoardFullTaps);
            // Taps 1 to 3 are counted without a warning, and the fourth shows it once.
            Assert.Equal(i >= 4 ? 1 : 0, f.FullWarning.ShownCount);
        }
        Assert.Equal(grill.MaxCharges, grill.CurrentCharge);
        Assert.Equal(0, f.Generation.SpawnedCount);
    }

    [Fact]
    public void A_finite_generators_last_charge_drops_its_item_into_its_own_cell_on_a_full_board()
    {
        var f = BoardFixture.Empty();
        f.FillBoard();
        var box = f.Put(2, 2, MergeItemType.MealBox, 0);
        // Both facts matter: a finite generator on its last charge is used up, which frees the one
        // cell the new item can go to.
        Assert.True(box.IsFinite);
        Assert.Equal(1, box.MaxCharges);
        f.Use(box);
        Assert.Equal(MergeItemType.DrinkMachine, box.TypeOfFood);
        // The item found a place, so this use does not count as a tap on a full board.
        Assert.Equal(0, f.Board.BoardFullTaps);
    }

    [Fact]
    public void A_generator_without_charges_warns_and_spends_nothing()
    {
        var f = BoardFixture.Empty();
        var grill = f.Put(3, 4, MergeItemType.Grill, 0);
        grill.SetCharge(0);
        grill.SetTimerRemainingCooldown(30);
        f.Use(grill);
        Assert.Equal(1, f.NoChargeWarning.ShownCount);
        // The grill is still the only item on the board, so nothing was spawned.
        Assert.Equal(1, f.Board.GetMergeSlotData().Count(c => !c.IsEmpty));
    }

    [Fact]
    public void The_last_charge_of_a_lasting_generator_starts_its_recharge_which_refills_it()
    {
        var f = BoardFixture.Empty();
        var grill = f.Put(3, 4, MergeItemType.Grill, 0);
        // Leaves the grill a single charge, so one use empties it and starts the recharge.
        grill.SetData(grill.GetMyMergeData()!, MergeItemType.Grill, 0, 1);
        f.Use(grill);
        Assert.Equal(0, grill.CurrentCharge);
        Assert.Equal(grill.RechargeDuration, grill.RemainingRechargeTime, 1);
        // Setting the charge while the countdown runs must end it: the charge stands at its
        // maximum and no time remains.
        grill.SetCharge(2);
        Assert.Equal(grill.MaxCharges, grill.CurrentCharge);
        Assert.Equal(0, grill.RemainingRechargeTime);
    }

    [Fact]
    public void An_emptied_cell_keeps_no_countdown()
    {
        var f = BoardFixture.Empty();
        var grill = f.Put(3, 4, MergeItemType.Grill, 0);
        grill.SetCharge(0);
        // Five seconds are left when the cell is emptied. If they stayed with the cell, they would
        // run out during the six seconds stepped below.
        grill.SetTimerRemainingCooldown(5);
        grill.SetToEmpty();
        // The spawn starts from the cell just emptied, so the fryer lands in that very cell.
        f.Board.SpawnItemOnBoard(MergeItemType.Fryer, 0, (3, 4));
        var fryer = f.Cell(3, 4);
        // One charge is spent so that a stray refill would show; at full charge it could go
        // unnoticed.
        fryer.ConsumeCharge();
        int charge = fryer.CurrentCharge;
        f.Host.StepSeconds(6);
        Assert.Equal(charge, fryer.CurrentCharge);
    }

    /// <summary>
    /// Weights 1 and 3 give running sums 1 and 4: a draw of 1.0 still reaches the first, 1.01 needs
    /// the second. With weights 0 and 3 a draw of exactly 0 reaches the first sum, so even a kind
    /// of weight 0 is taken then.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 3 }, 0.0f, 0)]
    [InlineData(new float[] { 1, 3 }, 1.0f, 0)]
    [InlineData(new float[] { 1, 3 }, 1.01f, 1)]
    [InlineData(new float[] { 0, 3 }, 0.0f, 0)]
    [InlineData(new float[] { 0, 3 }, 0.01f, 1)]
    public void The_weighted_draw_takes_the_first_kind_whose_running_sum_reaches_the_draw(float[] weights, float draw, int expected)
    {
        // Each kind's level is its index, so the level of the result tells which entry was drawn.
        var kinds = weights.Select((w, i) => new BasicItemData(MergeItemType.Burger, i, w)).ToArray();
        Assert.Equal(expected, MergeItemGenerationManager.ChooseKind(kinds, draw).Level);
    }

    [Fact]
    public void The_queue_places_its_items_in_order_and_survives_a_restart()
    {
        // Both fixtures share this store, so starting the second one acts as a restart with the
        // first one's save.
        var store = new Engine.Preferences.MemoryPreferenceStore();
        var f = BoardFixture.Started(store);
        f.Queue.AddToQueue(MergeItemType.Burger, 3);
        // An entry can also be given as text, the family and level joined by an underscore.
        f.Queue.AddToQueue("Drink_2");
        using (var log = Engine.Diagnostics.Log.Capture())
        {
            Zarn.Save.SaveManager.SaveAll();
            Assert.Empty(log.Errors);
        }
        Assert.True(store.HasKey("SavedSpawnQueue"), "no queue saved");

        var again = BoardFixture.Started(store);
        Assert.Equal(2, again.Queue.Count);
        Assert.Equal((MergeItemType.Burger, 3), (again.Queue.Next!.itemType, again.Queue.Next.itemLevel));
        // A started board may already hold such burgers, so the test compares the count before and
        // after instead of expecting one.
        int before = again.Board.GetMergeSlotData().Count(c => c.TypeOfFood == MergeItemType.Burger && c.Level == 3);
        again.Queue.SpawnNext();
        Assert.Equal(before + 1, again.Board.GetMergeSlotData().Count(c => c.TypeOfFood == MergeItemType.Burger && c.Level == 3));
        Assert.Equal((MergeItemType.Drink, 2), (again.Queue.Next!.itemType, again.Queue.Next.itemLevel));
        Assert.Contains("SpawnFromQueue", again.Tutorial.RecentActions);
    }

    [Fact]
    public void The_saved_queue_is_the_queue_as_it_is_at_each_save()
    {
        var store = new Engine.Preferences.MemoryPreferenceStore();
        var f = BoardFixture.Started(store);
        // Its text is kept per family and level: an entry must hold nothing else.
        Assert.Equal(["itemType", "itemLevel"], typeof(ExternalSpawnQueue.SpawnQueueEntry).GetFields().Select(x => x.Name));
        var steps = new Action[]
        {
            () => f.Queue.AddToQueue(MergeItemType.Burger, 3),
            () => f.Queue.AddToQueue(MergeItemType.Burger, 3),
            () => f.Queue.AddToQueue(MergeItemType.Drink, 2),
            () => f.Queue.SpawnNext(),
            () => f.Queue.SpawnNext(),
            () => f.Queue.SpawnNext(),
        };
        // The queue after each step, front first. The two equal burgers must stay separate
        // entries: the first SpawnNext takes one of them and leaves the other.
        var expected = new[] { "Burger3", "Burger3 Burger3", "Burger3 Burger3 Drink2", "Burger3 Drink2", "Drink2", "" };
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i]();
            Zarn.Save.SaveManager.SaveAll();
            var saved = Zarn.Serialization.Serializer.Deserialize<Queue<ExternalSpawnQueue.SpawnQueueEntry>>(store.GetString(ExternalSpawnQueue.SavedSpawnQueueKey));
            Assert.Equal(expected[i], string.Join(" ", saved.Select(e => $"{e.itemType}{e.itemLevel}")));
            // Writing the loaded queue again must give the very text in the store, so the saved
            // form is the serializer's own, whatever way it was put together.
            Assert.Equal(Zarn.Serialization.Serializer.Serialize(saved), store.GetString(ExternalSpawnQueue.SavedSpawnQueueKey));
        }
    }

    [Fact]
    public void A_full_board_keeps_the_queued_item()
    {
        var f = BoardFixture.Empty();
        f.FillBoard();
        f.Queue.AddToQueue(MergeItemType.Salad, 0);
        f.Queue.SpawnNext();
        // The item leaves the queue only once it has a cell. The failed attempt counts as a tap on
        // a full board.
        Assert.Equal(1, f.Queue.Count);
        Assert.Equal(1, f.Board.BoardFullTaps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spawned_item_pops_in_from_nothing_past_full_size_and_settles(bool fromGenerator)
    {
        var f = BoardFixture.Empty();
        f.Put(3, 4, MergeItemType.Grill, 0);
        // A spawn with an origin cell and one without take different overloads or arguments, and
        // both must play the same pop-in.
        if (fromGenerator) f.Board.SpawnItemOnBoard(MergeItemType.Burger, 0, (3, 4));
        else Assert.True(f.Board.SpawnItemOnBoard(MergeItemType.Burger, 0));
        var item = f.Board.GetMergeSlotData().First(c => c.TypeOfFood == MergeItemType.Burger);
        f.Host.Step();
        // Read after a single frame, while the picture is still growing.
        Assert.True(item.Picture.LocalScale.X < 0.7f, $"starts small, not {item.Picture.LocalScale.X}");
        float largest = 0f;
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            largest = MathF.Max(largest, item.Picture.LocalScale.X);
        }
        // The largest scale over 30 frames must pass full size by 5 to 15 percent. A plain growth
        // to 1 would fail here.
        Assert.InRange(largest, 1.05f, 1.15f);
        Assert.Equal(1f, item.Picture.LocalScale.X, 3);
    }
}
