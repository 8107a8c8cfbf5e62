using Engine.Core;
using Mergeboard;

/// <summary>The arithmetic of orders: what an item is worth and how hard a random order is.</summary>
public static class OrderRules
{
    /// <summary>Gold for one requested item: levels 0 and 1 are worth 1, then every level doubles.</summary>
    public static float ItemValue(int level) => MathF.Pow(2f, Math.Max(0, level - 1));

    /// <summary>Tray width for a number of used slots.</summary>
    public static float TrayWidth(int usedSlots) => 100f * usedSlots + 50f;

    /// <summary>
    /// Whether customers order this family: dishes only, never a generator, a box or a payout (gold, gems, energy).
    /// </summary>
    public static bool IsOrderableFamily(MergeItemType family) => family is
        MergeItemType.Burger or MergeItemType.Hotdog or MergeItemType.Drink or MergeItemType.Fries or
        MergeItemType.Chicken or MergeItemType.IceCream or MergeItemType.Salad;

    /// <summary>
    /// The distinct dish families that some item on the board can generate, walking cells in order and each generator's
    /// table in order; empty without a board.
    /// </summary>
    public static void CollectOrderableFamilies(MergeboardManager? board, List<MergeItemType> into)
    {
        into.Clear();
        if (board == null) return;
        foreach (var cell in board.GetMergeSlotData())
        {
            if (cell == null) continue;
            foreach (var item in cell.ItemsCanGenerate)
                if (IsOrderableFamily(item.ItemType) && !into.Contains(item.ItemType)) into.Add(item.ItemType);
        }
    }

    /// <summary>
    /// The level of a random requested item when a board is there: it grows with the log of the orders served and with
    /// what the player already holds of the family (<paramref name="boardMeasure"/>, capped at the minimum level).
    /// </summary>
    public static int DrawLevelWithBoard(int completedCount, int boardMeasure, int minLevel, int maxLevel, int familyLevels)
    {
        int upper = FloorLog2(completedCount) + Math.Min(boardMeasure, minLevel) + 1;
        int a = upper <= minLevel ? minLevel : GameRandom.Range(minLevel, upper);
        return Clamp(a, minLevel, maxLevel, familyLevels);
    }

    /// <summary>The level of a random requested item when there is no board to measure.</summary>
    public static int DrawLevelWithoutBoard(int minLevel, int maxLevel, int familyLevels)
    {
        int c = GameRandom.Range(minLevel, familyLevels);
        int a = (c + GameRandom.Range(0, familyLevels)) / 2;
        return Clamp(a, 0, maxLevel, familyLevels);
    }

    // The top cap wins over the lower clamp: a family with fewer levels than the minimum still gets a level it has.
    private static int Clamp(int a, int lower, int maxLevel, int familyLevels) =>
        Math.Max(0, Math.Min(Math.Max(a, lower), Math.Min(maxLevel, familyLevels - 1)));

    // The log of 0 is minus infinity; any very negative value keeps the upper bound at or below the minimum.
    private static int FloorLog2(int n) => n <= 0 ? int.MinValue / 2 : 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)n);
}
