using System.Runtime.InteropServices;

namespace Mergeboard;

/// <summary>
/// The board's free items (neither empty, locked nor covered) by family and level, kept up to date by the cells as
/// they change, so the fill pass after a spawn or a drop looks up what the orders ask for instead of scanning the board.
/// </summary>
public sealed class FreeItemIndex
{
    private sealed class Kind
    {
        public readonly List<FoodItemDataHolder> Items = new();
        // The index's version when an item last came or went.
        public int Changed;
    }

    private readonly Dictionary<int, Kind> byKind = new();

    /// <summary>Rises whenever an item comes into or leaves a kind.</summary>
    public int Version { get; private set; }

    /// <summary>One number for a family and a level.</summary>
    public static int KindKey(MergeItemType type, int level) => (int)type << 16 ^ level;

    /// <summary>The free items of that kind, in no particular order; read only, and only until the board next changes.</summary>
    public ReadOnlySpan<FoodItemDataHolder> Of(int kindKey) => byKind.TryGetValue(kindKey, out var kind) ? CollectionsMarshal.AsSpan(kind.Items) : default;

    public ReadOnlySpan<FoodItemDataHolder> Of(MergeItemType type, int level) => Of(KindKey(type, level));

    /// <summary>Whether an item came into or left the kind after <paramref name="version"/> of <see cref="Version"/>.</summary>
    public bool ChangedSince(int kindKey, int version) => byKind.TryGetValue(kindKey, out var kind) && kind.Changed > version;

    /// <summary>Files the cell under what it holds now; every change of its item, lock or cover calls this.</summary>
    internal void Update(FoodItemDataHolder cell)
    {
        var s = cell.State;
        int key = s.IsEmpty || s.Locked || s.Hidden ? NotFree : KindKey(s.Family, s.Level);
        if (key == cell.IndexedKind) return;
        Version++;
        if (cell.IndexedKind != NotFree && byKind.TryGetValue(cell.IndexedKind, out var old))
        {
            old.Items.Remove(cell);
            old.Changed = Version;
        }
        cell.IndexedKind = key;
        if (key == NotFree) return;
        if (!byKind.TryGetValue(key, out var kind)) byKind[key] = kind = new Kind();
        kind.Items.Add(cell);
        kind.Changed = Version;
    }

    // No kind: the family and level key never takes this value (a level is never negative).
    internal const int NotFree = -1;
}
