using Data;
using Zarn.Data;

namespace Game.Tests.Catalogue;

/// <summary>
/// Which items the player can come to hold: what the open board items are, what generators among them make
/// (through the generator table), and every higher level of anything held, since two equal items merge.
/// </summary>
public sealed class Reach
{
    private readonly HashSet<(MergeItemType, int)> items = new();

    /// <summary>Everything that follows from the open items of the default board, boxes opened included.</summary>
    public static Reach FromDefaultBoard() => Build(openBoxes: true);

    /// <summary>What the open generators alone lead to, before any box is opened.</summary>
    public static Reach FromOpenGenerators() => Build(openBoxes: false);

    public bool CanMake(MergeItemType type, int level) => items.Contains((type, level));

    private static Reach Build(bool openBoxes)
    {
        var reach = new Reach();
        var table = DataAccessor.GetData<DataAssetItemGeneration>();
        var todo = new Queue<(MergeItemType, int)>();
        void Add(MergeItemType t, int l)
        {
            if (t == MergeItemType.Unassigned || l >= MergeItemDataAccessor.GetMaxLevelForItemType(t)) return;
            if (reach.items.Add((t, l))) todo.Enqueue((t, l));
        }
        foreach (var cell in DataAccessor.GetData<SlotDataAsset>().Data)
            if (!cell.lockedState && (openBoxes || !IsBox(table, cell.itemType))) Add(cell.itemType, cell.itemLevel);
        while (todo.Count > 0)
        {
            var (type, level) = todo.Dequeue();
            Add(type, level + 1);
            if (!table.TryGetItemGenerationData(type, out var generation)) continue;
            if (!openBoxes && generation.destroyOnEmpty) continue;
            foreach (var kind in generation.generatorLevels[level].generatesItems)
                if (kind.SpawnWeighting > 0 && (openBoxes || !IsBox(table, kind.ItemType))) Add(kind.ItemType, kind.Level);
        }
        return reach;
    }

    private static bool IsBox(DataAssetItemGeneration table, MergeItemType type) =>
        table.TryGetItemGenerationData(type, out var g) && g.destroyOnEmpty;
}
