using Energy;
using Engine.Core;
using ShortOrder.Screen;

namespace ShortOrder.Bot;

/// <summary>
/// The bot's shopping: with gems to spare it buys a flash item, energy when the bar is nearly empty, or a storage
/// slot when the storage is full, through the shop's tiles and the purchase dialog.
/// </summary>
public sealed class ShopSkill
{
    /// <summary>Gems the bot keeps back.</summary>
    public const int Reserve = 10;

    public int Purchases { get; private set; }

    public bool TryBuy()
    {
        var shop = SceneManager.FindService<ShopBuilder.Shop>();
        var wallet = ResourceManager.Instance;
        if (shop == null || wallet == null) return false;
        double spare = wallet.GetAmount(Resource.Gems) - Reserve;
        if (spare <= 0) return false;
        string? pick = null;
        foreach (var offer in shop.Manager.gemPurchases)
        {
            // The price first: it is a field, and most offers are beyond the gems most of the time.
            if (offer.ItemCost > spare || !offer.IsFlash || offer.SoldOut || !offer.Available) continue;
            pick = offer.PurchaseID;
            break;
        }
        var energy = EnergyManager.Instance;
        if (pick == null && energy != null && energy.CurrentEnergy < 10 && Affordable(shop, "EnergyRefill", spare)) pick = "EnergyRefill";
        var storage = Mergeboard.ItemStorageManager.Instance;
        if (pick == null && storage != null && !storage.HasRoom && Affordable(shop, "StorageSlot", spare)) pick = "StorageSlot";
        if (pick == null || !shop.Tiles.TryGetValue(pick, out var tile) || !tile.Interactable) return false;

        var offerPicked = shop.Manager.GetGemPurchase(pick);
        int before = offerPicked.TimesPurchased;
        shop.HomeButton.Button.OnClick.Invoke();
        tile.OnClick.Invoke();
        if (shop.Confirm.Interactable && shop.Dialog.GameObject.ActiveSelf) shop.Confirm.OnClick.Invoke();
        if (shop.Dialog.GameObject.ActiveSelf) shop.Dialog.Hide();
        shop.Popup.Hide();
        if (offerPicked.TimesPurchased == before) return false;
        Purchases++;
        return true;
    }

    private static bool Affordable(ShopBuilder.Shop shop, string id, double spare)
    {
        var offer = shop.Manager.GetGemPurchase(id);
        return !offer.SoldOut && offer.Available && offer.ItemCost <= spare;
    }
}
