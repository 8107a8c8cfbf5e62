/*
 * Checks that a board survives saving and starting again, and that the saved text is right. The
 * first tests go through BoardFixture.Started, SaveManager.SaveAll and a MemoryPreferenceStore,
 * where a second start on the same store plays the next session. The later ones compare
 * BoardRecords.Encoder with the general serializer, which serves as the reference, and check
 * SameAs field by field.
 */
using Data;
using Mergeboard;
using Zarn.Data;
using Zarn.Save;

namespace Game.Tests.Board;

public class BoardSaveTests
{
    [Fact]
    public void A_fresh_store_shows_the_default_layout()
    {
        var f = BoardFixture.Started(new Engine.Preferences.MemoryPreferenceStore());
        var layout = DataAccessor.GetData<SlotDataAsset>().Data;
        var cells = f.Board.GetMergeSlotData();
        for (int i = 0; i < cells.Length; i++)
        {
            var r = layout[i];
            // For an empty record the level is compared with itself, so only the family counts
            // there. For an item, family and level must both match.
            Assert.Equal((r.itemType, r.itemLevel), (cells[i].TypeOfFood, r.itemType == MergeItemType.Unassigned ? r.itemLevel : cells[i].Level));
            if (r.itemType == MergeItemType.Unassigned) continue;
            Assert.Equal(r.hiddenState, cells[i].Hidden);
            // Hidden is applied first and locks; the lock flag then decides.
            Assert.Equal(r.lockedState, cells[i].Locked);
        }
    }

    [Fact]
    public void A_second_start_shows_the_saved_board_with_charges_timers_locks_and_covers()
    {
        var store = new Engine.Preferences.MemoryPreferenceStore();
        var f = BoardFixture.Started(store);
        // An empty store brings up the default layout, so it is cleared first. The lock is
        // released last, because the hidden state also acts on the lock.
        foreach (var c in f.Board.GetMergeSlotData()) { c.SetToEmpty(); c.SetHiddenState(false); c.SetLockedState(false); }
        var grill = f.Put(1, 1, MergeItemType.Grill, 1);
        grill.SetCharge(0);
        grill.SetTimerRemainingCooldown(77);
        var fryer = f.Put(2, 1, MergeItemType.Fryer, 0);
        fryer.ConsumeCharge();
        fryer.ConsumeCharge();
        f.Put(3, 1, MergeItemType.Burger, 4, locked: true);
        f.Put(4, 1, MergeItemType.Drink, 2, hidden: true);
        // Two level 2 hotdogs merge into level 3 at column 1, row 5. This puts a value into the
        // highest-level record, which is saved under its own key.
        f.Drop(f.Put(0, 5, MergeItemType.Hotdog, 2), f.Put(1, 5, MergeItemType.Hotdog, 2));
        SaveManager.SaveAll();
        Assert.True(store.HasKey(MergeboardManager.MergeSlotDataSaveKey));
        Assert.True(store.HasKey(MergeboardManager.HighestLevelItemSaveKey));

        var again = BoardFixture.Started(store);
        var g = again.Cell(1, 1);
        Assert.Equal((MergeItemType.Grill, 1, 0), (g.TypeOfFood, g.Level, g.CurrentCharge));
        // The countdown may run a little between the save and this check, so up to three seconds
        // less than 77 is accepted.
        Assert.InRange(g.RemainingRechargeTime, 74, 77.01);
        var fr = again.Cell(2, 1);
        Assert.Equal(fr.MaxCharges - 2, fr.CurrentCharge);
        // The fryer has spent two charges but still has some left, and no countdown runs for it.
        Assert.Equal(0, fr.RemainingRechargeTime);
        Assert.True(again.Cell(3, 1).Locked);
        Assert.False(again.Cell(3, 1).Hidden);
        Assert.True(again.Cell(4, 1).Hidden);
        // The item was placed as hidden only; being hidden brings the lock with it, and both come
        // back.
        Assert.True(again.Cell(4, 1).Locked);
        Assert.Equal((MergeItemType.Hotdog, 3), (again.Cell(1, 5).TypeOfFood, again.Cell(1, 5).Level));
        Assert.True(again.Cell(0, 5).IsEmpty);
        Assert.Equal(3, again.Board.HighestLevels[MergeItemType.Hotdog]);
        Assert.Equal(0, again.Board.HighestLevels[MergeItemType.Salad]);

        // The restored recharge runs on and refills the generator.
        again.Host.StepSeconds(78);
        // 78 seconds is just past the 77 that were saved, so the recharge must have ended.
        Assert.Equal(g.MaxCharges, g.CurrentCharge);
    }

    [Fact]
    public void Each_save_writes_the_cells_as_they_are_now()
    {
        var store = new Engine.Preferences.MemoryPreferenceStore();
        var f = BoardFixture.Started(store);
        var grill = f.Put(1, 1, MergeItemType.Grill, 1);
        // Each step changes one thing, so a save that misses that kind of change fails under its
        // own name. The order counts: the lock, cover and emptying steps act on the burger placed
        // by the first step.
        var changes = new (string what, Action change)[]
        {
            ("a level", () => f.Put(3, 3, MergeItemType.Burger, 5)),
            ("a charge", () => grill.ConsumeCharge()),
            ("a countdown", () => grill.SetTimerRemainingCooldown(12.5)),
            ("the countdown again", () => grill.SetTimerRemainingCooldown(12.25)),
            ("a lock", () => f.Cell(3, 3).SetLockedState(true)),
            ("a cover", () => f.Cell(3, 3).SetHiddenState(true)),
            ("an emptied cell", () => f.Cell(3, 3).SetToEmpty()),
        };
        // Saves once before the loop, so each later save differs from the stored text by a single
        // change.
        SaveManager.SaveAll();
        foreach (var (what, change) in changes)
        {
            change();
            SaveManager.SaveAll();
            string expected = Zarn.Serialization.Serializer.Serialize(f.Board.BuildSaveRecords());
            Assert.True(expected == store.GetString(MergeboardManager.MergeSlotDataSaveKey), what);
        }
    }

    [Fact]
    public void The_boards_text_is_the_serializers_for_any_cell()
    {
        var random = new Random(7);
        // Values whose text form is easy to get wrong: negative zero, 0.1 + 0.2 with its 17
        // digits, very large and very small numbers, and NaN and infinity, which are not JSON
        // numbers.
        double[] cooldowns = { 0, -0.0, 117.75, 0.1 + 0.2, 1e-7, 123456789.125, 1e21, 1e-300, double.MaxValue, double.Epsilon, -3.5, double.NaN, double.PositiveInfinity };
        var types = Enum.GetValues<MergeItemType>().Append((MergeItemType)999).ToArray();
        // One encoder serves all the rounds, so anything it carries over from an earlier call
        // would show up as wrong text.
        var encoder = new BoardRecords.Encoder();
        for (int round = 0; round < 40; round++)
        {
            var records = new SaveableMergeSlotData?[MergeboardManager.CellCount];
            for (int i = 0; i < records.Length; i++)
            {
                if (random.Next(5) == 0) continue;
                double cooldown = random.Next(3) == 0 ? cooldowns[random.Next(cooldowns.Length)] : random.NextDouble() * Math.Pow(10, random.Next(-3, 8));
                // The upper bound of Next is exclusive, so a charge is at most int.MaxValue - 1
                // and the increment further down cannot overflow. Levels run from -2 to 11, beyond
                // what a real item has.
                records[i] = new SaveableMergeSlotData(types[random.Next(types.Length)], random.Next(-2, 12), random.Next(2) == 0, random.Next(2) == 0, random.Next(-1, int.MaxValue), cooldown);
            }
            Assert.Equal(Zarn.Serialization.Serializer.Serialize(records), encoder.Encode(records!));
            // Saved again unchanged, or with one cell changed in place.
            Assert.Equal(Zarn.Serialization.Serializer.Serialize(records), encoder.Encode(records!));
            // Changes the record in place, so the array still holds the same object. Comparing
            // references would miss this change.
            if (records[5] is { } r) r.currentCharge++;
            Assert.Equal(Zarn.Serialization.Serializer.Serialize(records), encoder.Encode(records!));
            // Switches cell 7 between null and a record, so both directions occur over the rounds.
            records[7] = records[7] == null ? new SaveableMergeSlotData(MergeItemType.Burger, 1, false, false, 0, 0) : null;
            Assert.Equal(Zarn.Serialization.Serializer.Serialize(records), encoder.Encode(records!));
        }
    }

    [Fact]
    public void A_record_differs_from_its_copy_in_any_one_field()
    {
        // The fields are found by reflection, so a public field added later is tested without
        // touching this code, and one of a new kind stops the test with an exception.
        var fields = typeof(SaveableMergeSlotData).GetFields();
        foreach (var field in fields)
        {
            var a = new SaveableMergeSlotData(MergeItemType.Grill, 1, false, false, 2, 3.5);
            var b = new SaveableMergeSlotData(MergeItemType.Grill, 1, false, false, 2, 3.5);
            Assert.True(a.SameAs(b));
            // Each replacement differs from the value set above: true for false, 9 for 1 or 2, 4.5
            // for 3.5, and Fryer for Grill. With an equal value the check would prove nothing.
            object other = field.FieldType == typeof(bool) ? true
                : field.FieldType == typeof(int) ? 9
                : field.FieldType == typeof(double) ? 4.5
                : field.FieldType == typeof(MergeItemType) ? MergeItemType.Fryer
                : throw new InvalidOperationException($"a field of a new kind: {field.Name}");
            field.SetValue(b, other);
            Assert.False(a.SameAs(b), field.Name);
        }
    }
}
