/*
 * Builds the small game that the story tests run in and exposes its parts to them. Start prepares
 * the store and story data, lets Build assemble the scene, then connects the finger, adds any gold
 * and plays one frame. The manager's callbacks are replaced by ones that record into Fired and
 * Claimed or read PrivacyDone, so a test can see what the story asked for. Passing an earlier
 * run's Store to Start makes a restart. Several properties read static instances and so follow the
 * most recently started fixture.
 */
using System.Numerics;
using Data;
using Engine.Animation;
using Engine.Core;
using Engine.Events;
using Engine.Platform;
using Engine.Preferences;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Narrative;
using Zarn.Data;
using Zarn.Save;
using Zarn.Testing;
using Zarn.Transition;

namespace Game.Tests.Story;

/// <summary>A headless scene with a purse, a small story of its own, the conversation view, the task panel and the
/// prompt; taps come from a finger the test presses.</summary>
public sealed class StoryFixture
{
    /// <summary>One press held for a frame, then released.</summary>
    public sealed class Finger : IInputSource
    {
        /// <summary>
        /// 0 is no touch, 1 a press still to be reported, 2 a release still to be reported.
        /// </summary>
        private int down;
        public void Tap() => down = 1;
        public void ReadPointers(List<RawPointer> into)
        {
            if (down == 0) return;
            // The pointer is reported as down on the first read and as up on the next, then not at
            // all, which makes one complete tap.
            into.Add(new RawPointer(0, new Vector2(540, 960), down == 1));
            down = down == 1 ? 2 : 0;
        }
        public bool BackPressed => false;
        public float WheelDelta => 0f;
        public bool SecondaryPressed => false;
        public bool KeyPressed(string key) => false;
    }

    public const string PlayerName = "PLAYER";
    /// <summary>
    /// The minimum length of the "Flash" timeline; tests that wait for an animation can step by it.
    /// </summary>
    public const float AnimationSeconds = 0.5f;

    private StoryFixture() { }

    public HeadlessHost Host { get; private set; } = null!;
    public IPreferenceStore Store => Prefs.Store;
    public Finger Touch { get; } = new();
    /// <summary>
    /// Looked up on each use, so after a restart an older fixture's Story is the new run's manager.
    /// </summary>
    public StoryManager Story => StoryManager.Instance!;
    public StoryDisplay Display { get; private set; } = null!;
    public StoryTaskDisplay Panel { get; private set; } = null!;
    public StoryPrompt Prompt { get; private set; } = null!;
    public GameObject Notification { get; private set; } = null!;
    public StoryStepSceneObject GrillProp { get; private set; } = null!;
    /// <summary>
    /// Special event IDs in the order they were triggered. Claimed does the same for reward
    /// strings.
    /// </summary>
    public List<string> Fired { get; } = new();
    public List<string> Claimed { get; } = new();
    public double Gold => ResourceManager.Instance!.GetAmount(Resource.Gold);

    /// <summary>Intro (free) → Grill (20: a line, an animation that raises the grill, a cheer) → Solo (30, one line)
    /// → Cinema (40, opens on an animation) → the default step (50).</summary>
    public static readonly (string id, float cost, string[] rewards, StoryStepData[] lines)[] Steps =
    [
        ("Intro", 0, ["SoftCurrency_Unassigned_5"], [Line("Gemima", "Welcome, new owner."), Line(PlayerName, "Thank you!")]),
        ("Grill", 20, ["SoftCurrency_Unassigned_3", "XP_Unassigned_10"],
            [Line("Gemima", "Light it."), Event("Flash", "Raise_Grill"), Line("Gemima", "Lovely.", "Cheer")]),
        ("Solo", 30, ["HardCurrency_Unassigned_1"], [Line("Buck", "Coffee.", "Capacity_2")]),
        ("Cinema", 40, [], [Event("Flash", ""), Line("Gemima", "Did you see that?")]),
    ];

    public static StoryStepData Line(string who, string copy, string special = "", ConversationMood mood = ConversationMood.Happy) =>
        new() { character = who, copy = copy, mood = mood, specialID = special };

    /// <summary>
    /// An event line carries the animation's ID in copy, where a spoken line has its text; the
    /// special ID may be empty, as in Cinema.
    /// </summary>
    public static StoryStepData Event(string animation, string special) =>
        new() { character = ConversationSection.EventCharacter, copy = animation, mood = ConversationMood.Normal, specialID = special };

    /// <param name="store">The store of an earlier run, for a restart; null for a first launch.</param>
    /// <param name="gold">Gold in hand at the start.</param>
    /// <param name="index">Where the story stands on a first launch (StoryStepIndex), for tests past the prologue.</param>
    /// <param name="privacyDone">Whether the privacy requests have completed.</param>
    /// <param name="configure">Settings applied to the manager before it starts.</param>
    public static StoryFixture Start(IPreferenceStore? store = null, double gold = 0, int? index = null, bool privacyDone = true,
        Action<StoryManager>? configure = null)
    {
        var f = new StoryFixture();
        // The recent analytics are static and would otherwise carry over from the test before.
        AnalyticsManager.ClearRecent();
        f.Host = FrameworkHost.Start(scene => f.Build(scene, configure, privacyDone),
            assemblies: [typeof(StoryManager).Assembly],
            before: () =>
            {
                // A given store wins and index is then ignored, since the saved position must
                // decide. Both are set before the scene exists, so the manager finds them when it
                // loads.
                if (store != null) Prefs.Store = store;
                else if (index is int i) Prefs.Store.SetString(StoryManager.StepIndexSaveKey, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // Puts the small story under the data store's resource path, so that it is in
                // place before anything in the scene asks for story data.
                Resources.Add("Zarn/DataStore", MakeStore());
            });
        Input.Source = f.Touch;
        // Gold is given on a first launch only; in a restart the amount has to come from the save.
        if (store == null && gold > 0) ResourceManager.Instance!.AddResource(Resource.Gold, gold);
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// The callback the manager handed over to be told when the privacy requests end; a test calls
    /// it itself. It stays null until the manager subscribes.
    /// </summary>
    public Action? PrivacyComplete { get; private set; }
    /// <summary>
    /// Read through a delegate on each query, so a test can change it while the game runs.
    /// </summary>
    public bool PrivacyDone { get; set; }

    public void Tap()
    {
        Touch.Tap();
        // Two frames, one for the press and one for the release; with fewer the finger would still
        // be down afterwards.
        Host.Step(2);
    }

    /// <summary>Texts of the bubbles shown, oldest first.</summary>
    public List<string> Bubbles() => Display.CurrentObjects
        .Select(o => o.GetComponent<ConversationUIBubble>()).Where(b => b != null).Select(b => b!.Line).ToList();

    private static DataStore MakeStore()
    {
        var store = new DataStore();
        // One asset lists the steps with title, cost and rewards, while the lines go into an asset
        // per step, found by its story ID.
        var meta = new StoryMetaDataAsset { data = Steps.Select(s => new StoryMetaData { stepID = s.id, title = s.id + " title", cost = s.cost, rewardStringArray = s.rewards }).ToArray() };
        store.dataAssets.Add(meta);
        foreach (var s in Steps) store.dataAssets.Add(new StoryStepDataAsset { storyID = s.id, data = s.lines });
        return store;
    }

    private void Build(Scene scene, Action<StoryManager>? configure, bool privacyDone)
    {
        PrivacyDone = privacyDone;
        // The completed-steps stat is put on the tracked list by hand, as this scene has no other
        // setup for it.
        new GameObject("Stats").AddComponent<StatTracking>().RegisterInScene().TrackedStats.Add(StoryProgress.StepsCompletedStat);
        new GameObject("Resources").AddComponent<ResourceManager>().RegisterInScene();
        var canvas = Canvas.Create("Canvas");

        var view = Ui.Object(canvas.Transform, "Conversation");
        view.Stretch();
        var column = Ui.Object(view, "Column");
        column.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 980), new Vector2(1000, 900));
        var content = Ui.Object(column, "Content");
        content.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        var close = Ui.Button(content, "StoryClose", "Carry on", Color.White);
        Display = view.GameObject.AddComponent<StoryDisplay>();
        Display.transitioner = view.GameObject.AddComponent<CanvasTransitioner>();
        Display.conversationParent = content;
        Display.closeButton = close;
        // The view starts hidden, after its parts are connected, so a test sees it only once the
        // story opens it.
        view.GameObject.SetActive(false);

        var go = new GameObject("Story");
        var story = scene.Services.Register(go.AddComponent<StoryManager>());
        story.storyIDs = Steps.Select(s => s.id).ToArray();
        // One anchor per step, in the same order as storyIDs, because the two arrays are matched
        // by position.
        story.storyPromptAnchors = Steps.Select(s => (Transform?)Ui.Object(canvas.Transform, "Anchor" + s.id)).ToArray();
        story.playerCharacterName = PlayerName;
        // The one mood sprite in the cast; other moods and characters must fall back to their
        // default sprite.
        var happy = new Sprite("gemima-happy", SpriteKind.Solid, Vector2.One);
        story.characterInfos =
        [
            new StoryCharacterInfo { name = "Gemima", defaultSprite = new Sprite("gemima", SpriteKind.Solid, Vector2.One), moodSprites = [new(ConversationMood.Happy, happy)] },
            new StoryCharacterInfo { name = "Buck", defaultSprite = new Sprite("buck", SpriteKind.Solid, Vector2.One) },
            new StoryCharacterInfo { name = PlayerName, defaultSprite = new Sprite("lead", SpriteKind.Solid, Vector2.One) },
        ];
        // Each action captures its own id, so Fired tells which event ran. "Raise_Grill", "Cheer"
        // and "Capacity_2" are the special IDs used in Steps.
        story.specialEvents = new[] { "Raise_Grill", "Cheer", "Capacity_2" }.Select(id => new StorySpecialEvent(id, () => Fired.Add(id))).ToArray();
        story.storyAnimationDirector = go.AddComponent<TimelinePlayer>();
        story.storyAnimations = [new StoryAnimation("Flash", new Timeline("Flash") { MinimumDuration = AnimationSeconds })];
        story.defaultStep = new StoryStep("KeepServing", "Keep serving", [], 50, ["HardCurrency_Unassigned_2"]);
        story.display = Display;
        story.claimReward = (r, _) =>
        {
            // Every reward is recorded, but only soft currency changes the purse:
            // "SoftCurrency_Unassigned_5" splits at the underscores and its third part adds 5
            // gold. XP and hard currency can be checked through Claimed alone.
            Claimed.Add(r);
            if (r.StartsWith("SoftCurrency_", StringComparison.Ordinal)) ResourceManager.Instance!.AddResource(Resource.Gold, double.Parse(r.Split('_')[2], System.Globalization.CultureInfo.InvariantCulture));
        };
        story.requestSave = () => SaveManager.SaveAll();
        story.privacyRequestsComplete = () => PrivacyDone;
        story.onPrivacyRequestsComplete = a => PrivacyComplete = a;
        Notification = new GameObject("ReadyNotification");
        story.storyReadyNotification = Notification;
        // Runs after the manager's defaults above, so a test's own settings replace them.
        configure?.Invoke(story);

        var panelRoot = Ui.Object(canvas.Transform, "Panel");
        Panel = panelRoot.GameObject.AddComponent<StoryTaskDisplay>();
        Panel.storyStepName = Ui.Text(panelRoot, "Title", "", 40, Color.Black);
        Panel.progressBar = Ui.Image(panelRoot, "Fill", Color.White);
        Panel.progressLabel = Ui.Text(panelRoot, "Progress", "", 40, Color.Black);
        Panel.completeButton = Ui.Button(panelRoot, "StoryComplete", "Complete", Color.White);
        panelRoot.GameObject.SetActive(false);

        var holder = Ui.Object(canvas.Transform, "PromptHolder");
        var body = Ui.Object(holder, "StoryPrompt");
        // The prompt component sits on the holder and the visible part is a child, so the body can
        // be hidden without deactivating the component.
        Prompt = holder.GameObject.AddComponent<StoryPrompt>();
        Prompt.body = body.GameObject;
        Prompt.unlockRequirementLabel = Ui.Text(body, "Cost", "", 30, Color.Black);
        Prompt.readyNotification = new GameObject("Ready", new RectTransform(), body);

        var prop = new GameObject("GrillProp");
        GrillProp = prop.AddComponent<StoryStepSceneObject>();
        // Ties the prop to the Grill step by its ID. It starts inactive, so a test can tell when
        // the story has brought it in.
        GrillProp.requiredID = "Grill";
        prop.SetActive(false);
    }
}
