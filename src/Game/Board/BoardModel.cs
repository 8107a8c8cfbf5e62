using System.Numerics;
using Engine.Core;

namespace Mergeboard;

/// <summary>One cell of the board model: at most one item (family and level), its charges and covers.</summary>
public sealed class CellState
{
    public MergeItemType Family;
    public int Level;
    public int Charges;
    public bool Locked;
    public bool Hidden;
    /// <summary>Seconds left on the recharge countdown as last taken from the cell's timer, which runs it.</summary>
    public double Recharge;
    public int Column, Row;

    public bool IsEmpty => Family == MergeItemType.Unassigned;

    /// <summary>Empty and uncovered: an item can be placed here.</summary>
    public bool IsFree => IsEmpty && !Locked && !Hidden;

    public bool SameItem(CellState other) => Family == other.Family && Level == other.Level;
}

/// <summary>What a drop does to the board.</summary>
public enum DropOutcome
{
    /// <summary>Nothing under it: the picture goes home.</summary>
    None,
    /// <summary>The storage beside the board took it.</summary>
    Stored,
    /// <summary>The two equal items become one of the next level in the target.</summary>
    Merge,
    /// <summary>The item moves into the empty target.</summary>
    Move,
    /// <summary>The two items change places.</summary>
    Swap,
    /// <summary>A locked item of another kind: nothing moves, the dragged item is selected.</summary>
    Refuse,
}

/// <summary>A drop: the cell it left, where it was let go (board units, cell (0, 0) at the origin) and the storage step's answer.</summary>
public readonly record struct BoardDrop(int From, Vector2 At, bool Stored = false);

/// <summary>The board's answer to a drop; <see cref="AtMaxLevel"/> asks for the max-level warning.</summary>
public readonly record struct DropDecision(DropOutcome Outcome, int Target = -1, bool AtMaxLevel = false);

/// <summary>
/// The board as plain data: the cells' state in cell order (rows of <see cref="Columns"/>) and the rules on it — what a
/// drop does, which pair the hint suggests, where a spawned item lands and what is saved.
/// </summary>
/// <remarks>Board units are a tenth of a cell pitch: cell (c, r) sits at (10c, 10r).</remarks>
public sealed class BoardModel
{
    public const float UnitsPerCell = 10f;

    private readonly Func<MergeItemType, int> maxLevelOf;
    private int[] pairKeys = Array.Empty<int>(), pairOrder = Array.Empty<int>();
    // The hint's shuffle draws one of this many keys per cell.
    private const int ShuffleKeys = 50;
    private readonly List<(MergeItemType type, int level)> pairGroupOrder = new();
    private readonly Dictionary<(MergeItemType, int), List<int>> pairGroups = new();
    private readonly List<MergeItemType> pairFamilies = new();

    /// <param name="columns">Cells in a row.</param>
    /// <param name="rows">Rows.</param>
    /// <param name="maxLevelOf">The number of levels of a family; its last level cannot merge.</param>
    /// <param name="cells">The cells' state, in cell order; fresh empty cells when none are given.</param>
    public BoardModel(int columns, int rows, Func<MergeItemType, int> maxLevelOf, CellState[]? cells = null)
    {
        Columns = columns;
        Rows = rows;
        this.maxLevelOf = maxLevelOf;
        Cells = cells ?? new CellState[columns * rows];
        for (int i = 0; i < Cells.Length; i++)
        {
            Cells[i] ??= new CellState();
            Cells[i].Column = i % columns;
            Cells[i].Row = i / columns;
        }
    }

    public int Columns { get; }
    public int Rows { get; }
    public CellState[] Cells { get; }

    /// <summary>Drop radius in board units.</summary>
    public float DropRadius { get; set; } = BoardMetrics.DropRadius;

    /// <summary>While set, equal items swap instead of merging.</summary>
    public bool BlockMerges { get; set; }

    /// <summary>The cell index at a column and row; -1 outside the grid.</summary>
    public int IndexOf(int column, int row) =>
        column >= 0 && column < Columns && row >= 0 && row < Rows && row * Columns + column < Cells.Length ? row * Columns + column : -1;

    /// <summary>Whether two equal items at this level make a next one.</summary>
    public bool CanLevelUp(MergeItemType family, int level) => level < maxLevelOf(family) - 1;

    /// <summary>What a drop does: stored, nothing, or a merge, move, swap or refusal with the cell under it.</summary>
    public DropDecision Decide(BoardDrop drop)
    {
        if (drop.Stored) return new DropDecision(DropOutcome.Stored);
        int t = FindDropTarget(drop.From, drop.At);
        if (t < 0) return new DropDecision(DropOutcome.None);
        var from = Cells[drop.From];
        var target = Cells[t];
        if (target.IsEmpty) return new DropDecision(DropOutcome.Move, t);
        bool same = target.SameItem(from);
        if (!BlockMerges && same && CanLevelUp(target.Family, target.Level)) return new DropDecision(DropOutcome.Merge, t);
        if (target.Locked) return new DropDecision(DropOutcome.Refuse, t);
        return new DropDecision(DropOutcome.Swap, t, same && target.Level >= maxLevelOf(target.Family) - 1);
    }

    /// <summary>The nearest cell other than <paramref name="from"/>, not hidden, within the drop radius; the earlier cell wins a tie.</summary>
    public int FindDropTarget(int from, Vector2 at)
    {
        // Only the cells whose centres lie within the radius's square (a cell's margin more) can be in reach; they
        // are tried in cell order, so a tie goes to the earlier cell as over the whole board.
        int firstColumn = 0, lastColumn = Columns - 1, firstRow = 0, lastRow = Rows - 1;
        if (float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(DropRadius))
        {
            float reach = DropRadius / UnitsPerCell + 1f;
            firstColumn = (int)Math.Clamp(MathF.Floor(at.X / UnitsPerCell - reach), 0, Columns);
            lastColumn = (int)Math.Clamp(MathF.Ceiling(at.X / UnitsPerCell + reach), -1, Columns - 1);
            firstRow = (int)Math.Clamp(MathF.Floor(at.Y / UnitsPerCell - reach), 0, Rows);
            lastRow = (int)Math.Clamp(MathF.Ceiling(at.Y / UnitsPerCell + reach), -1, Rows - 1);
        }
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int row = firstRow; row <= lastRow; row++)
            for (int column = firstColumn; column <= lastColumn; column++)
            {
                int i = row * Columns + column;
                if (i >= Cells.Length) return best;
                var c = Cells[i];
                if (i == from || c.Hidden) continue;
                float d = Vector2.Distance(at, new Vector2(c.Column, c.Row) * UnitsPerCell);
                if (d < DropRadius && d < bestDistance)
                {
                    best = i;
                    bestDistance = d;
                }
            }
        return best;
    }

    /// <summary>The free cell nearest a grid position; the earlier cell wins a tie; -1 on a full board.</summary>
    public int NearestFree(int column, int row)
    {
        int target = -1, best = int.MaxValue;
        for (int i = 0; i < Cells.Length; i++)
        {
            var c = Cells[i];
            if (!c.IsFree) continue;
            int dr = c.Row - row, dc = c.Column - column;
            int d = dr * dr + dc * dc;
            if (d < best) { best = d; target = i; }
        }
        return target;
    }

    /// <summary>A random cell that <paramref name="take"/> accepts; -1 when none does.</summary>
    public int RandomCell(Func<CellState, bool> take)
    {
        int count = 0;
        foreach (var c in Cells)
            if (take(c)) count++;
        if (count == 0) return -1;
        int pick = GameRandom.Range(0, count);
        for (int i = 0; i < Cells.Length; i++)
            if (take(Cells[i]) && pick-- == 0) return i;
        return -1;
    }

    public bool AnyFree()
    {
        foreach (var c in Cells)
            if (c.IsFree) return true;
        return false;
    }

    /// <summary>
    /// Two cells that could merge, among the kinds <paramref name="keep"/> keeps (all when null) and the cells
    /// <paramref name="busy"/> does not hold, families in a random order; the first is never locked, the second only
    /// with includeLocked. (-1, -1) when there is none.
    /// </summary>
    public (int first, int second) FindPair(bool includeLocked, Func<MergeItemType, int, bool>? keep = null, Func<int, bool>? busy = null)
    {
        // The hint looks for a pair every few seconds, mid-drag too: the buffers are kept so that it allocates nothing.
        int n = Cells.Length;
        if (pairKeys.Length != n) { pairKeys = new int[n]; pairOrder = new int[n]; }
        var keys = pairKeys;
        var order = pairOrder;
        for (int i = 0; i < n; i++) keys[i] = GameRandom.Range(0, ShuffleKeys);
        // Cells by key, cell order among equal keys: a counting sort, as the keys are few.
        Span<int> start = stackalloc int[ShuffleKeys + 1];
        start.Clear();
        for (int i = 0; i < n; i++) start[keys[i] + 1]++;
        for (int k = 1; k <= ShuffleKeys; k++) start[k] += start[k - 1];
        for (int i = 0; i < n; i++) order[start[keys[i]]++] = i;

        pairGroupOrder.Clear();
        pairFamilies.Clear();
        foreach (var l in pairGroups.Values) l.Clear();
        foreach (int i in order)
        {
            var c = Cells[i];
            if (c.IsEmpty || c.Hidden || (c.Locked && !includeLocked) || !CanLevelUp(c.Family, c.Level)) continue;
            if ((busy != null && busy(i)) || (keep != null && !keep(c.Family, c.Level))) continue;
            var key = (c.Family, c.Level);
            if (!pairGroups.TryGetValue(key, out var list)) pairGroups[key] = list = new List<int>();
            if (list.Count == 0)
            {
                pairGroupOrder.Add(key);
                if (!pairFamilies.Contains(c.Family)) pairFamilies.Add(c.Family);
            }
            list.Add(i);
        }

        foreach (var family in pairFamilies)
        {
            foreach (var key in pairGroupOrder)
            {
                if (key.type != family) continue;
                var list = pairGroups[key];
                if (list.Count < 2) continue;
                // The first free cell leads; its partner is the next one after it, or else one before it, so that a
                // locked partner shuffled in front still makes the pair.
                int lead = 0;
                while (lead < list.Count && Cells[list[lead]].Locked) lead++;
                if (lead == list.Count) continue;
                return (list[lead], lead + 1 < list.Count ? list[lead + 1] : list[0]);
            }
        }
        return (-1, -1);
    }

    /// <summary>One record per cell, as saved.</summary>
    public SaveableMergeSlotData[] SaveRecords()
    {
        var records = new SaveableMergeSlotData[Cells.Length];
        for (int i = 0; i < records.Length; i++)
        {
            var c = Cells[i];
            records[i] = new SaveableMergeSlotData(c.Family, c.Level, c.Locked, c.Hidden, c.Charges, c.Recharge);
        }
        return records;
    }
}
