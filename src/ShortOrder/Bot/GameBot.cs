using System.Diagnostics;
using Energy;
using Engine.Core;
using Engine.Preferences;
using Mergeboard;

namespace ShortOrder.Bot;

/// <summary>
/// Plays the real game scene headless, through the player's own operations only: taps on cells, drops reported to the
/// board, the serve buttons and the selection panel's remove button. It never sets game state.
/// </summary>
/// <remarks>
/// Actions are played in batches of <see cref="ActionsPerFrame"/>, each followed by one frame of
/// <see cref="SettleSeconds"/>. The game's timers (energy, generator recharge, the second ticks, the autosave) count
/// frame time; the catch-up after time away reads the device clock. A wait for recharges or energy therefore leaves
/// the game (minimise), moves the clock on and comes back, as a player would. Only actions that changed the game count.
/// </remarks>
public sealed partial class GameBot
{
    /// <summary>The frame step of ordinary play.</summary>
    public const float FrameStep = 1f / 60f;

    /// <summary>Game seconds without a successful action after which the bot gives up.</summary>
    public const double StuckAfterSeconds = 3600;

    /// <summary>Free cells a box of generators needs before the bot opens it, and the most generators it keeps.</summary>
    public const int RoomForGenerators = 8;
    public const int MostGenerators = 10;

    /// <summary>Successful actions played between two frames.</summary>
    public const int ActionsPerFrame = 64;

    /// <summary>
    /// The step of the frame after a batch of actions: longer than every animation and a customer's leave, so that
    /// what the batch started has ended and the pools of effects and cards keep their size.
    /// </summary>
    public const float SettleSeconds = PersonOrderingFood.LeaveDuration + 0.1f;

    /// <summary>The frame step of a wait for nothing in particular.</summary>
    public const float IdleFrameSeconds = 60f;

    private const int LevelSlots = 32;
    private static readonly int FamilyCount = Enum.GetValues<MergeItemType>().Length;

    private readonly ManualClock clock;
    private readonly DinerSkill diner = new(17);
    private readonly ProgressTrace? trace = ProgressTrace.FromEnvironment();
    private readonly DailySkill daily = new();
    private readonly StorageSkill storage = new();
    private readonly ShopSkill shop = new();
    private readonly StaffSkill staff = new();
    private readonly ReputationSkill reputation = new();
    private readonly TutorialSkill tutorial = new();
    private readonly RecordsSkill records = new();
    private readonly ComfortSkill comfort = new();
    // Items of each kind on the board, free and locked, and wanted by the orders: a tally from an older count reads
    // as none, so a count clears nothing (a board and its orders touch a few dozen of the kinds).
    private struct Tally
    {
        public int Count, Unlocked, Wanted, LockedTwins;
    }
    private readonly Tally[] tallies = new Tally[FamilyCount * LevelSlots];
    private int countNumber;
    private readonly int[] topLevel = new int[FamilyCount];
    private readonly Stopwatch wall = new();
    private int actionsSinceFrame;
    private double awaySeconds;
    private double lastSuccess;
    private long frames;
    private int awayVisits;
    private double goldAtStart;
    private int spawns, merges, served, consumables, removals, actions;
    private string? stuckReason;
    private readonly long[] phaseTicks = new long[Enum.GetValues<BotPhase>().Length];
    private readonly long[] phaseBytes = new long[Enum.GetValues<BotPhase>().Length];
    private long lapBytes = GC.GetAllocatedBytesForCurrentThread();

    private GameBot(ManualClock clock)
    {
        this.clock = clock;
        for (int f = 1; f < FamilyCount; f++)
        {
            try { topLevel[f] = MergeItemDataAccessor.GetMaxLevelForItemType((MergeItemType)f) - 1; }
            catch (KeyNotFoundException) { topLevel[f] = -1; }
        }
        goldAtStart = ResourceManager.Instance?.GetAmount(Resource.Gold) ?? 0;
        CompletedOrdersAtStart = CompletedOrders;
    }

    public MergeboardManager Board => MergeboardManager.Instance ?? throw new InvalidOperationException("The game scene has no MergeboardManager.");

    /// <summary>Game seconds played so far: frame time and time away.</summary>
    public double GameSeconds => Engine.Core.Time.UnscaledElapsed + awaySeconds;

    public int Actions => actions;

    /// <summary>Orders served in this save, as the game counts them.</summary>
    public int CompletedOrders => OrderManager.Instance?.CompletedOrderCount ?? 0;

    /// <summary><see cref="CompletedOrders"/> when the bot started.</summary>
    public int CompletedOrdersAtStart { get; }

    public bool Stuck => stuckReason != null;

    /// <summary>What the bot claimed on the daily screens.</summary>
    public DailySkill Daily => daily;
    public StaffSkill Staff => staff;
    public ReputationSkill Reputation => reputation;
    public TutorialSkill Tutorial => tutorial;

    /// <summary>What the bot stored and took back.</summary>
    public StorageSkill Storage => storage;

    /// <summary>What the bot bought in the shop.</summary>
    public ShopSkill Shop => shop;

    // ---- Starting ----

    /// <summary>The --bot run: plays the actions, quits, prints the report; exit code 1 when stuck.</summary>
    public static int Run(CommandLineOptions options)
    {
        var bot = Boot(options);
        bot.TimesPhases = false;
        var report = bot.Play(options.Bot);
        string pacing = bot.StoryPacing();
        bot.Quit();
        // The rate a user sees is the whole run's: the runtime's start, the game's and the quit count too.
        report = report with { ProcessSeconds = ProcessAge.Seconds() };
        Console.WriteLine(report);
        Console.WriteLine(pacing);
        Console.WriteLine("The game is saved in " + options.DataDir);
        return report.Stuck ? 1 : 0;
    }

    /// <summary>The bot plays in the folder given by --data-dir; without one, in a fresh temporary folder, never in the player's save.</summary>
    public static string DataDirFor(CommandLineOptions options) =>
        options.DataDir != CommandLineOptions.DefaultDataDir() ? options.DataDir : Directory.CreateTempSubdirectory("shortorder-bot-").FullName;

    /// <summary>Closes the game as the window would: quit is delivered and everything saved.</summary>
    public void Quit()
    {
        Application.Quit();
        Application.Tick();
        (Prefs.Store as FilePreferenceStore)?.WaitForWrites();
    }

    /// <summary>A fresh engine and framework with the game scene loaded on the headless platform, in this process.</summary>
    /// <remarks>Tests and benchmarks use it; the store is a file store in <paramref name="dataDir"/>.</remarks>
    public static GameBot Start(string dataDir, int? seed = null)
    {
        // A fresh run forgets the content the program found (beside it, or in the working folder): keep it.
        string found = Resources.ContentRoot;
        EngineRun.Begin();
        Directory.CreateDirectory(dataDir);
        Application.DataPath = dataDir;
        Prefs.Store = new FilePreferenceStore(dataDir) { WriteInBackground = true };
        if (seed is int s) GameRandom.Seed(s);
        Resources.ContentRoot = Resources.FindContentRoot(AppContext.BaseDirectory) ?? found;
        return Boot(new CommandLineOptions { DataDir = dataDir, Seed = seed, Headless = true });
    }

    // What the program has set up by now (store, log, seed, content) stays; the rest is the window's start-up, headless.
    private static GameBot Boot(CommandLineOptions options)
    {
        var platform = PlatformFactory.Create(options with { Headless = true });
        Startup.Register();
        var clock = new ManualClock(StartMoment(options));
        Clock.Current = clock;
        Engine.Core.Time.FixedStep = FrameStep;
        Application.Boot(platform);
        // The idle-time report comes one frame after the scene's start.
        Application.Tick();
        Application.Tick();
        PassFirstStart();
        return new GameBot(clock);
    }

    /// <summary>The device clock's reading when a seeded bot starts a fresh game: a Monday morning.</summary>
    public static readonly DateTime SeededStart = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    // The calendar is part of the game (daily rewards turn at midnight): a seeded fresh game starts at the same moment
    // every time so that it plays the same game. A saved game goes on from now.
    private static DateTime StartMoment(CommandLineOptions options) =>
        options.Seed != null && !File.Exists(Path.Combine(options.DataDir, FilePreferenceStore.FileName)) ? SeededStart : DateTime.UtcNow;

    // ---- Playing ----

    /// <summary>Plays until <paramref name="count"/> more actions succeeded or the bot is stuck.</summary>
    public BotReport Play(int count)
    {
        int goal = actions + count;
        wall.Start();
        while (actions < goal && stuckReason == null)
        {
            if (Act())
            {
                actions++;
                lastSuccess = GameSeconds;
                trace?.After(this);
                if (++actionsSinceFrame >= ActionsPerFrame) Frame(SettleSeconds, BotPhase.Frame);
            }
            else Wait();
        }
        wall.Stop();
        return Report();
    }

    public BotReport Report() => new()
    {
        Actions = actions,
        Spawns = spawns,
        Merges = merges,
        OrdersServed = served,
        ConsumablesUsed = consumables,
        Removals = removals,
        GoldEarned = (ResourceManager.Instance?.GetAmount(Resource.Gold) ?? 0) - goldAtStart + storyGoldSpent,
        GameSeconds = GameSeconds,
        AwaySeconds = awaySeconds,
        Frames = frames,
        AwayVisits = awayVisits,
        WallSeconds = wall.Elapsed.TotalSeconds,
        Stuck = stuckReason != null,
        StuckReason = stuckReason,
    };

    /// <summary>One successful action, in the order a sensible player goes: serve, merge, cash in, spawn, clear.</summary>
    public bool Act()
    {
        if (TryTutorialStep() || daily.TryClaim() || staff.TryAct() || reputation.TryAct() || shop.TryBuy() || records.TryLook() || comfort.TryFlip()) return true;
        var cells = Board.GetMergeSlotData();
        long t = Stamp();
        Count(cells);
        t = Lap(BotPhase.Count, t);
        if (StoryBusy(out bool storyActed)) { Lap(BotPhase.Story, t); return storyActed; }
        if (TryAdvert(cells)) { Lap(BotPhase.Advert, t); return true; }
        if (TryServe()) { Lap(BotPhase.Serve, t); return true; }
        t = Lap(BotPhase.Look, t);
        if (TryMerge(cells)) { Lap(BotPhase.Merge, t); return true; }
        t = Lap(BotPhase.Look, t);
        if (TryConsumable(cells)) { Lap(BotPhase.Consumable, t); return true; }
        t = Lap(BotPhase.Look, t);
        if (TrySpawn(cells)) { Lap(BotPhase.Spawn, t); return true; }
        t = Lap(BotPhase.Look, t);
        if (storage.TryAct(Board, cells)) { Lap(BotPhase.Remove, t); return true; }
        if (TryRemove(cells)) { Lap(BotPhase.Remove, t); return true; }
        Lap(BotPhase.Look, t);
        return false;
    }

    /// <summary>Wall seconds spent in each phase so far.</summary>
    public double SecondsIn(BotPhase phase) => phaseTicks[(int)phase] / (double)Stopwatch.Frequency;

    /// <summary>Bytes allocated on the bot's thread in each phase so far.</summary>
    public long BytesIn(BotPhase phase) => phaseBytes[(int)phase];

    /// <summary>Whether the phases are timed: the harness's breakdown reads them, the program's run prints none.</summary>
    public bool TimesPhases { get; set; } = true;

    // The start of a phase's lap: the time, and the bytes so far on the bot's thread.
    private long Stamp()
    {
        if (!TimesPhases) return 0;
        lapBytes = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    private long Lap(BotPhase phase, long since)
    {
        if (!TimesPhases) return 0;
        long now = Stopwatch.GetTimestamp();
        phaseTicks[(int)phase] += now - since;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        phaseBytes[(int)phase] += bytes - lapBytes;
        lapBytes = bytes;
        return now;
    }

    // ---- Actions ----

    private bool TryServe()
    {
        var orders = OrderManager.Instance;
        if (orders == null) return false;
        var list = orders.Orders;
        for (int i = 0; i < list.Count; i++)
        {
            var card = list[i];
            var button = card.GoButton;
            if (card.Completed || button == null || !button.GameObject.ActiveInHierarchy || !card.CheckOrderReady()) continue;
            button.OnClick.Invoke();
            if (!card.Completed) continue;
            served++;
            return true;
        }
        return false;
    }

    private bool TryMerge(FoodItemDataHolder[] cells)
    {
        // Counted only when a box of generators could merge: most boards have none that can.
        int generators = -1;
        for (int i = 0; i < cells.Length; i++)
        {
            var a = cells[i];
            if (a.IsEmpty || a.Hidden || a.Locked || a.Dragging || a.Level >= topLevel[(int)a.TypeOfFood]) continue;
            if (a.TypeOfFood == MergeItemType.MealBox)
            {
                if (generators < 0) generators = Generators(cells);
                if (generators >= MostGenerators) continue;
            }
            int k = Key(a);
            var tally = TallyOf(k);
            int spare = tally.Unlocked - tally.Wanted;
            if (spare < 1 || (spare < 2 && tally.LockedTwins == 0)) continue;
            for (int j = 0; j < cells.Length; j++)
            {
                var b = cells[j];
                if (j == i || b.Hidden || b.TypeOfFood != a.TypeOfFood || b.Level != a.Level) continue;
                // A merge takes two free items, or one and a locked twin; what the orders wait for stays.
                if (!b.Locked && spare < 2) continue;
                if (!Drop(a, b)) return false;
                merges++;
                return true;
            }
        }
        return false;
    }

    private bool TryConsumable(FoodItemDataHolder[] cells)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (c.IsEmpty || c.Hidden || c.Locked || !IsConsumable(c.TypeOfFood)) continue;
            Tap(c);
            if (!c.IsEmpty) Tap(c);
            if (!c.IsEmpty) continue;
            consumables++;
            return true;
        }
        return false;
    }

    private bool TrySpawn(FoodItemDataHolder[] cells)
    {
        bool energy = EnergyManager.Instance?.EnergyAvailable ?? true;
        int freeCells = FreeCells(cells);
        bool room = freeCells > 0;
        var generation = MergeItemGenerationManager.Instance;
        if (generation == null) return false;
        // Boxes of generators fill the board with what cannot be removed: opened only with room and few generators.
        bool openBoxes = freeCells >= RoomForGenerators && Generators(cells) < MostGenerators;
        for (int pass = 0; pass < 2; pass++)
        {
            // Boxes first: they cost no energy.
            for (int i = 0; i < cells.Length; i++)
            {
                var c = cells[i];
                if (c.Hidden || c.Locked || !c.ChargeAvailable || c.IsFinite != (pass == 0)) continue;
                if (!c.IsFinite && !energy) continue;
                if (!room && !(c.IsFinite && c.CurrentCharge == 1)) continue;
                if (c.TypeOfFood == MergeItemType.MealBox && !openBoxes) continue;
                int before = generation.SpawnedCount;
                Tap(c);
                if (generation.SpawnedCount == before) Tap(c);
                if (generation.SpawnedCount == before) continue;
                spawns++;
                return true;
            }
        }
        return false;
    }

    private bool TryRemove(FoodItemDataHolder[] cells)
    {
        if (HasFreeCell(cells)) return false;
        var panel = Board.selectionPanel;
        var remove = panel?.removeButton;
        if (remove == null) return false;
        FoodItemDataHolder? pick = null;
        bool enoughGenerators = Generators(cells) >= MostGenerators;
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (c.IsEmpty || c.Hidden || c.Locked || c.IsSpawner || IsConsumable(c.TypeOfFood)) continue;
            if (c.ItemsCanGenerate.Length > 0 && !(c.IsFinite && c.TypeOfFood == MergeItemType.MealBox)) continue;
            var tally = TallyOf(Key(c));
            if (tally.Unlocked <= tally.Wanted) continue;
            // The lowest food nothing asks for is the cheapest to lose; a box of generators goes only when no food can.
            if (pick == null || Cost(c, enoughGenerators) < Cost(pick, enoughGenerators)) pick = c;
        }
        if (pick == null) return false;
        var target = pick;
        Tap(target);
        if (panel!.Shown != target) Tap(target);
        if (panel.Shown != target || !remove.GameObject.ActiveSelf) return false;
        remove.OnClick.Invoke();
        if (!target.IsEmpty) return false;
        removals++;
        TryUndoRemoval(target, remove);
        return true;
    }

    // ---- Waiting ----

    /// <summary>Nothing could be done: lets the game time pass that the next thing needs, or gives up after an hour.</summary>
    /// <remarks>
    /// What a wait can bring back is charges of recharging generators and energy; both catch up on time away, so the
    /// bot leaves until every generator is full again and, with less than half a bar, until it is full. Customers still
    /// leaving make no action possible: served cards are replaced as they pay.
    /// </remarks>
    private void Wait()
    {
        if (GameSeconds - lastSuccess >= StuckAfterSeconds)
        {
            stuckReason = Describe();
            return;
        }
        double away = 0;
        foreach (var c in Board.GetMergeSlotData())
            if (!c.Hidden) away = Math.Max(away, c.RemainingRechargeTime);
        var energy = EnergyManager.Instance;
        // Below half a bar the generators' charges would outlast the energy: then wait for the bar too.
        if (energy != null && energy.CurrentEnergy * 2 < energy.maxEnergy && !InFirstSession)
            away = Math.Max(away, (energy.maxEnergy - energy.CurrentEnergy) * (double)energy.energyRechargeRate);
        NoteWait();
        if (away > 0) Away(Math.Ceiling(away) + 1);
        // Nothing comes back by itself: a frame at a time, until the hour runs out.
        else Frame(IdleFrameSeconds, BotPhase.IdleFrame);
    }

    private void Frame(float seconds, BotPhase phase)
    {
        // The frames of a story's animation or an advert are timed by the action's own lap around them.
        bool nested = phase is BotPhase.Story or BotPhase.Advert;
        long t = nested ? 0 : Stamp();
        Engine.Core.Time.FixedStep = seconds;
        Application.Tick();
        if (!nested) Lap(phase, t);
        if (phase == BotPhase.Frame) diner.Step();
        actionsSinceFrame = 0;
        Engine.Core.Time.FixedStep = FrameStep;
        clock.Advance(TimeSpan.FromSeconds(seconds));
        frames++;
        trace?.After(this);
    }

    /// <summary>Minimises the game, moves the device clock on and restores it: the game catches up on the time away.</summary>
    private void Away(double seconds)
    {
        long t = Stamp();
        Application.SimulateWindow(minimised: true);
        Application.Tick();
        clock.Advance(TimeSpan.FromSeconds(seconds));
        awaySeconds += seconds;
        // The catch-up runs as the window comes back; the next batch's frame lets the game's animations finish.
        Application.SimulateWindow(minimised: false);
        Lap(BotPhase.Away, t);
        awayVisits++;
    }

    // ---- Helpers ----

    /// <summary>A press and release on a cell; the first tap on an item only picks it, the next one uses it.</summary>
    private static void Tap(FoodItemDataHolder cell)
    {
        cell.OnPointerDown();
        cell.OnPointerUp();
    }

    // Food at the top level can never merge again: junk first. With generators enough, boxes of more are junk too;
    // else they are worth more than any food.
    private int Cost(FoodItemDataHolder c, bool enoughGenerators) =>
        c.ItemsCanGenerate.Length > 0 ? (enoughGenerators ? -1 : 1000)
        : c.Level >= topLevel[(int)c.TypeOfFood] ? -2 : c.Level;

    /// <summary>Drags a's picture onto b and lets go, as the drag handler does.</summary>
    private bool Drop(FoodItemDataHolder a, FoodItemDataHolder b)
    {
        int level = b.Level;
        var handler = a.GetComponent<DragHandler>();
        a.OnPointerDown();
        a.OnDrag();
        a.SetPictureWorld(b.PictureHomePosition);
        a.OnPointerUp();
        Board.ReportItemDropped(a, handler);
        return b.Level == level + 1 && a.IsEmpty;
    }

    private void Count(FoodItemDataHolder[] cells)
    {
        countNumber++;
        foreach (var c in cells)
        {
            if (c.IsEmpty || c.Hidden) continue;
            if (c.Locked) Counting(Key(c)).LockedTwins++;
            else Counting(Key(c)).Unlocked++;
        }
        var orders = OrderManager.Instance;
        if (orders == null) return;
        var list = orders.Orders;
        for (int i = 0; i < list.Count; i++)
        {
            var card = list[i];
            if (card.Completed) continue;
            foreach (var item in card.RequestedFoodItems)
                if (item.StateOfOrderItem != StateOfOrderItem.Empty && item.TypeOfFood != MergeItemType.Unassigned) Counting(Key(item.TypeOfFood, item.Level)).Wanted++;
        }
    }

    private Tally TallyOf(int k) => tallies[k].Count == countNumber ? tallies[k] : default;

    private ref Tally Counting(int k)
    {
        ref var t = ref tallies[k];
        if (t.Count != countNumber) t = new Tally { Count = countNumber };
        return ref t;
    }

    private static int FreeCells(FoodItemDataHolder[] cells)
    {
        int n = 0;
        foreach (var c in cells)
            if (c.IsEmpty && !c.Locked && !c.Hidden) n++;
        return n;
    }

    private static int Generators(FoodItemDataHolder[] cells)
    {
        int n = 0;
        foreach (var c in cells)
            if (!c.IsEmpty && !c.IsFinite && c.ItemsCanGenerate.Length > 0) n++;
        return n;
    }

    private static bool HasFreeCell(FoodItemDataHolder[] cells)
    {
        foreach (var c in cells)
            if (c.IsEmpty && !c.Locked && !c.Hidden) return true;
        return false;
    }

    private static bool IsConsumable(MergeItemType t) => t is MergeItemType.Energy or MergeItemType.SoftCurrency or MergeItemType.HardCurrency;

    private static int Key(FoodItemDataHolder c) => Key(c.TypeOfFood, c.Level);

    private static int Key(MergeItemType type, int level) => (int)type * LevelSlots + Math.Min(level, LevelSlots - 1);

    /// <summary>The board and the open orders in one text, for reports of a stuck or surprising run.</summary>
    public string DescribeState()
    {
        var sb = new System.Text.StringBuilder();
        var cells = Board.GetMergeSlotData();
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            sb.Append(c.IsEmpty ? "." : c.TypeOfFood + c.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (c.Hidden) sb.Append('?');
            else if (c.Locked) sb.Append('#');
            sb.Append(i % MergeboardManager.gridXCount == MergeboardManager.gridXCount - 1 ? '\n' : ' ');
        }
        foreach (var card in OrderManager.Instance?.Orders ?? [])
        {
            sb.Append(card.Completed ? "served:" : "order:");
            foreach (var item in card.RequestedFoodItems)
                if (item.StateOfOrderItem != StateOfOrderItem.Empty) sb.Append(' ').Append(item.TypeOfFood).Append(item.Level).Append('(').Append(item.StateOfOrderItem).Append(')');
            sb.Append('\n');
        }
        sb.Append("energy ").Append(EnergyManager.Instance?.CurrentEnergy).Append(", gems ").Append(ResourceManager.Instance?.GetAmount(Resource.Gems));
        return sb.ToString();
    }

    private string Describe()
    {
        int empty = 0, locked = 0, hidden = 0, items = 0;
        foreach (var c in Board.GetMergeSlotData())
        {
            if (c.Hidden) hidden++;
            else if (c.Locked) locked++;
            else if (c.IsEmpty) empty++;
            else items++;
        }
        return $"no successful action for {StuckAfterSeconds:0} s of game time; board: {items} items, {empty} free, {locked} locked, {hidden} hidden; " +
            $"energy {EnergyManager.Instance?.CurrentEnergy}; open orders {OrderManager.Instance?.Orders.Count}.";
    }
}
