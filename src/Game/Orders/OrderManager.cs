using Achievements;
using Data;
using Engine.Core;
using Engine.Diagnostics;
using Mergeboard;
using Pool;
using Tutorial;
using Zarn.Data;
using Zarn.Save;

/// <summary>The customers' orders of the game scene: creates, restores, ranks and retires the order cards.</summary>
public sealed class OrderManager : Component
{
    /// <summary>Order cards the pool makes up front.</summary>
    public const int PoolSize = 5;

    /// <summary>Requested item levels of random orders.</summary>
    public const int RandomMinItemLevel = 2;
    public const int RandomMaxItemLevel = 100;

    // Settings
    /// <summary>The order card from which the pool makes cards.</summary>
    public Template? cardTemplate;
    public Transform? orderParent;
    public int nextOrderThreshold = 4;
    public int[] orderMilestones = [];
    public int firstOrderCount = 3;
    public OrderCompleteIndicator? completePrompt;
    public float promptDelay = 3f;

    // State
    private Pool<PersonOrderingFood>? orderObjectPool;
    private readonly List<PersonOrderingFood> orders = new();
    private OrderQueueData[] orderQueueData = [];
    private float readyTime;
    private bool orderReady;
    private int pendingOrders;
    private MergeboardManager? watchedBoard;
    private readonly Dictionary<MergeItemType, float> foodSpecificMultipliers = new();
    private readonly List<MergeItemType> familyScratch = new();
    // The fill pass's scratch: the requested kinds, how many free board items each has, and what one order's requests
    // took. The open orders ask for a handful of kinds, so a look-up is a short scan.
    private readonly List<int> wantedKinds = new();
    private readonly List<int> freeOfKind = new();
    private readonly List<int> takenOfKind = new();
    // What the last fill pass left: every open order's requests in order with the state each shows, the board it
    // read and the count of changes to the requested kinds there. While all of that stands, a pass would set what is
    // set already.
    private readonly List<(RequestedFoodItemDataHolder request, MergeItemType type, int level, StateOfOrderItem state)> matched = new();
    private MergeboardManager? matchedBoard;
    private int matchedVersion;

    // Managed save values
    [ManagedSaveValue("CompletedOrderCountSaveKey")]
    public SaveValueInt? saveCompletedOrderCount;

    [ManagedSaveValue("OrderDatasSaveKey")]
    public SaveValueOrderDatas? saveOrderDatas;

    /// <summary>The open orders, kept as an array of cards' saved forms.</summary>
    public sealed class SaveValueOrderDatas : SaveValue<OrderData[]> { }

    /// <summary>Every card recomputes its value when this is raised.</summary>
    public event Action? OnFoodMultipliersChanged;

    /// <summary>The orders the scene's builder registered; null where the scene has none.</summary>
    public static OrderManager? Instance => SceneManager.FindService<OrderManager>();

    public IReadOnlyList<PersonOrderingFood> Orders => orders;
    public int CompletedOrderCount => saveCompletedOrderCount?.Value ?? 0;
    public bool OrderReady => orderReady;
    public bool PromptEnabled { get; set; }
    public IReadOnlyDictionary<MergeItemType, float> FoodSpecificMultipliers => foodSpecificMultipliers;

    /// <summary>Orders that could not be made yet because the board produces no food; made on a later board update.</summary>
    public int PendingOrders => pendingOrders;

    protected override void Awake()
    {
        foreach (var family in Enum.GetValues<MergeItemType>()) foodSpecificMultipliers[family] = 1f;
        if (cardTemplate != null)
            orderObjectPool = new Pool<PersonOrderingFood>(new TemplateFactory<PersonOrderingFood>(cardTemplate, "OrderCard", orderParent), PoolSize);
        PromptEnabled = true;
    }

    protected override void Start()
    {
        saveCompletedOrderCount ??= SaveValue.CreateInstance<SaveValueInt>("CompletedOrderCountSaveKey");
        saveOrderDatas ??= SaveValue.CreateInstance<SaveValueOrderDatas>("OrderDatasSaveKey");
        saveCompletedOrderCount?.KeepInRange(SaneRange.Count, "orders served, 0 or more");
        orderQueueData = ReadOrderQueue();

        var saved = saveOrderDatas?.Value;
        if (saved != null && saved.Length > 0) SetOrders(saved);
        else
        {
            // An empty saved list would leave a returning player without customers for good.
            for (int i = 0; i < firstOrderCount; i++) CreateNewOrder();
        }
        saveOrderDatas?.SetGrabSaveValueFunction(BuildSavedOrders);
        WatchBoard();
        // The board may have started first: its fill pass then ran before these orders existed.
        MergeboardManager.Instance?.UpdateFillableOrders();
    }

    protected override void Update()
    {
        if (pendingOrders > 0) CreatePendingOrders();
        if (completePrompt != null && PromptEnabled && orderReady && Time.Elapsed > readyTime + promptDelay && !completePrompt.GameObject.ActiveSelf)
            completePrompt.GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (watchedBoard != null) watchedBoard.OnBoardUpdated -= CreatePendingOrders;
    }

    // ---- Orders ----

    /// <summary>
    /// A new order card: the scripted record for the current completed count, or a random order once the script has run
    /// out. A random order the board cannot feed yet is made on a later board update instead.
    /// </summary>
    public PersonOrderingFood? CreateNewOrder()
    {
        int n = CompletedOrderCount;
        if (n >= orderQueueData.Length)
        {
            // Checked before a card is taken: this runs every frame while an order waits for the board.
            OrderRules.CollectOrderableFamilies(MergeboardManager.Instance, familyScratch);
            if (familyScratch.Count == 0)
            {
                pendingOrders++;
                return null;
            }
        }
        var card = TakeCard();
        if (card == null) return null;
        if (n < orderQueueData.Length) card.CreateNewOrder(orderQueueData[n]);
        else if (!card.CreateNewOrder(0, RandomMinItemLevel, RandomMaxItemLevel))
        {
            orderObjectPool?.Release(card);
            pendingOrders++;
            return null;
        }
        Open(card);
        return card;
    }

    /// <summary>Restores saved orders, in order.</summary>
    public void SetOrders(OrderData[] saved)
    {
        foreach (var data in saved)
        {
            if (data == null) continue;
            var card = TakeCard();
            if (card == null) return;
            card.SetOrder(data);
            Open(card);
        }
    }

    /// <summary>
    /// Sets every open request's state from what the board holds now: each takes its own free board item (two
    /// requests of one kind need two), and every board item of a requested kind is lit. Saved states never count.
    /// </summary>
    /// <remarks>
    /// The board's index of free items gives each requested kind's items without a scan of the board; a request then
    /// only counts what its order's earlier requests of its kind took. It runs on every spawn and drop.
    /// </remarks>
    public void MatchBoard(MergeboardManager board)
    {
        wantedKinds.Clear();
        freeOfKind.Clear();
        foreach (var order in orders)
        {
            if (order.Completed) continue;
            foreach (var requested in order.RequestedFoodItems)
            {
                if (requested.StateOfOrderItem == StateOfOrderItem.Empty) continue;
                int kind = KindKey(requested.TypeOfFood, requested.Level);
                if (WantedIndex(kind) >= 0) continue;
                wantedKinds.Add(kind);
                var free = board.FreeItems.Of(kind);
                freeOfKind.Add(free.Length);
                if (free.Length > 0) board.MarkWanted(free);
            }
        }
        matchedBoard = board;
        board.FreeItems.Watch(wantedKinds);
        matchedVersion = board.FreeItems.WatchedVersion;
        foreach (var order in orders)
        {
            if (order.Completed) continue;
            takenOfKind.Clear();
            for (int i = 0; i < wantedKinds.Count; i++) takenOfKind.Add(0);
            foreach (var requested in order.RequestedFoodItems)
            {
                requested.SetFillReady(false);
                if (requested.StateOfOrderItem == StateOfOrderItem.Empty) continue;
                int at = WantedIndex(KindKey(requested.TypeOfFood, requested.Level));
                bool found = freeOfKind[at] > takenOfKind[at];
                if (found) takenOfKind[at]++;
                requested.SetFillReady(found);
                requested.SetStateOfOrderItem(found ? StateOfOrderItem.Fillable : StateOfOrderItem.Awaiting);
            }
        }
        matched.Clear();
        foreach (var order in orders)
        {
            if (order.Completed) continue;
            foreach (var r in order.RequestedFoodItems) matched.Add((r, r.TypeOfFood, r.Level, r.StateOfOrderItem));
        }
    }

    /// <summary>
    /// Whether <see cref="MatchBoard"/> would change nothing now: the open orders and their requests are as the last
    /// pass left them, and no free board item of a kind they ask for came or went since.
    /// </summary>
    /// <remarks>Most spawns and merges touch only kinds no order asks for, and the pass runs after each of them.</remarks>
    public bool MatchStands(MergeboardManager board)
    {
        if (board != matchedBoard || board.FreeItems.WatchedVersion != matchedVersion) return false;
        int n = 0;
        for (int i = 0; i < orders.Count; i++)
        {
            var order = orders[i];
            if (order.Completed) continue;
            foreach (var r in order.RequestedFoodItems)
            {
                if (n >= matched.Count) return false;
                var m = matched[n++];
                if (m.request != r || m.type != r.TypeOfFood || m.level != r.Level || m.state != r.StateOfOrderItem) return false;
            }
        }
        return n == matched.Count;
    }

    private int WantedIndex(int kind)
    {
        for (int i = 0; i < wantedKinds.Count; i++) if (wantedKinds[i] == kind) return i;
        return -1;
    }

    private static int KindKey(MergeItemType type, int level) => FreeItemIndex.KindKey(type, level);

    /// <summary>Notes whether some open order can be served; the serve pointer waits while none can.</summary>
    public void UpdateOrderReady()
    {
        if (FindReadyOrder() != null)
        {
            if (!orderReady) readyTime = (float)Time.Elapsed;
            orderReady = true;
        }
        else
        {
            orderReady = false;
            HidePrompt();
        }
    }

    /// <summary>The first open order, in list order, that is ready to serve.</summary>
    public PersonOrderingFood? FindReadyOrder()
    {
        foreach (var card in orders)
            if (card.CheckOrderReady()) return card;
        return null;
    }

    /// <summary>Ranks the cards: ready ones first, then partly fillable ones, the rest in list order.</summary>
    public void RefreshOrderPositions()
    {
        int r = 0, p = 0;
        int managerPosition = Transform.GetSiblingIndex();
        for (int i = 0; i < orders.Count; i++)
        {
            var card = orders[i];
            var from = card.movementContainer != null ? card.movementContainer.Transform.Position : card.Transform.Position;
            int before = card.Transform.GetSiblingIndex();
            if (card.CheckOrderReady())
            {
                MoveAndSlide(card, r + 2, before, from, managerPosition);
                r++;
            }
            else if (card.GetCompletionAmount() > 0)
            {
                MoveAndSlide(card, r + p + 2, before, from, managerPosition);
                p++;
            }
            else MoveTo(card, i + 2);
        }
        Layout?.Apply();
    }

    /// <summary>Books a served order at the moment it pays: count, reports, milestones, the replacement order.</summary>
    public void OnOrderCompleted(PersonOrderingFood served)
    {
        int count = CompletedOrderCount + 1;
        if (saveCompletedOrderCount != null) saveCompletedOrderCount.Value = count;
        AchievementManager.Instance?.AddToDailyAchievement("ServeCustomers", 1);
        StatTracking.Instance?.ModifyStat("CustomersServed", 1);
        Reputation.ReputationManager.Instance?.GrantForOrder(served);
        foreach (int milestone in orderMilestones)
            if (milestone == count) AnalyticsManager.NewEvent("customersServed_" + count);
        // The serving card still counts; cards served before it and still leaving do not, or quick serves would
        // empty the diner for good.
        int open = 1;
        foreach (var card in orders) if (!card.Completed) open++;
        if (open < nextOrderThreshold) CreateNewOrder();
        UpdateOrderReady();
        HidePrompt();
        MergeboardManager.Instance?.UpdateFillableOrders();
        SaveManager.RequestSoon("OrderServed");
    }

    /// <summary>Raises <see cref="OnFoodMultipliersChanged"/> after the multipliers were changed.</summary>
    public void SetFoodMultiplier(MergeItemType family, float multiplier)
    {
        foodSpecificMultipliers[family] = multiplier;
        OnFoodMultipliersChanged?.Invoke();
    }

    // ---- Helpers ----

    private static OrderQueueData[] ReadOrderQueue()
    {
        try { return DataAccessor.GetData<OrderQueueDataAsset>().Data; }
        catch (KeyNotFoundException)
        {
            Log.Warning("No OrderQueueDataAsset found; every order is a random one.");
            return [];
        }
    }

    private OrderRowLayout? Layout => orderParent?.GameObject.GetComponent<OrderRowLayout>();

    private PersonOrderingFood? TakeCard()
    {
        if (orderObjectPool == null)
        {
            Log.Error("OrderManager has no card template; no order card can be made.");
            return null;
        }
        var card = orderObjectPool.Allocate();
        card.Initialise();
        return card;
    }

    private void Open(PersonOrderingFood card)
    {
        card.GameObject.SetActive(true);
        if (orderParent != null && card.Transform.Parent != orderParent) card.Transform.SetParent(orderParent, false);
        card.Transform.SetAsLastSibling();
        // Kept behind the cards, so every card placed by rank lands before it and glides there.
        if (Transform.Parent == orderParent && orderParent != null) Transform.SetAsLastSibling();
        card.SetOrderCompleteHandler(() => OnCardLeft(card));
        orders.Add(card);
        var layout = Layout;
        if (layout != null)
        {
            layout.Apply();
            card.SlideToDefaultPosition(layout.EntryPoint);
        }
    }

    // The card has finished its leave animation; its bookkeeping ran when it paid.
    private void OnCardLeft(PersonOrderingFood card)
    {
        orderObjectPool?.Release(card);
        orders.Remove(card);
        RefreshOrderPositions();
    }

    // Every reorder rebuilds the UI's draw lists, and this runs on each fill-state change: move only when needed.
    private static void MoveTo(PersonOrderingFood card, int position)
    {
        var t = card.Transform;
        int last = (t.Parent?.ChildCount ?? 1) - 1;
        if (t.GetSiblingIndex() != Math.Min(position, last)) t.SetSiblingIndex(position);
    }

    private void MoveAndSlide(PersonOrderingFood card, int position, int before, System.Numerics.Vector3 from, int managerPosition)
    {
        MoveTo(card, position);
        if (position < managerPosition && card.Transform.GetSiblingIndex() != before)
        {
            Layout?.Apply();
            card.SlideToDefaultPosition(from);
        }
    }

    private OrderData[] BuildSavedOrders()
    {
        // A served card still on its way out has been paid and counted; saving it would serve it twice.
        int open = 0;
        foreach (var card in orders) if (!card.Completed) open++;
        var result = new OrderData[open];
        int i = 0;
        foreach (var card in orders)
            if (!card.Completed) result[i++] = new OrderData(card);
        return result;
    }

    private void HidePrompt()
    {
        if (completePrompt != null && completePrompt.GameObject.ActiveSelf) completePrompt.GameObject.SetActive(false);
    }

    private void WatchBoard()
    {
        var board = MergeboardManager.Instance;
        if (board == null || board == watchedBoard) return;
        if (watchedBoard != null) watchedBoard.OnBoardUpdated -= CreatePendingOrders;
        watchedBoard = board;
        board.OnBoardUpdated += CreatePendingOrders;
    }

    private void CreatePendingOrders()
    {
        // Every board change comes here, from the board already watched: with no order waiting there is nothing to do.
        if (pendingOrders == 0) return;
        WatchBoard();
        bool made = false;
        while (pendingOrders > 0)
        {
            pendingOrders--;
            if (CreateNewOrder() == null) break;
            made = true;
        }
        // A new card knows nothing of the board yet.
        if (made) MergeboardManager.Instance?.UpdateFillableOrders();
    }
}
