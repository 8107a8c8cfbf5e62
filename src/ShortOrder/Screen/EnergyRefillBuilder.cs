using System.Numerics;
using Energy;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Zarn.Transition;

namespace ShortOrder.Screen;

/// <summary>The screen that fades in when a generator is tapped with no energy: the wait for the next point, or gems.</summary>
/// <remarks>Script names: "RefillDim" (a tap there closes the screen), "RefillButton", "RefillShortfall", "RefillClose".</remarks>
public static class EnergyRefillBuilder
{
    /// <summary>What the scene and tests reach: the fade, the countdown text and the two buttons.</summary>
    public sealed class RefillScreen
    {
        public required CanvasTransitioner Transitioner { get; init; }
        public required Text Countdown { get; init; }
        public required ResourceDependentButton RefillButton { get; init; }
        public required Button CloseButton { get; init; }
        public required EnergyRefillOffer Offer { get; init; }
        public required Text Shortfall { get; init; }
    }

    /// <summary>Gems a full refill costs.</summary>
    public const int DefaultRefillPrice = 10;
    /// <summary>Above the board and bar, below the flying coins.</summary>
    public const int SortOrder = 40;

    private static readonly Vector2 PanelSize = new(860, 1000);
    private static readonly Vector2 ButtonSize = new(560, 130);
    private static readonly Color Dim = new(0.29f, 0.17f, 0.16f, 0.6f);

    public const string Title = "Out of energy";
    public const string Body = "The kitchen needs a breather.\nNext energy in";
    public const string CloseLabel = "Close";

    /// <summary>Builds the screen hidden and makes it the energy manager's refill screen.</summary>
    public static RefillScreen Build(EnergyManager energy, int refillPrice = DefaultRefillPrice)
    {
        var canvas = Canvas.Create("EnergyRefill", SortOrder);
        var root = canvas.RectTransform;
        root.GameObject.AddComponent<CanvasGroup>();
        var transitioner = root.GameObject.AddComponent<CanvasTransitioner>();

        // The dim backdrop takes every touch so the board under it cannot be played.
        var (_, dim, p) = PopupParts.Backed(root, "RefillDim", "RefillPanel", PopupParts.Centre, PanelSize, Palette.Panel, Dim);
        var outside = dim.GameObject.AddComponent<TapOutsideCloses>();

        var icon = Ui.Image(p, "RefillIcon", Color.White, Sprite.Load("high-voltage"));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(150, 150));

        var title = Ui.Text(p, "RefillTitle", Title, 68, Palette.Chocolate, FontAsset.SemiBold);
        title.Alignment = TextAlignment.Center;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(780, 90));

        var body = Ui.Text(p, "RefillBody", Body, 40, Palette.Chocolate);
        body.Alignment = TextAlignment.Center;
        body.RichText = true;
        body.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(780, 110));

        var countdown = Ui.Text(p, "RefillCountdown", "", 72, Palette.Teal, FontAsset.SemiBold);
        countdown.Alignment = TextAlignment.Center;
        countdown.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(780, 90));
        energy.energyRechargeTimer?.AddTextDisplay(new TimerTextLabel(countdown));

        var refill = Ui.Button(p, "RefillButton", "", Palette.Teal);
        refill.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -160), ButtonSize);
        var priceLabel = refill.GetComponentInChildren<Text>()!;
        priceLabel.RichText = true;
        // The price keeps its own colour: red while the gems are short.
        DisabledLook.Apply(refill, recolourLabel: false);
        var priced = refill.GameObject.AddComponent<ResourceDependentButton>();
        priced.resourceType = Resource.Gems;
        priced.textFormat = "Refill {1} {0}";
        priced.priceText = priceLabel;
        priced.button = refill;
        var offer = root.GameObject.AddComponent<EnergyRefillOffer>();
        offer.price = refillPrice;
        offer.screen = transitioner;
        priced.Setup(refillPrice, () => offer.Buy());
        outside.close = offer.Close;

        var shortfall = Ui.Text(p, "RefillShortfall", "", 32, Palette.Chocolate);
        shortfall.Alignment = TextAlignment.Center;
        shortfall.RichText = true;
        shortfall.Wrap = true;
        shortfall.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(780, 120));
        shortfall.GameObject.SetActive(false);
        var note = p.GameObject.AddComponent<GemShortfallNote>();
        note.price = priced;
        note.label = shortfall;

        var close = Ui.Button(p, "RefillClose", CloseLabel, Palette.SoftGrey, labelSize: 44);
        close.GetComponentInChildren<Text>()!.Color = Palette.Chocolate;
        close.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 100));
        close.OnClick.AddListener(offer.Close);

        root.GameObject.AddComponent<FadingPopup>().close = offer.Close;

        energy.energyRefillScreen = transitioner;
        root.GameObject.SetActive(false);
        return new RefillScreen { Transitioner = transitioner, Countdown = countdown, RefillButton = priced, CloseButton = close, Offer = offer, Shortfall = shortfall };
    }
}
