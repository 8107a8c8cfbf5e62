/*
 * Tests the gem shop: flash sale, purchase limits, first-day offers and what a restart keeps.
 * Start runs a BoardFixture with a ManualClock and the shop that Build adds, so purchased items
 * have a board and a queue to land in. Time passes in two ways: StepSeconds plays it frame by
 * frame, while Away advances the clock with the game minimised. Shop and Gems read static
 * instances, so after a second Start they refer to the newer run.
 */
using Engine.Core;
using Engine.Preferences;
using Game.Tests.Board;
using Monetisation.IAP;
using Zarn.Save;
using Zarn.Serialization;

namespace Game.Tests.Shop;

public class ShopTests
{
    private static readonly DateTime Noon = new(2030, 7, 1, 12, 0, 0, DateTimeKind.Utc);

    private static void Build(Scene scene)
    {
        var go = new GameObject("Shop");
        var m = go.AddComponent<IAPStoreManager>();
        scene.Services.Register(m);
        // The offers receive a function, not a value, so those tied to the first day see
        // FirstDayRunning change while the game runs.
        m.gemPurchases = ShopContent.Offers(() => m.FirstDayRunning);
        m.flashSaleTimer = new GameObject("FlashTimer").AddComponent<VisualTimer>();
        m.firstDayTimer = new GameObject("FirstDayTimer").AddComponent<VisualTimer>();
    }

    private static (BoardFixture f, ManualClock clock) Start(IPreferenceStore? store = null, DateTime? at = null, int gems = 0)
    {
        var clock = new ManualClock(at ?? Noon);
        // Without a store the board starts empty; with one, the run loads whatever an earlier run
        // saved there. Passing a later start time with the same store stands for time spent with
        // the game closed.
        var f = store == null ? BoardFixture.Empty(Build, clock) : BoardFixture.Started(store, Build, clock);
        if (gems > 0) ResourceManager.Instance!.AddResource(Resource.Gems, gems);
        return (f, clock);
    }

    private static IAPStoreManager Shop => IAPStoreManager.Instance!;
    private static double Gems => ResourceManager.Instance!.GetAmount(Resource.Gems);

    private static void Away(BoardFixture f, ManualClock clock, TimeSpan time)
    {
        f.Host.SetMinimised(true);
        clock.Advance(time);
        f.Host.SetMinimised(false);
        // The frames after returning give the timers a chance to react to the time that was
        // skipped.
        f.Host.Step(2);
    }

    /// <summary>
    /// The price is 2 to the power of level - 1, so level 4 costs 2 * 2 * 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 8)]
    [InlineData(6, 32)]
    public void A_flash_items_price_doubles_with_its_level(int level, int price) => Assert.Equal(price, FlashSaleRules.Price(level));

    [Fact]
    public void A_sale_repeats_a_family_only_when_all_were_drawn_and_lists_the_lowest_level_first()
    {
        MergeItemType[] families = [MergeItemType.Burger, MergeItemType.Fries];
        for (int seed = 0; seed < 20; seed++)
        {
            var rng = new Random(seed);
            // Three items from two families force one repeat, and both families must still appear.
            // The seeded picker makes a failing draw repeatable; with a top level of 8, the drawn
            // levels stay within 1 to 6.
            var items = FlashSaleRules.Draw(3, families, _ => 8, 1, (a, b) => rng.Next(a, b));
            Assert.Equal(2, items.Select(i => i.ItemType).Distinct().Count());
            Assert.All(items, i => Assert.InRange(i.Level, 1, 6));
            Assert.Equal(items.Select(i => i.Level).Order(), items.Select(i => i.Level));
        }
        // A family whose top is the floor still gets the floor, never level 0.
        Assert.All(FlashSaleRules.Draw(2, families, _ => 2, 1, (a, b) => a), i => Assert.Equal(1, i.Level));
    }

    [Fact]
    public void A_bought_flash_item_lands_on_a_free_cell_or_in_the_queue_on_a_full_board_and_sells_out()
    {
        var (f, _) = Start(gems: 500);
        f.Put(3, 3, MergeItemType.Grill, 0);
        // The sale is drawn again once the grill is on the board, and the item is read before
        // buying so that the price and the placed item can be compared with it.
        Shop.NewFlashSale();
        var slot = Shop.GetGemPurchase("Flash0");
        var item = Shop.FlashItems[0].itemData;
        Assert.True(Shop.PurchaseItem("Flash0"));
        Assert.Equal(500 - FlashSaleRules.Price(item.Level), Gems);
        Assert.Contains(f.Board.GetMergeSlotData(), c => c.TypeOfFood == item.ItemType && c.Level == item.Level);
        Assert.True(slot.SoldOut);
        // A flash slot sells once; the second try is refused although plenty of gems remain.
        Assert.False(Shop.PurchaseItem("Flash0"));

        f.FillBoard();
        var second = Shop.FlashItems[1].itemData;
        // With no free cell left, the purchase still succeeds and the item goes to the queue with
        // its family and level intact.
        Assert.True(Shop.PurchaseItem("Flash1"));
        Assert.Equal(1, f.Queue.Count);
        Assert.Equal((second.ItemType, second.Level), (f.Queue.Next!.itemType, f.Queue.Next.itemLevel));
    }

    [Fact]
    public void Without_the_gems_a_purchase_changes_nothing()
    {
        var (f, _) = Start(gems: 3);
        int energyBefore = Energy.EnergyManager.Instance?.CurrentEnergy ?? 0;
        // Three gems cover neither offer. A refusal must leave the gems, the purchase count, the
        // queue and the board as they were, so payment and delivery happen together or not at all.
        Assert.False(Shop.PurchaseItem("EnergyRefill"));
        Assert.False(Shop.PurchaseItem("MealBox"));
        Assert.Equal(3, Gems);
        Assert.Equal(0, Shop.GetGemPurchase("MealBox").TimesPurchased);
        Assert.Equal(0, f.Queue.Count);
        Assert.All(f.Board.GetMergeSlotData(), c => Assert.True(c.IsEmpty));
    }

    [Fact]
    public void Limits_of_ordinary_offers_and_sold_out_flash_slots_hold_across_a_restart()
    {
        var store = new MemoryPreferenceStore();
        var (f, _) = Start(store, gems: 1000);
        // MealBox may be bought five times. SoldOut, checked after the restart, shows that the
        // limit was reached, and not merely that the gems ran short.
        for (int i = 0; i < 5; i++) Assert.True(Shop.PurchaseItem("MealBox"));
        Assert.False(Shop.PurchaseItem("MealBox"));
        Assert.True(Shop.PurchaseItem("Flash2"));
        var flash = Shop.FlashItems.Select(i => i.itemData).ToArray();
        SaveManager.SaveAll();

        var (_, _) = Start(store, Noon.AddMinutes(10));
        Assert.True(Shop.GetGemPurchase("MealBox").SoldOut);
        Assert.False(Shop.PurchaseItem("MealBox"));
        Assert.True(Shop.GetGemPurchase("Flash2").SoldOut);
        // Same items in the same order: the stored sale is reloaded, not drawn again.
        Assert.Equal(flash, Shop.FlashItems.Select(i => i.itemData).ToArray());
        // The ten minutes between the runs count against the hour.
        Assert.InRange(Shop.FlashSaleRemaining, 2990, 3000);
    }

    [Fact]
    public void The_sale_is_drawn_anew_when_its_hour_ends_in_play_and_after_two_hours_away()
    {
        var (f, clock) = Start(gems: 100);
        f.Put(3, 3, MergeItemType.Grill, 0);
        f.Put(4, 3, MergeItemType.Fryer, 0);
        Shop.NewFlashSale();
        int updates = 0;
        Shop.OnFlashSaleUpdated += () => updates++;
        Shop.PurchaseItem("Flash0");
        // Reset after the purchase, so only updates caused by the passing of time are counted.
        updates = 0;

        f.Host.StepSeconds(3599);
        Assert.Equal(0, updates);
        f.Host.StepSeconds(2);
        Assert.Equal(1, updates);
        Assert.False(Shop.GetGemPurchase("Flash0").SoldOut);

        Away(f, clock, TimeSpan.FromHours(2));
        // Two hours cover more than one sale, yet the return raises a single update and starts an
        // almost full hour.
        Assert.Equal(2, updates);
        Assert.InRange(Shop.FlashSaleRemaining, 3590, 3600);
    }

    [Fact]
    public void A_stored_sale_with_fewer_items_than_slots_draws_the_missing_ones()
    {
        var store = new MemoryPreferenceStore();
        // One bought item and 1200 seconds left: the first slot keeps its item and its sold-out
        // state, the remaining slots are filled by drawing, and the countdown resumes from 1200
        // instead of a full hour.
        var saved = new FlashSaleSaveData([new FlashSaleItemData { itemData = new BasicItemData(MergeItemType.Burger, 2, 0), purchaseCount = 1 }], 1200);
        store.SetString(IAPStoreManager.SavedFlashSaleDataKey, Serializer.Serialize(saved));
        var (_, _) = Start(store);
        Assert.Equal(ShopContent.FlashSlots, Shop.FlashItems.Count);
        Assert.Equal(new BasicItemData(MergeItemType.Burger, 2, 0), Shop.FlashItems[0].itemData);
        Assert.True(Shop.GetGemPurchase("Flash0").SoldOut);
        Assert.InRange(Shop.FlashSaleRemaining, 1100, 1200);
    }

    [Fact]
    public void The_first_day_ends_once_after_24_hours_counting_time_away_and_not_again_on_a_later_start()
    {
        var store = new MemoryPreferenceStore();
        var (f, clock) = Start(store);
        int ended = 0;
        Shop.firstDayCompleteEvent.AddListener(() => ended++);
        Assert.True(Shop.FirstDayRunning);
        Away(f, clock, TimeSpan.FromHours(23));
        Assert.Equal(0, ended);
        // 23 hours away plus 3601 seconds of play make 24 hours and one second.
        f.Host.StepSeconds(3601);
        Assert.Equal(1, ended);
        Assert.False(Shop.FirstDayRunning);
        Assert.False(Shop.GetGemPurchase("WelcomeCrate").Available);
        SaveManager.SaveAll();

        var (again, _) = Start(store, Noon.AddDays(2));
        int endedAgain = 0;
        Shop.firstDayCompleteEvent.AddListener(() => endedAgain++);
        // Two days later the ended state is loaded from the store, so the frames that follow do
        // not raise the event again.
        again.Host.Step(5);
        Assert.Equal(0, endedAgain);
        Assert.False(Shop.FirstDayRunning);
    }
}
