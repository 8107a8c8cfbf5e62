/*
 * Builds everything the player sees of the boosts: the header button, the popup with one row per
 * boost and the row of countdown chips over the board. Build lays out the rows first and hands
 * each boost its button and texts, then creates the BoostManager, which works on those same
 * ExtraBoost objects. From there control runs through the manager: a Watch button asks it to start
 * a boost by id, and its OnBoostChange event makes the rows show or hide their countdowns. The
 * Boosts object returned at the end is also registered in the scene's services.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Monetisation.Ads;
using Zarn.Adverts;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>
/// The boosts: the manager with the game's boosts, the rocket button on the board's header, the panel of boosts
/// with a "Watch" button each, and the running boosts' countdowns over the board. Also the advert entries of the
/// developer panel. Script names: "BoostsButton", "Boosts", "Boost_&lt;id&gt;" per boost, "BoostTime_&lt;id&gt;",
/// "BoostTimer_&lt;id&gt;" (the countdown over the board), "BoostsClose".
/// </summary>
public static class BoostsBuilder
{
    private const float RowHeight = 170f;
    private const float RowGap = 12f;
    /// <summary>
    /// Rows start below the hint line, which Build puts at 116 from the top of the card.
    /// </summary>
    private const float RowsTop = 160f;
    private const float IconSize = 110f;
    private const float WatchWidth = 220f;
    private const float ChipWidth = 150f;
    private const float ChipHeight = 56f;
    private const float ChipGap = 10f;
    /// <summary>The countdowns stand in a row along the board's top-left edge.</summary>
    private static readonly Vector2 ChipsAt = new(GameLayout.Board.X, GameLayout.Board.Y - ChipHeight / 2f - 4f);

    /// <summary>What the bot and tests reach.</summary>
    public sealed class Boosts
    {
        public required BoostManager Manager { get; init; }
        public required UIPopup Popup { get; init; }
        public required ScreenButtons.Handle Button { get; init; }
        public required Dictionary<string, Button> Watch { get; init; }
    }

    /// <summary>
    /// The order matters: the rows are made before the manager is given the boosts, because Row
    /// supplies the button and texts that the manager's boosts refer to, and the popup exists
    /// before the header button that shows it.
    /// </summary>
    public static Boosts Build(Scene scene, RectTransform kitchen, RectTransform popups)
    {
        var boosts = BoostContent.Boosts();
        // The card grows with the number of boosts. Three boosts give 160 + 3 × (170 + 12) + 28 =
        // 734.
        float height = RowsTop + boosts.Length * (RowHeight + RowGap) + 28;
        var parts = FeaturePopup.Build<UIPopup>(popups, "Boosts", "Boosts", "rocket", height, "BoostsClose");
        var card = parts.Card;
        var hint = FeaturePopup.Line(card, "BoostsHint", "Watch a short advert to start a boost.", 116, 34, Palette.Chocolate.WithAlpha(0.75f));
        hint.RaycastTarget = false;

        var chips = Ui.Object(kitchen, "BoostTimers");
        chips.Place(Vector2.Zero, ChipsAt, new Vector2(GameLayout.Board.Width, ChipHeight));
        var row = chips.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAlignment.Left;
        row.Spacing = ChipGap;

        var watch = new Dictionary<string, Button>(StringComparer.Ordinal);
        var times = new Dictionary<string, Text>(StringComparer.Ordinal);
        for (int i = 0; i < boosts.Length; i++)
        {
            var b = boosts[i];
            var (button, description, time) = Row(card, b, RowsTop + i * (RowHeight + RowGap));
            b.ActivateButton = button;
            b.DescriptionText = description;
            b.TimerText = time;
            watch[b.ID] = button;
            times[b.ID] = time;
        }

        var go = new GameObject("BoostManager");
        var manager = go.AddComponent<BoostManager>();
        manager.extraBoosts = boosts;
        manager.extraBoostTimerParent = chips;
        // Counts the chips made so far. The template receives only a parent, so chips are matched
        // to boosts by call order: the first call gets boosts[0], the next boosts[1]. A call
        // beyond the number of boosts would index past the array and throw.
        int made = 0;
        manager.timerTemplate = parent => Chip(parent!, boosts[made++]);
        scene.Services.Register(manager);
        // Runs after the loop above has filled in DescriptionText, which Row creates empty.
        manager.UpdateBoostDescriptions();
        foreach (var b in boosts)
        {
            string id = b.ID;
            // The listener passes the id rather than the boost, so the manager looks up the boost
            // by its ID; two boosts sharing an ID would also overwrite each other in the watch and
            // times dictionaries.
            watch[id].OnClick.AddListener(() => manager.ActivateExtraBoostWithAd(id));
        }
        // The row's countdown shows in place of its button while the boost runs.
        void ShowTimes()
        {
            foreach (var (id, t) in times) t.GameObject.SetActive(manager.CheckBoostActive(id));
        }
        manager.OnBoostChange += ShowTimes;
        // Sets the first state by hand, as the event reports only later changes and the texts
        // start out visible.
        ShowTimes();

        var handle = ScreenButtons.Add(ScreenButtons.Row.Kitchen, "BoostsButton", "rocket", parts.Popup.Show);
        // The badge says a boost can be started now.
        go.AddComponent<BoostsBadge>().Set(handle, manager);

        DevPanel.AddToggle("Dummy adverts", () => AdvertManager.UseDummyAds, on =>
        {
            AdvertManager.UseDummyAds = on;
            // Caching is refreshed only on switching to dummy adverts; switching them off just
            // clears the flag.
            if (on) AdvertManager.RefreshAutoCache();
        });
        // The manager is looked up at the moment of the tap, so without an instance these entries
        // do nothing.
        DevPanel.AddToggle("Ads disabled", () => BoostManager.AdsDisabled, on => BoostManager.Instance?.SetAdsDisabled(on));
        DevPanel.Add("Skip next ad", () => BoostManager.Instance?.SkipNextAd(), () => BoostManager.Instance?.SkipsNextAd == true ? "armed" : "");

        return scene.Services.Register(new Boosts { Manager = manager, Popup = parts.Popup, Button = handle, Watch = watch });
    }

    /// <summary>
    /// Makes one row of the popup and returns the three parts that change later. The countdown gets
    /// the same anchor, offset and size as the button, so the two occupy one spot at the row's
    /// right end.
    /// </summary>
    private static (Button watch, Text description, Text time) Row(RectTransform card, ExtraBoost b, float top)
    {
        var back = Ui.Image(card, "BoostRow_" + b.ID, Palette.Panel, Sprite.Rounded(64, 64, 20));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        // The row is anchored to both sides of the card, so its width is relative: -80 makes it 80
        // narrower than the card, 40 on either side.
        back.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(-80, RowHeight));
        var rt = back.RectTransform;

        var icon = Ui.Image(rt, "Icon", Color.White, b.Icon);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(IconSize, IconSize));

        float textLeft = 48 + IconSize;
        var name = Ui.Text(rt, "Name", b.Name, 40, Palette.Chocolate, FontAsset.SemiBold);
        name.Alignment = TextAlignment.Left;
        // The name fills what the icon and button leave. With textLeft at 48 + 110 = 158, the
        // width is the row's less 158 + 220 + 40 = 418. The description below uses the same sum.
        name.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(textLeft, 18), new Vector2(-textLeft - WatchWidth - 40, 52));
        var description = Ui.Text(rt, "Description", "", 30, Palette.Chocolate.WithAlpha(0.8f));
        description.Alignment = TextAlignment.TopLeft;
        description.Wrap = true;
        description.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(textLeft, 74), new Vector2(-textLeft - WatchWidth - 40, 84));

        var watch = Ui.Button(rt, "Boost_" + b.ID, "Watch", Palette.Teal, Sprite.Rounded(96, 96, 48, "pill"), 38);
        watch.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(WatchWidth, 96));
        var playIcon = Ui.Image(watch.RectTransform, "AdIcon", Color.White, Sprite.Load("television"));
        playIcon.PreserveAspect = true;
        playIcon.RaycastTarget = false;
        playIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(44, 44));
        // Moves the button's own label to the right of the television icon; the null-forgiving
        // mark relies on Ui.Button having made a Text child.
        watch.GetComponentInChildren<Text>(true)!.RectTransform.Stretch(60, 8, 16, 8);
        watch.GameObject.AddComponent<AdAvailableDependentButton>();

        var time = Ui.Text(rt, "BoostTime_" + b.ID, "", 40, Palette.Teal, FontAsset.SemiBold);
        time.Alignment = TextAlignment.Center;
        time.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(WatchWidth, 96));
        return (watch, description, time);
    }

    // A countdown over the board: the boost's picture and its time left.
    private static VisualTimer Chip(Transform parent, ExtraBoost b)
    {
        var chip = Ui.Image(parent, "BoostTimer_" + b.ID, Palette.Panel, Sprite.Rounded(64, 64, 28));
        chip.Type = ImageType.Sliced;
        chip.RaycastTarget = false;
        chip.RectTransform.SizeDelta = new Vector2(ChipWidth, ChipHeight);
        var icon = Ui.Image(chip.RectTransform, "Icon", Color.White, b.Icon);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(42, 42));
        var label = Ui.Text(chip.RectTransform, "Time", "", 30, Palette.Chocolate, FontAsset.SemiBold);
        label.Alignment = TextAlignment.Center;
        label.RectTransform.Stretch(54, 4, 8, 4);
        var timer = chip.GameObject.AddComponent<VisualTimer>();
        // Argument 0 is padded to two digits and argument 1 is not, so the values 5 and 1 read
        // "1:05".
        timer.remainingTimeFormat = "{1}:{0:00}";
        timer.AddTextDisplay(label);
        return timer;
    }
}
