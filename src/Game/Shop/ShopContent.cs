/*
 * Builds the gem shop's array of offers, flash slots first. A flash slot gets only an id and a
 * limit here; IAPStoreManager writes its texts, icon, price and action whenever a sale is drawn or
 * restored. An ordinary offer is complete as built, with its effect held in a closure that
 * PurchaseItem runs after the gems are taken and the count raised.
 */
using Energy;
using Engine.Rendering;
using Mergeboard;

namespace Monetisation.IAP;

/// <summary>The gem shop's offers: three flash slots, then the ordinary offers.</summary>
public static class ShopContent
{
    public const int FlashSlots = 3;
    /// <summary>
    /// The box id handed to GrantBox. It is separate from the offer's PurchaseID, "StaffBox", which
    /// keys the saved purchase count.
    /// </summary>
    public const string StaffBoxId = "CrewBox";

    /// <summary>
    /// The delegate is stored on the welcome offer, not called here, so its answer can change while
    /// the array lives.
    /// </summary>
    public static GemPurchase[] Offers(Func<bool> firstDayRunning)
    {
        var offers = new List<GemPurchase>();
        // Gives the ids Flash0 to Flash2. FillFlashSlot sets TimesPurchased again for each sale,
        // so the limit of one holds per sale.
        for (int i = 0; i < FlashSlots; i++)
            offers.Add(new GemPurchase { PurchaseID = "Flash" + i, limitPurchases = true, maxPurchases = 1 });
        offers.Add(new GemPurchase
        {
            PurchaseID = "WelcomeCrate", ShortItemName = "Welcome Crate", ItemName = "Welcome Crate",
            ItemDescription = "A lunch box and 50 energy to get the grill going. Today only!",
            ItemIcon = Sprite.Load("wrapped-gift"), ItemCost = 5, limitPurchases = true, maxPurchases = 1,
            PurchaseAction = () =>
            {
                // Levels count from zero: a flash slot would label this level 1 item "lvl.2".
                IAPStoreManager.PlaceOrQueue(MergeItemType.MealBox, 1);
                EnergyManager.Instance?.AddEnergy(50);
            },
            available = firstDayRunning,
        });
        offers.Add(new GemPurchase
        {
            PurchaseID = "EnergyRefill", ShortItemName = "Full Energy", ItemName = "Energy Refill",
            ItemDescription = "Fills the energy bar to the top.", ItemIcon = Sprite.Load("high-voltage"), ItemCost = 10,
            PurchaseAction = () => EnergyManager.Instance?.RefillEnergy(),
        });
        offers.Add(Item("MealBox", MergeItemType.MealBox, 1, 12, "Opens into new generators for the kitchen.", 5));
        offers.Add(Item("EnergyBox", MergeItemType.EnergyBox, 1, 8, "Tap it for energy, a little at a time.", 5));
        offers.Add(new GemPurchase
        {
            PurchaseID = "StaffBox", ShortItemName = "Crew Box", ItemName = "Crew Box",
            ItemDescription = "Six staff cards for the diner's crew.", ItemIcon = Sprite.Load("package"), ItemCost = 30,
            limitPurchases = true, maxPurchases = 3,
            PurchaseAction = () => Loot.LootManager.Instance?.GrantBox(StaffBoxId),
            available = () => Loot.LootManager.Instance != null,
        });
        // No purchase limit: the offer ends when no locked slot is left. PurchaseItem tests that
        // before taking gems, so nobody pays for an unlock that cannot happen.
        offers.Add(new GemPurchase
        {
            PurchaseID = "StorageSlot", ShortItemName = "Storage Slot", ItemName = "Extra Storage Slot",
            ItemDescription = "Opens the next locked slot beside the board.", ItemIcon = Sprite.Load("inbox-tray"), ItemCost = 15,
            PurchaseAction = () => ItemStorageManager.Instance?.NextLockedSlot?.UnlockSlot(),
            available = () => ItemStorageManager.Instance?.NextLockedSlot != null,
        });
        return offers.ToArray();
    }

    /// <summary>
    /// Name and icon are read once, while the array is built. The limit spans runs, because the
    /// manager saves ordinary offers' counts under their id; changing an id drops its stored count.
    /// </summary>
    private static GemPurchase Item(string id, MergeItemType family, int level, int cost, string description, int limit)
    {
        var variant = MergeItemDataAccessor.GetVariantData(family, level);
        return new GemPurchase
        {
            PurchaseID = id, ShortItemName = variant.name, ItemName = variant.name, ItemDescription = description,
            ItemIcon = variant.physicalObject, ItemCost = cost, limitPurchases = true, maxPurchases = limit,
            PurchaseAction = () => IAPStoreManager.PlaceOrQueue(family, level),
        };
    }
}
