/*
 * Builds the daily reward popup and its home screen button, and connects both to a
 * DailyRewardHandler that holds the claim state and the countdown. The handler's events drive the
 * display: one offers the claim, one withdraws it, one redraws the week for a new streak and one
 * updates the time left. Tapping Claim grants the prize for the current streak and then tells the
 * handler, whose events refresh the screen. The local functions share the tiles and texts made in
 * Build.
 */
using System.Globalization;
using System.Numerics;
using DailyRewards;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Zarn.IdleTime.DailyReward;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>
/// The calendar button and the daily reward screen: the week of prizes with the streak's days ticked, today's prize
/// to claim, or the countdown to the next. Script names: "DailyButton", "DailyReward", "DailyClaim", "DailyClose".
/// </summary>
public static class DailyRewardBuilder
{
    /// <summary>
    /// The key the handler saves under. Changing it would leave a player's stored streak behind
    /// under the old key.
    /// </summary>
    public const string SaveKey = "DinerDailyReward";

    private const float Height = 900f;
    private const float TileWidth = 118f;
    private const float TileHeight = 200f;
    private const float TileGap = 8f;
    private static readonly Vector2 ClaimSize = new(520, 130);

    /// <summary>What the scene, the bot and tests reach.</summary>
    public sealed class DailyScreen
    {
        public required DailyRewardHandler Handler { get; init; }
        public required UIPopup Popup { get; init; }
        public required Button Claim { get; init; }
        public required Text Countdown { get; init; }
        public required Text Streak { get; init; }
        public required ScreenButtons.Handle Button { get; init; }
    }

    /// <summary>Builds the handler, the screen and the button; the screen is registered in the scene's services for the bot.</summary>
    public static DailyScreen Build(Scene scene, RectTransform popups)
    {
        // The handler lives on its own object: its countdown must run while the screen is closed.
        var handlerObject = new GameObject("DailyRewardHandler");
        var handler = handlerObject.AddComponent<DailyRewardHandler>();
        handler.saveKey = SaveKey;

        var parts = FeaturePopup.Build<UIPopup>(popups, "DailyReward", "Daily reward", "calendar", Height, "DailyClose");
        var card = parts.Card;
        var streak = FeaturePopup.Line(card, "DailyStreak", "", 150, 40, Palette.Chocolate);

        var tiles = new (Image back, Image check, Text label)[DailyPrizes.Week.Length];
        // Tiles plus the gaps between them. Seven days give 7 × 118 + 6 × 8 = 874.
        float rowWidth = DailyPrizes.Week.Length * TileWidth + (DailyPrizes.Week.Length - 1) * TileGap;
        for (int i = 0; i < tiles.Length; i++)
        {
            var prize = DailyPrizes.Week[i];
            var back = Ui.Image(card, "DailyDay" + i, Palette.Panel, Sprite.Rounded(64, 64, 18));
            back.Type = ImageType.Sliced;
            back.RaycastTarget = false;
            // Tiles are placed by their centres from the middle of the card. For seven days the
            // first centre is at -437 + 59 = -378 and each next one is 126 further, ending at 378,
            // so the row stays centred for a week of another length too.
            back.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-rowWidth / 2f + TileWidth / 2f + i * (TileWidth + TileGap), 240), new Vector2(TileWidth, TileHeight));
            var day = Ui.Text(back.RectTransform, "Day", "Day " + (i + 1).ToString(CultureInfo.InvariantCulture), 26, Palette.Chocolate, FontAsset.SemiBold);
            day.Alignment = TextAlignment.Center;
            day.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(TileWidth, 34));
            var pic = Ui.Image(back.RectTransform, "Prize", Color.White, PrizeSprite(prize));
            pic.PreserveAspect = true;
            pic.RaycastTarget = false;
            pic.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(80, 80));
            var label = Ui.Text(back.RectTransform, "Label", prize.Label, GameLayout.SmallestText, Palette.Chocolate);
            label.Alignment = TextAlignment.Center;
            label.LineSpacing = 0.9f;
            label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(TileWidth - 6, 62));
            label.Wrap = true;
            var check = Ui.Image(back.RectTransform, "Claimed", Color.White, Sprite.Load("check-mark-button"));
            check.PreserveAspect = true;
            check.RaycastTarget = false;
            check.RectTransform.Place(new Vector2(1, 0), new Vector2(6, -6), new Vector2(44, 44));
            // No day is ticked until ShowStreak runs with a real streak.
            check.GameObject.SetActive(false);
            tiles[i] = (back, check, label);
        }

        var today = FeaturePopup.Line(card, "DailyToday", "", 480, 44, Palette.Chocolate, FontAsset.SemiBold);
        var countdown = FeaturePopup.Line(card, "DailyCountdown", "", 560, 56, Palette.Teal, FontAsset.SemiBold);

        var claim = Ui.Button(card, "DailyClaim", "Claim", Palette.Teal, null, 56);
        claim.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), ClaimSize);
        claim.GameObject.SetActive(false);

        // The countdown is formatted only while the screen shows.
        void ShowCountdown(int seconds)
        {
            // While a prize can be claimed the text says "Ready to claim!", and this return keeps
            // a late tick from writing over it.
            if (handler.CanClaim || !parts.Popup.GameObject.ActiveSelf) return;
            countdown.Value = "Next reward in " + VisualTimer.FormatRemaining("{2:00}:{1:00}:{0:00}", seconds);
        }

        var button = ScreenButtons.Add(ScreenButtons.Row.Home, "DailyButton", "calendar", () =>
        {
            parts.Popup.Show();
            // Ticks are ignored while the popup is closed, so the text is brought up to date right
            // after it opens; Show has to come first or the active check would reject the call.
            // Without a timer the time counts as 0.
            ShowCountdown(handler.TimerToNextDay?.SecondsRemaining ?? 0);
        });

        void ShowStreak(int days)
        {
            // The streak keeps growing while the tiles repeat. In a week of seven, a streak of 9
            // gives 2: two days are ticked and the third is highlighted. A streak of 7 gives 0, so
            // the ticks clear and day one is highlighted again.
            int shown = days % DailyPrizes.Week.Length;
            for (int i = 0; i < tiles.Length; i++)
            {
                tiles[i].check.GameObject.SetActive(i < shown);
                tiles[i].back.Color = i == shown ? Palette.Mustard.WithAlpha(0.45f) : Palette.Panel;
            }
            streak.Value = days == 1 ? "1 day in a row" : days.ToString(CultureInfo.InvariantCulture) + " days in a row";
            // The streak counts days already collected, so the same number selects the prize still
            // to come, whether it is claimable today or later.
            var next = DailyPrizes.ForStreak(days);
            today.Value = (handler.CanClaim ? "Today: " : "Next: ") + next.Label;
        }

        // The listeners are attached while the scene is being built; what they change (button,
        // tiles and texts) already exists by now.
        handler.canClaimEvent.AddListener(() =>
        {
            claim.GameObject.SetActive(true);
            countdown.Value = "Ready to claim!";
            button.BadgeShown = true;
        });
        handler.waitingForNextRewardEvent.AddListener(() =>
        {
            claim.GameObject.SetActive(false);
            button.BadgeShown = false;
        });
        handler.collectStreakValueSetEvent.AddListener(ShowStreak);
        handler.timeUntilNextRewardUpdatedEvent.AddListener(ShowCountdown);

        claim.OnClick.AddListener(() =>
        {
            // The button may still receive a tap after the claim has been withdrawn; without this
            // check the prize could be granted again.
            if (!handler.CanClaim) return;
            var state = handler.RewardState;
            // The prize is picked and granted before the handler hears of the claim, so it follows
            // the streak the player saw on screen. Calling OnClaimReward first would let the
            // handler change that state before it is read. A missing state counts as streak 0.
            DailyPrizes.ForStreak(state?.CollectStreak ?? 0).Grant(claim.Transform.Position);
            AudioManager.Instance?.Play("DailyClaim");
            handler.OnClaimReward();
        });

        return scene.Services.Register(new DailyScreen { Handler = handler, Popup = parts.Popup, Claim = claim, Countdown = countdown, Streak = streak, Button = button });
    }

    /// <summary>
    /// Item prizes show the picture of the merge item itself, or a wrapped gift if that variant has
    /// none; other kinds load the art they name.
    /// </summary>
    private static Sprite PrizeSprite(DailyPrize prize) =>
        prize.Kind == DailyPrizeKind.Item ? MergeItemDataAccessor.GetVariantData(prize.Family, prize.Level).physicalObject ?? Sprite.Load("wrapped-gift") : Sprite.Load(prize.Art);
}
