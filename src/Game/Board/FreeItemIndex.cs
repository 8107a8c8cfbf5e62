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
        public bool Watched;
    }

    private readonly Dictionary<int, Kind> byKind = new();
    private readonly List<Kind> watched = new();

    /// <summary>Rises whenever an item comes into or leaves a kind that <see cref="Watch"/> named last.</summary>
    public int WatchedVersion { get; private set; }

    /// <summary>One number for a family and a level.</summary>
    public static int KindKey(MergeItemType type, int level) => (int)type << 16 ^ level;

    /// <summary>The free items of that kind, in no particular order; read only, and only until the board next changes.</summary>
    public ReadOnlySpan<FoodItemDataHolder> Of(int kindKey) => byKind.TryGetValue(kindKey, out var kind) ? CollectionsMarshal.AsSpan(kind.Items) : default;

    public ReadOnlySpan<FoodItemDataHolder> Of(MergeItemType type, int level) => Of(KindKey(type, level));

    /// <summary>The kinds whose changes <see cref="WatchedVersion"/> counts from now on, in place of the last ones.</summary>
    public void Watch(List<int> kindKeys)
    {
        foreach (var kind in watched) kind.Watched = false;
        watched.Clear();
        foreach (int key in kindKeys)
        {
            var kind = KindOf(key);
            kind.Watched = true;
            watched.Add(kind);
        }
    }

    /// <summary>Files the cell under what it holds now; every change of its item, lock or cover calls this.</summary>
    internal void Update(FoodItemDataHolder cell)
    {
        var s = cell.State;
        int key = s.IsEmpty || s.Locked || s.Hidden ? NotFree : KindKey(s.Family, s.Level);
        if (key == cell.IndexedKind) return;
        if (cell.IndexedKind != NotFree && byKind.TryGetValue(cell.IndexedKind, out var old))
        {
            // By reference: the list's own search asks each item's Equals.
            var items = old.Items;
            for (int i = 0; i < items.Count; i++)
                if (ReferenceEquals(items[i], cell)) { items.RemoveAt(i); break; }
            if (old.Watched) WatchedVersion++;
        }
        cell.IndexedKind = key;
        if (key == NotFree) return;
        var kind = KindOf(key);
        kind.Items.Add(cell);
        if (kind.Watched) WatchedVersion++;
    }

    private Kind KindOf(int key)
    {
        if (!byKind.TryGetValue(key, out var kind)) byKind[key] = kind = new Kind();
        return kind;
    }

    // No kind: the family and level key never takes this value (a level is never negative).
    internal const int NotFree = -1;
}
