/*
 * Tests the order cards in two kinds of scene. StartRow builds only a canvas, a resource manager,
 * a board and the row, which is enough for serving and for the level badges; the test of the
 * item's description starts the whole GameScene with the consent and the prologue stored
 * beforehand. Taps are scripts: a test attaches one, steps the host for enough frames to play it,
 * and then asserts. Orders, cells and gold are reached through the managers' static Instance, so
 * they are read only after a host has started.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using Engine.Testing;
using Engine.UI;
using Mergeboard;
using ShortOrder.Screen;
using Zarn.Testing;

namespace EndToEnd.Tests;

/// <summary>The real order row, headless: script names, a scripted tap on a serve button, the pointer on it.</summary>
public class OrdersRowTests
{
    /// <summary>
    /// Builds the smallest scene the row works in and hands it back with a board of empty, open
    /// cells, so no order can be ready until a test calls Stock.
    /// </summary>
    private static HeadlessHost StartRow()
    {
        var host = FrameworkHost.Start(_ =>
        {
            var canvas = Canvas.Create("Canvas");
            new GameObject("Economy").AddComponent<ResourceManager>().RegisterInScene();
            var board = new GameObject("Board", new RectTransform(), canvas.Transform);
            var grid = new GameObject("Grid", new RectTransform(), board.Transform);
            for (int i = 0; i < MergeboardManager.CellCount; i++)
            {
                var cell = new GameObject("Cell" + i, new RectTransform(), grid.Transform);
                var picture = new GameObject("Item", new RectTransform(), cell.Transform);
                cell.AddComponent<FoodItemDataHolder>().myFoodImage = picture.Transform;
            }
            // The manager is given its grid after the loop has filled it, and the row is built
            // last, when the economy and the board are already registered.
            board.Scene.Services.Register(board.AddComponent<MergeboardManager>()).gridParent = grid.Transform;
            OrdersRowBuilder.Build(canvas.Transform);
        }, assemblies: [typeof(OrderManager).Assembly], hooks: [("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize)],
            before: RenderingAssets.Register);
        host.Step(2);
        // Done after the first two frames, so whatever the start put on the board is cleared, and
        // no hidden or locked cell is left to get in the way of the stock.
        foreach (var c in MergeboardManager.Instance!.GetMergeSlotData()) { c.SetToEmpty(); c.SetHiddenState(false); c.SetLockedState(false); }
        return host;
    }

    /// <summary>
    /// Puts one item on the board for each request of the card that is in use, in consecutive cells
    /// from index 56: two used requests fill cells 56 and 57. Empty requests take no cell, as the
    /// index moves only when one is written. The cells are set directly, so UpdateFillableOrders
    /// must follow for the cards to notice.
    /// </summary>
    private static void Stock(PersonOrderingFood card)
    {
        var cells = MergeboardManager.Instance!.GetMergeSlotData();
        int i = 56;
        foreach (var item in card.RequestedFoodItems)
            if (item.StateOfOrderItem != StateOfOrderItem.Empty)
                cells[i++].SetData(MergeItemDataAccessor.GetVariantData(item.TypeOfFood, item.Level), item.TypeOfFood, item.Level);
        MergeboardManager.Instance.UpdateFillableOrders();
    }

    // The splash covers the game until the terms are accepted, the prologue after; these tests start after both.
    private static void Before()
    {
        RenderingAssets.Register();
        FirstStart.StoreConsent();
        FirstStart.StorePastPrologue();
    }

    /// <summary>
    /// Follows one order from stocked to paid. The serve buttons can be found by name only once
    /// their orders are ready, so the lookup that gives null here succeeds after Stock.
    /// </summary>
    [Fact]
    public void A_script_serves_the_ready_order_by_its_button_name_and_the_pointer_shows_on_that_button()
    {
        var host = StartRow();
        var orders = OrderManager.Instance!;
        Assert.Equal(3, orders.Orders.Count);
        for (int i = 0; i < 3; i++) Assert.NotNull(GameObject.Find("Order" + i));
        Assert.Null(GameObject.Find("ServeButton0"));

        // A fresh game's first orders are all the first scripted one: one stock makes all of them ready.
        var ready = orders.Orders[0];
        Stock(ready);
        host.Step();
        Assert.Same(ready.GameObject, GameObject.Find("Order0"));
        Assert.Same(orders.Orders[2].GoButton!.GameObject, GameObject.Find("ServeButton2"));
        Assert.Same(ready.GoButton!.GameObject, GameObject.Find("ServeButton0"));

        // The pointer waits for promptDelay before it shows; the extra 0.2 seconds carry the clock
        // past that limit.
        host.StepSeconds(orders.promptDelay + 0.2);
        var prompt = GameObject.Find("ServePrompt");
        Assert.NotNull(prompt);
        var tip = prompt.Transform.Position;
        var button = (RectTransform)ready.GoButton.Transform;
        Assert.True(button.WorldRect.Contains(new Vector2(tip.X, tip.Y)), $"tip {tip} outside {button.WorldRect}");
        // The arrow hangs below its tip, clear of the card's tray and portrait.
        var arrow = (RectTransform)prompt.Transform.GetChild(0);
        // Y grows downwards, so the arrow's top edge may lie at most 1 unit above the tip: with
        // the tip at 500, a top of 499 passes and 498 fails.
        Assert.True(arrow.WorldRect.Y >= tip.Y - 1f);

        // Read before the tap, since serving completes the order. The gold must then equal this
        // value exactly, which also relies on the bare scene starting with none.
        float value = ready.OrderValue;
        var script = ScriptRunner.Parse("tap @ServeButton0\nwait 3");
        script.Attach();
        host.Step(6);
        Assert.Equal(value, ResourceManager.Instance!.GetAmount(Resource.Gold));
        Assert.Equal(1, orders.CompletedOrderCount);
        Assert.True(ready.Completed);
        // The served items were the ones the other cards counted on: nothing is ready, so the pointer hides.
        Assert.False(orders.Orders[1].CheckOrderReady());
        Assert.Null(GameObject.Find("ServePrompt"));
    }

    /// <summary>
    /// Needs the whole game scene, because the pop-up and the kitchen button are not part of what
    /// StartRow builds.
    /// </summary>
    [Fact]
    public void Tapping_a_requested_item_shows_what_it_is()
    {
        var host = FrameworkHost.Start(GameScene.Build, assemblies: [typeof(OrderManager).Assembly],
            hooks: [("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize)], before: Before);
        host.Step(5 + FirstStart.SplashFrames);
        var request = OrderManager.Instance!.Orders[0].RequestedFoodItems[0];
        ScriptRunner.Parse("tap @KitchenButton\nwait 3\ntap @Request0\nwait 5").Attach();
        // The script waits 8 frames in all; 14 leave room for its two taps and for the pop-up to
        // open.
        host.Step(14);
        var info = GameObject.FindObjectOfType<OrderInfoScreen>(includeInactive: true)!;
        Assert.True(info.GameObject.ActiveSelf);
        Assert.Equal(request.GetMyMergeData()!.name, info.orderName!.Value);
    }

    /// <summary>
    /// Fills the same card twice, first with three items and then with two, so the third slot has
    /// held a drink and must hide its badge again rather than merely never have shown one.
    /// </summary>
    [Fact]
    public void A_requested_item_shows_its_level_and_an_unused_slot_shows_none()
    {
        var host = StartRow();
        var card = OrderManager.Instance!.Orders[0];
        card.CreateNewOrder(new Data.OrderQueueData { item1Type = MergeItemType.Burger, item1Level = 2, item2Type = MergeItemType.Fries, item2Level = 3, item3Type = MergeItemType.Drink, item3Level = 1 });
        card.CreateNewOrder(new Data.OrderQueueData { item1Type = MergeItemType.Burger, item1Level = 2, item2Type = MergeItemType.Fries, item2Level = 3 });
        host.Step();
        var items = card.RequestedFoodItems;
        // Stored levels count from 0 and the labels from 1, so levels 2 and 3 read "3" and "4".
        Assert.Equal(["3", "4"], items.Take(2).Select(r => r.levelLabel!.Value).ToArray());
        Assert.True(items[0].levelBadge!.ActiveInHierarchy && items[1].levelBadge!.ActiveInHierarchy);
        Assert.False(items[2].levelBadge!.ActiveSelf);
    }
}
