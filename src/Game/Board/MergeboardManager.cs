using System.Numerics;
using Data;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Preferences;
using Zarn.Data;
using Zarn.IdleTime;
using Zarn.Save;

namespace Mergeboard;

public delegate void BoardChange();

/// <summary>The merge board: the 7 × 9 grid of cells, what other parts ask about it, and its persistence.</summary>
/// <remarks>
/// The board's world space for drops: positions are compared in board units, a tenth of a cell pitch (see
/// <see cref="BoardMetrics"/>). The rules (drops, hint pairs, spawn targets, save records) are <see cref="BoardModel"/>'s;
/// the orders match themselves against the cells and light what they want (<see cref="MarkWanted"/>).
/// </remarks>
public sealed partial class MergeboardManager : Component, IIdleTimeListener
{
    /// <summary>The board's cells; one unreadable cell costs that cell, not the board (see <see cref="BoardRecords"/>).</summary>
    public sealed class SaveValueMergeSlotsData : SaveValue<SaveableMergeSlotData[]>
    {
        private readonly BoardRecords.Encoder encoder = new();

        protected override SaveableMergeSlotData[] Deserialize(string text) => BoardRecords.ReadLenient(text, SaveKey);

        protected override string Encode(SaveableMergeSlotData[] value) => encoder.Encode(value);
    }

    public sealed class SaveValueDictionaryMergeItemInt : SaveValueDictionary<MergeItemType, int> { }

    public const int gridXCount = 7;
    public const int gridYCount = 9;
    public const int CellCount = gridXCount * gridYCount;
    public const string MergeSlotDataSaveKey = "MergeSlotDataSaveKey";
    public const string HighestLevelItemSaveKey = "HighestLevelItemSaveKey";
    private const int MergeAnimationCount = 5;
    private const float HintNudge = 30f;

    // Settings
    public Transform? gridParent;
    /// <summary>Drop radius in board units (a tenth of a cell pitch).</summary>
    public float minDistance = BoardMetrics.DropRadius;
    /// <summary>Reference pixels between two cells' centres; board units are a tenth of it.</summary>
    public float cellPitch = BoardMetrics.CellPitch;
    public float hintDelay = 6f;
    public GameObject? tapGeneratorPrompt;
    public BoardWarning? boardFullWarning;
    public BoardWarning? maxLevelWarning;
    public SelectedItemRollout? selectionPanel;
    public Template? mergeAnimationTemplate;
    public Transform? mergeCanvas;

    // State
    private FoodItemDataHolder[] allFoodItems = Array.Empty<FoodItemDataHolder>();
    private readonly List<MergeAnimation> mergeAnimations = new();
    private readonly Dictionary<MergeItemType, int> highestLevelDictionary = new();
    private int fillReadyPass;
    private double lastHint = double.NegativeInfinity;
    private int boardFullTaps;
    // The cell the panel shows, shown again when the board changes under it.
    private FoodItemDataHolder? panelCell;
    private bool initialised;
    private RemovalUndo? lastRemoval;
    private readonly OrderNeeds needs = new();
    private BoardModel model = new(gridXCount, gridYCount, MergeItemDataAccessor.GetMaxLevelForItemType);
    private Func<int, bool>? dragging;
    private Func<MergeItemType, int, bool>? leadsToOrders;
    private DelayedUpdateManager? tickSource;

    /// <summary>Chance of a gem per merge; nothing changes it from 0.</summary>
    public float hardCurrencySpawnChance;

    [ManagedSaveValue(MergeSlotDataSaveKey, false)]
    public SaveValueMergeSlotsData? saveMergeSlotsData;

    [ManagedSaveValue(HighestLevelItemSaveKey, false)]
    public SaveValueDictionaryMergeItemInt? saveHighestLevelDictionary;

    public event BoardChange? OnMerge;
    public event BoardChange? OnBoardUpdated;

    /// <summary>The board the scene's builder registered; null where the scene has none.</summary>
    public static MergeboardManager? Instance => SceneManager.FindService<MergeboardManager>();

    /// <summary>Progress shown by the spawn indicator; nothing changes it.</summary>
    public float SpawnProgress => 0f;

    public bool GeneratorPromptEnabled { get; set; } = true;
    public bool BlockMerges { get; set; }
    public int BoardFullTaps => boardFullTaps;

    /// <summary>The selected cell and who hears the cells' touches.</summary>
    public BoardSelection Selection { get; } = new();

    /// <summary>The two cells the last hint nudged; none when it offered a generator instead.</summary>
    public (FoodItemDataHolder? first, FoodItemDataHolder? second) HintedPair { get; private set; }
    public IReadOnlyDictionary<MergeItemType, int> HighestLevels => highestLevelDictionary;

    protected override void Awake() => Initialise();

    protected override void Start()
    {
        // Saving is set up first: a restore that fails part-way must not leave the board unsaved for the session.
        saveMergeSlotsData?.SetGrabSaveValueFunction(BuildSaveRecords);
        saveHighestLevelDictionary?.SetGrabSaveValueFunction(() => new Dictionary<MergeItemType, int>(highestLevelDictionary));
        var saved = saveMergeSlotsData?.Value;
        if (saved != null) RestoreBoardState(saved);
        else LoadDefaultBoard();

        if (saveHighestLevelDictionary?.Value is { } savedLevels)
        {
            highestLevelDictionary.Clear();
            foreach (MergeItemType t in Enum.GetValues<MergeItemType>())
                highestLevelDictionary[t] = savedLevels.TryGetValue(t, out int v) ? v : 0;
        }

        tickSource = DelayedUpdateManager.Instance;
        if (tickSource != null) tickSource.SecondTickUpdate += HintUpdate;
        UpdateFillableOrders();
        HintUpdate();
    }

    protected override void OnDestroy()
    {
        if (tickSource != null) tickSource.SecondTickUpdate -= HintUpdate;
    }

    /// <summary>Builds the grid from the children of <see cref="gridParent"/>; runs once.</summary>
    public void Initialise()
    {
        if (initialised) return;
        initialised = true;
        var parent = gridParent ?? Transform;
        allFoodItems = new FoodItemDataHolder[parent.ChildCount];
        var states = new CellState[allFoodItems.Length];
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var cell = parent.GetChild(i).GameObject.GetComponentInChildren<FoodItemDataHolder>(true)
                ?? throw new InvalidOperationException($"Board cell {parent.GetChild(i).Name} has no FoodItemDataHolder.");
            cell.itemTouchDownAction += OnCellTouched;
            cell.Selection = Selection;
            cell.FreeItems = FreeItems;
            allFoodItems[i] = cell;
            states[i] = cell.State;
        }
        // The model lays the cells out in rows and the views read their state from it.
        model = new BoardModel(gridXCount, gridYCount, MergeItemDataAccessor.GetMaxLevelForItemType, states);

        if (mergeAnimationTemplate != null)
            for (int i = 0; i < MergeAnimationCount; i++) mergeAnimations.Add(CreateMergeAnimation());

        foreach (MergeItemType t in Enum.GetValues<MergeItemType>()) highestLevelDictionary[t] = 0;
    }

    // ---- Queries ----

    public FoodItemDataHolder[] GetMergeSlotData() => allFoodItems;

    /// <summary>The free items of the board by family and level.</summary>
    public FreeItemIndex FreeItems { get; } = new();

    /// <summary>The cell at a column and row, or null outside the grid.</summary>
    public FoodItemDataHolder? GetCell(int column, int row) => CellAt(model.IndexOf(column, row));

    /// <summary>Two cells that could merge; the first is never locked, the second only with includeLocked.</summary>
    public (FoodItemDataHolder? first, FoodItemDataHolder? second) FindPair(bool includeLocked)
    {
        var pair = FindPair(includeLocked, null);
        if (pair.first == null) Log.Info("No pairs available.");
        return pair;
    }

    /// <summary>A free pair for a pointer that asks every frame, so nothing is logged; with <paramref name="forOrders"/>
    /// only one whose merge grows into what an open order waits for.</summary>
    public (FoodItemDataHolder? first, FoodItemDataHolder? second) SuggestPair(bool forOrders)
    {
        if (!forOrders) return FindPair(false, null);
        needs.Refresh(OrderManager.Instance);
        return needs.Any ? FindPair(false, leadsToOrders ??= needs.Leads) : (null, null);
    }

    /// <summary>Whether the cell makes an item of a family an open order waits for.</summary>
    public bool MakesForOrders(FoodItemDataHolder generator)
    {
        needs.Refresh(OrderManager.Instance);
        return needs.Makes(generator);
    }

    // The model's pair as cells; a picture the player holds is not suggested.
    private (FoodItemDataHolder? first, FoodItemDataHolder? second) FindPair(bool includeLocked, Func<MergeItemType, int, bool>? keep)
    {
        var (a, b) = model.FindPair(includeLocked, keep, dragging ??= i => allFoodItems[i].Dragging);
        return (CellAt(a), CellAt(b));
    }

    /// <summary>The first free cell (not hidden, not locked) holding the same item as <paramref name="toMatch"/>.</summary>
    public FoodItemDataHolder? GetFirstMatch(FoodItemDataHolder toMatch)
    {
        foreach (var c in allFoodItems)
            if (c.Level == toMatch.Level && c.TypeOfFood == toMatch.TypeOfFood && !c.Hidden && !c.Locked) return c;
        return null;
    }

    /// <summary>A size measure of what the player holds of a family: √(Σ 2^level), rounded.</summary>
    public int GetCurrentHighestMergeableLevelOfType(MergeItemType type) => (int)Math.Round(Math.Sqrt(GetItemScoreForType(type)));

    public float GetItemScoreForType(MergeItemType type)
    {
        double sum = 0;
        foreach (var c in allFoodItems)
            if (c.TypeOfFood == type && !c.Hidden && !c.Locked) sum += Math.Pow(2, c.Level);
        return (float)sum;
    }

    public MergeItemType GetRandomSpawnableType()
    {
        scratchTypes.Clear();
        CollectSpawnableTypes(scratchTypes, includeFinite: true);
        return scratchTypes.Count == 0 ? MergeItemType.Unassigned : scratchTypes[GameRandom.Range(0, scratchTypes.Count)];
    }

    public List<MergeItemType> GetSpawnableTypes()
    {
        var list = new List<MergeItemType>();
        CollectSpawnableTypes(list, includeFinite: false);
        return list;
    }

    /// <summary>
    /// The first cell in cell order that can generate and has a charge; one that makes what an open order waits for
    /// comes before the others.
    /// </summary>
    public FoodItemDataHolder? GetAvailableGenerator()
    {
        needs.Refresh(OrderManager.Instance);
        return FirstGenerator(needs.Any) ?? FirstGenerator(false);
    }

    private FoodItemDataHolder? FirstGenerator(bool forOrders)
    {
        // A covered generator cannot be tapped, so the prompt must not point at one.
        foreach (var c in allFoodItems)
            if (c.ItemsCanGenerate.Length > 0 && c.ChargeAvailable && !c.Locked && !c.Hidden && (!forOrders || needs.Makes(c))) return c;
        return null;
    }

    /// <summary>Tops up every generator the refill advert covers.</summary>
    public void RefillAllGenerators()
    {
        foreach (var c in allFoodItems)
            if (CanRefill(c)) c.SetCharge(c.MaxCharges);
        RefreshSelectedRollout();
    }

    /// <summary>Whether <see cref="RefillAllGenerators"/> refills this cell.</summary>
    public static bool CanRefill(FoodItemDataHolder c) => c.IsSpawner && !c.IsFinite;

    public void AddItemToSpawnQueue(MergeItemType type, int itemLevel)
    {
        var queue = ExternalSpawnQueue.Instance ?? throw new InvalidOperationException("The scene has no ExternalSpawnQueue.");
        queue.AddToQueue(type, itemLevel);
    }

    public void RefreshSelectedRollout()
    {
        if (panelCell != null) SelectCell(panelCell);
    }

    public void ClearSelection()
    {
        selectionPanel?.SetSelected(null);
        panelCell = null;
    }

    // ---- Fill-ready highlights ----

    /// <summary>Marks board items that open orders ask for and sets the requested items' states.</summary>
    public void UpdateFillableOrders()
    {
        var orders = OrderManager.Instance;
        // The lit cells are the free items of the kinds the orders ask for: they stand with the orders' match.
        if (orders != null && orders.MatchStands(this)) return;
        // A new pass number stands for a cleared set: no lookups, nothing to clear.
        fillReadyPass++;
        lit.Clear();
        orders?.MatchBoard(this);
        // Applied once at the end: clearing every glow and lighting most again would restart their effects on each call.
        // Only a cell lit now or before can change, and they go in board order, as a pass over every cell would.
        // A cell is in this pass's list exactly when it carries this pass's number.
        foreach (var c in glowing) if (c.FillReadyPass != fillReadyPass) lit.Add(c);
        SortByBoardOrder(lit);
        glowing.Clear();
        foreach (var c in lit)
        {
            bool on = c.FillReadyPass == fillReadyPass;
            c.SetFillReady(on);
            if (on) glowing.Add(c);
        }
    }

    // The cells lit by the last pass, and the cells this pass lights (then every cell whose glow may change).
    private readonly List<FoodItemDataHolder> glowing = new(), lit = new();

    // A handful of cells, most of them in order already: an insertion sort by the cell's place on the board.
    private static void SortByBoardOrder(List<FoodItemDataHolder> cells)
    {
        for (int i = 1; i < cells.Count; i++)
        {
            var c = cells[i];
            int place = c.Row * gridXCount + c.Column, j = i - 1;
            for (; j >= 0 && cells[j].Row * gridXCount + cells[j].Column > place; j--) cells[j + 1] = cells[j];
            cells[j + 1] = c;
        }
    }

    /// <summary>Lights every free board item of a kind that an open order asks for, at the end of this fill pass.</summary>
    public void MarkWanted(ReadOnlySpan<FoodItemDataHolder> items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].FillReadyPass == fillReadyPass) continue;
            items[i].FillReadyPass = fillReadyPass;
            lit.Add(items[i]);
        }
    }

    // ---- Hints ----

    /// <summary>Every second: after <see cref="hintDelay"/> without action, nudges a mergeable pair or prompts a generator tap.</summary>
    public void HintUpdate()
    {
        if (Time.Elapsed <= lastHint + hintDelay) return;
        // The hint leads to what the open orders wait for: a pair that grows into it, else the generator that makes
        // it; only when neither exists does it show any pair.
        needs.Refresh(OrderManager.Instance);
        var (a, b) = needs.Any ? FindPair(true, leadsToOrders ??= needs.Leads) : (null, null);
        if (a == null && !(needs.Any && FirstGenerator(true) != null)) (a, b) = FindPair(true);
        if (a != null && b != null)
        {
            Nudge(a, b);
            HintedPair = (a, b);
            tapGeneratorPrompt?.SetActive(false);
        }
        else
        {
            bool show = Input.TouchCount == 0 && FindEmptySlot() != null && GetAvailableGenerator() != null
                && (Energy.EnergyManager.Instance?.EnergyAvailable ?? true) && GeneratorPromptEnabled;
            tapGeneratorPrompt?.SetActive(show);
            HintedPair = (null, null);
        }
        lastHint = Time.Elapsed;
    }

    // ---- Idle ----

    public void OnRecoverFromIdle(IdleTimeEventInfo idleTimeEventInfo)
    {
        float away = idleTimeEventInfo.IdleTimeInfo.TimeAwayInSeconds;
        foreach (var c in allFoodItems) c.IncrementRechargeTimer(-away);
        UpdateFillableOrders();
    }

    // ---- Persistence ----

    /// <summary>
    /// Puts saved records back into the cells, in cell order; extra records are ignored. A record that cannot be
    /// used (missing, an unknown family or level) leaves its cell empty and the others keep their items.
    /// </summary>
    public void RestoreBoardState(SaveableMergeSlotData[] records)
    {
        int n = Math.Min(records.Length, allFoodItems.Length);
        int bad = 0;
        for (int i = 0; i < n; i++)
            if (!BoardRecords.TryRestore(allFoodItems[i], records[i], i)) bad++;
        if (bad > 0 && saveMergeSlotsData != null)
            Prefs.Store.KeepAside(saveMergeSlotsData.SaveKey, Prefs.Store.GetString(saveMergeSlotsData.SaveKey, ""), $"{bad} board cell(s) could not be restored");
        RaiseBoardUpdated();
    }

    /// <summary>Fills the board from the default layout.</summary>
    public void LoadDefaultBoard()
    {
        var layout = DataAccessor.GetData<SlotDataAsset>().Data;
        for (int i = 0; i < allFoodItems.Length && i < layout.Length; i++)
        {
            var r = layout[i];
            var cell = allFoodItems[i];
            if (r.itemType != MergeItemType.Unassigned)
            {
                cell.SetData(MergeItemDataAccessor.GetVariantData(r.itemType, r.itemLevel), r.itemType, r.itemLevel);
                cell.SetHiddenState(r.hiddenState);
                cell.SetLockedState(r.lockedState);
            }
            else cell.SetToEmpty();
        }
    }

    /// <summary>One record per cell, from the live cells.</summary>
    public SaveableMergeSlotData[] BuildSaveRecords()
    {
        foreach (var c in allFoodItems) c.State.Recharge = c.RemainingRechargeTime;
        return model.SaveRecords();
    }

    // ---- Helpers ----

    private readonly List<MergeItemType> scratchTypes = new();

    private FoodItemDataHolder? CellAt(int index) => index < 0 ? null : allFoodItems[index];

    private void CollectSpawnableTypes(List<MergeItemType> into, bool includeFinite)
    {
        foreach (var c in allFoodItems)
        {
            if (!includeFinite && c.IsFinite) continue;
            foreach (var kind in c.ItemsCanGenerate)
                if (!into.Contains(kind.ItemType)) into.Add(kind.ItemType);
        }
    }

    private void OnCellTouched(FoodItemDataHolder cell)
    {
        if (cell.Hidden)
        {
            // Nothing to select, but the panel says how the cover opens.
            selectionPanel?.SetSelected(cell);
            return;
        }
        SelectCell(cell);
    }

    private void SelectCell(FoodItemDataHolder cell)
    {
        selectionPanel?.SetSelected(cell);
        cell.Select();
        panelCell = cell;
    }

    // The pair's pictures punch a quarter of a cell towards each other.
    private static void Nudge(FoodItemDataHolder a, FoodItemDataHolder b)
    {
        var d = b.Transform.LocalPosition - a.Transform.LocalPosition;
        var dir = d.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(d.X, d.Y)) : Vector2.Zero;
        a.View.Nudge(dir * HintNudge);
        b.View.Nudge(-dir * HintNudge);
    }

    private MergeAnimation CreateMergeAnimation(bool inPlay = false)
    {
        // In play an effect is made as a root and then moved under the board: the waking of a copy made under the
        // board walks the whole board, and a busy board makes effects in play. The first ones are made as the board
        // wakes, where that walk also wakes the rest of the board in its order: they are made in place.
        var go = mergeAnimationTemplate!.Instantiate(inPlay ? null : mergeCanvas ?? Transform);
        if (inPlay) go.Transform.SetParent(mergeCanvas ?? Transform, false);
        var anim = go.GetComponent<MergeAnimation>() ?? go.AddComponent<MergeAnimation>();
        anim.Reset();
        return anim;
    }

    private MergeAnimation? TakeMergeAnimation()
    {
        if (mergeAnimationTemplate == null) return null;
        // The list follows the effects' drawing order: a taken one is raised above the rest. The effects are alike, so
        // the free one drawn highest is taken: raising it moves only the siblings above it, the effects still playing.
        for (int i = mergeAnimations.Count - 1; i >= 0; i--)
        {
            var a = mergeAnimations[i];
            if (a.InUse) continue;
            mergeAnimations.RemoveAt(i);
            mergeAnimations.Add(a);
            return a;
        }
        var fresh = CreateMergeAnimation(inPlay: true);
        mergeAnimations.Add(fresh);
        return fresh;
    }
}
