namespace Boosts;

/// <summary>
/// One game value changed by several sources at once (staff abilities, boosts): each source keeps one entry,
/// so a source's end removes exactly what its start added, whatever else changed meanwhile.
/// </summary>
/// <remarks>The value is (base + every added amount) × every factor.</remarks>
public sealed class ModifierStack
{
    private readonly List<(string Source, double Add, double Factor)> entries = new();

    public ModifierStack(string id) => Id = id;

    /// <summary>The game value's id, for logs and the developer panel.</summary>
    public string Id { get; }

    public int Count => entries.Count;

    /// <summary>Raised whenever an entry is set or removed.</summary>
    public event Action<ModifierStack>? OnChanged;

    /// <summary>Sets this source's entry, replacing any earlier one of the same source.</summary>
    public void Set(string source, double add = 0, double factor = 1)
    {
        if (!double.IsFinite(add) || !double.IsFinite(factor))
            throw new ArgumentOutOfRangeException(nameof(add), $"Modifier of {source} on {Id} must be finite.");
        int i = IndexOf(source);
        if (i >= 0) entries[i] = (source, add, factor);
        else entries.Add((source, add, factor));
        OnChanged?.Invoke(this);
    }

    /// <summary>Removes this source's entry; false when it had none.</summary>
    public bool Remove(string source)
    {
        int i = IndexOf(source);
        if (i < 0) return false;
        entries.RemoveAt(i);
        OnChanged?.Invoke(this);
        return true;
    }

    public bool Has(string source) => IndexOf(source) >= 0;

    /// <summary>The base value with every entry applied.</summary>
    public double Apply(double baseValue)
    {
        double add = 0, factor = 1;
        for (int i = 0; i < entries.Count; i++)
        {
            add += entries[i].Add;
            factor *= entries[i].Factor;
        }
        return (baseValue + add) * factor;
    }

    public float Apply(float baseValue) => (float)Apply((double)baseValue);

    private int IndexOf(string source)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Source == source) return i;
        return -1;
    }
}
