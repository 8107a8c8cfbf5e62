using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Zarn.Serialization;

/// <summary>One pair of a <see cref="SerializableDictionary{TKey, TValue}"/>.</summary>
public sealed class SerializableKeyValuePair<TKey, TValue>
{
    public TKey Key = default!;
    public TValue Value = default!;

    public SerializableKeyValuePair() { }

    public SerializableKeyValuePair(TKey key, TValue value)
    {
        Key = key;
        Value = value;
    }
}

/// <summary>A dictionary kept as a list of pairs in insertion order; only the list is persisted, as {"list":[…]}.</summary>
public sealed class SerializableDictionary<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>> where TKey : notnull
{
    public List<SerializableKeyValuePair<TKey, TValue>> list = new();
    private Dictionary<TKey, int>? index;

    public int Count => list.Count;

    public IEnumerable<TKey> Keys
    {
        get { foreach (var p in list) yield return p.Key; }
    }

    public IEnumerable<TValue> Values
    {
        get { foreach (var p in list) yield return p.Value; }
    }

    public TValue this[TKey key]
    {
        get
        {
            int i = IndexOf(key);
            if (i < 0) throw new KeyNotFoundException($"The key '{key}' is not in the dictionary.");
            return list[i].Value;
        }
        set
        {
            int i = IndexOf(key);
            if (i >= 0) list[i].Value = value;
            else Append(key, value);
        }
    }

    public void Add(TKey key, TValue value)
    {
        if (IndexOf(key) >= 0) throw new ArgumentException("An element with the same key already exists in the dictionary.");
        Append(key, value);
    }

    public bool ContainsKey(TKey key) => IndexOf(key) >= 0;

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        int i = IndexOf(key);
        if (i >= 0) { value = list[i].Value; return true; }
        value = default;
        return false;
    }

    public bool Remove(TKey key)
    {
        int i = IndexOf(key);
        if (i < 0) return false;
        list.RemoveAt(i);
        index = null;
        return true;
    }

    public void Clear()
    {
        list.Clear();
        index = null;
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator()
    {
        foreach (var p in list) yield return new KeyValuePair<TKey, TValue>(p.Key, p.Value);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public static SerializableDictionary<TKey, TValue> FromDictionary(Dictionary<TKey, TValue> dictionary)
    {
        var d = new SerializableDictionary<TKey, TValue>();
        foreach (var (k, v) in dictionary) d.list.Add(new SerializableKeyValuePair<TKey, TValue>(k, v));
        return d;
    }

    /// <summary>An ordinary dictionary; the first pair of a repeated key wins.</summary>
    public static Dictionary<TKey, TValue> ToDictionary(SerializableDictionary<TKey, TValue> dictionary)
    {
        var d = new Dictionary<TKey, TValue>(dictionary.list.Count);
        foreach (var p in dictionary.list) d.TryAdd(p.Key, p.Value);
        return d;
    }

    private void Append(TKey key, TValue value)
    {
        list.Add(new SerializableKeyValuePair<TKey, TValue>(key, value));
        if (index != null) index[key] = list.Count - 1;
    }

    // A record built afresh for every save (the staff's members) holds a handful of pairs: a look along the list costs
    // less than the index it would build and grow.
    private const int LinearSearchCount = 16;

    private int IndexOf(TKey key)
    {
        if (index == null && list.Count <= LinearSearchCount)
        {
            var comparer = EqualityComparer<TKey>.Default;
            for (int i = 0; i < list.Count; i++)
                if (comparer.Equals(list[i].Key, key)) return i;
            return -1;
        }
        return Index.TryGetValue(key, out int at) ? at : -1;
    }

    // Built on first use, so a record read from text (list only) indexes itself; a repeated key keeps its first position.
    private Dictionary<TKey, int> Index
    {
        get
        {
            if (index != null) return index;
            index = new Dictionary<TKey, int>(list.Count);
            for (int i = 0; i < list.Count; i++) index.TryAdd(list[i].Key, i);
            return index;
        }
    }
}
