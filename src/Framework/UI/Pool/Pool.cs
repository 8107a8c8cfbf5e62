using System.Collections;

namespace Pool;

/// <summary>Hands out members made by a factory, reusing released ones first in creation order.</summary>
public sealed class Pool<T> : IEnumerable<T> where T : class, IResettable
{
    /// <summary>Members made up front by the one-argument constructor.</summary>
    public const int DefaultSize = 5;

    private readonly List<T> members = new();
    private readonly HashSet<T> unavailable = new(ReferenceEqualityComparer.Instance);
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
    public int InUse => unavailable.Count;

    /// <summary>The first free member in creation order; a new one when all are in use.</summary>
    public T Allocate()
    {
        for (int i = firstMaybeFree; i < members.Count; i++)
        {
            var m = members[i];
            if (unavailable.Add(m)) { firstMaybeFree = i + 1; return m; }
        }
        var made = CreateMember();
        unavailable.Add(made);
        firstMaybeFree = members.Count;
        return made;
    }

    /// <summary>Resets the member (always, even one never handed out) and makes it free again.</summary>
    public void Release(T member)
    {
        ArgumentNullException.ThrowIfNull(member);
        member.Reset();
        if (unavailable.Remove(member) && indexOf.TryGetValue(member, out int i) && i < firstMaybeFree) firstMaybeFree = i;
    }

    public bool IsInUse(T member) => unavailable.Contains(member);

    public List<T>.Enumerator GetEnumerator() => members.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => members.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => members.GetEnumerator();

    private T CreateMember()
    {
        var m = factory.Create();
        m.Reset();
        indexOf[m] = members.Count;
        members.Add(m);
        return m;
    }
}
