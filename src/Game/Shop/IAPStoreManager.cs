using Engine.Core;
using Engine.UI;
using Mergeboard;
using Zarn.IdleTime;
using Zarn.Save;

namespace Monetisation.IAP;

/// <summary>
/// The gem shop: its offers, the purchase, the hourly flash sale of board items, and the first day's countdown.
/// Time away shortens both countdowns.
/// </summary>
public sealed class IAPStoreManager : Component, IIdleTimeListener
{
    public sealed class SaveValueFlashSale : SaveValue<FlashSaleSaveData> { }
    public sealed class SaveValuePurchaseCounts : SaveValueDictionary<string, int> { }

    public const string FirstDayTimerProgressKey = "FirstDayTimerProgress";
    public const string SavedFlashSaleDataKey = "SavedFlashSaleData";
    public const string GemPurchaseCountsKey = "GemPurchaseCountsSaveKey";
    public const float FlashSaleSeconds = 3600f;
    public const float FirstDaySeconds = 86400f;

    // Settings
    public GemPurchase[] gemPurchases = [];
    public GemPurchaseInfoScreen? purchaseInfoScreen;
    /// <summary>The lowest item level a flash sale offers; at least 1, so no item is ever free.</summary>
    public int minFlashSaleItemLevel = 1;
    public VisualTimer? flashSaleTimer;
    public VisualTimer? firstDayTimer;
    public readonly UiEvent firstDayCompleteEvent = new();

    // State
    private FlashSaleItemData[] flashItems = [];
    private bool firstDayDone;

    [ManagedSaveValue(FirstDayTimerProgressKey, false)]
    public SaveValueDouble? savedFirstDayTimerProgress;
    [ManagedSaveValue(SavedFlashSaleDataKey, false)]
    public SaveValueFlashSale? savedFlashSaleData;
    [ManagedSaveValue(GemPurchaseCountsKey, false)]
    public SaveValuePurchaseCounts? savedPurchaseCounts;

    public static IAPStoreManager? Instance => SceneManager.FindService<IAPStoreManager>();

    /// <summary>The flash sale was drawn anew or restored, or a flash item was bought.</summary>
    public event Action? OnFlashSaleUpdated;

    /// <summary>Any purchase count changed.</summary>
    public event Action? OnPurchased;

    public bool FirstDayRunning => !firstDayDone;

    protected override void Start()
    {
        // Ordinary offers keep their counts across runs, so a limited one stays sold out after a restart.
        if (savedPurchaseCounts?.Value is { } counts)
            foreach (var p in gemPurchases)
                if (!p.IsFlash && counts.TryGetValue(p.PurchaseID, out int n)) p.TimesPurchased = n;
        savedPurchaseCounts?.SetGrabSaveValueFunction(() =>
        {
            var d = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in gemPurchases) if (!p.IsFlash && p.TimesPurchased > 0) d[p.PurchaseID] = p.TimesPurchased;
            return d;
        });

        StartFirstDay();
        if (flashSaleTimer != null) flashSaleTimer.Setup(FlashSaleSeconds, null, NewFlashSale);
        // A stored sale whose hour had run out is over: a new one starts.
        if (savedFlashSaleData is { IsPopulated: true, Value: { flashSaleTimer: > 0 } stored }) RestoreFlashSale(stored);
        else NewFlashSale();
        savedFlashSaleData?.SetGrabSaveValueFunction(BuildFlashSaleData);
    }

    public void OnRecoverFromIdle(IdleTimeEventInfo idleTimeEventInfo)
    {
        float away = (float)idleTimeEventInfo.IdleTimeInfo.timeAwayInSeconds;
        if (away <= 0) return;
        flashSaleTimer?.IncrementTimer(-away);
        if (!firstDayDone) firstDayTimer?.IncrementTimer(-away);
    }

    // ---- Offers ----

    /// <summary>The first offer with this id; an unknown id is a configuration error.</summary>
    public GemPurchase GetGemPurchase(string id)
    {
        foreach (var p in gemPurchases) if (string.Equals(p.PurchaseID, id, StringComparison.Ordinal)) return p;
        throw new KeyNotFoundException("No gem purchase with the id " + id);
    }

    public void PreviewItem(string id) => purchaseInfoScreen?.ShowItem(GetGemPurchase(id));

    /// <summary>Takes the gems and runs the offer; a sold-out or unavailable offer, or too few gems, changes nothing.</summary>
    /// <returns>Whether the purchase went through.</returns>
    public bool PurchaseItem(string id)
    {
        var offer = GetGemPurchase(id);
        if (offer.SoldOut || !offer.Available) return false;
        var wallet = ResourceManager.Instance;
        if (wallet == null || !wallet.RemoveResource(Resource.Gems, offer.ItemCost)) return false;
        offer.TimesPurchased++;
        offer.PurchaseAction?.Invoke();
        OnPurchased?.Invoke();
        return true;
    }

    // ---- Flash sale ----

    public IReadOnlyList<FlashSaleItemData> FlashItems => flashItems;

    public double FlashSaleRemaining => flashSaleTimer?.GetRemainingTime() ?? 0;

    /// <summary>Draws new items for every flash slot and restarts the hour.</summary>
    public void NewFlashSale()
    {
        var slots = FlashSlots();
        var families = SaleFamilies();
        var drawn = FlashSaleRules.Draw(slots.Count, families, MergeItemDataAccessor.GetMaxLevelForItemType, Math.Max(1, minFlashSaleItemLevel), GameRandom.Range);
        flashItems = new FlashSaleItemData[slots.Count];
        for (int i = 0; i < slots.Count; i++)
        {
            flashItems[i] = new FlashSaleItemData { itemData = drawn[i] };
            FillFlashSlot(slots[i], drawn[i], 0);
        }
        RestartFlashTimer(FlashSaleSeconds);
        OnFlashSaleUpdated?.Invoke();
    }

    // Board items only: energy, coins and gems bought for gems would be no bargain.
    private static List<MergeItemType> SaleFamilies()
    {
        var families = MergeboardManager.Instance?.GetSpawnableTypes() ?? new List<MergeItemType>();
        families.RemoveAll(f => f is MergeItemType.Energy or MergeItemType.SoftCurrency or MergeItemType.HardCurrency);
        return families;
    }

    private void RestoreFlashSale(FlashSaleSaveData stored)
    {
        var slots = FlashSlots();
        var stock = stored.items ?? [];
        flashItems = new FlashSaleItemData[slots.Count];
        var families = SaleFamilies();
        // A stored sale with fewer items than slots (the slots grew) draws the missing ones anew.
        int missing = 0;
        for (int i = 0; i < slots.Count; i++) if (i >= stock.Length || stock[i] == null) missing++;
        var extra = missing > 0
            ? FlashSaleRules.Draw(missing, families, MergeItemDataAccessor.GetMaxLevelForItemType, Math.Max(1, minFlashSaleItemLevel), GameRandom.Range)
            : [];
        int next = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            var entry = i < stock.Length && stock[i] != null ? stock[i] : new FlashSaleItemData { itemData = extra[next++] };
            flashItems[i] = entry;
            FillFlashSlot(slots[i], entry.itemData, entry.purchaseCount);
        }
        RestartFlashTimer(stored.flashSaleTimer);
        OnFlashSaleUpdated?.Invoke();
    }

    private void FillFlashSlot(GemPurchase slot, BasicItemData item, int bought)
    {
        if (item.ItemType == MergeItemType.Unassigned)
        {
            slot.ShortItemName = slot.ItemName = "";
            slot.ItemDescription = "";
            slot.ItemIcon = null;
            slot.ItemCost = 0;
            slot.available = static () => false;
        }
        else
        {
            var variant = MergeItemDataAccessor.GetVariantData(item.ItemType, item.Level);
            slot.ShortItemName = variant.name;
            slot.ItemName = variant.name + " (lvl." + (item.Level + 1) + ")";
            slot.ItemDescription = variant.description;
            slot.ItemIcon = variant.physicalObject;
            slot.ItemCost = FlashSaleRules.Price(item.Level);
            slot.available = null;
        }
        slot.TimesPurchased = bought;
        var family = item.ItemType;
        int level = item.Level;
        slot.PurchaseAction = () =>
        {
            PlaceOrQueue(family, level);
            OnFlashSaleUpdated?.Invoke();
        };
    }

    /// <summary>A bought item goes onto a free cell; on a full board it waits in the spawn queue.</summary>
    public static void PlaceOrQueue(MergeItemType family, int level)
    {
        var board = MergeboardManager.Instance;
        if (board == null) return;
        if (board.FindFreeSlot() != null && board.SpawnItemOnBoard(family, level)) return;
        board.AddItemToSpawnQueue(family, level);
    }

    private void RestartFlashTimer(double remaining)
    {
        if (flashSaleTimer == null) return;
        flashSaleTimer.Setup(FlashSaleSeconds, null, NewFlashSale);
        flashSaleTimer.Activate();
        flashSaleTimer.SetRemainingTime(remaining);
    }

    private FlashSaleSaveData BuildFlashSaleData()
    {
        var slots = FlashSlots();
        var items = new FlashSaleItemData[flashItems.Length];
        for (int i = 0; i < items.Length; i++)
            items[i] = new FlashSaleItemData { itemData = flashItems[i].itemData, purchaseCount = i < slots.Count ? slots[i].TimesPurchased : 0 };
        return new FlashSaleSaveData(items, FlashSaleRemaining);
    }

    private List<GemPurchase> FlashSlots()
    {
        var slots = new List<GemPurchase>();
        foreach (var p in gemPurchases) if (p.IsFlash) slots.Add(p);
        return slots;
    }

    // ---- First day ----

    // A stored 0 means the first day has ended: its event was raised in that run and is not raised again.
    private void StartFirstDay()
    {
        double remaining = savedFirstDayTimerProgress is { IsPopulated: true } saved ? saved.Value : FirstDaySeconds;
        savedFirstDayTimerProgress?.SetGrabSaveValueFunction(() => firstDayDone ? 0 : firstDayTimer?.GetRemainingTime() ?? 0);
        if (remaining <= 0)
        {
            firstDayDone = true;
            return;
        }
        if (firstDayTimer == null) return;
        firstDayTimer.Setup(FirstDaySeconds, null, CompleteFirstDay);
        firstDayTimer.Activate();
        firstDayTimer.SetRemainingTime(remaining);
    }

    private void CompleteFirstDay()
    {
        if (firstDayDone) return;
        firstDayDone = true;
        firstDayCompleteEvent.Invoke();
    }
}
