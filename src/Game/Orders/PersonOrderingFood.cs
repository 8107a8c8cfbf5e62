using System.Globalization;
using System.Numerics;
using Data;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Mergeboard;
using Pool;
using Tutorial;
using Zarn.UI;

public delegate void OrderComplete();

/// <summary>An order card: a customer, up to three requested items on a tray, the order's value and its serve button.</summary>
public class PersonOrderingFood : Component, IResettable
{
    /// <summary>Seconds from serving until the card has left.</summary>
    public const float LeaveDuration = OrderCardMotion.LeaveDuration;

    // Settings
    public OrderSlideMovement? movementContainer;
    public Image? profilePic;
    public Image? trayImage;
    public Text? orderRewardLabel;
    public Text? orderReceiptLabel;
    public GameObject? orderCompleteParticles;
    public Button? goButton;
    public GameObject? completeGlow;
    public GameObject? orderRewardHolder;
    public CanvasGroup? requestGroup;
    public RequestedFoodItemDataHolder[] requestedFoodItems = [];

    // State
    private CustomerImageDataAsset? imageData;
    private Sprite? portrait;
    private bool completed;
    private float orderValue;
    private bool initialized;
    private OrderCardMotion? motion;

    public event OrderComplete? OnOrderComplete;

    public int ProfilePicID => ImageData?.GetIDFromSprite(portrait!) ?? 0;
    public Button? GoButton => goButton;
    public RequestedFoodItemDataHolder[] RequestedFoodItems => requestedFoodItems;
    public bool Completed => completed;
    public float OrderValue => orderValue;
    public Sprite? Portrait => portrait;

    /// <summary>Seconds since the card was served; -1 before.</summary>
    public float LeaveTime => Motion.LeaveTime;

    private OrderCardMotion Motion => motion ??= new OrderCardMotion(this);

    /// <summary>Tray width for the used slots; the card is laid out around it.</summary>
    public float TrayWidth { get; private set; } = OrderRules.TrayWidth(1);

    public CustomerImageDataAsset? ImageData => imageData ??= Resources.Load<CustomerImageDataAsset>("CustomerData/CustomerImageData");

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        Motion.PlayBob();
    }

    protected override void Update() => Motion.Step(Time.DeltaTime);

    // ---- Setting up ----

    /// <summary>Once per card: listens to its requested items and remembers where its parts rest.</summary>
    public void Initialise()
    {
        if (initialized) return;
        initialized = true;
        foreach (var item in requestedFoodItems) item.OnRequestUpdated += OrderProgressUpdate;
        var manager = OrderManager.Instance;
        if (manager != null) manager.OnFoodMultipliersChanged += RefreshValue;
        Motion.Remember();
    }

    /// <summary>A scripted order: pair k of the record goes to slot k.</summary>
    public void CreateNewOrder(OrderQueueData record)
    {
        orderValue = 0;
        SetPortrait(ImageData?.GetRandomCustomerSprite());
        Span<(MergeItemType type, int level)> pairs =
        [
            (record.item1Type, record.item1Level),
            (record.item2Type, record.item2Level),
            (record.item3Type, record.item3Level),
        ];
        int used = 0;
        for (int k = 0; k < requestedFoodItems.Length; k++)
        {
            if (k < pairs.Length && pairs[k].type != MergeItemType.Unassigned)
            {
                Request(k, pairs[k].type, pairs[k].level);
                used++;
            }
            else requestedFoodItems[k].SetStateOfOrderItem(StateOfOrderItem.Empty);
        }
        Finish(used);
    }

    /// <summary>
    /// A random order of <paramref name="spawnCount"/> items (1 to 3 at random when 0), each of a food family the board
    /// can produce. False, with the card untouched, when the board produces no food at all.
    /// </summary>
    public bool CreateNewOrder(int spawnCount, int minItemLevel, int maxItemLevel)
    {
        var board = MergeboardManager.Instance;
        var families = new List<MergeItemType>();
        OrderRules.CollectOrderableFamilies(board, families);
        if (families.Count == 0) return false;

        orderValue = 0;
        SetPortrait(ImageData?.GetRandomCustomerSprite());
        if (spawnCount == 0) spawnCount = GameRandom.Range(1, 4);
        int completedCount = OrderManager.Instance?.CompletedOrderCount ?? 0;
        int used = 0;
        for (int k = 0; k < requestedFoodItems.Length; k++)
        {
            if (k >= spawnCount) { requestedFoodItems[k].SetStateOfOrderItem(StateOfOrderItem.Empty); continue; }
            var family = families[GameRandom.Range(0, families.Count)];
            int levels = MergeItemDataAccessor.GetMaxLevelForItemType(family);
            int level = board != null
                ? OrderRules.DrawLevelWithBoard(completedCount, board.GetCurrentHighestMergeableLevelOfType(family), minItemLevel, maxItemLevel, levels)
                : OrderRules.DrawLevelWithoutBoard(minItemLevel, maxItemLevel, levels);
            Request(k, family, level);
            used++;
        }
        Finish(used);
        return true;
    }

    /// <summary>
    /// A saved order. A saved empty slot is unused whatever family an older save left in it; the other slots wait for
    /// the board's next fill pass, since what the board holds now decides their state, not what it held at the save.
    /// </summary>
    public void SetOrder(OrderData data)
    {
        orderValue = 0;
        SetPortrait(ImageData?.GetSpriteFromID(data.characterSpriteID));
        var slots = data.orderSlots ?? [];
        int used = 0;
        for (int k = 0; k < requestedFoodItems.Length; k++)
        {
            if (k < slots.Length && slots[k] is { } slot && slot.itemType != MergeItemType.Unassigned && slot.slotState != StateOfOrderItem.Empty)
            {
                Request(k, slot.itemType, slot.itemLevel);
                used++;
            }
            else requestedFoodItems[k].SetStateOfOrderItem(StateOfOrderItem.Empty);
        }
        Finish(used);
    }

    /// <summary>An order from a first-order asset: record k for slot k, a random customer.</summary>
    public void SetOrder(FirstOrderDataAsset asset)
    {
        orderValue = 0;
        SetPortrait(ImageData?.GetRandomCustomerSprite());
        var records = asset.Data;
        int used = 0;
        for (int k = 0; k < requestedFoodItems.Length; k++)
        {
            if (k < records.Length && records[k].itemType != MergeItemType.Unassigned)
            {
                Request(k, records[k].itemType, records[k].itemLevel);
                used++;
            }
            else requestedFoodItems[k].SetStateOfOrderItem(StateOfOrderItem.Empty);
        }
        Finish(used);
    }

    // ---- Readiness ----

    /// <summary>Not served, and no requested item still waits for the board.</summary>
    public bool CheckOrderReady()
    {
        if (completed) return false;
        foreach (var item in requestedFoodItems)
            if (item.StateOfOrderItem == StateOfOrderItem.Awaiting) return false;
        return true;
    }

    /// <summary>Share of the used slots that the board can fill; NaN for a card without used slots.</summary>
    public float GetCompletionAmount()
    {
        int fillable = 0, used = 0;
        foreach (var item in requestedFoodItems)
        {
            if (item.StateOfOrderItem == StateOfOrderItem.Empty) continue;
            used++;
            if (item.StateOfOrderItem == StateOfOrderItem.Fillable) fillable++;
        }
        return fillable / (float)used;
    }

    // ---- Serving ----

    /// <summary>
    /// Serves the order (the serve button): takes one board item per requested item, pays the value in gold and sends
    /// the customer off. Nothing happens unless every requested item can be taken.
    /// </summary>
    public void CheckOrderCompleted()
    {
        // The serve button stays tappable during the leave animation; a second tap must not pay again.
        if (completed) return;
        var manager = OrderManager.Instance;
        if (!GameObject.ActiveInHierarchy)
        {
            TutorialManager.Instance?.TryComplete("OrderComplete");
            completed = true;
            manager?.OnOrderCompleted(this);
            OnOrderComplete?.Invoke();
            return;
        }

        var board = MergeboardManager.Instance;
        var claimed = new List<FoodItemDataHolder>(requestedFoodItems.Length);
        if (!TryClaimBoardItems(board, claimed))
        {
            board?.UpdateFillableOrders();
            return;
        }

        orderCompleteParticles?.SetActive(true);
        completed = true;
        foreach (var cell in claimed)
        {
            cell.SetToEmpty();
            board!.RefreshSelectedRollout();
        }
        board?.UpdateFillableOrders();
        // Staff and boosts raise the pay as it is paid; the receipt and the coins show the raised amount.
        orderValue = MathF.Round(orderValue * (float)Boosts.GameModifiers.ApplyTo("OrderGold", 1));
        ResourceManager.Instance?.AddResource(Resource.Gold, orderValue);
        manager?.UpdateOrderReady();

        if (orderReceiptLabel != null)
        {
            orderReceiptLabel.Value = "+" + WholeNumber(orderValue) + "<sprite=0>";
            orderReceiptLabel.GameObject.SetActive(true);
        }
        orderRewardHolder?.SetActive(false);
        goButton?.GameObject.SetActive(false);
        completeGlow?.SetActive(false);
        var from = profilePic != null ? profilePic.Transform.Position : Transform.Position;
        ResourceManager.Instance?.TriggerCurrencyBlasterOnly(Resource.Gold, orderValue, from, 1f);
        AudioManager.Instance?.Play("CustomerCompleteChime");

        // Count the served order now, while it pays: a save during the leave animation must neither store this
        // order again (it would pay twice after a restart) nor miss the count and the replacement order.
        manager?.OnOrderCompleted(this);

        Motion.Leave(() => TutorialManager.Instance?.TryComplete("OrderComplete"), () => OnOrderComplete?.Invoke());
    }

    /// <summary>Slides the card's contents from a world position to the card's place.</summary>
    public void SlideToDefaultPosition(Vector3 from)
    {
        if (!GameObject.ActiveInHierarchy || movementContainer == null) return;
        movementContainer.Slide(from);
    }

    /// <summary>Back to the pool's idle state.</summary>
    public void Reset()
    {
        Transform.LocalScale = Vector3.One;
        Initialise();
        GameObject.SetActive(false);
        Motion.Rest();
        orderReceiptLabel?.GameObject.SetActive(false);
        orderRewardHolder?.SetActive(true);
        goButton?.GameObject.SetActive(false);
        completeGlow?.SetActive(false);
        orderCompleteParticles?.SetActive(false);
        movementContainer?.Snap();
        completed = false;
        OnOrderComplete = null;
    }

    /// <summary>Replaces whatever listened to the card's completion.</summary>
    public void SetOrderCompleteHandler(OrderComplete handler) => OnOrderComplete = handler;

    // ---- Helpers ----

    private bool TryClaimBoardItems(MergeboardManager? board, List<FoodItemDataHolder> claimed)
    {
        foreach (var item in requestedFoodItems)
        {
            if (item.TypeOfFood == MergeItemType.Unassigned || item.StateOfOrderItem == StateOfOrderItem.Empty) continue;
            if (board == null) return false;
            var match = FirstUnclaimedMatch(board, item, claimed);
            if (match == null) return false;
            claimed.Add(match);
        }
        return true;
    }

    // Like the board's first match, but two requests of one kind need two board items.
    private static FoodItemDataHolder? FirstUnclaimedMatch(MergeboardManager board, RequestedFoodItemDataHolder wanted, List<FoodItemDataHolder> claimed)
    {
        foreach (var cell in board.GetMergeSlotData())
        {
            if (cell.TypeOfFood != wanted.TypeOfFood || cell.Level != wanted.Level || cell.Hidden || cell.Locked) continue;
            if (!claimed.Contains(cell)) return cell;
        }
        return null;
    }

    private void OrderProgressUpdate(StateOfOrderItem _)
    {
        bool all = true;
        foreach (var item in requestedFoodItems)
            if (item.StateOfOrderItem == StateOfOrderItem.Awaiting) { all = false; break; }
        if (completed) all = false;
        bool buttonShown = goButton != null && goButton.GameObject.ActiveSelf;
        if (all && !buttonShown && GameObject.ActiveInHierarchy) AudioManager.Instance?.Play("CustomerComplete");
        var manager = OrderManager.Instance;
        manager?.UpdateOrderReady();
        manager?.RefreshOrderPositions();
        goButton?.GameObject.SetActive(all);
        completeGlow?.SetActive(all);
    }

    private void Request(int slot, MergeItemType family, int level)
    {
        var item = requestedFoodItems[slot];
        item.SetStateOfOrderItem(StateOfOrderItem.Awaiting);
        orderValue += OrderRules.ItemValue(level);
        item.SetData(MergeItemDataAccessor.GetVariantData(family, level), family, level);
    }

    private void Finish(int used)
    {
        SetTray(used);
        completed = false;
        ShowValue();
    }

    private void SetTray(int used)
    {
        TrayWidth = OrderRules.TrayWidth(used);
        if (trayImage != null && trayImage.Transform is RectTransform rt) rt.SizeDelta = new Vector2(TrayWidth, rt.SizeDelta.Y);
    }

    private void SetPortrait(Sprite? sprite)
    {
        portrait = sprite;
        if (profilePic != null) profilePic.Sprite = sprite;
    }

    private void ShowValue()
    {
        if (orderRewardLabel != null) orderRewardLabel.Value = WholeNumber(orderValue);
    }

    private void RefreshValue()
    {
        orderValue = 0;
        foreach (var item in requestedFoodItems)
            if (item.TypeOfFood != MergeItemType.Unassigned) orderValue += OrderRules.ItemValue(item.Level);
        if (orderRewardLabel != null) orderRewardLabel.Value = "<sprite=0>" + WholeNumber(orderValue);
    }

    private static string WholeNumber(float v) => MathF.Round(v).ToString("0", CultureInfo.InvariantCulture);
}
