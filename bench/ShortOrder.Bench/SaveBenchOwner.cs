/*
 * Gives a save benchmark a fixed, repeatable load: plain data classes, save value types closed
 * over them, and a component with one tagged field for each stored value. Fill connects data to
 * the fields in two ways: some get a function that yields the value on demand, the rest get a
 * value assigned once. Fill creates none of the save value objects, so the fields must be set
 * before it runs. Awake publishes the component through Live, so that code which didn't create it
 * can reach it.
 */
using Engine;
using Zarn.Save;

namespace ShortOrder.Bench;

/// <summary>
/// Fill casts i % 8 and small integers to this enum, so the eight members must stay numbered 0 to 7
/// without gaps.
/// </summary>
public enum BenchFamily { Unassigned, Burger, Drink, IceCream, Chicken, Salad, Fryer, Grill }

/// <summary>
/// A class, not a struct: arrays and lists that hold the same cell share one object, and a change
/// through one shows in the others.
/// </summary>
public sealed class BenchCell
{
    public int index;
    public BenchFamily family;
    public int level;
    public bool locked;
    public bool hidden;
    public int charges;
    public double rechargeLeft;
}

public sealed class BenchOrder
{
    public string personID = "";
    public List<BenchCell> items = new();
    public double value;
    public bool firstOrder;
}

public sealed class BenchStaff
{
    public List<string> owned = new();
    public Dictionary<string, int> levelPoints = new();
    public List<int> slots = new();
    public List<double> abilityTimes = new();
}

public sealed class BenchAchievements
{
    public Dictionary<string, double> progress = new();
    public List<string> claimed = new();
    public string lastDailyReset = "";
}

/// <summary>
/// Closing each generic base in a named class gives every stored shape a type of its own for the
/// fields below: arrays, an enum-keyed dictionary, a queue of tuples and whole objects.
/// </summary>
public sealed class SaveValueBenchCells : SaveValueArray<BenchCell> { }
public sealed class SaveValueBenchOrders : SaveValueArray<BenchOrder> { }
public sealed class SaveValueBenchFamilyInt : SaveValueDictionary<BenchFamily, int> { }
public sealed class SaveValueBenchQueue : SaveValue<Queue<(BenchFamily, int)>> { }
public sealed class SaveValueBenchStaff : SaveValue<BenchStaff> { }
public sealed class SaveValueBenchAchievements : SaveValue<BenchAchievements> { }

/// <summary>A stand-in owner with the game's 33 managed values, most built by grab functions at save time.</summary>
public sealed class SaveBenchOwner : Component
{
    /// <summary>
    /// Holds the instance that woke last; a second owner would replace the first.
    /// </summary>
    public static SaveBenchOwner? Live;

    /// <summary>
    /// The attribute's text names the stored value, so two fields must not share one. The fields
    /// are nullable because nothing in the class assigns them.
    /// </summary>
    [ManagedSaveValue("UpgradeLevelsSaveKey")] public SaveValueListInt? upgrades;
    [ManagedSaveValue("CompletedOrderCountSaveKey")] public SaveValueInt? completed;
    [ManagedSaveValue("OrderDatasSaveKey")] public SaveValueBenchOrders? orders;
    [ManagedSaveValue("ResourcesSaveKey")] public SaveValueDictionaryStringDouble? resources;
    [ManagedSaveValue("MergeSlotDataSaveKey")] public SaveValueBenchCells? board;
    [ManagedSaveValue("HighestLevelItemSaveKey")] public SaveValueBenchFamilyInt? highest;
    [ManagedSaveValue("SavedStorageSlotData")] public SaveValueBenchCells? storage;
    [ManagedSaveValue("PlayerNameSaveKey")] public SaveValueString? playerName;
    [ManagedSaveValue("DinerNameSaveKey")] public SaveValueString? dinerName;
    [ManagedSaveValue("StatsSaveKey")] public SaveValueDictionaryStringDouble? stats;
    [ManagedSaveValue("CompletedTutorialStepsSaveKey")] public SaveValueListString? tutorialSteps;
    [ManagedSaveValue("CurrentTutorialStepSaveKey")] public SaveValueString? tutorialStep;
    [ManagedSaveValue("StaffDataSaveKey")] public SaveValueBenchStaff? staff;
    [ManagedSaveValue("CurrentRepSaveKey")] public SaveValueDouble? rep;
    [ManagedSaveValue("CurrentRankSaveKey")] public SaveValueInt? rank;
    [ManagedSaveValue("StoryStepIndex")] public SaveValueInt? storyIndex;
    [ManagedSaveValue("CurrentStoryStepID")] public SaveValueString? storyID;
    [ManagedSaveValue("StoryStepProgress")] public SaveValueInt? storyProgress;
    [ManagedSaveValue("SavedSpawnQueue")] public SaveValueBenchQueue? spawnQueue;
    [ManagedSaveValue("CurrentXP")] public SaveValueDouble? xp;
    [ManagedSaveValue("Level")] public SaveValueInt? level;
    [ManagedSaveValue("SavedGlobalEnergy")] public SaveValueInt? energy;
    [ManagedSaveValue("MaxCustomers")] public SaveValueInt? maxCustomers;
    [ManagedSaveValue("FirstDayTimerProgress")] public SaveValueDouble? firstDay;
    [ManagedSaveValue("SavedFlashSaleData")] public SaveValueDictionaryStringDouble? flashSale;
    [ManagedSaveValue("BoostDurationsSaveKey")] public SaveValueDictionaryStringDouble? boosts;
    [ManagedSaveValue("AchievementsDataSaveKey")] public SaveValueBenchAchievements? achievements;
    [ManagedSaveValue("PlayerStatTimePlayedSaveKey")] public SaveValueDouble? timePlayed;
    [ManagedSaveValue("AppTrackingHasRequestedAuthorization")] public SaveValueBool? tracking;
    [ManagedSaveValue("GDPRHasGivenConsentSaveKey")] public SaveValueBool? consent;
    [ManagedSaveValue("DailyRewardSaveStates")] public SaveValueDictionaryStringString? daily;
    public double gold;

    protected override void Awake() => Live = this;

    /// <summary>
    /// Needs every tagged field set: the null-forgiving operators check nothing at run time, and a
    /// null field would throw halfway through, leaving the owner partly filled.
    /// </summary>
    public static void Fill(SaveBenchOwner o)
    {
        // Remainders vary the cells without randomness, so each run saves the same data. Cell 60
        // gets family 4 (Chicken), level 6, charges 0 and rechargeLeft 75. Cells 41 to 62 are
        // locked, and 56 to 62 are hidden as well.
        var cells = new BenchCell[63];
        for (int i = 0; i < 63; i++)
            cells[i] = new BenchCell { index = i, family = (BenchFamily)(i % 8), level = i % 9, locked = i > 40, hidden = i > 55, charges = i % 5, rechargeLeft = i * 1.25 };
        // The clone is shallow: each call yields a new array around the same 63 cell objects.
        o.board!.SetGrabSaveValueFunction(() => (BenchCell[])cells.Clone());
        // A range on an array copies, so storage is a new array of eight on each call, holding the
        // board's first eight cells.
        o.storage!.SetGrabSaveValueFunction(() => cells[..8]);
        // ToArray builds the orders once, outside the grab function. Order 0 takes cells 0 to 2,
        // order 1 cells 2 to 4 and order 3 cells 6 to 8, so neighbouring orders share a cell.
        var orders = Enumerable.Range(0, 4).Select(i => new BenchOrder { personID = "cook-" + i, items = cells.Skip(i * 2).Take(3).ToList(), value = 10 + i }).ToArray();
        o.orders!.SetGrabSaveValueFunction(() => orders);
        // Built anew on each call, so its cost falls inside the save. Unassigned maps to 0 and
        // Grill to 7.
        o.highest!.SetGrabSaveValueFunction(() => Enum.GetValues<BenchFamily>().ToDictionary(f => f, f => (int)f));
        // The + 1 keeps Unassigned out of the queue: it runs (Burger, 0), (Drink, 1), (IceCream,
        // 2), (Chicken, 0), (Salad, 1), (Burger, 2).
        o.spawnQueue!.SetGrabSaveValueFunction(() => new Queue<(BenchFamily, int)>(Enumerable.Range(0, 6).Select(i => ((BenchFamily)(i % 5 + 1), i % 3))));
        o.upgrades!.SetGrabSaveValueFunction(() => Enumerable.Range(0, 24).Select(i => i % 4).ToList());
        // The function builds new lists and a new dictionary whenever it is called, so allocation
        // here counts towards the save being measured.
        o.staff!.SetGrabSaveValueFunction(() => new BenchStaff
        {
            owned = Enumerable.Range(0, 12).Select(i => "staff-" + i).ToList(),
            levelPoints = Enumerable.Range(0, 12).ToDictionary(i => "staff-" + i, i => i * 3),
            slots = new List<int> { 1, 4, -1 },
            abilityTimes = new List<double> { 12.5, 0, 300 },
        });
        // Progress runs from 0 to 217.5 in steps of 7.5, and the ten claimed names are the first
        // ten progress keys.
        o.achievements!.SetGrabSaveValueFunction(() => new BenchAchievements
        {
            progress = Enumerable.Range(0, 30).ToDictionary(i => "Achievement" + i, i => i * 7.5),
            claimed = Enumerable.Range(0, 10).Select(i => "Achievement" + i).ToList(),
            lastDailyReset = "2026-03-01",
        });
        o.storyID!.SetGrabSaveValueFunction(() => "story-step-14");
        o.firstDay!.SetGrabSaveValueFunction(() => 5321.25);
        o.flashSale!.SetGrabSaveValueFunction(() => new Dictionary<string, double> { ["offer"] = 3, ["ends"] = 1800.5 });
        o.boosts!.SetGrabSaveValueFunction(() => new Dictionary<string, double> { ["DoubleGold"] = 120, ["FastEnergy"] = 0 });
        o.daily!.SetGrabSaveValueFunction(() => new Dictionary<string, string> { ["streak"] = "4", ["last"] = "2026-03-01" });
        // From here on values are assigned directly: the collections below are built once, when
        // Fill runs, and not at each save.
        o.completed!.Value = 57;
        o.resources!.Value = new Dictionary<string, double> { ["Gold"] = 1234.5, ["Gems"] = 17 };
        o.playerName!.Value = "Sam";
        o.dinerName!.Value = "Sam's Diner";
        o.stats!.Value = Enumerable.Range(0, 20).ToDictionary(i => "Stat" + i, i => i * 11.0);
        o.tutorialSteps!.Value = Enumerable.Range(0, 10).Select(i => "Tutorial" + i).ToList();
        o.tutorialStep!.Value = "Tutorial10";
        o.rep!.Value = 420.5;
        o.rank!.Value = 12;
        o.storyIndex!.Value = 14;
        o.storyProgress!.Value = 2;
        o.xp!.Value = 880;
        o.level!.Value = 7;
        o.energy!.Value = 64;
        o.maxCustomers!.Value = 5;
        o.timePlayed!.Value = 36000.5;
        o.tracking!.Value = true;
        o.consent!.Value = true;
    }
}
