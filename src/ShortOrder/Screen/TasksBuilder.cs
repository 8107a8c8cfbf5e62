/*
 * Builds the tasks pop-up, the AchievementManager behind it and the home-row button that opens it,
 * and registers the manager and the finished bundle in the scene's services. Build makes the task
 * rows and the bonus area at once, while achievement rows are made through a template that the
 * manager calls. Row and Badge supply the shared pieces. Claims on rows go to
 * AchievementManager.Instance, and the bonus claim goes through the screen. The vertical layout is
 * a running sum, so the number of task slots moves everything below them.
 */
using System.Numerics;
using Achievements;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>
/// The clipboard button and the tasks screen: the day's tasks with their bonus and reset time, then the achievement
/// ladders. Script names: "TasksButton", "Tasks", "TaskClaim0" …, "TasksBonusClaim", "AchievementClaim0" …, "TasksClose".
/// </summary>
public static class TasksBuilder
{
    /// <summary>
    /// A fixed height that does not grow with the content: adding task slots or achievements means
    /// checking that the last row still ends inside it.
    /// </summary>
    private const float Height = 1560f;
    /// <summary>
    /// Together with RowGap this gives a step of 122 from one row's top to the next.
    /// </summary>
    private const float RowHeight = 112f;
    private const float RowGap = 10f;
    private const float TasksTop = 200f;
    private static readonly Color BarBack = Palette.SoftGrey.WithAlpha(0.6f);

    /// <summary>What the scene, the bot and tests reach.</summary>
    public sealed class TasksScreen
    {
        public required AchievementManager Manager { get; init; }
        public required DailyAchievementScreen Popup { get; init; }
        public required ScreenButtons.Handle Button { get; init; }
        public required Button BonusClaim { get; init; }
        public required List<Button> TaskClaims { get; init; }
        /// <summary>
        /// Filled by the display template, one button per call, so it can still be empty when Build
        /// returns and grows as the manager asks for rows.
        /// </summary>
        public required List<Button> AchievementClaims { get; init; }
    }

    /// <summary>Builds the manager with the game's content and its screen; both are registered in the scene's services.</summary>
    public static TasksScreen Build(Scene scene, RectTransform popups)
    {
        var systems = new GameObject("Achievements");
        var parts = FeaturePopup.Build<DailyAchievementScreen>(popups, "Tasks", "Daily tasks", "clipboard", Height, "TasksClose");
        var screen = parts.Popup;
        var card = parts.Card;

        var reset = FeaturePopup.Line(card, "TasksReset", "", 124, 34, Palette.Chocolate.WithAlpha(0.75f));
        screen.nextAvailableLabel = reset;

        var taskClaims = new List<Button>();
        for (int i = 0; i < AchievementContent.TaskSlots; i++)
        {
            var display = Row(card, "Task" + i, "TaskClaim" + i, TasksTop + i * (RowHeight + RowGap), Palette.Teal);
            // Added in slot order, so the position in this list equals the slot number that the
            // row's claim button sends.
            screen.dailyAchievementDisplays.Add(display);
            // The copy is needed: a for loop has one variable shared by all its closures, so
            // capturing i would make every button claim slot TaskSlots, one past the end.
            int slot = i;
            // The manager is created further down, so it is looked up at the tap and not captured
            // here.
            display.claimButton!.OnClick.AddListener(() => AchievementManager.Instance?.ClaimTask(slot));
            taskClaims.Add(display.claimButton);
        }

        // The bonus: Gemima's speech until every task is claimed, then the claim button in its place.
        float bonusTop = TasksTop + AchievementContent.TaskSlots * (RowHeight + RowGap) + 6;
        var speech = Ui.Image(card, "TasksSpeech", Palette.Panel, Sprite.Rounded(64, 64, 22));
        speech.Type = ImageType.Sliced;
        speech.RaycastTarget = false;
        speech.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, bonusTop), new Vector2(-80, 130));
        var speechLabel = Ui.Text(speech.RectTransform, "Text", "", 34, Palette.Chocolate);
        speechLabel.Alignment = TextAlignment.Center;
        speechLabel.RichText = true;
        speechLabel.RectTransform.Stretch(20, 8, 20, 8);
        var bonus = Ui.Button(card, "TasksBonusClaim", "", Palette.Mustard, null, 36);
        // Exactly the speech's rectangle, 40 units in from either side of the card. The button
        // starts hidden and the screen receives both objects, so one can stand in for the other;
        // move them together.
        bonus.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, bonusTop), new Vector2(-80, 130));
        // Ui.Button makes the label even for an empty text, which the null-forgiving mark relies
        // on; true lets the search include inactive objects.
        var bonusLabel = bonus.GetComponentInChildren<Text>(true)!;
        bonusLabel.RichText = true;
        bonusLabel.Color = Palette.Chocolate;
        bonus.GameObject.SetActive(false);
        bonus.OnClick.AddListener(screen.ClaimBonus);
        screen.speechHolder = speech.GameObject;
        screen.speechLabel = speechLabel;
        screen.claimButton = bonus;
        screen.claimLabel = bonusLabel;

        // The bonus area is 130 high, so this leaves a gap of 30. With three task slots, for
        // example, bonusTop is 200 + 3 * 122 + 6 = 572, the heading starts at 732 and the first
        // achievement row at 812.
        float achievementsTop = bonusTop + 160;
        var heading = Ui.Text(card, "AchievementsTitle", "Achievements", 48, Palette.Chocolate, FontAsset.SemiBold);
        heading.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, achievementsTop), new Vector2(-80, 64));
        heading.Alignment = TextAlignment.Left;
        // Set at a fixed distance from the card's left edge, so it does not follow the heading if
        // its wording or size changes.
        var achievementBadge = Badge(card, "AchievementsBadge", new Vector2(340, achievementsTop + 10));

        var manager = systems.AddComponent<AchievementManager>();
        scene.Services.Register(manager);
        manager.boostsAvailable = true;
        manager.achievements = AchievementContent.Achievements();
        manager.dailyAchivementPool = AchievementContent.TaskPool();
        manager.dailyScreen = screen;
        manager.rewardSprites = [Sprite.Load("coin"), Sprite.Load("gem-stone")];
        var achievementClaims = new List<Button>();
        // Shared by all calls of the template on purpose, unlike the copied slot above: it counts
        // the rows made so far, which sets the next row's name and position.
        int index = 0;
        // Each call adds a new row to the card, so it should run once per achievement; a second
        // call for the same one would put a duplicate further down.
        manager.displayTemplate = achievement =>
        {
            int i = index++;
            var display = Row(card, "Achievement" + i, "AchievementClaim" + i, achievementsTop + 80 + i * (RowHeight + RowGap), Palette.Cherry);
            // Captures the achievement itself, so the claim stays right whatever order the rows
            // were made in.
            display.claimButton!.OnClick.AddListener(() => AchievementManager.Instance?.ClaimAchievementStep(achievement));
            achievementClaims.Add(display.claimButton);
            return display;
        };

        var button = ScreenButtons.Add(ScreenButtons.Row.Home, "TasksButton", "clipboard", screen.Show);
        // The manager gets two separate marks: the badge on the home button, visible with the
        // pop-up closed, and the one beside the achievements heading.
        manager.claimReadyIndicator = button.Badge.GameObject;
        manager.achievementClaimIndicator = achievementBadge;
        return scene.Services.Register(new TasksScreen
        {
            Manager = manager, Popup = screen, Button = button, BonusClaim = bonus, TaskClaims = taskClaims, AchievementClaims = achievementClaims,
        });
    }

    // One row: the name over a progress bar with its numbers, the reward at the right or the claim button over it.
    private static AchievementDisplay Row(RectTransform card, string name, string claimName, float top, Color bar)
    {
        var back = Ui.Image(card, name, Palette.Panel, Sprite.Rounded(64, 64, 20));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        // Spans the card's width less 80, which leaves a margin of 40 on both sides.
        back.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(-80, RowHeight));
        var rt = back.RectTransform;
        var display = back.GameObject.AddComponent<AchievementDisplay>();

        var label = Ui.Text(rt, "Name", "", 34, Palette.Chocolate, FontAsset.SemiBold);
        label.Alignment = TextAlignment.Left;
        label.AutoSize = true;
        label.MinSize = GameLayout.SmallestText;
        label.MaxSize = 34;
        // Starts 24 from the left and is 290 narrower than the row, which keeps 266 free at the
        // right. The claim button needs 16 + 240 = 256 of that, so widening either one can make
        // them overlap.
        label.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(24, 10), new Vector2(-290, 46));

        var barBack = Ui.Image(rt, "BarBack", BarBack, Sprite.Rounded(32, 32, 14));
        barBack.Type = ImageType.Sliced;
        barBack.RaycastTarget = false;
        barBack.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(24, 62), new Vector2(-290, 34));
        var fill = Ui.Image(barBack.RectTransform, "Bar", bar);
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(3, 3, 3, 3);
        var progress = Ui.Text(barBack.RectTransform, "Progress", "", 24, Palette.Chocolate, FontAsset.SemiBold);
        progress.Alignment = TextAlignment.Center;
        progress.RectTransform.Stretch();

        var reward = Ui.Object(rt, "Reward");
        // Holds the icon and amount under one object so that they can be hidden together. The icon
        // takes 64 at the right, and the amount starts 74 in, which leaves 10 between them.
        reward.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(220, 80));
        var rewardIcon = Ui.Image(reward, "Icon", Color.White);
        rewardIcon.PreserveAspect = true;
        rewardIcon.RaycastTarget = false;
        rewardIcon.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var rewardLabel = Ui.Text(reward, "Amount", "", 40, Palette.Chocolate, FontAsset.SemiBold);
        rewardLabel.Alignment = TextAlignment.Right;
        rewardLabel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-74, 0), new Vector2(140, 60));

        // Made after the reward so that it is drawn over it, and slightly larger: it covers 16 to
        // 256 from the right edge, the reward 24 to 244.
        var claim = Ui.Button(rt, claimName, "Claim", Palette.Teal, null, 32);
        var claimLabel = claim.GetComponentInChildren<Text>(true)!;
        claimLabel.RichText = true;
        claim.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(240, 86));
        // The claim button and the check mark both start hidden, so a new row shows its reward
        // until the display is told otherwise.
        claim.GameObject.SetActive(false);

        var done = Ui.Image(rt, "Done", Color.White, Sprite.Load("check-mark-button"));
        done.PreserveAspect = true;
        done.RaycastTarget = false;
        done.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(72, 72));
        done.GameObject.SetActive(false);

        display.nameLabel = label;
        display.progressLabel = progress;
        display.progressBar = fill;
        // The display gets the row's own bar colour besides the image, so it can return to it
        // after a change: teal for tasks, cherry for achievements.
        display.progressColour = bar;
        display.rewardHolder = reward.GameObject;
        display.rewardLabel = rewardLabel;
        display.rewardImage = rewardIcon;
        display.claimButton = claim;
        display.claimLabel = claimLabel;
        display.claimedUI = done.GameObject;
        return display;
    }

    /// <summary>
    /// Makes a small round mark that starts hidden and ignores taps; the caller passes the returned
    /// object to whatever decides when it shows.
    /// </summary>
    private static GameObject Badge(RectTransform parent, string name, Vector2 at)
    {
        var badge = Ui.Image(parent, name, Palette.Cherry, Sprite.Circle(28));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(Vector2.Zero, at, new Vector2(28, 28));
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }
}
