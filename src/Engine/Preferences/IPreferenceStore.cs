namespace Engine.Preferences;

/// <summary>The key-value store that saves live in: strings, ints and floats, each kind its own space.</summary>
/// <remarks>Changes stay in memory until <see cref="Flush"/>.</remarks>
public interface IPreferenceStore
{
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);

    /// <summary>Whether any kind holds the key.</summary>
    bool HasKey(string key);

    /// <summary>Removes the key from every kind.</summary>
    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Keeps stored text that is about to be replaced without being understood (unreadable, out of range, partly
    /// dropped), so it can be brought back by hand. The file store writes it beside the store, named with the key and the time.
    /// </summary>
    void KeepAside(string key, string text, string why);

    /// <summary>Writes the store to its backing file, if it has one.</summary>
    void Flush();
}
