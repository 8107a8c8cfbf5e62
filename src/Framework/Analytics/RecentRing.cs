namespace Zarn.Analytics;

/// <summary>The last few entries, oldest first, kept in place: a new entry takes the oldest slot once full, whose old
/// contents are still there for the caller to reuse (a text buffer, say).</summary>
internal sealed class RecentRing<T>(int capacity)
{
    private readonly T[] slots = new T[capacity];
    private int next;

    public int Count { get; private set; }

    /// <summary>The slot of a new newest entry.</summary>
    public ref T Add()
    {
        ref T slot = ref slots[next];
        next = (next + 1) % slots.Length;
        if (Count < slots.Length) Count++;
        return ref slot;
    }

    /// <summary>The entry <paramref name="i"/> places after the oldest.</summary>
    public ref T At(int i) => ref slots[(next - Count + i + slots.Length) % slots.Length];

    public void Clear()
    {
        Array.Clear(slots);
        Count = 0;
    }
}
