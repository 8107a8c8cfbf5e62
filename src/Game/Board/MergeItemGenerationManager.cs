/*
 * Wires the board's cells to the generator and consumable tables, which Awake loads once into
 * dictionaries. A cell's tap arrives through OnItemTapped, which either marks the cell or passes
 * it to ProcessTap. ProcessTap spends a charge and perhaps energy, draws a kind by weight and has
 * the board place it, or pays out a consumable and empties its cell. The board must have built its
 * cells before Awake runs here, because the tap handlers are attached to the array it holds at
 * that moment.
 */
using Data;
using Engine.Core;
using Tutorial;
using Zarn.Data;

namespace Mergeboard;

/// <summary>Turns taps on board items into spawns (generators) and payouts (consumables).</summary>
public sealed class MergeItemGenerationManager : Component
{
    // Settings
    public BoardWarning? itemNoEnergyWarning;

    // State
    private FoodItemDataHolder[] foodItemDataHolders = Array.Empty<FoodItemDataHolder>();
    /// <summary>
    /// The cell marked by the last tap, not the item in it: whatever stands there at the next tap
    /// is what gets used.
    /// </summary>
    private FoodItemDataHolder? currentTappedItem;
    private readonly Dictionary<MergeItemType, DataItemGeneration> itemGenerationLookup = new();
    private readonly Dictionary<(MergeItemType, int), double> consumableValues = new();
    private int spawnedCount;

    public static MergeItemGenerationManager? Instance => SceneManager.FindService<MergeItemGenerationManager>();

    public FoodItemDataHolder? CurrentTappedItem => currentTappedItem;
    public int SpawnedCount => spawnedCount;

    protected override void Awake()
    {
        var generation = DataAccessor.GetData<DataAssetItemGeneration>().Data;
        foreach (var record in generation)
        {
            // A second record for a family stops the start here, whereas a repeated consumable
            // record below replaces the earlier value.
            if (!itemGenerationLookup.TryAdd(record.mergeItemType, record))
                throw new InvalidOperationException($"The generator table has two records for {record.mergeItemType}.");
        }

        foreach (var record in DataAccessor.GetData<ConsumableDataAsset>().Data)
            consumableValues[(record.itemType, record.itemLevel)] = record.rewardValue;

        var board = MergeboardManager.Instance ?? throw new InvalidOperationException("The scene has no MergeboardManager.");
        // Before the board's Initialise has run this array is empty, and no cell would react to
        // taps.
        foodItemDataHolders = board.GetMergeSlotData();
        foreach (var cell in foodItemDataHolders)
        {
            cell.itemTappedAction += OnItemTapped;
            cell.itemBeginDragAction += OnItemBeginDrag;
            cell.SetUpdateGenerationDataFunction(CheckForGenerationData);
        }
    }

    /// <summary>
    /// Null means the family has no generator record.
    /// </summary>
    public DataItemGeneration? CheckForGenerationData(MergeItemType family) =>
        itemGenerationLookup.TryGetValue(family, out var data) ? data : null;

    /// <summary>The first tap marks an item, the next taps on the same item use it.</summary>
    public void OnItemTapped(FoodItemDataHolder cell)
    {
        if (cell == currentTappedItem) ProcessTap(cell);
        else currentTappedItem = cell;
    }

    /// <summary>
    /// Clearing the mark on pick-up matters for drops: MergeOrMove raises itemTappedAction on its
    /// target, which then only marks that cell instead of using it.
    /// </summary>
    private void OnItemBeginDrag(FoodItemDataHolder cell) => currentTappedItem = null;

    public void ProcessTap(FoodItemDataHolder cell)
    {
        var board = MergeboardManager.Instance;
        // A covered item cannot be used until its cover is gone.
        if (board == null || cell.IsEmpty || cell.Locked || cell.Hidden) return;
        var kinds = cell.ItemsCanGenerate;
        if (kinds.Length > 0)
        {
            // Nothing is spent on a tap whose item would find no cell.
            if (!board.CanSpawnItemFrom(cell)) return;
            if (!cell.ChargeAvailable)
            {
                itemNoEnergyWarning?.Show();
                return;
            }
            // Staff and boosts may make a tap free or bring a bonus item; no draw is made while neither can.
            double free = Boosts.GameModifiers.ApplyTo("FreeTapChance", 0), bonus = Boosts.GameModifiers.ApplyTo("GeneratorBonusItemChance", 0);
            bool isFree = free > 0 && GameRandom.Value < free;
            // Asked last, so a tap refused for space or charge costs no energy. Finite generators
            // and free taps short-circuit before ConsumeEnergy, and a scene without an energy
            // manager lets the tap through.
            if (!cell.IsFinite && !isFree && !(Energy.EnergyManager.Instance?.ConsumeEnergy() ?? true)) return;

            var kind = ChooseKind(kinds);
            // The charge goes before the spawn because a finite generator's last charge frees its
            // own cell, which may be the only place for the new item.
            cell.ConsumeCharge();
            cell.Squish();
            SpawnItem(kind, cell, board);
            // Space is checked again since the first item may have taken the last free cell; the
            // bonus costs no further charge or energy.
            if (bonus > 0 && GameRandom.Value < bonus && board.CanSpawnItemFrom(cell)) SpawnItem(ChooseKind(kinds), cell, board);
            return;
        }

        if (consumableValues.TryGetValue((cell.TypeOfFood, cell.Level), out double v))
        {
            var pos = cell.Transform.Position;
            switch (cell.TypeOfFood)
            {
                case MergeItemType.HardCurrency:
                    ResourceManager.Instance?.AddResourceWithBlast(Resource.Gems, v, pos, 2);
                    break;
                case MergeItemType.SoftCurrency:
                    ResourceManager.Instance?.AddResourceWithBlast(Resource.Gold, v, pos, 2);
                    break;
                case MergeItemType.Energy:
                    // The cast drops any fraction, so a value of 2.9 adds 2.
                    Energy.EnergyManager.Instance?.AddEnergy((int)v);
                    break;
            }
            cell.SetToEmpty();
            // Without this, the next item to land in the cell would be used by its first tap.
            if (currentTappedItem == cell) currentTappedItem = null;
            board.UpdateFillableOrders();
            board.RefreshSelectedRollout();
        }
    }

    /// <summary>A weighted draw over the kinds in table order; the last kind when rounding leaves none reached.</summary>
    public static BasicItemData ChooseKind(BasicItemData[] kinds)
    {
        float total = 0;
        foreach (var k in kinds) total += k.SpawnWeighting;
        return ChooseKind(kinds, GameRandom.Range(0f, total));
    }

    /// <summary>The kind at draw <paramref name="r"/> (0 .. the weights' sum).</summary>
    public static BasicItemData ChooseKind(BasicItemData[] kinds, float r)
    {
        float running = 0;
        foreach (var k in kinds)
        {
            // With weights 70 and 30, a draw of 70 still takes the first kind, while 70.5 passes
            // it and takes the second at a running sum of 100.
            running += k.SpawnWeighting;
            if (running >= r) return k;
        }
        // An empty array would throw here; ProcessTap draws only when there is at least one kind.
        return kinds[^1];
    }

    private void SpawnItem(BasicItemData kind, FoodItemDataHolder generator, MergeboardManager board)
    {
        board.SpawnItemOnBoard(kind.ItemType, kind.Level, (generator.Column, generator.Row));
        BoardEffects.Spawn("GeneratorUseParticles", generator.Transform.Position);
        spawnedCount++;
        AnalyticsManager.NewEvent("SpawnItem");
        StatTracking.Instance?.ModifyStat("GeneratorsTapped", 1);
        // The count already includes this item, so the step is tried from the second spawn on, and
        // a bonus item counts as one.
        if (spawnedCount > 1) TutorialManager.Instance?.TryComplete("GeneratorSpawn");
    }
}
