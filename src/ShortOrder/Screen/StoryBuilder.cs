/*
 * Builds the story feature in code and returns its parts bundled as one Story. Build loads the
 * scene data asset, creates the hidden conversation view, then registers a StoryManager and fills
 * it with lists made from that data and with delegates into rewards, saving and privacy. The task
 * panel follows, because the two story buttons and the floating prompt open it through its Show
 * method. The diner is reached only through IStoryDiner, which finds anchors by name and carries
 * out the special events and camera moves that the closures made here ask for.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Narrative;
using Zarn.Privacy;
using Zarn.Save;
using Zarn.Transition;

namespace ShortOrder.Screen;

/// <summary>
/// The story in the game scene: its manager made from the story's scene data, the conversation view, the task panel
/// that pays a step, the prompt over the diner and the story button on both rows.
/// </summary>
public static class StoryBuilder
{
    /// <summary>What tests and the bot reach.</summary>
    public sealed class Story
    {
        public required StoryManager Manager { get; init; }
        public required StoryDisplay Display { get; init; }
        public required StoryTaskDisplay TaskPanel { get; init; }
        public required StoryPrompt Prompt { get; init; }
        public required ScreenButtons.Handle HomeButton { get; init; }
        public required ScreenButtons.Handle KitchenButton { get; init; }
        /// <summary>
        /// The same Text that the task panel holds as its closingLine; Build writes its words once,
        /// from the default step.
        /// </summary>
        public required Text ClosingLine { get; init; }
    }

    public const string ButtonName = "StoryButton";
    /// <summary>The board's copy of the button: the kitchen only fades out over the diner, so its objects stay active
    /// and a shared name would find the hidden one.</summary>
    public const string KitchenButtonName = "KitchenStoryButton";
    public const string CompleteName = "StoryComplete";
    /// <summary>
    /// Shared by two buttons, the conversation's "Carry on" and the task panel's cross, so a search
    /// by this name depends on which of the two views is active.
    /// </summary>
    public const string CloseName = "StoryClose";
    public const string PromptName = "StoryPrompt";
    public const string ButtonArt = "scroll";

    /// <summary>The conversation sits over the diner and board, under the pop-ups and flying coins.</summary>
    public const int ConversationSortOrder = 50;
    /// <summary>
    /// Lower than ConversationSortOrder, so a conversation covers the task panel when both are
    /// showing.
    /// </summary>
    public const int PanelSortOrder = 45;
    public const string SaveReason = "StoryStep";

    private static readonly Rect Column = new(40, 980, 1000, 900);
    private static readonly Vector2 PanelSize = new(880, 900);
    /// <summary>
    /// The width is shared out in BuildPrompt: the coin takes 12 to 76, and the cost label starts
    /// at 78 and stops 10 short of the right edge, which leaves it 112 of the 200 units.
    /// </summary>
    private static readonly Vector2 PromptSize = new(200, 96);
    private static readonly Color Dim = new(0.29f, 0.17f, 0.16f, 0.45f);
    private static readonly Color ConversationDim = new(0.29f, 0.17f, 0.16f, 0.4f);

    /// <param name="scene">The scene whose services get the story's managers.</param>
    /// <param name="dinerView">The diner's rectangle on the home screen, where the prompt floats.</param>
    /// <param name="diner">What the story's events change in the diner.</param>
    /// <param name="kitchenWindow">The board's window: paying from it goes back to the diner to play the step.</param>
    /// <param name="worldCamera">The diner's camera, which the prompt follows the anchors through.</param>
    public static Story Build(Scene scene, RectTransform dinerView, IStoryDiner diner, Zarn.UI.UIWindow? kitchenWindow = null, Camera? worldCamera = null)
    {
        // Checked before any object is made, so missing data stops the build with a clear message
        // and leaves no half-built story in the scene.
        var data = Resources.Load<StorySceneDataAsset>(StorySceneDataAsset.ResourcePath)
            ?? throw new InvalidOperationException("No story scene data at " + StorySceneDataAsset.ResourcePath);
        // The step count is tracked only if its stat is on the list. The Contains check keeps a
        // repeated build from adding it twice, and without a StatTracking instance the step is
        // skipped silently.
        if (StatTracking.Instance is { } stats && !stats.TrackedStats.Contains(StoryProgress.StepsCompletedStat))
            stats.TrackedStats.Add(StoryProgress.StepsCompletedStat);

        var display = BuildConversation();
        var go = new GameObject("StoryManager");
        var manager = scene.Services.Register(go.AddComponent<StoryManager>());
        // The same component under a second service type, so code that asks for the anchor source
        // gets this manager without knowing its class.
        scene.Services.Register<Diner.IStoryAnchorSource>(manager);
        manager.storyIDs = data.storyIDs;
        manager.storyPromptAnchors = new Transform?[data.anchors.Length];
        // A name the diner can't find leaves null in its slot instead of being dropped, so index i
        // here still matches data.anchors[i].
        for (int i = 0; i < data.anchors.Length; i++) manager.storyPromptAnchors[i] = diner.FindAnchor(data.anchors[i]);
        // The last anchor in the data is the fallback, so the order of that list matters. The
        // length test is needed because [^1] throws on an empty array; the fallback is also null
        // when the last name was not found.
        manager.fallbackAnchor = manager.storyPromptAnchors.Length > 0 ? manager.storyPromptAnchors[^1] : null;
        manager.playerCharacterName = data.playerCharacterName;
        manager.characterInfos = Cast(data);
        manager.specialEvents = SpecialEvents(data, diner);
        manager.storyAnimationDirector = go.AddComponent<TimelinePlayer>();
        manager.storyAnimations = Animations(data, diner);
        var d = data.defaultStep;
        manager.defaultStep = new StoryStep(d.stepID, d.title, [], d.cost, d.rewardStringArray);
        manager.display = display;
        // The manager gets the game's systems as delegates, so it needs no direct tie to rewards,
        // saving or privacy. The static lambdas capture nothing, so they keep no object of this
        // scene alive.
        manager.claimReward = static (reward, at) => new Rewards.Reward(reward).Claim(at);
        manager.requestSave = static () => SaveManager.RequestSoon(SaveReason);
        // Two views of the same moment: this one is a question that can be asked at any time,
        // while the next line hands over the method that takes a callback.
        manager.privacyRequestsComplete = static () => PrivacyManager.HasRaisedRequestsComplete;
        manager.onPrivacyRequestsComplete = PrivacyManager.WhenRequestsComplete;
        manager.mainCamera = worldCamera;
        // The camera glides to each new step's anchor, where its prompt waits.
        manager.OnStepChanged += diner.Recentre;

        var (panel, closing) = BuildTaskPanel();
        // Paying can also happen from the diner, where the kitchen window is not open, hence the
        // IsShown test when the payment is made. Without a kitchen window onPaid stays unset.
        if (kitchenWindow != null) panel.onPaid = () => { if (kitchenWindow.IsShown) kitchenWindow.Hide(); };
        // Both buttons open the same panel; they differ in row and name, and in that only the home
        // badge gets the pulse below.
        var home = ScreenButtons.Add(ScreenButtons.Row.Home, ButtonName, ButtonArt, panel.Show, Palette.Mustard);
        var kitchen = ScreenButtons.Add(ScreenButtons.Row.Kitchen, KitchenButtonName, ButtonArt, panel.Show, Palette.Mustard);
        home.Badge.GameObject.AddComponent<StoryReadyPulse>();
        // Despite the different field names, both of these receive a button's badge, the home one
        // here and the kitchen one next, and not the button itself. Swapping in the button would
        // make the manager switch the whole button.
        manager.storyReadyNotification = home.Badge.GameObject;
        manager.storyReadyButton = kitchen.Badge.GameObject;
        closing.Value = d.closingLine;

        // Comes after the panel because a tap on the prompt calls panel.Show.
        var prompt = BuildPrompt(dinerView, panel, worldCamera);
        return new Story { Manager = manager, Display = display, TaskPanel = panel, Prompt = prompt, HomeButton = home, KitchenButton = kitchen, ClosingLine = closing };
    }

    /// <summary>
    /// Turns the data's characters into the manager's form, in the same order. Default and mood
    /// pictures are loaded here, while the scene is built, so a conversation finds its sprites
    /// ready. A character without moods needs an empty array, since a null one would throw at its
    /// Length.
    /// </summary>
    private static StoryCharacterInfo[] Cast(StorySceneDataAsset data)
    {
        var cast = new StoryCharacterInfo[data.characters.Length];
        for (int i = 0; i < cast.Length; i++)
        {
            var c = data.characters[i];
            var moods = new StoryCharacterInfo.MoodSprite[c.moods.Length];
            for (int m = 0; m < moods.Length; m++) moods[m] = new(c.moods[m].mood, Sprite.Load(c.moods[m].picture));
            cast[i] = new StoryCharacterInfo { name = c.name, defaultSprite = Sprite.Load(c.picture), moodSprites = moods };
        }
        return cast;
    }

    /// <summary>
    /// Pairs each event id in the data with the action it stands for. The ids are parsed while the
    /// scene is built, but the actions run only when the manager calls them.
    /// </summary>
    private static StorySpecialEvent[] SpecialEvents(StorySceneDataAsset data, IStoryDiner diner)
    {
        var events = new List<StorySpecialEvent>(data.specialEvents.Length);
        foreach (string id in data.specialEvents)
        {
            // A misspelt id fails at scene build, with the id in the message, rather than later
            // when a player reaches the step.
            if (!StorySpecialEventId.TryParse(id, out var e)) throw new InvalidDataException("The story names a special event it cannot read: " + id);
            // The variable e belongs to one pass of the loop, so each closure keeps its own target
            // and amount. The last arm catches every kind not named above it: a new kind without
            // its own arm would be treated as a loot box. LootManager is looked up when the event
            // runs, so it may be created after the story; if there is none then, no box is
            // granted.
            Action act = e.What switch
            {
                StorySpecialEventId.Kind.Raise => () => diner.RaisePiece(e.Target),
                StorySpecialEventId.Kind.Reveal => () => diner.RevealArea(e.Target),
                StorySpecialEventId.Kind.Capacity => () => diner.IncreaseCapacity(e.Amount),
                _ => () => Loot.LootManager.Instance?.GrantBox(e.Target),
            };
            // Stored under the text from the data, not the parsed form, so a lookup must use
            // exactly the same spelling.
            events.Add(new StorySpecialEvent(id, act));
        }
        return events.ToArray();
    }

    /// <summary>
    /// Makes one timeline per animation entry, in the data's order. Its single possible action is a
    /// camera focus at time 0 that is given the entry's full length; with seconds at 2, Focus is
    /// called at once and told to take 2 seconds.
    /// </summary>
    private static StoryAnimation[] Animations(StorySceneDataAsset data, IStoryDiner diner)
    {
        var list = new StoryAnimation[data.animations.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var a = data.animations[i];
            var anchor = diner.FindAnchor(a.anchor);
            var timeline = new Timeline(a.id) { MinimumDuration = a.seconds };
            // With no anchor there is nothing to focus on, so the timeline gets no track. The
            // entry is still kept, with its MinimumDuration, so a step that names this id finds an
            // animation.
            if (anchor != null) timeline.AddTrack("Camera").AddCallback(0f, () => diner.Focus(anchor, a.seconds));
            list[i] = new StoryAnimation(a.id, timeline);
        }
        return list;
    }

    /// <summary>
    /// Builds the view from back to front: the full-screen tap catcher, the clipped column with its
    /// scrolling content, then the blocker. The finished StoryDisplay sits on the canvas root, and
    /// bubbles go under the content through conversationParent.
    /// </summary>
    private static StoryDisplay BuildConversation()
    {
        var canvas = Canvas.Create("StoryConversation", ConversationSortOrder);
        var root = canvas.RectTransform;
        root.GameObject.AddComponent<CanvasGroup>();
        var transitioner = root.GameObject.AddComponent<CanvasTransitioner>();

        // Any tap advances the conversation; nothing under the view may take it meanwhile.
        var catcher = Ui.Image(root, "StoryTapCatcher", ConversationDim);
        ScreenFill.Cover(catcher.RectTransform);

        var viewport = Ui.Object(root, "StoryColumn");
        viewport.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Column.X, Column.Y), new Vector2(Column.Width, Column.Height));
        // Clips bubbles that have scrolled out of the column, so they don't run over the rest of
        // the screen.
        viewport.GameObject.AddComponent<RectMask>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Object(viewport, "StoryContent");
        // Hangs from the column's top edge at its full width and starts with no height; the pivot
        // at the top makes it grow downwards as its height increases.
        content.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 0));
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.MovementType = MovementType.Clamped;

        // Invisible, but it still takes taps because RaycastTarget is left on. As a later sibling
        // it lies over the content, including the "Carry on" button, so that button can be tapped
        // only while the display has the blocker out of the way.
        var blocker = Ui.Image(viewport, "StoryScrollBlocker", Color.Clear);
        blocker.RectTransform.Stretch();

        var close = Ui.Button(content, CloseName, "Carry on", Palette.Cherry, labelSize: 48);
        close.RectTransform.SizeDelta = new Vector2(0, 120);

        var display = root.GameObject.AddComponent<StoryDisplay>();
        display.transitioner = transitioner;
        display.leadStyle = new StoryDisplay.BubbleStyle(Palette.Teal, Color.White, Palette.Cream, Palette.Cream, true);
        display.otherStyle = new StoryDisplay.BubbleStyle(Palette.Panel, Palette.Chocolate, Palette.Cherry, Palette.Cream, false);
        display.conversationParent = content;
        display.scrollRect = scroll;
        display.scrollBlocker = blocker;
        display.closeButton = close;
        // Switched off last, once the display has its references, so the scene opens without a
        // conversation on screen.
        root.GameObject.SetActive(false);
        return display;
    }

    /// <summary>
    /// Lays the panel out from the top down with fixed offsets, so a taller row means moving those
    /// below it: the closing line ends at 306 + 90 = 396 and the bar starts at 410. The closing
    /// text is returned beside the panel because Build fills it in.
    /// </summary>
    private static (StoryTaskDisplay panel, Text closing) BuildTaskPanel()
    {
        var canvas = Canvas.Create("StoryTask", PanelSortOrder);
        var root = canvas.RectTransform;
        var p = PopupParts.Backed(root, "StoryTaskDim", "StoryTaskPanel", PopupParts.Centre, PanelSize, Palette.Panel, Dim).Panel;

        var icon = Ui.Image(p, "StoryTaskIcon", Color.White, Sprite.Load(ButtonArt));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(120, 120));

        var heading = Ui.Text(p, "StoryTaskHeading", "Next for the diner", 38, Palette.Cherry, FontAsset.SemiBold);
        heading.Alignment = TextAlignment.Center;
        heading.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 166), new Vector2(800, 50));

        var title = Ui.Text(p, "StoryTaskTitle", "", 64, Palette.Chocolate, FontAsset.SemiBold);
        title.Alignment = TextAlignment.Center;
        // A long step title shrinks from 64 down to 36 to stay within its 800 by 84 box.
        title.AutoSize = true;
        title.MinSize = 36;
        title.MaxSize = 64;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(800, 84));

        var closing = Ui.Text(p, "StoryTaskClosing", "", 34, Palette.Chocolate);
        closing.Alignment = TextAlignment.Center;
        closing.Wrap = true;
        closing.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 306), new Vector2(780, 90));

        var barBack = Ui.Image(p, "StoryTaskBar", Palette.SoftGrey, Sprite.Rounded(64, 64, 30));
        barBack.Type = ImageType.Sliced;
        barBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 410), new Vector2(720, 64));
        var fill = Ui.Image(barBack.RectTransform, "StoryTaskFill", Palette.Mustard, Sprite.Rounded(64, 64, 30));
        // Progress is shown by how much of the image is drawn, so the full-size shape is never
        // squeezed at low values.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch();
        var coin = Ui.Image(barBack.RectTransform, "StoryTaskCoin", Color.White, Sprite.Load("coin"));
        coin.PreserveAspect = true;
        // Placed across the bar's left end and taller than it, 90 against 64, so the coin stands
        // out on purpose. It comes after the fill in order to be drawn over it.
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(-36, 0), new Vector2(90, 90));
        var label = Ui.Text(barBack.RectTransform, "StoryTaskProgress", "", 40, Palette.Chocolate, FontAsset.SemiBold);
        label.Alignment = TextAlignment.Center;
        label.RectTransform.Stretch();

        var rewardsHeading = Ui.Text(p, "StoryTaskRewardsHeading", "Rewards", 34, Palette.Chocolate, FontAsset.SemiBold);
        rewardsHeading.Alignment = TextAlignment.Center;
        rewardsHeading.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 500), new Vector2(600, 44));
        // The panel has room for four rewards. The 1.5 used below is (4 - 1) / 2 and centres the
        // row: the offsets are -285, -95, 95 and 285, which leaves 20 between cells 170 wide.
        // Change the array's length and that number must change too.
        var rewards = new StoryRewardView[4];
        for (int i = 0; i < rewards.Length; i++)
        {
            var cell = Ui.Image(p, "StoryTaskReward" + i.ToString(CultureInfo.InvariantCulture), Palette.Cream, Sprite.Rounded(64, 64, 20));
            cell.Type = ImageType.Sliced;
            cell.RectTransform.Place(new Vector2(0.5f, 0), new Vector2((i - 1.5f) * 190, 556), new Vector2(170, 150));
            var pic = Ui.Image(cell.RectTransform, "Icon", Color.White);
            pic.PreserveAspect = true;
            pic.RaycastTarget = false;
            pic.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(80, 80));
            var amount = Ui.Text(cell.RectTransform, "Amount", "", 30, Palette.Chocolate, FontAsset.SemiBold);
            amount.Alignment = TextAlignment.Center;
            amount.AutoSize = true;
            amount.MinSize = GameLayout.SmallestText;
            amount.MaxSize = 30;
            amount.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(160, 44));
            rewards[i] = cell.GameObject.AddComponent<StoryRewardView>();
            rewards[i].icon = pic;
            rewards[i].amount = amount;
        }

        var complete = Ui.Button(p, CompleteName, "Complete", Palette.Teal);
        // Measured from the bottom edge: in a panel 900 high the button starts at 900 - 40 - 130 =
        // 730, just under the reward cells, which end at 556 + 150 = 706.
        complete.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(440, 130));
        var close = Ui.Button(p, CloseName, "", Palette.SoftGrey, Sprite.Circle(84));
        close.RectTransform.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(84, 84));
        var cross = Ui.Image(close.RectTransform, "Icon", Color.White, Sprite.Load("cross-mark"));
        cross.PreserveAspect = true;
        cross.RaycastTarget = false;
        cross.RectTransform.Stretch(20, 20, 20, 20);
        HoverHint.Add(close.RectTransform, "Close", below: true);

        var panel = root.GameObject.AddComponent<StoryTaskDisplay>();
        panel.panel = p;
        panel.storyStepName = title;
        panel.progressBar = fill;
        panel.progressLabel = label;
        panel.rewardDisplays = rewards;
        // No click listener is added here for this button; the panel receives it and is left to
        // handle the payment. The cross below is wired directly to Hide.
        panel.completeButton = complete;
        panel.closingLine = closing;
        close.OnClick.AddListener(panel.Hide);
        root.GameObject.SetActive(false);
        return (panel, closing);
    }

    /// <summary>
    /// Splits the prompt in two: a holder stretched over the diner view carries the StoryPrompt
    /// component, and the button inside it is the body. Hiding the body therefore leaves the
    /// component active, so it can show the button again.
    /// </summary>
    private static StoryPrompt BuildPrompt(RectTransform canvas, StoryTaskDisplay panel, Camera? worldCamera)
    {
        var holder = Ui.Object(canvas, "StoryPromptHolder");
        holder.Stretch();
        var body = Ui.Button(holder, PromptName, "", Palette.Panel, Sprite.Rounded(96, 96, 40));
        // The pivot is the middle of the bottom edge, so a position given to the body is the point
        // it stands on, and the prompt rises above it.
        body.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, PromptSize);
        body.OnClick.AddListener(panel.Show);
        HoverHint.Add(body.RectTransform, "Next for the diner", below: true);
        var icon = Ui.Image(body.RectTransform, "Icon", Color.White, Sprite.Load("coin"));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(64, 64));
        var label = Ui.Text(body.RectTransform, "Cost", "", 36, Palette.Cherry, FontAsset.SemiBold);
        label.AutoSize = true;
        label.MinSize = GameLayout.SmallestText;
        label.MaxSize = 36;
        label.Alignment = TextAlignment.Center;
        label.RectTransform.Stretch(78, 8, 10, 8);
        var ready = Ui.Image(body.RectTransform, "Ready", Color.White, Sprite.Load("sparkles"));
        ready.PreserveAspect = true;
        ready.RaycastTarget = false;
        // Pushed 24 units out past the top right corner, so the sparkle overlaps the edge and
        // stays clear of the cost.
        ready.RectTransform.Place(new Vector2(1, 0), new Vector2(24, -24), new Vector2(56, 56));
        ready.GameObject.AddComponent<StoryReadyPulse>();

        var prompt = holder.GameObject.AddComponent<StoryPrompt>();
        prompt.body = body.GameObject;
        prompt.unlockRequirementLabel = label;
        prompt.readyNotification = ready.GameObject;
        // Vertical positions count downwards here, so -20 lifts the prompt a little above its
        // anchor.
        prompt.offset = new Vector2(0, -20);
        prompt.worldCamera = worldCamera;
        return prompt;
    }
}
