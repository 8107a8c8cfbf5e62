/*
 * Builds the scene that the progression tests share and hands out its managers. Start runs the
 * private constructor, which starts a headless host, lets Build and then the caller's extra
 * callback fill the scene, and steps one frame so that a test begins with a running game. Restart
 * saves and repeats this on the same store, which is how tests check what persists. The managers
 * are reached through their static instances, so one game is meant to be in use at a time.
 */
using Boosts;
using Data;
using Engine.Core;
using Engine.Preferences;
using Engine.Testing;
using Engine.UI;
using LevelSystem;
using Loot;
using Staff;
using Zarn.Save;
using Zarn.Testing;

namespace Game.Tests.Progression;

/// <summary>A headless scene with resources, levels, boxes and the staff (the shipped roster, three slots), on a store that can outlive it.</summary>
public sealed class ProgressionGame
{
    /// <summary>Requirements 20, 30, 40: small enough to read in a test.</summary>
    public static readonly LevelData[] Table =
    [
        new LevelData { xpRequired = 20, rewardStringArray = ["SoftCurrency_Unassigned_10"] },
        new LevelData { xpRequired = 30, rewardStringArray = ["XP_Unassigned_5", "HardCurrency_Unassigned_2"], staffBoxID = "Two" },
        new LevelData { xpRequired = 40, rewardStringArray = ["SoftCurrency_Unassigned_30"] },
    ];

    public HeadlessHost Host { get; }
    /// <summary>
    /// Read from the static instance at each access, not captured at construction: after a second
    /// Start, an older ProgressionGame does not hold on to its own managers.
    /// </summary>
    public LevelManager Levels => LevelManager.Instance!;
    public LootManager Loot => LootManager.Instance!;
    public StaffManager Staff => StaffManager.Instance!;
    public ResourceManager Wallet => ResourceManager.Instance!;
    public GameModifiers Modifiers => GameModifiers.Instance!;
    public IPreferenceStore Store => Prefs.Store;
    public LootUI Box { get; private set; } = null!;

    private ProgressionGame(IPreferenceStore? store, float step, Action<Scene>? extra)
    {
        // Build runs inside this call, so Box is set before the constructor goes on. The extra
        // callback comes after Build and can rely on its objects, and the store is swapped in the
        // before hook so that loading finds the saved values.
        Host = FrameworkHost.Start(scene => { Build(scene); extra?.Invoke(scene); },
            assemblies: [typeof(ResourceManager).Assembly],
            before: () => { if (store != null) Prefs.Store = store; },
            step: step);
        Host.Step();
    }

    public static ProgressionGame Start(IPreferenceStore? store = null, float step = 1f / 60f, Action<Scene>? extra = null) => new(store, step, extra);

    /// <summary>Saves as losing focus does and starts a new run on the same store.</summary>
    public ProgressionGame Restart(float step = 1f / 60f)
    {
        SaveManager.SaveAll();
        // The extra callback is not carried over, so objects a test added through it are missing
        // from the new run.
        return new ProgressionGame(Store, step, null);
    }

    public StaffMemberData Member(string id) => Staff.FindStaffMember(id)!;

    /// <summary>A member given cards until it reaches the level.</summary>
    public StaffMemberData Unlocked(string id, int level = 1)
    {
        // Sets the level directly through SetLevel; no box is opened and AddLevelPoints is not
        // called.
        var m = Member(id);
        m.SetLevel(level);
        return m;
    }

    private void Build(Scene scene)
    {
        new GameObject("Ticks").AddComponent<DelayedUpdateManager>().RegisterInScene();
        var systems = new GameObject("Systems");
        scene.Services.Register(systems.AddComponent<GameModifiers>());
        systems.AddComponent<ResourceManager>().RegisterInScene();
        var levels = systems.AddComponent<LevelManager>();
        levels.SetTable(Table);
        // These numbers and the reward of 7 differ from the entries of Table, so a result tells
        // which of the two it came from.
        levels.initialXPRequired = 100;
        levels.xpRequirementScaling = 10;
        levels.defaultReward = [new Rewards.Reward("SoftCurrency_Unassigned_7")];
        scene.Services.Register(levels);
        var loot = systems.AddComponent<LootManager>();
        loot.boxes =
        [
            new StaffBoxData { ID = "One", CardCount = 5, RevealScreensCount = 1 },
            new StaffBoxData { ID = "Two", CardCount = 10, RevealScreensCount = 2 },
        ];
        scene.Services.Register(loot);
        var staff = systems.AddComponent<StaffManager>();
        // Two slots carry no level requirement of their own here; the third asks for level 3.
        staff.staffSlots = [new StaffSlot(), new StaffSlot(), new StaffSlot { requiredLevel = 3 }];
        scene.Services.Register(staff);

        var ui = new GameObject("BoxScreen", new RectTransform());
        Box = ui.AddComponent<LootUI>();
        // Three displays per screen, which lets the two screens of box Two show six members.
        Box.cardDisplays = new Card[3];
        for (int i = 0; i < 3; i++) Box.cardDisplays[i] = new GameObject("Card" + i, new RectTransform(), ui.Transform).AddComponent<Card>();
        Box.boxObject = new GameObject("BoxOpen", new RectTransform(), ui.Transform).AddComponent<StaffBox>();
        Box.buttonHolder = new GameObject("Buttons", new RectTransform(), ui.Transform);
        Box.continueButton = new GameObject("CardsContinue", new RectTransform(), Box.buttonHolder.Transform).AddComponent<Button>();
        Box.closeButton = new GameObject("CardsClose", new RectTransform(), Box.buttonHolder.Transform).AddComponent<Button>();
        loot.lootUI = Box;
        // Switched off only once its children and references are in place, so each run begins with
        // the box screen hidden.
        ui.SetActive(false);
    }
}
