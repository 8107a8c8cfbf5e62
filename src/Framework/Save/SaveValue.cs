using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using Engine.Diagnostics;
using Engine.Preferences;

namespace Zarn.Save;

/// <summary>One named, typed piece of state bound to one key of the preference store.</summary>
/// <remarks>
/// Loaded once, kept in memory, written back as JSON text on <see cref="Save()"/> (save-all) or on every change with
/// <see cref="SaveOnChangeValue"/>. Created only through <see cref="CreateInstance(Type, string)"/>; the save manager
/// owns every instance for the whole run.
/// </remarks>
public abstract class SaveValue
{
    private static readonly ConcurrentDictionary<Type, Func<SaveValue>?> factories = new();

    public string SaveKey { get; private set; } = "";

    /// <summary>Free text for tools; the save manager puts the declaring field's name here.</summary>
    public string Description { get; set; } = "";

    /// <summary>While true, setting the value, saving and writing do nothing.</summary>
    public bool BlockChanges { get; set; }

    /// <summary>When true, every change of the value is written to the store at once.</summary>
    public bool SaveOnChangeValue { get; set; }

    /// <summary>The value holds content worth writing: read from stored text, set at least once, or grabbed.</summary>
    public bool IsPopulated { get; protected set; }

    /// <summary>The type of the value this kind holds.</summary>
    public abstract Type ValueType { get; }

    public void Initialize(string saveKey)
    {
        SaveKey = saveKey;
        SaveManager.RegisterSaveValueInstance(this);
        Initialize();
    }

    public abstract void Initialize();
    public abstract void Save();
    public abstract void Load();
    public abstract void ResetValue();
    public abstract bool TryGetValueAsObject(out object? valueAsObject);

    /// <summary>The text stored under the key now (from the store, not the cache); empty if none.</summary>
    public virtual string GetSerializedValue() => Prefs.Store.GetString(SaveKey, "");

    /// <summary>Writes the text under the key unchanged, unless changes are blocked.</summary>
    public virtual void Save(string serializedData)
    {
        if (BlockChanges) return;
        Prefs.Store.SetString(SaveKey, serializedData);
    }

    public void OnSetValueForFirstTime() => IsPopulated = true;

    /// <summary>The managed value under the key when there is one (it must be of exactly this kind), otherwise a new loaded value.</summary>
    public static SaveValue? CreateInstance([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type, string saveKey)
    {
        if (SaveManager.ManagedSaveValueInstanceLookup.TryGetValue(saveKey, out var found))
        {
            if (found.GetType() != type)
                throw new InvalidOperationException("Tried to get a SaveValue instance of type: " + type.Name + " but the SaveKey: " + saveKey + " returned a type of: " + found.GetType().Name);
            return found;
        }
        var factory = FactoryFor(type);
        if (factory == null)
        {
            Log.Error("Could not create SaveValue '" + saveKey + "'. Check that its type: " + type.Name + ". has no generic arguments in its declaration");
            return null;
        }
        var created = factory();
        created.Initialize(saveKey);
        return created;
    }

    public static T? CreateInstance<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(string saveKey) where T : SaveValue => (T?)CreateInstance(typeof(T), saveKey);

    /// <summary>The value under the key followed by the variant id; the variant is registered for the owner's class.</summary>
    public static T? CreateInstanceVariant<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(string saveKey, ISaveValueVariant variant) where T : SaveValue
    {
        var value = CreateInstance<T>(saveKey + variant.SaveValueVariant);
        SaveManager.RegisterVariant(variant.GetType(), variant.SaveValueVariant);
        return value;
    }

    /// <summary>Kinds are any concrete, non-generic subclass with a parameterless constructor.</summary>
    private static Func<SaveValue>? FactoryFor([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (factories.TryGetValue(type, out var f)) return f;
        f = null;
        if (typeof(SaveValue).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericType && !type.ContainsGenericParameters)
        {
            var ctor = type.GetConstructor(Type.EmptyTypes);
            if (ctor != null) f = () => (SaveValue)ctor.Invoke(null);
        }
        factories[type] = f;
        return f;
    }
}
