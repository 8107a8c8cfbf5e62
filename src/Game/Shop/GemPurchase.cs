using Engine.Rendering;

namespace Monetisation.IAP;

/// <summary>One offer of the gem shop; an id containing "Flash" marks a slot of the hourly flash sale.</summary>
public sealed class GemPurchase
{
    public string PurchaseID = "";
    public string ShortItemName = "";
    public string ItemName = "";
    public string ItemDescription = "";
    public Sprite? ItemIcon;
    public int ItemCost;
    public bool limitPurchases;
    public int maxPurchases;
    public int TimesPurchased;
    public Action? PurchaseAction;
    /// <summary>Whether the offer can be bought at all now (a staff box needs the staff feature); null for always.</summary>
    public Func<bool>? available;
    private string? flashOf;
    private bool flash;

    public bool LimitPurchases => limitPurchases;
    public int MaxPurchases => maxPurchases;
    /// <summary>Asked of every offer often (the shop's checks, each save): kept until the id changes.</summary>
    public bool IsFlash
    {
        get
        {
            if (!ReferenceEquals(flashOf, PurchaseID))
            {
                flashOf = PurchaseID;
                flash = PurchaseID.Contains("Flash", StringComparison.Ordinal);
            }
            return flash;
        }
    }
    public bool SoldOut => limitPurchases && TimesPurchased >= maxPurchases;
    public bool Available => available?.Invoke() ?? true;
}

/// <summary>A flash-sale slot's item and how often it was bought.</summary>
public sealed class FlashSaleItemData
{
    public BasicItemData itemData;
    public int purchaseCount;
}

/// <summary>The stored flash sale: its items in slot order and the seconds the sale has left.</summary>
public sealed class FlashSaleSaveData
{
    public FlashSaleItemData[] items = [];
    public double flashSaleTimer;

    public FlashSaleSaveData() { }

    public FlashSaleSaveData(FlashSaleItemData[] items, double flashSaleTime)
    {
        this.items = items;
        flashSaleTimer = flashSaleTime;
    }

    public FlashSaleItemData[] Items => items;
    public double FlashSaleTimer => flashSaleTimer;
}

/// <summary>The flash sale's draw and prices, on plain data.</summary>
public static class FlashSaleRules
{
    /// <summary>A flash item of level L costs 2^(L − 1) gems; level 1 costs 1.</summary>
    public static int Price(int level) => 1 << Math.Max(0, level - 1);

    /// <summary>
    /// One item per slot: families without repeats while any is left, then from all again; levels from
    /// <paramref name="minLevel"/> up to, not including, the family's top level; sorted by level, ties in drawing order.
    /// </summary>
    public static BasicItemData[] Draw(int slots, IReadOnlyList<MergeItemType> families, Func<MergeItemType, int> levelCount, int minLevel, Func<int, int, int> range)
    {
        var items = new BasicItemData[slots];
        if (families.Count == 0) return items;
        var left = new List<MergeItemType>(families);
        for (int i = 0; i < slots; i++)
        {
            MergeItemType family;
            if (left.Count > 0)
            {
                int pick = range(0, left.Count);
                family = left[pick];
                left.RemoveAt(pick);
            }
            else family = families[range(0, families.Count)];
            // Never below the floor, even for a short family whose top is close.
            int top = Math.Max(minLevel + 1, levelCount(family) - 1);
            items[i] = new BasicItemData(family, range(minLevel, top), 0);
        }
        var order = new int[slots];
        for (int i = 0; i < slots; i++) order[i] = i;
        var sorted = order.OrderBy(i => items[i].Level).ThenBy(i => i).Select(i => items[i]).ToArray();
        return sorted;
    }
}
