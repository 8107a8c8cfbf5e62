/*
 * Keeps one shop tile in step with its offer, looked up in the store by itemID. Wire subscribes to
 * the wallet, the store and the button, then Refresh redraws everything after a purchase or a
 * flash-sale change. Wallet changes alone only recolour the price, using the cost Refresh last
 * stored. A tap asks the store for a preview and buys nothing itself.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Zarn.UI;

namespace Monetisation.IAP;

/// <summary>One offer in the shop: its icon, short name, price and what is left; a tap opens the purchase dialog.</summary>
public sealed class GemPurchaseTile : Component
{
    public static readonly Color LeftColour = Color.White;
    public static readonly Color SoldOutColour = Color.Hex("#E8434B");

    // Settings
    public string itemID = "";
    public Text? shortNameLabel;
    public Text? priceLabel;
    public Text? remainingPurchasesLabel;
    public Image? itemIcon;
    public Button? button;
    public IAPStoreManager? store;

    // State
    private int itemCost;
    /// <summary>
    /// The wallet found in Wire is kept, so OnDestroy unsubscribes from the same instance.
    /// </summary>
    private ResourceManager? wallet;
    private bool wired;

    protected override void Start() => Wire();

    /// <summary>Subscribes the tile to the wallet, the shop and its button; the builder calls it so a closed shop's tiles work at once.</summary>
    public void Wire()
    {
        // Both the builder and Start call this; a second pass would add every handler again, and
        // one tap would then open the preview twice.
        if (wired) return;
        wired = true;
        wallet = ResourceManager.Instance;
        if (wallet != null) wallet.OnResourceUpdate += UpdatePriceColour;
        if (store != null)
        {
            store.OnFlashSaleUpdated += Refresh;
            store.OnPurchased += Refresh;
        }
        button?.OnClick.AddListener(OnTap);
        Refresh();
    }

    protected override void OnEnable()
    {
        // Before wiring there is nothing to do, as Wire ends in a Refresh. Afterwards this catches
        // up on the price colour, which is not updated while the tile is inactive.
        if (wired) Refresh();
    }

    protected override void OnDestroy()
    {
        if (wallet != null) wallet.OnResourceUpdate -= UpdatePriceColour;
        if (store != null)
        {
            store.OnFlashSaleUpdated -= Refresh;
            store.OnPurchased -= Refresh;
        }
    }

    public void Refresh()
    {
        if (store == null) return;
        var offer = store.GetGemPurchase(itemID);
        if (shortNameLabel != null) shortNameLabel.Value = offer.ShortItemName;
        if (remainingPurchasesLabel != null)
        {
            // Offers without a limit show no count. With a limit of 3 and 1 bought the label reads
            // "2 Left!"; at 3 or more it turns to "Sold out".
            if (!offer.limitPurchases) remainingPurchasesLabel.Value = "";
            else if (offer.TimesPurchased < offer.maxPurchases)
            {
                remainingPurchasesLabel.Value = (offer.maxPurchases - offer.TimesPurchased).ToString(CultureInfo.InvariantCulture) + " Left!";
                remainingPurchasesLabel.Color = LeftColour;
            }
            else
            {
                remainingPurchasesLabel.Value = "Sold out";
                remainingPurchasesLabel.Color = SoldOutColour;
            }
        }
        if (priceLabel != null) priceLabel.Value = offer.SoldOut ? "" : "<sprite=1> " + offer.ItemCost.ToString(CultureInfo.InvariantCulture);
        if (itemIcon != null) itemIcon.Sprite = offer.ItemIcon;
        // Stored before UpdatePriceColour runs below, which compares the gems with this cost.
        itemCost = offer.ItemCost;
        // Too few gems do not disable the button: the tap still opens the dialog, which gives the
        // shortage as its reason.
        if (button != null) button.Interactable = !offer.SoldOut && offer.Available;
        UpdatePriceColour();
    }

    private void UpdatePriceColour()
    {
        // Runs on every wallet update, so hidden tiles skip the work; OnEnable refreshes them when
        // they show again.
        if (priceLabel == null || wallet == null || !GameObject.ActiveInHierarchy) return;
        var colour = wallet.GetAmount(Resource.Gems) >= itemCost ? Color.White : SoldOutColour;
        // Written only when the colour differs, so an update that does not cross the price leaves
        // the label untouched.
        if (priceLabel.Color != colour) priceLabel.Color = colour;
    }

    private void OnTap()
    {
        store?.PreviewItem(itemID);
        AudioManager.Instance?.Play("Click");
    }
}
