/*
 * Builds the gem shop's popup, its store manager and its purchase dialog from code, and wires them
 * together. Build creates the manager first and gives it the offer list, because the tiles, the
 * countdowns and the dialog all hang on it. Tile then makes a button for each offer, and
 * BuildDialog makes a hidden dialog that the manager receives as its purchaseInfoScreen. Two
 * screen buttons share one opening routine. Vertical positions count downwards from the card's top
 * edge, so a larger y lies lower.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Monetisation.IAP;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>
/// The gem shop: the flash sale's three slots with their countdown, the ordinary offers, and the purchase dialog.
/// Script names: "ShopButton" (home row), "KitchenShopButton" (the board's header row), "Shop", "ShopClose",
/// "FlashOffer0" …, "Offer_&lt;PurchaseID&gt;", "PurchaseInfo", "PurchaseConfirm", "PurchaseCancel".
/// </summary>
public static class ShopBuilder
{
    /// <summary>
    /// Two rows of ordinary offers fit: they start at 710 and 1032, and the second ends at 1332. A
    /// third row would end at 1654, past this height.
    /// </summary>
    private const float Height = 1480f;
    /// <summary>
    /// Three tiles with two gaps span 3 × 270 + 2 × 22 = 854 units, so a change to either number
    /// has to be checked against the card's width.
    /// </summary>
    private const float TileWidth = 270f;
    private const float FlashTileHeight = 330f;
    private const float OfferTileHeight = 300f;
    private const float TileGap = 22f;
    private const float FlashTop = 270f;
    private static readonly Vector2 DialogSize = new(860, 820);

    /// <summary>What the scene, the bot and tests reach.</summary>
    public sealed class Shop
    {
        public required IAPStoreManager Manager { get; init; }
        public required UIPopup Popup { get; init; }
        public required GemPurchaseInfoScreen Dialog { get; init; }
        public required Button Confirm { get; init; }
        /// <summary>
        /// Keyed by PurchaseID, not by the button's script name.
        /// </summary>
        public required Dictionary<string, Button> Tiles { get; init; }
        /// <summary>
        /// The home row's button; the handle of the kitchen row's button isn't kept.
        /// </summary>
        public required ScreenButtons.Handle HomeButton { get; init; }
    }

    public static Shop Build(Scene scene, RectTransform popups)
    {
        var parts = FeaturePopup.Build<UIPopup>(popups, "Shop", "Gem shop", "shopping-bags", Height, "ShopClose");
        var card = parts.Card;

        var systems = new GameObject("Shop");
        var manager = systems.AddComponent<IAPStoreManager>();
        scene.Services.Register(manager);
        // The lambda puts off reading FirstDayRunning until it is called; a plain value would be
        // frozen at build time. The list must be assigned before the loop below, which reads it
        // back from the manager.
        manager.gemPurchases = ShopContent.Offers(() => manager.FirstDayRunning);

        Header(card, "FlashTitle", "Flash sale", 140);
        var flashCountdown = Ui.Text(card, "FlashCountdown", "", 36, Palette.Teal, FontAsset.SemiBold);
        flashCountdown.Alignment = TextAlignment.Right;
        flashCountdown.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(-80, 50));
        // Placeholder 0 comes last in the text: with the values 5 and 12 it reads 12:05.
        manager.flashSaleTimer = TimerOn(flashCountdown, "New items in {1:00}:{0:00}");

        var tiles = new Dictionary<string, Button>();
        int flash = 0, ordinary = 0;
        // 270 + 330 + 110 = 710. The 110 leaves room for the heading at 620 and the welcome
        // countdown at 630.
        float offersTop = FlashTop + FlashTileHeight + 110;
        Header(card, "OffersTitle", "Offers", offersTop - 90);
        var welcome = Ui.Text(card, "WelcomeCountdown", "", 30, Palette.Cherry, FontAsset.SemiBold);
        welcome.Alignment = TextAlignment.Right;
        welcome.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, offersTop - 80), new Vector2(-80, 44));
        manager.firstDayTimer = TimerOn(welcome, "Welcome offer ends in {2:00}:{1:00}:{0:00}");

        foreach (var offer in manager.gemPurchases)
        {
            bool isFlash = offer.IsFlash;
            // Separate counters give each group its own run of indexes, whatever the order of the
            // list: ordinary, flash, ordinary yields 0, 0, 1.
            int index = isFlash ? flash++ : ordinary++;
            // Columns sit at -292, 0 and 292 around the card's centre. Ordinary offer 4 takes
            // column 1 of row 1, at x 0 and y 1032. Flash tiles have no row term, so a fourth
            // would land on the first.
            float x = -TileWidth - TileGap + (index % 3) * (TileWidth + TileGap);
            float y = isFlash ? FlashTop : offersTop + (index / 3) * (OfferTileHeight + TileGap);
            string name = isFlash ? "FlashOffer" + index : "Offer_" + offer.PurchaseID;
            // Two offers with one PurchaseID would both get a tile, but the dictionary would keep
            // just the later button.
            tiles[offer.PurchaseID] = Tile(card, name, offer.PurchaseID, manager, new Vector2(x, y), isFlash ? FlashTileHeight : OfferTileHeight, isFlash);
        }

        var dialog = BuildDialog(popups, manager);
        manager.purchaseInfoScreen = dialog.screen;

        // Both shop buttons run this. The popup is shown first, then timers that are already
        // active are activated again; inactive ones are left alone.
        void Open()
        {
            parts.Popup.Show();
            // The countdowns show at once rather than at the next second's tick.
            foreach (var t in new[] { manager.flashSaleTimer, manager.firstDayTimer })
                if (t != null && t.IsActive) t.Activate();
        }
        var home = ScreenButtons.Add(ScreenButtons.Row.Home, "ShopButton", "shopping-bags", Open);
        // Both rows are on screen at once, so the board's button has a name of its own for scripts.
        ScreenButtons.Add(ScreenButtons.Row.Kitchen, "KitchenShopButton", "shopping-bags", Open);

        return scene.Services.Register(new Shop
        {
            Manager = manager, Popup = parts.Popup, Dialog = dialog.screen, Confirm = dialog.confirm, Tiles = tiles, HomeButton = home,
        });
    }

    private static void Header(RectTransform card, string name, string text, float top)
    {
        var t = Ui.Text(card, name, text, 46, Palette.Chocolate, FontAsset.SemiBold);
        t.Alignment = TextAlignment.Left;
        // Anchored to both sides, so the width is the card's less 80: a margin of 40 on either
        // side.
        t.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(-80, 60));
    }

    /// <summary>
    /// Puts the timer on the label's own object, so the two share one lifetime.
    /// </summary>
    private static VisualTimer TimerOn(Text label, string format)
    {
        var timer = label.GameObject.AddComponent<VisualTimer>();
        timer.remainingTimeFormat = format;
        timer.AddTextDisplay(label);
        return timer;
    }

    /// <summary>
    /// Texts and icon start empty; GemPurchaseTile gets references to them along with the offer's
    /// id and the store.
    /// </summary>
    private static Button Tile(RectTransform card, string name, string id, IAPStoreManager manager, Vector2 at, float height, bool flash)
    {
        var button = Ui.Button(card, name, "", flash ? Palette.Mustard : Palette.Teal, Sprite.Rounded(64, 64, 22));
        button.RectTransform.Place(new Vector2(0.5f, 0), at, new Vector2(TileWidth, height));
        var inner = Ui.Image(button.RectTransform, "Back", Palette.Panel, Sprite.Rounded(64, 64, 18));
        inner.Type = ImageType.Sliced;
        inner.RaycastTarget = false;
        // The bottom inset of 70 leaves a strip of the button's own colour for the price, which is
        // 52 high and sits 10 above the edge. On a 300-high tile the panel is 222 high.
        inner.RectTransform.Stretch(8, 8, 8, 70);
        var icon = Ui.Image(inner.RectTransform, "Icon", Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(130, 130));
        var label = Ui.Text(inner.RectTransform, "Name", "", 30, Palette.Chocolate, FontAsset.SemiBold);
        label.Alignment = TextAlignment.Center;
        label.AutoSize = true;
        label.MinSize = GameLayout.SmallestText;
        label.MaxSize = 30;
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(TileWidth - 30, 40));
        var left = Ui.Text(inner.RectTransform, "Left", "", 26, Color.White, FontAsset.SemiBold);
        left.Alignment = TextAlignment.Center;
        left.OutlineColor = Palette.Chocolate;
        left.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(TileWidth - 30, 34));
        var price = Ui.Text(button.RectTransform, "Price", "", 40, Color.White, FontAsset.SemiBold);
        price.Alignment = TextAlignment.Center;
        price.RichText = true;
        price.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(TileWidth - 20, 52));
        // The button's built-in label gives way to the name and price labels. The search returns a
        // single Text and must hit the built-in one, so the hierarchy's order matters here.
        button.GetComponentInChildren<Text>(true)!.GameObject.SetActive(false);

        var tile = button.GameObject.AddComponent<GemPurchaseTile>();
        tile.itemID = id;
        tile.store = manager;
        tile.button = button;
        tile.itemIcon = icon;
        tile.shortNameLabel = label;
        tile.priceLabel = price;
        tile.remainingPurchasesLabel = left;
        // Wire comes last, once the fields above are set.
        tile.Wire();
        return button;
    }

    private static (GemPurchaseInfoScreen screen, Button confirm) BuildDialog(RectTransform popups, IAPStoreManager manager)
    {
        var (shade, holder, rt) = PopupParts.Carded(popups, "PurchaseInfo", "PurchaseCard", PopupParts.Centre, DialogSize, Palette.Cream);
        var screen = shade.GameObject.AddComponent<GemPurchaseInfoScreen>();
        screen.store = manager;

        var icon = Ui.Image(rt, "Icon", Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(200, 200));
        var name = FeaturePopup.Line(rt, "Name", "", 260, 56, Palette.Chocolate, FontAsset.SemiBold);
        var description = FeaturePopup.Line(rt, "Description", "", 350, 36, Palette.Chocolate.WithAlpha(0.85f), null, 110);
        description.Wrap = true;
        var reason = FeaturePopup.Line(rt, "Reason", "", 470, 32, Palette.Cherry, FontAsset.SemiBold, 90);
        reason.Wrap = true;

        var buy = Ui.Button(rt, "PurchaseConfirm", "", Palette.Teal, null, 50);
        // Buy starts 150 above the bottom edge and the cancel button fills 36 to 132, which leaves
        // 18 units between them.
        buy.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(520, 120));
        var buyLabel = buy.GetComponentInChildren<Text>(true)!;
        buyLabel.RichText = true;
        // No click listener is added to the buy button here: the screen reaches it through this
        // component, which holds the button, its label and the currency.
        var priced = buy.GameObject.AddComponent<ResourceDependentButton>();
        priced.resourceType = Resource.Gems;
        priced.textFormat = "Buy {1} {0}";
        priced.priceText = buyLabel;
        priced.button = buy;

        var cancel = Ui.Button(rt, "PurchaseCancel", "Not now", Palette.SoftGrey, null, 40);
        cancel.GetComponentInChildren<Text>(true)!.Color = Palette.Chocolate;
        cancel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(300, 96));
        cancel.OnClick.AddListener(screen.Hide);

        screen.panel = holder;
        screen.nameLabel = name;
        screen.descriptionLabel = description;
        screen.itemIcon = icon;
        screen.buyButton = priced;
        screen.reasonLabel = reason;
        shade.GameObject.SetActive(false);
        return (screen, buy);
    }
}
