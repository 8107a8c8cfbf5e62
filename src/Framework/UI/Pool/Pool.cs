using System.Collections;

namespace Pool;

/// <summary>Hands out members made by a factory, reusing released ones first in creation order.</summary>
public sealed class Pool<T> : IEnumerable<T> where T : class, IResettable
{
    /// <summary>Members made up front by the one-argument constructor.</summary>
    public const int DefaultSize = 5;

    private readonly List<T> members = new();
    // Whether each member (by creation index) is handed out: a take reads flags, and only a release hashes (to find
    // its member's index). A sound is taken and released on every spawn and merge.
    private readonly List<bool> used = new();
    private int inUse;
    private readonly IFactory<T> factory;
    // Every member before this index is in use: a busy pool of sounds is not scanned from the start on each take.
    private int firstMaybeFree;
    private readonly Dictionary<T, int> indexOf = new(ReferenceEqualityComparer.Instance);

    public Pool(IFactory<T> factory) : this(factory, DefaultSize) { }

    public Pool(IFactory<T> factory, int poolSize)
    {
        this.factory = factory ?? throw new ArgumentNullException(nameof(factory));
        if (poolSize < 0) throw new ArgumentOutOfRangeException(nameof(poolSize), poolSize, "A pool cannot start with a negative size.");
        for (int i = 0; i < poolSize; i++) CreateMember();
    }

    /// <summary>Every member ever made, handed out or not.</summary>
    public int Count => members.Count;

    /// <summary>Members handed out and not yet released.</summary>
    public int InUse => inUse;

    /// <summary>The first free member in creation order; a new one when all are in use.</summary>
    public T Allocate()
    {
        var flags = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(used);
        for (int i = firstMaybeFree; i < flags.Length; i++)
        {
            if (flags[i]) continue;
            flags[i] = true;
            inUse++;
            firstMaybeFree = i + 1;
            return members[i];
        }
        var made = CreateMember();
        used[^1] = true;
        inUse++;
        firstMaybeFree = members.Count;
        return made;
    }

    /// <summary>Resets the member (always, even one never handed out) and makes it free again.</summary>
    public void Release(T member)
    {
        ArgumentNullException.ThrowIfNull(member);
        member.Reset();
        if (!indexOf.TryGetValue(member, out int i) || !used[i]) return;
        used[i] = false;
        inUse--;
        if (i < firstMaybeFree) firstMaybeFree = i;
    }

    public bool IsInUse(T member) => indexOf.TryGetValue(member, out int i) && used[i];

    public List<T>.Enumerator GetEnumerator() => members.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => members.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => members.GetEnumerator();

    private T CreateMember()
    {
        var m = factory.Create();
        m.Reset();
        indexOf[m] = members.Count;
        members.Add(m);
        used.Add(false);
        return m;
    }
}
