using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Mergeboard;
using Tutorial;

namespace ShortOrder.Screen;

/// <summary>
/// The row of order cards above the board: a customer, the requested items on a tray with their ticks, the order's
/// value and the serve button; and the serve pointer.
/// </summary>
/// <remarks>
/// Script names: the shown cards are "Order0".. from left to right and their serve buttons "ServeButton0"..; the
/// requested items of a card are "Request0".."Request2" under it; the pointer is "ServePrompt".
/// </remarks>
public static class OrdersRowBuilder
{
    public const float CardHeight = 300f;
    private const float PortraitSize = 116f;
    private const float PortraitTop = 14f;
    private const float SlotSize = 100f;
    private const float ItemSize = 84f;
    // As large as the board's badge; half of it is the smallest text at the smallest window.
    private const float BadgeSize = 36f;
    private const float BadgeText = 24f;
    private const float TrayTop = 142f;
    private const float TrayHeight = 104f;
    private const float ButtonHeight = 40f;

    /// <summary>Builds the row under a UI parent and returns its manager.</summary>
    public static OrderManager Build(Transform parent)
    {
        var row = Ui("OrdersRow", parent);
        var r = GameLayout.OrdersRow;
        row.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height));
        // Cards slide in from beyond the row's edge: they show only inside the panel.
        row.GameObject.AddComponent<RectMask>();

        // Two fixed children lead the row, so ranked cards take places 2, 3, ...
        var back = Ui("OrdersBack", row);
        back.Stretch();
        var backImage = Picture(back, Sprite.Rounded(96, 96, GameLayout.Radius, "orders-back"), Palette.BoardBack, sliced: true);
        var shelf = Ui("OrdersShelf", row);
        shelf.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(-48, 14));
        var shelfImage = Picture(shelf, Sprite.Rounded(28, 14, 7, "orders-shelf"), Palette.Shadow, sliced: true);

        var layout = row.GameObject.AddComponent<OrderRowLayout>();
        layout.cardHeight = CardHeight;

        var prompt = BuildPrompt();

        var managerObject = new GameObject("OrderManager", new RectTransform(), row);
        var manager = managerObject.AddComponent<OrderManager>();
        managerObject.Scene.Services.Register(manager);
        manager.orderParent = row;
        manager.cardTemplate = new Template("OrderCard", BuildCard);
        manager.completePrompt = prompt;
        manager.firstOrderCount = 3;
        manager.nextOrderThreshold = 4;
        manager.orderMilestones = [1, 5, 10, 25, 50, 100, 250, 500, 1000];
        manager.promptDelay = 4f;
        return manager;
    }

    /// <summary>One order card; its parts rest inside a slide container so the card can glide to a new place.</summary>
    public static GameObject BuildCard(Transform? parent)
    {
        var rootRt = new RectTransform();
        var root = new GameObject("OrderCard", rootRt, parent);
        rootRt.SizeDelta = new Vector2(300, CardHeight);
        var card = root.AddComponent<PersonOrderingFood>();

        var slide = Ui("Slide", rootRt);
        slide.Stretch();
        card.movementContainer = slide.GameObject.AddComponent<OrderSlideMovement>();
        card.movementContainer.moveTime = 0.3f;

        var glide = Ui("CompleteGlow", slide);
        glide.Stretch(-8, -8, -8, -8);
        var glowImage = Picture(glide, Art.Glow, Palette.Teal with { A = 0.55f }, sliced: true);
        card.completeGlow = glide.GameObject;

        var shadow = Ui("Shadow", slide);
        shadow.Stretch(0, 6, 0, -6);
        var shadowImage = Picture(shadow, Art.Shadow, Palette.Shadow, sliced: true);

        var panel = Ui("Panel", slide);
        panel.Stretch();
        var panelImage = Picture(panel, Art.Panel, Palette.Panel, sliced: true);

        // The customer.
        var halo = Ui("PortraitBack", slide);
        halo.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, PortraitTop - 4), new Vector2(PortraitSize + 8, PortraitSize + 8));
        var haloImage = Picture(halo, Art.PortraitBack, Palette.Cream);
        var portrait = Ui("Portrait", slide);
        portrait.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, PortraitTop), new Vector2(PortraitSize, PortraitSize));
        card.profilePic = portrait.GameObject.AddComponent<Image>();
        card.profilePic.PreserveAspect = true;
        card.profilePic.RaycastTarget = false;

        // The value, a badge on the top right corner.
        var holder = Ui("Value", slide);
        holder.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(8, -12), new Vector2(92, 46));
        var ring = Picture(holder, Art.ValueRing, Palette.Mustard, sliced: true);
        var inner = Ui("Inner", holder);
        inner.Stretch(4, 4, 4, 4);
        var innerImage = Picture(inner, Art.ValueInner, Palette.Panel, sliced: true);
        var coin = Ui("Coin", holder);
        coin.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(30, 30));
        var coinImage = coin.GameObject.AddComponent<Image>();
        coinImage.Sprite = Sprite.Load("coin");
        coinImage.PreserveAspect = true;
        coinImage.RaycastTarget = false;
        var valueText = Ui("ValueText", holder);
        valueText.Stretch(38, 0, 8, 2);
        card.orderRewardLabel = Label(valueText, 30f, Palette.Chocolate, TextAlignment.Center);
        card.orderRewardHolder = holder.GameObject;

        // The tray with the requested items.
        var request = Ui("Request", slide);
        request.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, TrayTop), new Vector2(350, TrayHeight));
        card.requestGroup = request.GameObject.AddComponent<CanvasGroup>();
        var tray = Ui("Tray", request);
        tray.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(350, TrayHeight));
        card.trayImage = Picture(tray, Art.Tray, Palette.Tile, sliced: true);
        var slots = Ui("Slots", tray);
        slots.Stretch(25, 0, 25, 0);
        card.requestedFoodItems = new RequestedFoodItemDataHolder[3];
        for (int k = 0; k < 3; k++) card.requestedFoodItems[k] = BuildRequest(slots, k);

        // The serve button under the tray.
        var buttonRt = Ui("ServeButton", slide);
        buttonRt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(170, ButtonHeight + 8));
        var buttonImage = buttonRt.GameObject.AddComponent<Image>();
        buttonImage.Sprite = Art.ServeButton;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = Color.White;
        var button = buttonRt.GameObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        button.NormalColor = Palette.Teal;
        button.HighlightedColor = Color.Lerp(Palette.Teal, Color.White, 0.15f);
        button.PressedColor = Palette.Teal with { R = Palette.Teal.R * 0.8f, G = Palette.Teal.G * 0.8f, B = Palette.Teal.B * 0.8f };
        button.OnClick.AddListener(card.CheckOrderCompleted);
        var buttonText = Ui("Label", buttonRt);
        buttonText.Stretch();
        var buttonLabel = Label(buttonText, 30f, Palette.Panel, TextAlignment.Center);
        buttonLabel.Value = "Serve";
        buttonLabel.RaycastTarget = false;
        card.goButton = button;

        // What the customer paid, shown when served, and a sparkle.
        var sparkle = Ui("Sparkle", slide);
        sparkle.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(170, 170));
        var sparkleImage = sparkle.GameObject.AddComponent<Image>();
        sparkleImage.Sprite = Sprite.Load("sparkles");
        sparkleImage.PreserveAspect = true;
        sparkleImage.Color = Color.White with { A = 0.8f };
        sparkleImage.RaycastTarget = false;
        card.orderCompleteParticles = sparkle.GameObject;

        var receipt = Ui("Receipt", slide);
        receipt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, TrayTop + TrayHeight / 2f), new Vector2(240, 70));
        card.orderReceiptLabel = Label(receipt, 52f, Palette.Chocolate, TextAlignment.Center);
        card.orderReceiptLabel.OutlineColor = Palette.Panel;
        card.orderReceiptLabel.OutlineWidth = 4f;
        return root;
    }

    private static RequestedFoodItemDataHolder BuildRequest(RectTransform slots, int k)
    {
        var slotRt = Ui("Request" + k.ToString(CultureInfo.InvariantCulture), slots);
        slotRt.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(SlotSize * (k + 0.5f), 0), new Vector2(SlotSize, SlotSize));
        // Under the picture: the slot's tap shows the item, so the mouse lights it.
        var glowRt = Ui("Hover", slotRt);
        glowRt.Stretch(4, 4, 4, 4);
        var glow = Picture(glowRt, Art.Hover, Color.White, sliced: true);
        slotRt.GameObject.AddComponent<HoverHighlight>().highlight = glow;
        var picture = Ui("Picture", slotRt);
        picture.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ItemSize, ItemSize));
        var image = picture.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var tick = Ui("Tick", slotRt);
        tick.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-2, -2), new Vector2(36, 36));
        var tickImage = tick.GameObject.AddComponent<Image>();
        tickImage.Sprite = TickSprite;
        tickImage.RaycastTarget = false;
        // The level in the corner opposite the tick, drawn as the board draws it.
        var badge = Ui("Level", slotRt);
        badge.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(2, 2), new Vector2(BadgeSize, BadgeSize));
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.Sprite = Art.Badge;
        badgeImage.Color = Palette.Mustard;
        badgeImage.RaycastTarget = false;
        var badgeText = Engine.UI.Ui.Text(badge, "Number", "1", BadgeText, Palette.Chocolate, FontAsset.SemiBold);
        badgeText.RectTransform.Stretch();
        badgeText.RaycastTarget = false;
        badge.GameObject.SetActive(false);
        var holder = slotRt.GameObject.AddComponent<RequestedFoodItemDataHolder>();
        holder.levelBadge = badge.GameObject;
        holder.levelLabel = badgeText;
        holder.myFoodImage = picture;
        holder.itemImage = image;
        holder.tick = tick.GameObject;
        tick.GameObject.SetActive(false);
        // Takes the touch for the slot, whose tap opens the item information.
        var hit = slotRt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        return holder;
    }

    /// <summary>Draws the pointer over the board and below the pop-ups.</summary>
    public const int PromptSortOrder = 150;

    // On a canvas of its own: the arrow reaches down over the board, which is drawn after the row.
    private static OrderCompleteIndicator BuildPrompt()
    {
        var canvas = Canvas.Create("ServePromptCanvas", PromptSortOrder);
        var root = new GameObject("ServePrompt", new RectTransform(), canvas.Transform);
        var rt = (RectTransform)root.Transform;
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var arrow = Ui("Pointer", rt);
        // The pivot is the arrow's tip, so the tip is where the prompt stands: on the serve button. The arrow comes
        // from below, where it hides nothing of the card.
        arrow.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(72, 96));
        var image = arrow.GameObject.AddComponent<Image>();
        image.Sprite = PointerSprite;
        image.RaycastTarget = false;
        var indicator = root.AddComponent<OrderCompleteIndicator>();
        indicator.image = image;
        root.SetActive(false);
        return indicator;
    }

    private static RectTransform Ui(string name, Transform parent) => Engine.UI.Ui.Object(parent, name);

    /// <summary>A picture that takes no rays: the card's decoration lets presses through to its buttons and slots.</summary>
    private static Image Picture(RectTransform rt, Sprite sprite, Color color, bool sliced = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        if (sliced) image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(RectTransform rt, float size, Color color, TextAlignment alignment)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Font = FontAsset.SemiBold;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RichText = true;
        text.RaycastTarget = false;
        return text;
    }

    // Made once for every card: cards come and go all game long, and each new picture would be rasterised again.
    private sealed class CardArt
    {
        public readonly Sprite Glow = Sprite.Rounded(96, 96, GameLayout.Radius + 8, "order-glow");
        public readonly Sprite Shadow = Sprite.Rounded(96, 96, GameLayout.Radius, "order-shadow");
        public readonly Sprite Panel = Sprite.Rounded(96, 96, GameLayout.Radius, "order-panel");
        public readonly Sprite PortraitBack = Sprite.Circle(128, "portrait-back");
        public readonly Sprite Badge = Sprite.Circle(64, "request-badge");
        public readonly Sprite ValueRing = Sprite.Rounded(46, 46, 23, "value-ring");
        public readonly Sprite ValueInner = Sprite.Rounded(38, 38, 19, "value-inner");
        public readonly Sprite Tray = Sprite.Rounded(64, 64, 20, "order-tray");
        public readonly Sprite ServeButton = Sprite.Rounded(48, 48, 24, "serve-button");
        public readonly Sprite Hover = Sprite.Rounded(48, 48, 16, "request-hover");
    }

    private static CardArt? art;
    private static CardArt Art => art ??= new CardArt();

    private static Sprite? tickSprite;
    private static Sprite? pointerSprite;

    /// <summary>A teal disc with a white check mark.</summary>
    internal static Sprite TickSprite => tickSprite ??= Sprite.FromSvg("order-tick",
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 36 36\" width=\"36\" height=\"36\">" +
        "<circle cx=\"18\" cy=\"18\" r=\"17\" fill=\"#2BB5A8\" stroke=\"#FFFFFF\" stroke-width=\"2\"/>" +
        "<path d=\"M10 18.5 L15.5 24 L26 12.5\" fill=\"none\" stroke=\"#FFFFFF\" stroke-width=\"4\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/></svg>");

    /// <summary>A cherry arrow pointing up, its tip at the top centre of the picture.</summary>
    private static Sprite PointerSprite => pointerSprite ??= Sprite.FromSvg("serve-pointer",
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 72 96\" width=\"72\" height=\"96\">" +
        "<path d=\"M36 2 L68 46 H48 V92 H24 V46 H4 Z\" fill=\"#E8434B\" stroke=\"#FFFFFF\" stroke-width=\"5\" stroke-linejoin=\"round\"/></svg>");
}
