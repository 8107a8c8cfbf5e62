using Engine.UI;
using Zarn.UI;

namespace Monetisation.IAP;

/// <summary>The purchase dialog: the offer's picture, name and description, and the buy button with its price.</summary>
public sealed class GemPurchaseInfoScreen : UIPopup
{
    public const string ShortOfGems = "Not enough gems yet: serve orders and claim tasks to earn more.";

    // Settings
    public Text? nameLabel;
    public Text? descriptionLabel;
    public Image? itemIcon;
    public ResourceDependentButton? buyButton;
    /// <summary>Says why the buy button does not take a press.</summary>
    public Text? reasonLabel;
    public IAPStoreManager? store;

    public GemPurchase? Shown { get; private set; }

    public void ShowItem(GemPurchase item)
    {
        Shown = item;
        if (nameLabel != null) nameLabel.Value = item.ItemName;
        if (descriptionLabel != null) descriptionLabel.Value = item.ItemDescription;
        if (itemIcon != null) itemIcon.Sprite = item.ItemIcon;
        string id = item.PurchaseID;
        buyButton?.Setup(item.ItemCost, () =>
        {
            store?.PurchaseItem(id);
            Hide();
        });
        Show();
        buyButton?.UpdateActivity();
        if (reasonLabel != null) reasonLabel.Value = buyButton != null && !buyButton.CanAfford ? ShortOfGems : "";
    }
}
