using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using ShortOrder.Screen;
using Zarn.UI;

namespace ShortOrder.Adverts;

/// <summary>
/// One house advert on screen: a card about the diner or a made-up local sponsor, a countdown, and a close button
/// that shows after a few seconds. It takes all input, the back key included, and ends as watched only when its
/// time has run out. An ended advert is hidden, not destroyed, and the next one in the same scene reuses it.
/// Script names: "HouseAdvert", "AdvertCountdown", "AdvertClose".
/// </summary>
public sealed class HouseAdvertScreen : Component
{
    /// <summary>Over the game's pop-ups and the loading screen, under the terms and the dialogs.</summary>
    public const int SortOrder = 940;
    private const float CardWidth = 900f;
    private const float CardHeight = 1240f;
    private const float PictureSize = 420f;
    private const float CloseSize = 110f;

    private sealed record Spot(string Picture, string Title, string Line, Color Backing);

    // Warm and local: the diner's own dishes, and neighbours who would put a poster in the window.
    private static readonly Spot[] Spots =
    [
        new("hamburger", "The Royal Burger", "Two patties, a crown, no regrets. Only at Short Order.", Palette.Mustard),
        new("pickup-truck", "Hank's Tyres & Tow", "Flat on Route 9? Hank rolls out before your coffee cools.", Palette.Teal),
        new("hot-beverage", "Bottomless Coffee", "Refills until the sun comes up. Ask Gemima for a top-up.", Palette.Cherry),
        new("megaphone", "Friday Night Jukebox", "Otis fixed it again. Bring quarters and your best moves.", Palette.Mustard),
        new("pie", "Marge Approves", "Our cherry pie passed the health check. Twice. She had seconds.", Palette.Cherry),
        new("television", "Channel 6 Weather", "Sunny, with a high chance of milkshakes.", Palette.Teal),
    ];

    // Settings
    public Text? countdown;
    public Button? closeButton;
    public Image? progress;
    public RectTransform? picture;
    public Image? backing;
    public Image? art;
    public Text? title;
    public Text? line;

    // State
    private float length, closeAfter, elapsed;
    private Action<bool>? onEnd;
    private bool ended;

    public float Remaining => Math.Max(0f, length - elapsed);
    /// <summary>On screen and not yet ended.</summary>
    public bool IsShowing => !ended && !IsDestroyed && GameObject.ActiveSelf;
    public bool CloseShown => closeButton != null && closeButton.GameObject.ActiveSelf;

    /// <summary>
    /// Puts an advert on screen, in <paramref name="reuse"/> when that one has ended and is still in a scene;
    /// <paramref name="onEnd"/> hears true when it ran to its end, false when closed early.
    /// </summary>
    public static HouseAdvertScreen Show(int pick, float length, float closeAfter, Action<bool> onEnd, HouseAdvertScreen? reuse = null)
    {
        var spot = Spots[(pick & int.MaxValue) % Spots.Length];
        var view = reuse is { IsDestroyed: false, ended: true } ? reuse : Build();
        view.Begin(spot, length, closeAfter, onEnd);
        return view;
    }

    private static HouseAdvertScreen Build()
    {
        var spot = Spots[0];
        // The canvas stays on between adverts and only the screen is switched: a canvas switched on or off has every
        // layer's draw list made again, a screen only its own.
        var canvas = Canvas.Create("HouseAdvertCanvas", SortOrder);
        var screen = Ui.Image(canvas.RectTransform, "HouseAdvert", Palette.Chocolate);
        screen.RectTransform.Stretch();
        ModalInput.Register(screen.GameObject);
        var s = screen.RectTransform;

        var card = Ui.Image(s, "AdvertCard", Palette.Cream, Sprite.Rounded(96, 96, GameLayout.Radius));
        card.Type = ImageType.Sliced;
        card.RaycastTarget = false;
        Ui.PlaceCentre(card.RectTransform, new Vector2(GameLayout.Width / 2f, GameLayout.Height / 2f), new Vector2(CardWidth, CardHeight));
        var c = card.RectTransform;

        var tag = Ui.Text(c, "AdvertTag", "ADVERT", 30, Palette.Chocolate.WithAlpha(0.55f), FontAsset.SemiBold);
        tag.Alignment = TextAlignment.Left;
        tag.RectTransform.Place(Vector2.Zero, new Vector2(48, 36), new Vector2(300, 44));

        var backing = Ui.Image(c, "AdvertBacking", spot.Backing, Sprite.Circle(256));
        backing.RaycastTarget = false;
        backing.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(PictureSize + 80, PictureSize + 80));
        var art = Ui.Image(backing.RectTransform, "AdvertPicture", Color.White, Sprite.Load(spot.Picture));
        art.PreserveAspect = true;
        art.RaycastTarget = false;
        art.RectTransform.Stretch(40, 40, 40, 40);

        var title = Ui.Text(c, "AdvertTitle", spot.Title, 72, Palette.Chocolate, FontAsset.SemiBold);
        title.Alignment = TextAlignment.Center;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 700), new Vector2(CardWidth - 80, 100));
        var line = Ui.Text(c, "AdvertLine", spot.Line, 44, Palette.Chocolate);
        line.Alignment = TextAlignment.Center;
        line.Wrap = true;
        line.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 820), new Vector2(CardWidth - 120, 160));

        var barBack = Ui.Image(c, "AdvertBar", Palette.SoftGrey, Sprite.Rounded(32, 32, 14));
        barBack.Type = ImageType.Sliced;
        barBack.RaycastTarget = false;
        barBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 1040), new Vector2(CardWidth - 160, 32));
        var bar = Ui.Image(barBack.RectTransform, "AdvertBarFill", Palette.Teal);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        bar.RectTransform.Stretch(3, 3, 3, 3);
        var count = Ui.Text(c, "AdvertCountdown", "", 40, Palette.Chocolate, FontAsset.SemiBold);
        count.Alignment = TextAlignment.Center;
        count.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 1100), new Vector2(CardWidth - 80, 60));

        var close = Ui.Button(s, "AdvertClose", "×", Palette.Panel.WithAlpha(0.9f), Sprite.Circle(CloseSize), 64);
        close.GetComponentInChildren<Text>(true)!.Color = Palette.Chocolate;
        close.RectTransform.Place(new Vector2(1, 0), new Vector2(-40, 120), new Vector2(CloseSize, CloseSize));
        close.GameObject.SetActive(false);

        var view = screen.GameObject.AddComponent<HouseAdvertScreen>();
        view.countdown = count;
        view.closeButton = close;
        view.progress = bar;
        view.picture = backing.RectTransform;
        view.backing = backing;
        view.art = art;
        view.title = title;
        view.line = line;
        close.OnClick.AddListener(view.CloseEarly);
        return view;
    }

    private void Begin(Spot spot, float length, float closeAfter, Action<bool> onEnd)
    {
        this.length = Math.Max(0.1f, length);
        this.closeAfter = closeAfter;
        this.onEnd = onEnd;
        elapsed = 0;
        ended = false;
        shownSeconds = -1;
        if (backing != null) backing.Color = spot.Backing;
        if (art != null) art.Sprite = Sprite.Load(spot.Picture);
        if (title != null) title.Value = spot.Title;
        if (line != null) line.Value = spot.Line;
        closeButton?.GameObject.SetActive(false);
        Refresh();
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (ended) return;
        // The engine's unscaled clock: a paused or slowed game does not stretch the advert.
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed >= length)
        {
            End(true);
            return;
        }
        Refresh();
    }

    /// <summary>The close button's action: the advert ends early and pays nothing.</summary>
    public void CloseEarly()
    {
        if (CloseShown) End(false);
    }

    private int shownSeconds = -1;

    private void Refresh()
    {
        if (closeButton != null && !closeButton.GameObject.ActiveSelf && elapsed >= closeAfter) closeButton.GameObject.SetActive(true);
        if (progress != null) progress.FillAmount = elapsed / length;
        if (picture != null)
        {
            float pulse = 1f + 0.04f * MathF.Sin(elapsed * 3f);
            picture.LocalScale = new Vector3(pulse, pulse, 1);
        }
        int seconds = (int)MathF.Ceiling(Remaining);
        if (seconds == shownSeconds || countdown == null) return;
        shownSeconds = seconds;
        countdown.Value = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
    }

    // Gone with its scene before its end: it counts as closed, so the service loads the next one.
    protected override void OnDestroy()
    {
        if (ended) return;
        ended = true;
        onEnd?.Invoke(false);
    }

    private void End(bool watched)
    {
        if (ended) return;
        ended = true;
        GameObject.SetActive(false);
        var end = onEnd;
        onEnd = null;
        end?.Invoke(watched);
    }
}
