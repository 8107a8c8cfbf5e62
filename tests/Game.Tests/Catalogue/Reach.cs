using Data;
using Zarn.Data;

namespace Game.Tests.Catalogue;

/// <summary>
/// Which items the player can come to hold, starting from the open items of the default board. An item is held
/// once (a one-off on the board, or out of a box) or without limit (out of a generator that recharges); only
/// items had without limit can be merged up, since a merge takes two.
/// </summary>
public sealed class Reach
{
    private readonly HashSet<(MergeItemType, int)> held = new();
    private readonly HashSet<(MergeItemType, int)> unlimited = new();

    /// <summary>Everything that follows from the default board, the boxes that generators drop included.</summary>
    public static Reach FromDefaultBoard() => Build(droppedBoxes: true);

    /// <summary>What follows without luck: the boxes standing on the board count, dropped ones do not.</summary>
    public static Reach FromBoardAlone() => Build(droppedBoxes: false);

    public bool CanMake(MergeItemType type, int level) => held.Contains((type, level));

    private static Reach Build(bool droppedBoxes)
    {
        var reach = new Reach();
        var table = DataAccessor.GetData<DataAssetItemGeneration>();
        bool Valid(MergeItemType t, int l) => t != MergeItemType.Unassigned && l < MergeItemDataAccessor.GetMaxLevelForItemType(t);
        foreach (var cell in DataAccessor.GetData<SlotDataAsset>().Data)
            if (!cell.lockedState && Valid(cell.itemType, cell.itemLevel)) reach.held.Add((cell.itemType, cell.itemLevel));

        for (bool changed = true; changed;)
        {
            changed = false;
            foreach (var (type, level) in reach.held.ToList())
            {
                bool many = reach.unlimited.Contains((type, level));
                if (many && Valid(type, level + 1)) changed |= reach.Add(type, level + 1, true);
                if (!table.TryGetItemGenerationData(type, out var generation)) continue;
                // A recharging generator gives without limit; a box gives as often as it can be had itself.
                bool outputsUnlimited = !generation.destroyOnEmpty || many;
                foreach (var kind in generation.generatorLevels[level].generatesItems)
                {
                    if (kind.SpawnWeighting <= 0 || !Valid(kind.ItemType, kind.Level)) continue;
                    if (!droppedBoxes && !generation.destroyOnEmpty && IsBox(table, kind.ItemType)) continue;
                    changed |= reach.Add(kind.ItemType, kind.Level, outputsUnlimited);
                }
            }
        }
        return reach;
    }

    private bool Add(MergeItemType type, int level, bool many)
    {
        bool changed = held.Add((type, level));
        if (many) changed |= unlimited.Add((type, level));
        return changed;
    }

    private static bool IsBox(DataAssetItemGeneration table, MergeItemType type) =>
        table.TryGetItemGenerationData(type, out var g) && g.destroyOnEmpty;
}
