/*
 * Checks the item storage beside the board: storing by a drop on the tray, taking out by a tap,
 * recharge in real time and buying slots. Build adds the storage to the scene of a BoardFixture,
 * and Start pairs that fixture with a manual clock and, for restarts, an earlier run's store.
 * Tests move items with f.Drop and slot.OnClick, then compare cells and slots. Since a stored item
 * returns to a random free cell, the tests leave a single usable one so that the result is
 * certain.
 */
using System.Numerics;
using Engine.Core;
using Engine.Preferences;
using Engine.UI;
using Game.Tests.Board;
using Mergeboard;
using Zarn.Save;

namespace Game.Tests.Storage;

public class StorageTests
{
    /// <summary>
    /// A fixed UTC start, so that time away is exactly what a test adds to it for the second run.
    /// </summary>
    private static readonly DateTime Noon = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Three slots beside the board (the last two locked, 10 and 25 gems) and a tray to drop on, right of the board.</summary>
    private static void Build(Scene scene)
    {
        var canvas = Canvas.Create("StorageCanvas").RectTransform;
        var column = Ui.Object(canvas, "Storage");
        var manager = column.GameObject.AddComponent<ItemStorageManager>();
        scene.Services.Register(manager);
        // The same manager is registered under its own type and under the interface, so that a
        // lookup by either finds it.
        scene.Services.Register<IItemStorage>(manager);
        manager.storageFullWarning = new GameObject("Full").AddComponent<BoardWarning>();
        var tray = Ui.Object(canvas, "Tray");
        tray.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 600), new Vector2(80, 80));
        manager.dropTarget = tray;
        var noRoom = new GameObject("NoRoom").AddComponent<BoardWarning>();
        // The price also decides the lock: 0 makes an open slot, anything above it a locked one.
        // The array order is the order in which slots are sold.
        float[] prices = [0, 10, 25];
        foreach (var price in prices)
        {
            var slot = Ui.Object(column, "Slot").GameObject.AddComponent<ItemStorageSlot>();
            slot.locked = price > 0;
            slot.unlockCost = price;
            slot.boardFullWarning = noRoom;
            var buy = Ui.Object(slot.Transform, "Buy").GameObject;
            buy.AddComponent<Button>();
            slot.unlockButton = buy.AddComponent<ResourceDependentButton>();
            manager.storageSlots.Add(slot);
        }
    }

    private static (BoardFixture f, ManualClock clock) Start(IPreferenceStore? store = null, DateTime? at = null)
    {
        var clock = new ManualClock(at ?? Noon);
        // Without a store the board starts empty; with one the game starts from what the store
        // holds, which is what a restart needs.
        var f = store == null ? BoardFixture.Empty(Build, clock) : BoardFixture.Started(store, Build, clock);
        return (f, clock);
    }

    /// <summary>
    /// Resolved on each use, so after a second Start it refers to the newer scene's manager.
    /// </summary>
    private static ItemStorageManager Storage => ItemStorageManager.Instance!;
    /// <summary>
    /// The centre of the tray, which is 80 by 80 with its corner at (1000, 600).
    /// </summary>
    private static readonly Vector2 OnTray = new(1040, 640);

    /// <summary>
    /// The last argument, 5, is the full charge. 300 - 120 leaves 180 s; 3600 s is past the 300, so
    /// the charge goes to 5 at once. With no time left nothing is recharging and 2 stays 2. A clock
    /// set back (-600) neither adds to the wait nor shortens it.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 120, 0, 180)]
    [InlineData(0, 300, 3600, 5, 0)]
    [InlineData(2, 0, 3600, 2, 0)]
    [InlineData(1, 300, -600, 1, 300)]
    public void A_stored_recharge_goes_on_in_real_time_and_ends_full_never_more(int charge, double left, double elapsed, int expectCharge, double expectLeft) =>
        Assert.Equal((expectCharge, expectLeft), StorageRules.Retrieved(charge, left, TimeSpan.FromSeconds(elapsed), 5));

    [Fact]
    public void A_drop_on_the_tray_stores_the_item_and_a_full_storage_warns_and_lets_the_drop_go_on()
    {
        var (f, _) = Start();
        var bun = f.Put(1, 1, MergeItemType.Burger, 0);
        f.Drop(bun, OnTray);
        Assert.True(bun.IsEmpty);
        Assert.Equal((MergeItemType.Burger, 0), (Storage.storageSlots[0].StoredItem.ItemType, Storage.storageSlots[0].StoredItem.Level));

        // The only open slot is full: the warning shows and the drop goes on as any other, here onto no cell.
        var fries = f.Put(2, 2, MergeItemType.Fries, 1);
        f.Drop(fries, OnTray);
        Assert.Equal(1, Storage.storageFullWarning!.ShownCount);
        // The refused item is still in its cell with type and level unchanged, so a full storage
        // loses nothing.
        Assert.Equal((MergeItemType.Fries, 1), (fries.TypeOfFood, fries.Level));
    }

    [Fact]
    public void A_tap_puts_the_item_on_a_random_free_cell_and_a_full_board_keeps_it_stored()
    {
        var (f, _) = Start();
        f.Drop(f.Put(1, 1, MergeItemType.Drink, 2), OnTray);
        // With no free cell the tap must only warn; the slot keeps the item for the next try.
        f.FillBoard();
        var slot = Storage.storageSlots[0];
        slot.OnClick();
        Assert.Equal(1, slot.boardFullWarning!.ShownCount);
        Assert.False(slot.IsEmpty);

        var free = f.Cell(5, 7);
        free.SetToEmpty();
        // A second empty cell, but a locked one. It must not count as free, so the random choice
        // can fall on (5, 7) alone.
        f.Put(6, 7, MergeItemType.Burger, 0, locked: true).SetToEmpty();
        slot.OnClick();
        Assert.True(slot.IsEmpty);
        Assert.Equal((MergeItemType.Drink, 2), (free.TypeOfFood, free.Level));
    }

    [Fact]
    public void A_stored_generator_keeps_its_charge_and_its_recharge_runs_on_across_a_restart()
    {
        var store = new MemoryPreferenceStore();
        var (f, clock) = Start(store);
        // A game started from a store has a board of its own, so each cell is emptied, shown and
        // unlocked before the generators are put on it.
        foreach (var c in f.Board.GetMergeSlotData()) { c.SetToEmpty(); c.SetHiddenState(false); c.SetLockedState(false); }
        var grill = f.Put(1, 1, MergeItemType.Grill, 0);
        grill.SetCharge(0);
        grill.SetTimerRemainingCooldown(300);
        var fryer = f.Put(2, 1, MergeItemType.Fryer, 0);
        fryer.SetCharge(2);
        f.Drop(grill, OnTray);
        // Opens the second slot without payment, because the grill already fills the first. The
        // opened slot must also survive the restart.
        Storage.storageSlots[1].UnlockSlot();
        f.Drop(fryer, OnTray);
        SaveManager.SaveAll();

        var (again, _) = Start(store, Noon.AddSeconds(120));
        var slots = ItemStorageManager.Instance!.storageSlots;
        // The slot still reports the 300 s it was stored with, although 120 s have gone by: time
        // away is taken off when the item is put back.
        Assert.Equal((0, 300.0), (slots[0].Charge, Math.Round(slots[0].RechargeTimeRemaining)));
        Assert.False(slots[1].Locked);
        Assert.True(slots[2].Locked);
        // Empties the board and fills it again, then frees (0, 0), so the tapped items can land
        // nowhere else.
        foreach (var c in again.Board.GetMergeSlotData()) c.SetToEmpty();
        again.FillBoard();
        var back = again.Cell(0, 0);
        back.SetToEmpty();
        slots[0].OnClick();
        Assert.Equal((MergeItemType.Grill, 0), (back.TypeOfFood, back.CurrentCharge));
        // 300 - 120 = 180 s; the range leaves up to a second for frames played in the new run.
        Assert.InRange(back.RemainingRechargeTime, 179, 180);
        // Frees the same cell for the fryer, which was stored with charge 2 and no recharge
        // running and must come back so.
        back.SetToEmpty();
        slots[1].OnClick();
        Assert.Equal((MergeItemType.Fryer, 2), (back.TypeOfFood, back.CurrentCharge));
        Assert.Equal(0, back.RemainingRechargeTime);
    }

    [Fact]
    public void Locked_slots_are_bought_one_at_a_time_in_order_and_only_with_the_gems()
    {
        var (_, _) = Start();
        var slots = Storage.storageSlots;
        // A slot is on offer while its buy button's object is active; that holds for just the
        // first locked slot.
        bool Offered(int i) => slots[i].UnlockButton!.GameObject.ActiveSelf;
        Assert.Equal((false, true, false), (Offered(0), Offered(1), Offered(2)));

        // There are no gems yet, so the purchase is refused. With 12, the price of 10 is taken, 2
        // remain, and the offer moves on to the third slot.
        slots[1].Buy();
        Assert.True(slots[1].Locked);
        ResourceManager.Instance!.AddResource(Resource.Gems, 12);
        slots[1].Buy();
        Assert.False(slots[1].Locked);
        Assert.Equal(2, ResourceManager.Instance.GetAmount(Resource.Gems));
        Assert.Equal((false, false, true), (Offered(0), Offered(1), Offered(2)));
        Assert.Same(slots[2], Storage.NextLockedSlot);
    }
}
