/*
 * Lets a component apply a setting by key: a scene event calls OnSceneChange, which asks
 * RemoteConfigOverrides for the key and passes either that value or the default to SetValue.
 * SetValue raises the typed event and then tests each conditional configuration. The sealed
 * components fix the value type and supply the events. The overrides are parsed at the first
 * lookup and kept in the run's state, which the components share.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;

namespace Zarn.RemoteConfig;

/// <summary>A configured value that raises an event when the value it checks for is selected.</summary>
[Serializable]
public class ConditionalConfig<T>
{
    public T checkValue = default!;
    public UiEvent onValueSelected = new();

    public void CheckValue(T value)
    {
        // Strings compare by exact characters, so "On" does not match "on"; other values use the
        // type's own equality, so a float must match exactly.
        if (value is string a && checkValue is string b ? string.Equals(a, b, StringComparison.Ordinal) : EqualityComparer<T>.Default.Equals(value, checkValue))
            onValueSelected.Invoke();
    }
}

/// <summary>
/// A value that a remote configuration could set. No remote source is connected, so the default applies; the local
/// override file ("remote-config.json" in the data folder, one JSON object of key to value) may set values for testing.
/// </summary>
public abstract class RemoteConfigGenericComponent<T> : Component
{
    public string key = "";
    public T defaultValue = default!;
    public bool hasObtainedValue;

    /// <summary>Toggle whether or not to call with the default value if remote value is not obtained.</summary>
    public bool callIfNotConfigured = true;

    public string Key => key;

    public virtual UiEvent<T>? OnValueSet => null;

    public virtual ConditionalConfig<T>[] ConditionalConfigurations => Array.Empty<ConditionalConfig<T>>();

    public object? GetDefaultValue() => defaultValue;

    /// <summary>Fetches and applies; a scene event calls it.</summary>
    public void OnSceneChange()
    {
        bool obtained = GetValue(out var remote);
        // The flag decides, because a failed lookup leaves remote at default(T), such as 0 for an
        // int, rather than at defaultValue.
        SetValue(obtained ? remote : defaultValue, obtained);
    }

    public virtual void SetValue(object? value, bool valueObtained)
    {
        // Null stops here, so a string component whose default is null raises nothing; so does a
        // boxed value of another type, such as an int given to a float component.
        if (value is not T typed) return;
        if (!valueObtained && !callIfNotConfigured) return;
        OnValueSet?.Invoke(typed);
        // Runs after the general event and does not stop at a match: two entries checking for 3
        // both fire on 3.
        foreach (var condition in ConditionalConfigurations) condition.CheckValue(typed);
    }

    private bool GetValue(out T remoteValue)
    {
        remoteValue = defaultValue;
        return RemoteConfigOverrides.TryGet(key, out remoteValue);
    }
}

public sealed class RemoteConfigBoolComponent : RemoteConfigGenericComponent<bool>
{
    public UiEvent<bool> onValueSet = new();
    public ConditionalConfig<bool>[] conditionalConfigurations = Array.Empty<ConditionalConfig<bool>>();
    public override UiEvent<bool>? OnValueSet => onValueSet;
    public override ConditionalConfig<bool>[] ConditionalConfigurations => conditionalConfigurations;
}

public sealed class RemoteConfigIntComponent : RemoteConfigGenericComponent<int>
{
    public UiEvent<int> onValueSet = new();
    public ConditionalConfig<int>[] conditionalConfigurations = Array.Empty<ConditionalConfig<int>>();
    public override UiEvent<int>? OnValueSet => onValueSet;
    public override ConditionalConfig<int>[] ConditionalConfigurations => conditionalConfigurations;
}

public sealed class RemoteConfigFloatComponent : RemoteConfigGenericComponent<float>
{
    public UiEvent<float> onValueSet = new();
    public ConditionalConfig<float>[] conditionalConfigurations = Array.Empty<ConditionalConfig<float>>();
    public override UiEvent<float>? OnValueSet => onValueSet;
    public override ConditionalConfig<float>[] ConditionalConfigurations => conditionalConfigurations;
}

public sealed class RemoteConfigStringComponent : RemoteConfigGenericComponent<string>
{
    public UiEvent<string> onValueSet = new();
    public ConditionalConfig<string>[] conditionalConfigurations = Array.Empty<ConditionalConfig<string>>();
    public override UiEvent<string>? OnValueSet => onValueSet;
    public override ConditionalConfig<string>[] ConditionalConfigurations => conditionalConfigurations;
}

/// <summary>The local override file: read once per run, for testing a value without a server.</summary>
public static class RemoteConfigOverrides
{
    public const string FileName = "remote-config.json";

    private sealed class RunState
    {
        public Dictionary<string, JsonElement>? values;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static bool TryGet<T>(string key, out T value)
    {
        value = default!;
        // The result is kept even when empty, so a file added or edited after the first lookup has
        // no effect until the next run.
        var values = S.values ??= Load();
        // A key absent from the file is an ordinary case and returns without a warning.
        if (string.IsNullOrEmpty(key) || !values.TryGetValue(key, out var element)) return false;
        try
        {
            // GetTypeInfo gives null for a type RemoteConfigJsonContext does not cover, so a
            // component for a new type needs an entry there. Conversion is strict: 1.5 or "5" for
            // an int throws JsonException, and a JSON null fails the type test; both end at the
            // warning below.
            if (RemoteConfigJsonContext.Default.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> info && element.Deserialize(info) is T read)
            {
                value = read;
                return true;
            }
        }
        catch (JsonException) { }
        Log.Warning($"{FileName}: the value of \"{key}\" is not a {typeof(T).Name}; the default applies.");
        return false;
    }

    private static Dictionary<string, JsonElement> Load()
    {
        if (string.IsNullOrEmpty(Application.DataPath)) return new();
        string path = Path.Combine(Application.DataPath, FileName);
        if (!File.Exists(path)) return new();
        try
        {
            // The root must be a JSON object: an array throws and is caught below, while a bare
            // null becomes an empty set.
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), RemoteConfigJsonContext.Default.DictionaryStringJsonElement) ?? new();
            Log.Info($"Remote configuration overridden from {path}: {string.Join(", ", read.Keys)}");
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read {path} ({e.Message}); every remote value keeps its default.");
            return new();
        }
    }
}
