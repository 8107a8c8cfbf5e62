/*
 * Builds the order row, its cards, the serve prompt and a gold purse on top of a headless board,
 * all from code. Start passes Build to BoardFixture as the scene set-up, then refreshes the fill
 * states; Build makes the managers and gives OrderManager a template that calls Card for new
 * cards. Tests then use SetOrders to replace the orders and Stock to put the wanted items on the
 * board. The managers are static instances, so the properties read whichever is current. Changes
 * to the board or the orders are followed by UpdateFillableOrders, which the ready state depends
 * on.
 */
using System.Numerics;
using Data;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Board;
using Mergeboard;
using Tutorial;
using Zarn.Data;

namespace Game.Tests.Orders;

/// <summary>A headless board with the order row, a gold purse and the prompt; cards are plain UI objects.</summary>
public sealed class OrderFixture
{
    private OrderFixture(BoardFixture board) => BoardFixture = board;

    public BoardFixture BoardFixture { get; }
    public HeadlessHost Host => BoardFixture.Host;
    public MergeboardManager Board => BoardFixture.Board;
    public OrderManager Orders => OrderManager.Instance!;
    public OrderCompleteIndicator Prompt => Orders.completePrompt!;
    public double Gold => ResourceManager.Instance!.GetAmount(Resource.Gold);
    public OrderQueueData[] Queue => DataAccessor.GetData<OrderQueueDataAsset>().Data;

    /// <summary>An empty, uncovered board and the orders of a fresh game (or of the store's saved game).</summary>
    public static OrderFixture Start(IPreferenceStore? store = null, Action<OrderManager>? configure = null, bool keepBoard = false)
    {
        var board = store == null
            ? BoardFixture.Empty(s => Build(configure))
            : BoardFixture.Started(store, s => Build(configure));
        // A saved game brings its board back too. It is emptied, uncovered and unlocked here so
        // that only the saved orders remain, unless keepBoard asks for the items as well.
        if (store != null && !keepBoard)
        {
            foreach (var c in board.Board.GetMergeSlotData()) { c.SetToEmpty(); c.SetHiddenState(false); c.SetLockedState(false); }
        }
        var f = new OrderFixture(board);
        f.Board.UpdateFillableOrders();
        return f;
    }

    public FoodItemDataHolder Put(int column, int row, MergeItemType type, int level, bool locked = false, bool hidden = false) =>
        BoardFixture.Put(column, row, type, level, locked, hidden);

    /// <summary>Puts every item of an order on the board, from the bottom row up, and refreshes the fill states.</summary>
    public void Stock(PersonOrderingFood card, int row = 8)
    {
        // Empty slots take no column, so an order of two items fills columns 0 and 1. Each call
        // begins at column 0 again, so stocking a second card beside the first needs another row.
        int column = 0;
        foreach (var item in card.RequestedFoodItems)
            if (item.StateOfOrderItem != StateOfOrderItem.Empty) Put(column++, row, item.TypeOfFood, item.Level);
        Board.UpdateFillableOrders();
    }

    /// <summary>Replaces the orders with these, as a restart would.</summary>
    public PersonOrderingFood[] SetOrders(params OrderData[] orders)
    {
        // Loops over a copy, so a Reset that alters the list cannot break the loop.
        foreach (var c in Orders.Orders.ToArray()) c.Reset();
        // The list is private and found by its name: renaming the field compiles but makes this
        // throw at run time.
        var field = typeof(OrderManager).GetField("orders", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        ((List<PersonOrderingFood>)field.GetValue(Orders)!).Clear();
        Orders.SetOrders(orders);
        Board.UpdateFillableOrders();
        return Orders.Orders.ToArray();
    }

    /// <summary>
    /// Fills an order up to three slots: one drink of level 1 gives one Awaiting slot and two
    /// Unassigned ones marked Empty. Items past the third are dropped.
    /// </summary>
    public static OrderData Order(params (MergeItemType type, int level)[] items)
    {
        var slots = new OrderSlotData[3];
        for (int i = 0; i < 3; i++)
            slots[i] = i < items.Length ? new OrderSlotData(items[i].type, items[i].level, StateOfOrderItem.Awaiting) : new OrderSlotData(MergeItemType.Unassigned, 0, StateOfOrderItem.Empty);
        return new OrderData(0, slots);
    }

    /// <summary>The customers' sounds asked for while the capture ran, in order.</summary>
    public static List<string> Sounds(LogCapture log)
    {
        var names = new List<string>();
        foreach (var e in log.Errors)
        {
            // Must match the start of the logged error word for word, or the list stays empty. The
            // name runs from there to the first colon, so "Could not play the sound effect
            // CustomerA: ..." gives "CustomerA".
            const string prefix = "Could not play the sound effect ";
            if (!e.StartsWith(prefix, StringComparison.Ordinal)) continue;
            string name = e[prefix.Length..e.IndexOf(':', StringComparison.Ordinal)];
            if (name.StartsWith("Customer", StringComparison.Ordinal)) names.Add(name);
        }
        return names;
    }

    public int BoardCount(MergeItemType type, int level)
    {
        int n = 0;
        // Hidden and locked slots count as well, since only type and level are compared.
        foreach (var c in Board.GetMergeSlotData()) if (c.TypeOfFood == type && c.Level == level) n++;
        return n;
    }

    /// <summary>
    /// Runs as the board's scene set-up. The order manager comes last because it takes the row and
    /// the prompt as references.
    /// </summary>
    private static void Build(Action<OrderManager>? configure)
    {
        var systems = new GameObject("Economy");
        systems.AddComponent<ResourceManager>();
        // Without clips every sound asked for is reported by name, which is how tests hear them.
        new GameObject("Audio").AddComponent<Zarn.UI.AudioManager>().RegisterInScene();

        var canvas = Canvas.Create("OrdersCanvas");
        var row = new GameObject("OrdersRow", new RectTransform(), canvas.Transform);
        var rowRt = (RectTransform)row.Transform;
        rowRt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24, 156), new Vector2(1032, 340));
        row.AddComponent<OrderRowLayout>();

        var promptGo = new GameObject("ServePrompt", new RectTransform(), canvas.Transform);
        // The picture sits on a child, so it can be scaled while the parent's position stays on
        // the tip.
        var pointer = new GameObject("Pointer", new RectTransform(), promptGo.Transform);
        var prompt = promptGo.AddComponent<OrderCompleteIndicator>();
        prompt.image = pointer.AddComponent<Image>();
        // Starts hidden; the tests expect it to become active only after the delay.
        promptGo.SetActive(false);

        var managerGo = new GameObject("OrderManager", new RectTransform(), row.Transform);
        var manager = managerGo.Scene.Services.Register(managerGo.AddComponent<OrderManager>());
        manager.orderParent = row.Transform;
        // Holds the method rather than a finished card, so each card gets its own objects.
        manager.cardTemplate = new Template("OrderCard", Card);
        manager.completePrompt = prompt;
        manager.firstOrderCount = 3;
        manager.nextOrderThreshold = 4;
        manager.promptDelay = 2f;
        // Called after the defaults are set, so a test can override any of them.
        configure?.Invoke(manager);
    }

    /// <summary>
    /// Wires by hand the references a card needs. The requested items hang under Request, and
    /// Request, like the portrait, reward, receipt, button and glow, under Slide.
    /// </summary>
    private static GameObject Card(Transform? parent)
    {
        var root = new GameObject("OrderCard", new RectTransform(), parent);
        var card = root.AddComponent<PersonOrderingFood>();
        // Moving this one object carries everything visible, while the root keeps the place the
        // row gives it.
        var slide = new GameObject("Slide", new RectTransform(), root.Transform);
        card.movementContainer = slide.AddComponent<OrderSlideMovement>();
        card.profilePic = new GameObject("Portrait", new RectTransform(), slide.Transform).AddComponent<Image>();
        var request = new GameObject("Request", new RectTransform(), slide.Transform);
        card.requestGroup = request.AddComponent<CanvasGroup>();
        card.trayImage = new GameObject("Tray", new RectTransform(), request.Transform).AddComponent<Image>();
        // Three slots, the number that Order always fills.
        card.requestedFoodItems = new RequestedFoodItemDataHolder[3];
        for (int k = 0; k < 3; k++)
        {
            var slot = new GameObject("Request" + k, new RectTransform(), request.Transform);
            var picture = new GameObject("Picture", new RectTransform(), slot.Transform);
            var holder = slot.AddComponent<RequestedFoodItemDataHolder>();
            holder.myFoodImage = picture.Transform;
            holder.itemImage = picture.AddComponent<Image>();
            holder.tick = new GameObject("Tick", new RectTransform(), slot.Transform);
            card.requestedFoodItems[k] = holder;
        }
        var holderGo = new GameObject("Value", new RectTransform(), slide.Transform);
        card.orderRewardHolder = holderGo;
        card.orderRewardLabel = new GameObject("ValueText", new RectTransform(), holderGo.Transform).AddComponent<Text>();
        card.orderReceiptLabel = new GameObject("Receipt", new RectTransform(), slide.Transform).AddComponent<Text>();
        // The pointer test checks that the tip lies inside this button's rectangle, so it needs a
        // real size.
        var buttonGo = new GameObject("ServeButton", new RectTransform(), slide.Transform);
        ((RectTransform)buttonGo.Transform).SizeDelta = new Vector2(170, 48);
        buttonGo.AddComponent<Image>();
        var button = buttonGo.AddComponent<Button>();
        // Clicking and calling CheckOrderCompleted directly are therefore the same action for a
        // test.
        button.OnClick.AddListener(card.CheckOrderCompleted);
        card.goButton = button;
        card.completeGlow = new GameObject("Glow", new RectTransform(), slide.Transform);
        return root;
    }
}
