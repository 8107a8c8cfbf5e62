/*
 * Lays out the strip at the top of the screen once and returns its live parts in one object. Build
 * works left to right with a running x: two empty badge slots, then three pills from a shared
 * helper, whose texts it hands to counter components. The blasts come last, because each needs the
 * icon of a finished pill as its target. If managers are passed in, they receive the blasts and
 * the refill timer; without them the bar is still built, and the caller wires these from the
 * returned object.
 */
using System.Numerics;
using Energy;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>The bar over the board: gold and gems with count-up labels, energy with its maximum and refill countdown.</summary>
public static class TopBarBuilder
{
    /// <summary>What the rest of the scene wires to: the counters coins fly to, the energy countdown, the blasts.</summary>
    public sealed class TopBar
    {
        /// <summary>
        /// Parent of the badge slots and pills, so positions inside the bar are measured from its
        /// corner, not the screen's. The shadow is a separate object under the canvas and does not
        /// move with it.
        /// </summary>
        public required RectTransform Root { get; init; }
        public required ResourceDisplay Gold { get; init; }
        public required ResourceDisplay Gems { get; init; }
        public required EnergyDisplay Energy { get; init; }
        /// <summary>
        /// The text that EnergyTimer writes into, so anything else written here shares the label
        /// with the timer.
        /// </summary>
        public required Text EnergyCountdown { get; init; }
        public required VisualTimer EnergyTimer { get; init; }
        public required CurrencyBlast GoldBlast { get; init; }
        public required CurrencyBlast GemBlast { get; init; }
        /// <summary>The round places at the bar's left where the level and reputation badges sit.</summary>
        public required RectTransform LevelBadgeSlot { get; init; }
        /// <summary>
        /// An empty square as high as the pills. Build puts nothing in it, so the caller must
        /// parent the badge here.
        /// </summary>
        public required RectTransform ReputationBadgeSlot { get; init; }
        /// <summary>
        /// Holds both blasts, and can be passed to Blast again for a shower with another target.
        /// </summary>
        public required Canvas BlastCanvas { get; init; }
    }

    // Inside the bar, left to right: the level and reputation badges, gold, gems, energy. Measured in the bar's own space.
    private const float Pad = 14f;
    private const float PillGap = 14f;
    private const float BadgeGap = 10f;
    /// <summary>
    /// Fixed, unlike the gold and gem pills, which split whatever width is left.
    /// </summary>
    private const float EnergyPillWidth = 280f;
    private const float IconSize = 76f;
    private const float NumberSize = 46f;
    private const float CountdownSize = 26f;
    private const float PillRadius = 40f;

    /// <summary>Coins draw over everything else on screen while they fly.</summary>
    public const int BlastSortOrder = 60;
    public const float CoinSize = 64f;
    /// <summary>Coin tumble, degrees per second.</summary>
    public static readonly Vector2 CoinTumble = new(-540f, 540f);
    /// <summary>Counting speed of the labels: fast enough that an order's pay lands within the coins' flight.</summary>
    public const float LabelCountRate = 60f;

    public static readonly Color PillColour = Palette.Cream;
    public static readonly Color GemColour = Color.Hex("#4FA3E0");
    public static readonly Color EnergyColour = Palette.Teal;

    /// <summary>Builds the bar under a canvas and hands its counters and countdown to the managers given.</summary>
    public static TopBar Build(RectTransform canvas, ResourceManager? resources = null, EnergyManager? energy = null)
    {
        var rect = GameLayout.TopBar;
        // Created before the panel under the same canvas so that the panel draws over it. Only the
        // 6 units of offset in y show as a shadow.
        var shadow = Ui.Image(canvas, "TopBarShadow", Palette.Shadow, Sprite.Rounded(96, 96, GameLayout.Radius));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        shadow.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(rect.X, rect.Y + 6), new Vector2(rect.Width, rect.Height));

        var panel = Ui.Image(canvas, "TopBar", Palette.Panel, Sprite.Rounded(96, 96, GameLayout.Radius));
        panel.Type = ImageType.Sliced;
        var root = panel.RectTransform;
        root.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height));

        float pillHeight = rect.Height - 2 * Pad;
        float badges = 2 * pillHeight + BadgeGap;
        // Takes off both end pads, the three gaps that follow the badges, gold and gems, the
        // energy pill and the badges, then halves the rest. For a bar of 1040 by 128, pills are
        // 100 high, badges take 210 and each currency pill gets 240. A new pill or gap must be
        // counted here too, or the row overruns the right pad.
        float currencyWidth = (rect.Width - 2 * Pad - 3 * PillGap - EnergyPillWidth - badges) / 2f;
        // Left edge of the next item, moved on after each one. In the 1040 by 128 example it runs
        // 14, 124, 238, 492, 746, and the energy pill ends at 1026, one pad short of the edge.
        float x = Pad;
        var levelSlot = Ui.Object(root, "LevelBadgeSlot");
        levelSlot.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, Pad), new Vector2(pillHeight, pillHeight));
        x += pillHeight + BadgeGap;
        var reputationSlot = Ui.Object(root, "ReputationBadgeSlot");
        reputationSlot.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, Pad), new Vector2(pillHeight, pillHeight));
        x += pillHeight + PillGap;

        var (goldPill, goldIcon, goldText) = Pill(root, "Gold", x, currencyWidth, pillHeight, "coin", Palette.Mustard);
        x += currencyWidth + PillGap;
        var (gemPill, gemIcon, gemText) = Pill(root, "Gems", x, currencyWidth, pillHeight, "gem-stone", GemColour);
        x += currencyWidth + PillGap;
        // The icon is dropped because no blast flies to the energy pill.
        var (energyPill, _, energyText) = Pill(root, "Energy", x, EnergyPillWidth, pillHeight, "high-voltage", EnergyColour);

        var gold = goldPill.GameObject.AddComponent<ResourceDisplay>();
        gold.toDisplay = Resource.Gold;
        gold.display = goldText;
        gold.instantlyUpdate = false;
        gold.lerpRate = LabelCountRate;
        gold.lerpCurve = EaseOut;

        var gems = gemPill.GameObject.AddComponent<ResourceDisplay>();
        gems.toDisplay = Resource.Gems;
        gems.display = gemText;
        gems.instantlyUpdate = false;
        gems.lerpRate = LabelCountRate;
        gems.lerpCurve = EaseOut;

        // The number sits over the countdown, so "FULL" never covers the energy.
        energyText.RectTransform.Set(Vector2.Zero, new Vector2(1, 0.62f), new Vector2(0.5f, 0.5f), new Vector2((IconSize + 4) / 2f, 4), new Vector2(-(IconSize + 16), 0));
        // Lowers the cap the helper set, from 46 to 39.1, since this number has only part of the
        // pill's height.
        energyText.MaxSize = NumberSize * 0.85f;
        var energyDisplay = energyPill.GameObject.AddComponent<EnergyDisplay>();
        energyDisplay.energyLabel = energyText;
        energyDisplay.labelFormat = "{0}/{1}";

        var countdown = Ui.Text(energyPill, "EnergyCountdown", "", CountdownSize, Palette.Chocolate, FontAsset.SemiBold);
        countdown.Alignment = TextAlignment.Center;
        countdown.Wrap = false;
        // Width is the pill's less 92, shifted right by 40: in the 280 pill that leaves 86 on the
        // left, clear of the icon, and 6 on the right. The number above uses the same sums, so
        // change both together.
        countdown.RectTransform.Set(new Vector2(0, 0.58f), Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((IconSize + 4) / 2f, -4), new Vector2(-(IconSize + 16), 0));
        var timer = countdown.GameObject.AddComponent<VisualTimer>();
        // Puts the second value first and pads the first to two digits: values 5 and 3 read
        // "3:05".
        timer.remainingTimeFormat = "{1}:{0:00}";
        timer.AddTextDisplay(new TimerTextLabel(countdown));

        var blastCanvas = Canvas.Create("CurrencyBlasts", BlastSortOrder);
        var goldBlast = Blast(blastCanvas, "GoldBlast", "coin", goldIcon);
        var gemBlast = Blast(blastCanvas, "GemBlast", "gem-stone", gemIcon);

        // Replaces the manager's whole list, gold first and gems second.
        if (resources != null) resources.currencyBlasters = [goldBlast, gemBlast];
        if (energy != null) energy.energyRechargeTimer = timer;

        return new TopBar
        {
            Root = root,
            Gold = gold,
            Gems = gems,
            Energy = energyDisplay,
            EnergyCountdown = countdown,
            EnergyTimer = timer,
            GoldBlast = goldBlast,
            GemBlast = gemBlast,
            LevelBadgeSlot = levelSlot,
            ReputationBadgeSlot = reputationSlot,
            BlastCanvas = blastCanvas,
        };
    }

    private static (RectTransform pill, RectTransform icon, Text number) Pill(RectTransform bar, string name, float x, float width, float height, string art, Color accent)
    {
        var pill = Ui.Image(bar, name + "Pill", PillColour, Sprite.Rounded(96, 96, PillRadius));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        pill.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, Pad), new Vector2(width, height));

        var ring = Ui.Image(pill.RectTransform, name + "IconBack", accent, Sprite.Circle(IconSize));
        ring.RaycastTarget = false;
        // Centred half the pill's height in from the left, so the margin is equal on three sides:
        // 12 in a pill 100 high.
        ring.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(height / 2f, 0), new Vector2(IconSize, IconSize));
        var icon = Ui.Image(ring.RectTransform, name + "Icon", Color.White, Sprite.Load(art));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(8, 8, 8, 8);

        var number = Ui.Text(pill.RectTransform, name + "Amount", "0", NumberSize, Palette.Chocolate, FontAsset.SemiBold);
        number.Alignment = TextAlignment.Center;
        number.Wrap = false;
        number.AutoSize = true;
        number.MinSize = NumberSize * 0.6f;
        number.MaxSize = NumberSize;
        // The left inset of 98 clears the icon. A 240 pill leaves 124 for the number, which
        // shrinks from 46 down to 27.6 to fit, as wrapping is off.
        number.RectTransform.Stretch(IconSize + 22, 0, 18, 0);
        // Returns the coloured ring, not the picture inside it, as the icon that coins fly to.
        return (pill.RectTransform, ring.RectTransform, number);
    }

    /// <summary>A shower of pictures flying to a counter (coins, gems, XP stars).</summary>
    public static CurrencyBlast Blast(Canvas canvas, string name, string art, RectTransform target)
    {
        var go = new GameObject(name, new RectTransform(), canvas.Transform);
        ((RectTransform)go.Transform).Stretch();
        var blast = go.AddComponent<CurrencyBlast>();
        // Loaded once here and captured by the template, so all coins of this blast share it.
        var sprite = Sprite.Load(art);
        blast.mainTemplate = new CurrencyBlast.CoinTemplate
        {
            template = new Template(name + "Coin", parent =>
            {
                var coin = Ui.Image(parent!, name + "Coin", Color.White, sprite);
                coin.RaycastTarget = false;
                coin.PreserveAspect = true;
                // Anchored to the canvas corner with a centred pivot, so a coin's position is that
                // of its middle.
                coin.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CoinSize, CoinSize));
                return coin.GameObject;
            }),
            target = target,
            tumbleRateBounds = CoinTumble,
        };
        blast.parentTransform = go.Transform;
        blast.defaultOrigin = new Vector3(GameLayout.Width / 2f, GameLayout.Height / 2f, 0);
        blast.screenHeight = GameLayout.Height;
        return blast;
    }

    /// <summary>
    /// Fast at first, then slowing: 0 gives 0, 0.5 gives 0.75 and 1 gives 1. Meant for t from 0 to
    /// 1; beyond 1 the value falls again.
    /// </summary>
    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);
}
