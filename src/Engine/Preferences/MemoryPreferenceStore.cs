/*
 * Holds each kind of value in its own dictionary, so one key can carry a string, an int and a
 * float at once. Setters and deletes touch memory and count in Changes; Flush then hands over to
 * Persist, which a derived store overrides to write the same dictionaries out.
 */
namespace Engine.Preferences;

/// <summary>A store that lives in memory only; <see cref="FilePreferenceStore"/> builds on it.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Derived stores may fill these directly, as the file store does on load; such writes bypass
    /// Changes. Ordinal comparison keeps "Gold" and "gold" apart.
    /// </summary>
    protected readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Flush"/> ran.</summary>
    public int FlushCount { get; private set; }

    public IReadOnlyDictionary<string, string> Strings => strings;
    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, float> Floats => floats;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Counts the changes of the stored values: setting what is already there changes nothing.</summary>
    public long Changes { get; private set; }

    public void SetString(string key, string value)
    {
        // Null is stored as "", so setting null over "" counts as no change.
        value ??= "";
        if (strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
        strings[key] = value;
        Changes++;
    }

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        Changes++;
    }

    public void SetFloat(string key, float value)
    {
        // Comparing bits lets a stored NaN match itself, which == would not, and treats 0f and -0f
        // as different values.
        if (floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        floats[key] = value;
        Changes++;
    }

    public bool HasKey(string key) => strings.ContainsKey(key) || ints.ContainsKey(key) || floats.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // The single | runs all three removals; || would stop at the first hit and leave the key
        // in the other kinds.
        if (strings.Remove(key) | ints.Remove(key) | floats.Remove(key)) Changes++;
    }

    public void DeleteAll()
    {
        strings.Clear();
        ints.Clear();
        floats.Clear();
        // Counts one change even when the store was already empty.
        Changes++;
    }

    public void Flush()
    {
        // Counted before Persist, so a flush that throws is still included.
        FlushCount++;
        Persist();
    }

    protected virtual void Persist() { }

    /// <summary>What <see cref="KeepAside"/> was given this run: key, text, why.</summary>
    public IReadOnlyList<(string Key, string Text, string Why)> KeptAside => keptAside;

    private readonly List<(string, string, string)> keptAside = new();

    public virtual void KeepAside(string key, string text, string why)
    {
        lock (keptAside) keptAside.Add((key, text, why));
    }
}
