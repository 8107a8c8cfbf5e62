/*
 * Tests the order row from start to finish: how orders are made from queue records or at random,
 * how requests are matched to board items, and how serving, saving and restoring work. A test
 * calls Start from OrderFixture, arranges cards with SetOrders and board cells with Put or Stock,
 * then reads the cards back. Cards hold fill states worked out in the last board pass, so tests
 * that edit cells by hand run UpdateFillableOrders or a host step before asserting. Animations and
 * row layout move on when the host is stepped. Restart tests hand the same preference store to a
 * second Start.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Game.Tests.Achievements;
using Zarn.Save;
using static Game.Tests.Orders.OrderFixture;

namespace Game.Tests.Orders;

public class OrderManagerTests
{
    /// <summary>
    /// Leaves out slots by their state and not by their type, since an Empty slot can still name a
    /// family after loading. Slot order is kept because the assertions compare the lists in
    /// sequence.
    /// </summary>
    private static (MergeItemType, int)[] Items(PersonOrderingFood card)
    {
        var list = new List<(MergeItemType, int)>();
        foreach (var item in card.RequestedFoodItems)
            if (item.StateOfOrderItem != StateOfOrderItem.Empty) list.Add((item.TypeOfFood, item.Level));
        return list.ToArray();
    }

    /// <summary>
    /// A queue record has no slot state, so Unassigned marks an unused item here. The result has
    /// the same shape as the card overload's: a record with Burger 1, Fries 1 and no third item
    /// gives two pairs.
    /// </summary>
    private static (MergeItemType, int)[] Items(Data.OrderQueueData r)
    {
        var list = new List<(MergeItemType, int)>();
        if (r.item1Type != MergeItemType.Unassigned) list.Add((r.item1Type, r.item1Level));
        if (r.item2Type != MergeItemType.Unassigned) list.Add((r.item2Type, r.item2Level));
        if (r.item3Type != MergeItemType.Unassigned) list.Add((r.item3Type, r.item3Level));
        return list.ToArray();
    }

    /// <summary>
    /// Stock puts the requested items on the board, and the assertion stops a test early if that
    /// did not make the card ready. The card is still in the row when this returns; callers step
    /// past LeaveDuration to see it go.
    /// </summary>
    private static void Serve(OrderFixture f, PersonOrderingFood card)
    {
        f.Stock(card);
        Assert.True(card.CheckOrderReady());
        card.CheckOrderCompleted();
    }

    /// <summary>
    /// An item is worth two to the level less one, with a minimum of 1: Burger 2 gives 2 and Fries
    /// 4 gives 8, so 10; Hotdog 1 and 6 give 1 + 32 = 33. The tray is 50 wide plus 100 for each
    /// used slot, so the Unassigned second item of the Drink case adds neither value nor width.
    /// </summary>
    [Theory]
    [InlineData(MergeItemType.Burger, 2, MergeItemType.Fries, 4, 10f, 250f)]
    [InlineData(MergeItemType.Drink, 0, MergeItemType.Unassigned, 0, 1f, 150f)]
    [InlineData(MergeItemType.Hotdog, 1, MergeItemType.Hotdog, 6, 33f, 250f)]
    public void A_trays_value_is_the_sum_of_its_items_and_its_width_follows_the_used_slots(
        MergeItemType a, int al, MergeItemType b, int bl, float value, float width)
    {
        var f = Start();
        var card = f.SetOrders(Order((a, al), (b, bl)))[0];
        Assert.Equal(value, card.OrderValue);
        Assert.Equal(width, card.TrayWidth);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), card.orderRewardLabel!.Value);
    }

    [Fact]
    public void Orders_come_from_the_queue_record_of_the_completed_count_then_at_random()
    {
        var f = Start();
        // Every first order is made at count 0, so all are record 0.
        Assert.Equal(3, f.Orders.Orders.Count);
        foreach (var card in f.Orders.Orders) Assert.Equal(Items(f.Queue[0]), Items(card));

        // Completing the first order raises the count to 1 before its replacement is made, so the
        // newest card, last in the list, follows record 1.
        Serve(f, f.Orders.Orders[0]);
        Assert.Equal(1, f.Orders.CompletedOrderCount);
        Assert.Equal(Items(f.Queue[1]), Items(f.Orders.Orders[^1]));

        // Past the script: random orders of dishes that the board's generators make.
        f.Orders.saveCompletedOrderCount!.Value = f.Queue.Length;
        var grill = f.Put(3, 3, MergeItemType.Grill, 2);
        // Guards the loop below: with an empty generator list there would be no dish to draw.
        Assert.NotEmpty(grill.ItemsCanGenerate);
        // The dishes are drawn at random, so one order would prove little; each of the twenty must
        // keep to orderable families that this grill makes.
        for (int i = 0; i < 20; i++)
        {
            var card = f.Orders.CreateNewOrder()!;
            foreach (var (type, _) in Items(card))
            {
                Assert.True(OrderRules.IsOrderableFamily(type));
                Assert.Contains(grill.ItemsCanGenerate, g => g.ItemType == type);
            }
            Assert.NotEmpty(Items(card));
        }
    }

    [Fact]
    public void Without_a_food_generator_a_random_order_waits_for_the_next_board_update()
    {
        var f = Start();
        f.Orders.saveCompletedOrderCount!.Value = f.Queue.Length;
        int before = f.Orders.Orders.Count;
        // The board is not empty, but soft currency generates no food, so a random order has no
        // family to draw from. CreateNewOrder then returns null, adds no card and counts the order
        // as pending.
        f.Put(0, 0, MergeItemType.SoftCurrency, 0);
        Assert.Null(f.Orders.CreateNewOrder());
        Assert.Equal(before, f.Orders.Orders.Count);
        Assert.Equal(1, f.Orders.PendingOrders);

        // One of every dish the fryer leads to stands on the board already, so the new order's first request is
        // fillable as soon as it arrives.
        var fryer = f.Put(6, 8, MergeItemType.Fryer, 1);
        // A generator can list the same family more than once and can list families that are not
        // orderable, so both are filtered out before the board is filled.
        var families = new List<MergeItemType>();
        foreach (var kind in fryer.ItemsCanGenerate)
            if (OrderRules.IsOrderableFamily(kind.ItemType) && !families.Contains(kind.ItemType)) families.Add(kind.ItemType);
        // The upper bound keeps the layout below valid. Each family gets two columns, so three
        // families fill columns 0 to 5 and leave the fryer in column 6 untouched.
        Assert.InRange(families.Count, 1, 3);
        // Levels run down a column of nine rows and then into the next: level 9 of the second
        // family (c = 1) lands in column 3, row 0.
        for (int c = 0; c < families.Count; c++)
            for (int level = 0; level < MergeItemDataAccessor.GetMaxLevelForItemType(families[c]); level++)
                f.Put(2 * c + level / 9, level % 9, families[c], level);
        // The pending order is made during this step, and its fill states must already be worked
        // out when the step ends.
        f.Host.Step();
        Assert.Equal(before + 1, f.Orders.Orders.Count);
        Assert.Equal(0, f.Orders.PendingOrders);
        var made = f.Orders.Orders[^1];
        Assert.NotEmpty(Items(made));
        Assert.Equal(StateOfOrderItem.Fillable, made.RequestedFoodItems[0].StateOfOrderItem);
    }

    [Fact]
    public void Fill_states_are_claimed_per_order()
    {
        var f = Start();
        // The first order asks for the same item twice and the second asks for it once, so a
        // single Fries 1 can complete only the second.
        var cards = f.SetOrders(Order((MergeItemType.Fries, 1), (MergeItemType.Fries, 1)), Order((MergeItemType.Fries, 1)));
        // Only this item is free to use. If the locked or hidden one also counted, the second
        // request of the first order would turn Fillable.
        var fries = f.Put(2, 2, MergeItemType.Fries, 1);
        f.Put(4, 4, MergeItemType.Fries, 1, locked: true);
        f.Put(5, 5, MergeItemType.Fries, 1, hidden: true);
        f.Board.UpdateFillableOrders();

        // One board item fills one request per order, and requests of several orders at once.
        Assert.Equal(StateOfOrderItem.Fillable, cards[0].RequestedFoodItems[0].StateOfOrderItem);
        Assert.Equal(StateOfOrderItem.Awaiting, cards[0].RequestedFoodItems[1].StateOfOrderItem);
        Assert.Equal(StateOfOrderItem.Fillable, cards[1].RequestedFoodItems[0].StateOfOrderItem);
        Assert.True(fries.FillReady);
        Assert.False(f.BoardFixture.Cell(4, 4).FillReady);
        Assert.False(cards[0].CheckOrderReady());
        Assert.True(cards[1].CheckOrderReady());
        Assert.True(cards[1].GoButton!.GameObject.ActiveSelf);
        Assert.False(cards[0].GoButton!.GameObject.ActiveSelf);
        Assert.Same(cards[1], f.Orders.FindReadyOrder());
        // One of the two requests is fillable, which gives 1 / 2.
        Assert.Equal(0.5f, cards[0].GetCompletionAmount());

        // The next pass sees the board as it is now, not what the last one found.
        var other = f.Put(3, 3, MergeItemType.Fries, 1);
        // The replacement was placed before this cell is cleared, so the number of free fries is
        // one before and after. Only a pass that looks at the cells themselves moves the glow to
        // the new one.
        fries.SetToEmpty();
        f.Board.UpdateFillableOrders();
        Assert.Equal(StateOfOrderItem.Fillable, cards[0].RequestedFoodItems[0].StateOfOrderItem);
        Assert.True(other.FillReady);
        Assert.False(fries.FillReady);
        other.SetToEmpty();
        f.Board.UpdateFillableOrders();
        Assert.False(other.FillReady);
        // The locked and hidden fries are still on the board here, and they must not fill a
        // request.
        Assert.DoesNotContain(cards.SelectMany(c => c.RequestedFoodItems), r => r.StateOfOrderItem == StateOfOrderItem.Fillable);
        Assert.Null(f.Orders.FindReadyOrder());
    }

    /// <summary>
    /// Compares the game's fill states with a simple model, recalculated from the cells after each
    /// random change. A change that forgets to refresh the orders shows up as a mismatch at that
    /// step.
    /// </summary>
    [Fact]
    public void After_every_kind_of_change_the_fill_states_and_glows_are_what_the_board_holds_now_even_where_a_pass_stood()
    {
        var f = Start();
        // The fixed seed repeats this test's own choices from run to run, so the step number in a
        // failure message is useful for finding the change that caused it.
        var random = new Random(26);
        var cells = f.Board.GetMergeSlotData();
        (MergeItemType, int) Kind() => (random.Next(2) == 0 ? MergeItemType.Burger : MergeItemType.Fries, random.Next(3));
        OrderData RandomOrder() => Order(Enumerable.Range(0, random.Next(1, 4)).Select(_ => Kind()).ToArray());
        f.SetOrders(RandomOrder(), RandomOrder(), RandomOrder());
        Mergeboard.FoodItemDataHolder Any() => cells[random.Next(cells.Length)];
        // Changes that edit a cell directly run UpdateFillableOrders themselves. The others, such
        // as spawning, removing, dropping, serving and replacing the orders, do not, so the game
        // code has to refresh the states on its own.
        var changes = new Action[]
        {
            () => { var (t, l) = Kind(); f.Board.SpawnItemOnBoard(t, l); },
            () => f.Board.RemoveItem(Any()),
            () => f.BoardFixture.Drop(Any(), Any()),
            () => { var c = Any(); c.SetLockedState(!c.Locked); f.Board.UpdateFillableOrders(); },
            () => { var (t, l) = Kind(); var c = Any(); f.Put(c.Column, c.Row, t, l); f.Board.UpdateFillableOrders(); },
            () => f.Board.UpdateFillableOrders(),
            () => { if (f.Orders.FindReadyOrder() is { } ready) ready.CheckOrderCompleted(); },
            () => f.SetOrders(RandomOrder(), RandomOrder()),
            () => f.Host.StepSeconds(2),
        };
        for (int step = 0; step < 500; step++)
        {
            changes[random.Next(changes.Length)]();
            // Only these cells may fill a request or glow; a locked or hidden item counts as
            // absent.
            var free = cells.Where(c => !c.IsEmpty && !c.Locked && !c.Hidden).ToList();
            var wanted = new HashSet<(MergeItemType, int)>();
            // A completed order has already taken its items and is only leaving, so its states are
            // not checked and its kinds keep no cell glowing.
            foreach (var order in f.Orders.Orders.Where(o => !o.Completed))
            {
                // Counted afresh for each order, because orders do not compete for items: one free
                // Burger 1 can fill a request in each of three orders.
                var taken = new Dictionary<(MergeItemType, int), int>();
                foreach (var r in order.RequestedFoodItems.Where(r => r.StateOfOrderItem != StateOfOrderItem.Empty))
                {
                    var kind = (r.TypeOfFood, r.Level);
                    wanted.Add(kind);
                    int n = taken.GetValueOrDefault(kind) + 1;
                    taken[kind] = n;
                    // The nth request of a kind within an order needs at least n free items of
                    // that kind. With one free Fries 1 and two requests for it, the first has n =
                    // 1 and is Fillable, the second has n = 2 and is Awaiting.
                    bool fillable = free.Count(c => (c.TypeOfFood, c.Level) == kind) >= n;
                    Assert.True(r.StateOfOrderItem == (fillable ? StateOfOrderItem.Fillable : StateOfOrderItem.Awaiting) && r.FillReady == fillable, $"step {step}: {kind}");
                }
            }
            // The glow follows the kind and not the number asked for: with one request for Burger
            // 0 and three free ones on the board, all three cells glow.
            foreach (var c in cells)
                Assert.True(c.FillReady == (free.Contains(c) && wanted.Contains((c.TypeOfFood, c.Level))), $"step {step}: cell {c.Column},{c.Row}");
        }
    }

    [Fact]
    public void A_request_shows_its_state_after_every_pass_and_an_unused_slot_shows_nothing_from_the_start()
    {
        var f = Start();
        var card = f.SetOrders(Order((MergeItemType.Fries, 1)))[0];
        var (request, unused) = (card.RequestedFoodItems[0], card.RequestedFoodItems[1]);
        var shown = new List<(bool active, bool tick)>();
        // Runs one board pass and records what the request shows, so the whole history can be
        // compared at the end. The unused slot is checked after each pass and must stay hidden.
        void Pass()
        {
            f.Board.UpdateFillableOrders();
            shown.Add((request.GameObject.ActiveSelf, request.tick!.ActiveSelf));
            Assert.False(unused.GameObject.ActiveSelf);
        }

        Pass();
        var fries = f.Put(2, 2, MergeItemType.Fries, 1);
        Pass();
        // A second pass with no change in between must leave the display as it was; the same is
        // done after the item is removed.
        Pass();
        fries.SetToEmpty();
        Pass();
        Pass();
        f.Put(3, 3, MergeItemType.Fries, 1);
        Pass();
        // The request itself stays visible throughout, and only the tick follows the item: absent,
        // placed, unchanged, removed, unchanged, placed again.
        Assert.Equal([(true, false), (true, true), (true, true), (true, false), (true, false), (true, true)], shown);
    }

    [Fact]
    public void Serving_pays_takes_the_items_and_counts_at_once_and_the_card_leaves_after_its_animation()
    {
        var f = Start();
        var card = f.SetOrders(Order((MergeItemType.Burger, 2), (MergeItemType.Fries, 4)), Order((MergeItemType.Drink, 1)))[0];
        // A spare burger beside the stocked one shows that serving takes one item per request and
        // not every item of that kind.
        f.Put(6, 6, MergeItemType.Burger, 2);
        f.Stock(card);
        Assert.Equal(2, f.BoardCount(MergeItemType.Burger, 2));
        // Read before serving, so the checks below measure the increase and do not depend on the
        // starting value. The global prefix is needed because Achievements alone would resolve to
        // the Game.Tests.Achievements namespace from here.
        double tasks = global::Achievements.AchievementManager.Instance!.Progress("ServeCustomers");
        double served = StatTracking.Instance!.GetStat("CustomersServed");

        card.CheckOrderCompleted();
        // Burger 2 is worth 2 and Fries 4 is worth 8. The payment, item removal and counters are
        // checked before any time has passed, so none of them may wait for the animation.
        Assert.Equal(10, f.Gold);
        Assert.Equal(1, f.BoardCount(MergeItemType.Burger, 2));
        Assert.Equal(0, f.BoardCount(MergeItemType.Fries, 4));
        Assert.Equal(1, f.Orders.CompletedOrderCount);
        Assert.Equal(tasks + 1, global::Achievements.AchievementManager.Instance!.Progress("ServeCustomers"));
        Assert.Equal(served + 1, StatTracking.Instance!.GetStat("CustomersServed"));
        // Two open, the serving one counted: below the threshold of 4, so a new order came at once.
        Assert.Equal(3, f.Orders.Orders.Count);

        // A second tap during the animation pays nothing more.
        card.CheckOrderCompleted();
        Assert.Equal(10, f.Gold);

        // Checks both sides of the moment of leaving: 0.1 seconds before the end the card is still
        // in the row, and 0.1 seconds after it is gone.
        f.Host.StepSeconds(PersonOrderingFood.LeaveDuration - 0.1);
        Assert.Contains(card, f.Orders.Orders);
        f.Host.StepSeconds(0.2);
        Assert.DoesNotContain(card, f.Orders.Orders);
        Assert.False(card.GameObject.ActiveSelf);
        // What remains is the drink order and the one that serving brought.
        Assert.Equal(2, f.Orders.Orders.Count);
        Assert.Contains("OrderComplete", Tutorial.TutorialManager.Instance!.RecentActions);
    }

    [Fact]
    public void A_card_chimes_once_when_it_becomes_ready_and_serving_plays_the_payout_chime()
    {
        var f = Start();
        var card = f.SetOrders(Order((MergeItemType.Burger, 2), (MergeItemType.Fries, 1)))[0];
        // Capturing starts after the card is set up, so sounds from the start of the game do not
        // enter the list.
        using var log = Log.Capture();
        f.Put(0, 0, MergeItemType.Burger, 2);
        f.Board.UpdateFillableOrders();
        Assert.Empty(Sounds(log));
        Assert.False(card.GoButton!.GameObject.ActiveSelf);

        f.Put(1, 0, MergeItemType.Fries, 1);
        f.Board.UpdateFillableOrders();
        // The card is already ready in this second pass. The chime belongs to the change from not
        // ready to ready, so it must not sound again.
        f.Board.UpdateFillableOrders();
        Assert.Equal(["CustomerComplete"], Sounds(log));
        Assert.True(card.GoButton.GameObject.ActiveSelf);

        // Goes through the button's click handler and not straight to CheckOrderCompleted, which
        // also proves that the button is wired to the serve.
        card.GoButton.OnClick.Invoke();
        Assert.Equal(["CustomerComplete", "CustomerCompleteChime"], Sounds(log));
        Assert.Equal(2 + 1, f.Gold);
    }

    /// <summary>
    /// With threshold 3, serving one of two cards finds 2 below 3 and adds one: 2 - 1 + 1 = 2.
    /// Serving one of three or four finds the threshold met, so the row just shrinks to 2 or 3.
    /// </summary>
    [Theory]
    // Open orders (the served one included) below the threshold bring one new order.
    [InlineData(3, 3, 2)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 4, 3)]
    public void The_served_card_counts_against_the_threshold(int threshold, int open, int openAfter)
    {
        var f = Start(configure: m => m.nextOrderThreshold = threshold);
        var orders = new OrderData[open];
        for (int i = 0; i < open; i++) orders[i] = Order((MergeItemType.Drink, 1));
        var cards = f.SetOrders(orders);
        Serve(f, cards[0]);
        f.Host.StepSeconds(PersonOrderingFood.LeaveDuration + 0.1);
        Assert.Equal(openAfter, f.Orders.Orders.Count);
    }

    [Fact]
    public void Quick_serves_while_earlier_customers_still_leave_keep_the_diner_full()
    {
        var f = Start(configure: m => m.nextOrderThreshold = 4);
        var cards = f.SetOrders(Order((MergeItemType.Drink, 1)), Order((MergeItemType.Drink, 1)), Order((MergeItemType.Drink, 1)));
        // No time passes between the serves, so served cards pile up in the row. Each serve must
        // count only itself and the open orders, 3 below 4, and bring a replacement. If earlier
        // leaving cards were counted too, the second serve would reach 4 and bring none.
        foreach (var card in cards) Serve(f, card);
        f.Host.StepSeconds(PersonOrderingFood.LeaveDuration + 0.1);
        Assert.Equal(3, f.Orders.Orders.Count);
    }

    [Fact]
    public void A_request_missing_from_the_board_stops_the_serve_entirely()
    {
        var f = Start();
        var card = f.SetOrders(Order((MergeItemType.Burger, 2), (MergeItemType.Burger, 2)))[0];
        f.Stock(card);
        // One of the two burgers leaves without the board telling the orders.
        f.BoardFixture.Cell(1, 8).SetToEmpty();
        // Readiness is answered from the states of the last pass, so the card still looks ready
        // although a burger is gone.
        Assert.True(card.CheckOrderReady());

        // The serve has to find all items on the board before it takes or pays anything; the
        // remaining burger stays. The failed attempt also brings the states up to date, so the
        // card is no longer ready afterwards.
        card.CheckOrderCompleted();
        Assert.Equal(0, f.Gold);
        Assert.Equal(1, f.BoardCount(MergeItemType.Burger, 2));
        Assert.False(card.Completed);
        Assert.Equal(0, f.Orders.CompletedOrderCount);
        Assert.False(card.CheckOrderReady());
    }

    [Fact]
    public void A_card_without_requests_is_ready_but_never_counts_as_partly_filled()
    {
        var f = Start();
        var card = f.SetOrders(Order())[0];
        Assert.True(card.CheckOrderReady());
        // Zero filled out of zero requests is 0 / 0, which is NaN for floats. Comparisons such as
        // greater than zero are false for NaN, so code that sorts or tests this amount must allow
        // for it.
        Assert.True(float.IsNaN(card.GetCompletionAmount()));
        Assert.Equal(0f, card.OrderValue);
        Assert.Equal(50f, card.TrayWidth);
    }

    [Fact]
    public void A_milestone_sends_its_event_once_when_reached()
    {
        var f = Start(configure: m => m.orderMilestones = [2, 10]);
        // The recent events are shared static state, so anything sent earlier is removed before
        // counting.
        AnalyticsManager.ClearRecent();
        // Starting at 8, the three serves reach 9, 10 and 11. Milestone 10 is met exactly once,
        // and milestone 2 is already behind, so it must not be sent late.
        f.Orders.saveCompletedOrderCount!.Value = 8;
        for (int i = 0; i < 3; i++)
        {
            var card = f.SetOrders(Order((MergeItemType.Drink, 1)))[0];
            Serve(f, card);
        }
        Assert.Equal(11, f.Orders.CompletedOrderCount);
        Assert.Single(AnalyticsManager.Recent, e => e.Name == "customersServed_10");
        Assert.DoesNotContain(AnalyticsManager.Recent, e => e.Name.StartsWith("customersServed_2", StringComparison.Ordinal));
    }

    [Fact]
    public void Orders_are_saved_as_portrait_and_slots_with_family_level_and_state()
    {
        var f = Start();
        var cards = f.SetOrders(Order((MergeItemType.Burger, 2), (MergeItemType.Fries, 4)));
        // Only the burger is on the board, so the save shows all three states: Fillable, Awaiting
        // and Empty for the third slot.
        f.Put(0, 0, MergeItemType.Burger, 2);
        f.Board.UpdateFillableOrders();
        SaveManager.SaveAll();

        int portrait = cards[0].ProfilePicID;
        // Pins the exact saved text: key names, their order, and enum values written as names.
        // Changing any of these changes the format that existing saves are read with.
        Assert.Equal(
            "[{\"characterSpriteID\":" + portrait + ",\"orderSlots\":[" +
            "{\"itemType\":\"Burger\",\"itemLevel\":2,\"slotState\":\"Fillable\"}," +
            "{\"itemType\":\"Fries\",\"itemLevel\":4,\"slotState\":\"Awaiting\"}," +
            "{\"itemType\":\"Unassigned\",\"itemLevel\":0,\"slotState\":\"Empty\"}]}]",
            Prefs.Store.GetString("OrderDatasSaveKey", ""));
    }

    [Fact]
    public void A_second_start_shows_the_saved_orders_and_count()
    {
        var store = new MemoryPreferenceStore();
        var f = Start(store);
        var served = f.Orders.Orders[0];
        Serve(f, served);
        // The served card must have left before the row is recorded, because a card that is still
        // leaving is not saved.
        f.Host.StepSeconds(PersonOrderingFood.LeaveDuration + 0.1);
        var before = f.Orders.Orders.Select(c => (c.ProfilePicID, Items(c))).ToArray();
        SaveManager.SaveAll();

        var again = Start(store);
        Assert.Equal(1, again.Orders.CompletedOrderCount);
        var after = again.Orders.Orders.Select(c => (c.ProfilePicID, Items(c))).ToArray();
        Assert.Equal(before.Length, after.Length);
        // Compared part by part, since a tuple's own equality would compare the two item arrays by
        // reference.
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].ProfilePicID, after[i].ProfilePicID);
            Assert.Equal(before[i].Item2, after[i].Item2);
        }
    }

    [Fact]
    public void A_save_during_the_leave_animation_keeps_the_count_and_the_new_order_but_not_the_served_one()
    {
        var store = new MemoryPreferenceStore();
        var f = Start(store);
        var served = f.Orders.Orders[0];
        Serve(f, served);
        f.Host.StepSeconds(0.5);
        // The served card is still in the list halfway through its animation, so it is filtered
        // out to get the orders that the save should bring back.
        var open = f.Orders.Orders.Where(c => c != served).Select(Items).ToArray();
        SaveManager.SaveAll();
        double gold = f.Gold;

        // The game dies here; the next start must neither pay this order again nor lose what it brought.
        var again = Start(store);
        Assert.Equal(1, again.Orders.CompletedOrderCount);
        Assert.Equal(gold, again.Gold);
        Assert.Equal(open.Length, again.Orders.Orders.Count);
        for (int i = 0; i < open.Length; i++) Assert.Equal(open[i], Items(again.Orders.Orders[i]));
    }

    [Fact]
    public void Ready_cards_move_ahead_of_the_others()
    {
        var f = Start();
        // The completion amounts become 0 for the drink, 1 / 2 for burger and fries, and 1 for the
        // hotdog, so the row should end up in the reverse of this order.
        var cards = f.SetOrders(Order((MergeItemType.Drink, 3)), Order((MergeItemType.Burger, 3), (MergeItemType.Fries, 3)), Order((MergeItemType.Hotdog, 3)));
        f.Put(0, 0, MergeItemType.Hotdog, 3);
        f.Put(1, 0, MergeItemType.Fries, 3);
        f.Board.UpdateFillableOrders();
        f.Host.Step();
        // The sibling index gives the order in the displayed row, which is what the sort changes;
        // the order of the list is not what is tested here.
        var shown = f.Orders.Orders.OrderBy(c => c.Transform.GetSiblingIndex()).ToArray();
        Assert.Equal([cards[2], cards[1], cards[0]], shown);
        // Object names carry the position in the row and are given out again after sorting, so the
        // card at the front is number 0 whatever place it was created in.
        Assert.Equal("Order0", cards[2].GameObject.Name);
        Assert.Equal("ServeButton0", cards[2].GoButton!.GameObject.Name);
    }

    [Fact]
    public void A_card_the_row_pushes_aside_glides_from_where_it_was_drawn()
    {
        // Two open orders are not below a threshold of 2, so no new card joins and the only
        // movement is the second card closing the gap.
        var f = Start(configure: m => m.nextOrderThreshold = 2);
        var cards = f.SetOrders(Order((MergeItemType.Drink, 1)), Order((MergeItemType.Burger, 3)));
        f.Host.Step();
        var second = cards[1];
        var drawnBefore = second.movementContainer!.Transform.Position;

        Serve(f, cards[0]);
        f.Host.StepSeconds(PersonOrderingFood.LeaveDuration + 0.05);
        // The served card has gone; the second takes its place but starts from where it stood.
        Assert.True(second.movementContainer.Sliding);
        // The card's own transform jumps to its new place at once, while the movement container
        // inside it is drawn somewhere between there and the old position. Layout code can rely on
        // the first, the eye sees the second.
        Assert.True(second.Transform.Position.X < drawnBefore.X);
        Assert.InRange(second.movementContainer.Transform.Position.X, second.Transform.Position.X, drawnBefore.X + 0.01f);

        f.Host.StepSeconds(second.movementContainer.moveTime + 0.05);
        Assert.False(second.movementContainer.Sliding);
        Assert.Equal(second.Transform.Position, second.movementContainer.Transform.Position);
    }

    [Fact]
    public void Serving_order_after_order_runs_through_the_script_into_random_orders_without_losing_count()
    {
        var f = Start();
        Time.FixedStep = 0.1f;
        int served = 0, queue = f.Queue.Length;
        while (served < queue + 25)
        {
            // Clearing the board each round leaves room for the stock and no leftovers. The
            // generators are then put back, because random orders past the script need a food
            // generator, and they stand away from row 8, where the items are stocked.
            foreach (var c in f.Board.GetMergeSlotData()) c.SetToEmpty();
            f.Put(6, 0, MergeItemType.Grill, 3);
            f.Put(6, 1, MergeItemType.Fryer, 3);
            f.Host.Step();
            var card = f.Orders.Orders.First(c => !c.Completed);
            f.Stock(card, row: 8);
            double gold = f.Gold;
            card.CheckOrderCompleted();
            served++;
            Assert.Equal(gold + card.OrderValue, f.Gold);
            Assert.Equal(served, f.Orders.CompletedOrderCount);
            // The order that replaces it is made at the new count.
            var made = f.Orders.Orders[^1];
            // The count has already risen when the replacement is made, so after the first serve
            // it follows record 1. Once the count equals the queue length no record is left, and
            // only the family rule can be checked.
            if (served < queue) Assert.Equal(Items(f.Queue[served]), Items(made));
            else Assert.All(Items(made), i => Assert.True(OrderRules.IsOrderableFamily(i.Item1)));
            Assert.NotEmpty(Items(made));
            f.Host.StepSeconds(PersonOrderingFood.LeaveDuration + 0.2);
            // One card left and one came, so the row must be back at three before the next round.
            Assert.Equal(3, f.Orders.Orders.Count);
        }
    }

    [Fact]
    public void A_reused_card_saves_its_unused_slot_empty_and_comes_back_worth_what_it_asked()
    {
        var store = new MemoryPreferenceStore();
        var f = Start(store);
        var card = f.Orders.Orders[0];
        card.CreateNewOrder(new Data.OrderQueueData { item1Type = MergeItemType.Burger, item1Level = 1, item2Type = MergeItemType.Fries, item2Level = 1, item3Type = MergeItemType.Drink, item3Level = 1 });
        // The same card goes from three items to two. Its third slot held a Drink, which must be
        // cleared in type and level as well as state, or the drink would reach the save.
        card.CreateNewOrder(new Data.OrderQueueData { item1Type = MergeItemType.Burger, item1Level = 1, item2Type = MergeItemType.Fries, item2Level = 1 });
        SaveManager.SaveAll();
        Assert.Contains("{\"itemType\":\"Unassigned\",\"itemLevel\":0,\"slotState\":\"Empty\"}", Prefs.Store.GetString("OrderDatasSaveKey", ""));

        var again = Start(store).Orders.Orders[0];
        // Two level-1 items are worth 1 + 1; a leftover drink would make it 3 and widen the tray
        // by a slot.
        Assert.Equal((2f, OrderRules.TrayWidth(2)), (again.OrderValue, again.TrayWidth));
    }

    [Fact]
    public void An_older_saves_empty_slot_that_names_a_family_stays_unused_and_pays_nothing()
    {
        var store = new MemoryPreferenceStore();
        // The third slot is Empty but still names Drink 1. The state decides whether a slot is
        // used, so the drink must not count towards value, width or payment.
        store.SetString("OrderDatasSaveKey", "[{\"characterSpriteID\":0,\"orderSlots\":[" +
            "{\"itemType\":\"Burger\",\"itemLevel\":1,\"slotState\":\"Awaiting\"}," +
            "{\"itemType\":\"Fries\",\"itemLevel\":1,\"slotState\":\"Awaiting\"}," +
            "{\"itemType\":\"Drink\",\"itemLevel\":1,\"slotState\":\"Empty\"}]}]");
        var f = Start(store);
        var card = f.Orders.Orders[0];
        Assert.Equal((2f, OrderRules.TrayWidth(2)), (card.OrderValue, card.TrayWidth));
        Assert.Equal([(MergeItemType.Burger, 1), (MergeItemType.Fries, 1)], Items(card));
        double gold = f.Gold;
        Serve(f, card);
        Assert.Equal(gold + 2, f.Gold);
    }

    [Fact]
    public void A_ready_card_comes_back_at_the_front_and_its_fill_states_come_from_the_board()
    {
        var store = new MemoryPreferenceStore();
        var f = Start(store);
        var cards = f.SetOrders(Order((MergeItemType.Drink, 3)), Order((MergeItemType.Hotdog, 3)));
        f.Put(0, 0, MergeItemType.Hotdog, 3);
        f.Board.UpdateFillableOrders();
        f.Host.Step();
        Assert.Equal("Order0", cards[1].GameObject.Name);
        SaveManager.SaveAll();

        // The board has to come back with the orders, because the hotdog on it is what makes the
        // second card ready again.
        var again = Start(store, keepBoard: true);
        again.Host.Step();
        var shown = again.Orders.Orders.OrderBy(c => c.Transform.GetSiblingIndex()).ToArray();
        Assert.Equal([[(MergeItemType.Hotdog, 3)], [(MergeItemType.Drink, 3)]], shown.Select(Items).ToArray());
        Assert.Equal("ServeButton0", shown[0].GoButton!.GameObject.Name);

        // A save that calls the drink fillable cannot make it ready while the board holds none.
        Prefs.Store.SetString("OrderDatasSaveKey", Prefs.Store.GetString("OrderDatasSaveKey", "").Replace("Awaiting", "Fillable"));
        var third = Start(store, keepBoard: true);
        // The edited save claims that both requests are fillable. Only the hotdog card may be
        // ready, since the states are worked out again from the board after loading.
        Assert.Single(third.Orders.Orders, c => c.CheckOrderReady());
    }
}
