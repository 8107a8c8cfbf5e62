using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Preferences;
using Zarn.Serialization;

namespace Zarn.Save;

/// <summary>The one generic save value: every concrete kind derives from it.</summary>
public class SaveValue<T> : SaveValue
{
    protected T value = default!;
    protected bool hasInitialized;
    protected Func<T>? grabSaveValueFunction;

    public override Type ValueType => typeof(T);

    /// <summary>The cached value; reading never touches the store. Reference kinds are null until loaded or set.</summary>
    public T Value
    {
        get => value;
        set => OnSetValue(value);
    }

    public override void Initialize()
    {
        if (hasInitialized) return;
        IsPopulated = Prefs.Store.GetString(SaveKey, "").Length > 0;
        value = LoadValue();
        hasInitialized = true;
        OnInitializeComplete();
    }

    protected virtual void OnInitializeComplete() { }

    /// <summary>Sets or replaces the function that builds the value at save time; null removes it.</summary>
    public void SetGrabSaveValueFunction(Func<T>? grabSaveValueFunction) => this.grabSaveValueFunction = grabSaveValueFunction;

    public override void Save()
    {
        if (BlockChanges) return;
        if (grabSaveValueFunction != null)
        {
            try
            {
                // Taken without the write-on-change: the save below writes the same text, and encoding it twice
                // doubled the cost of every save-all for such values.
                var grabbed = grabSaveValueFunction();
                value = grabbed;
                IsPopulated = true;
            }
            catch (Exception e)
            {
                Log.Info("Tried to grab save value function failed, but caught in a try/catch. Setting function to null now. Error: " + e.Message);
                grabSaveValueFunction = null;
            }
        }
        Save(value);
    }

    public override void Load() => OnSetValue(LoadValue());

    public override void ResetValue()
    {
        OnSetValue(default!);
        IsPopulated = false;
        Prefs.Store.DeleteKey(SaveKey);
    }

    public override bool TryGetValueAsObject(out object? valueAsObject)
    {
        valueAsObject = value;
        return value is not null;
    }

    protected T LoadValue()
    {
        string text = Prefs.Store.GetString(SaveKey, "");
        if (text.Length == 0) return default!;
        try
        {
            var parsed = Deserialize(text);
            IsPopulated = true;
            return parsed;
        }
        catch (Exception e)
        {
            // The next save overwrites the unreadable text (IsPopulated stays true from Initialize): keep it first.
            Log.Error($"Could not read the saved value '{SaveKey}' as {typeof(T).Name}; using the default. {LogText.Cut(e.Message)}");
            Prefs.Store.KeepAside(SaveKey, text, "unreadable as " + typeof(T).Name);
            return default!;
        }
    }

    /// <summary>
    /// The text saved for a value. A kind whose value is saved often and changes in small parts may reuse the text of
    /// the parts that did not change, as long as the whole reads the same as the serializer's text of it.
    /// </summary>
    /// <remarks>
    /// Text the same as last time comes back as the very string written then, so neither the string nor the store's
    /// comparison with what it holds is paid again: most values are saved far more often than they change.
    /// </remarks>
    protected virtual string Encode(T value) => (encoded ??= new KeptText()).Of(value);

    private KeptText? encoded;

    /// <summary>Reads stored text; a kind may read leniently (keeping what it can) and keep the rest aside itself.</summary>
    protected virtual T Deserialize(string text) => Serializer.Deserialize<T>(text);

    /// <summary>
    /// Holds the loaded value to its owner's sane range: <paramref name="check"/> returns the value in range (it may
    /// mend a container in place). A value the check changes is logged, its stored text kept aside, and the checked
    /// value used and saved from then on. Returns whether the loaded value was in range.
    /// </summary>
    public bool KeepInRange(Func<T, T> check, string range)
    {
        if (value is null) return true;
        string before, after;
        T checkedValue;
        try
        {
            before = Serializer.Serialize(value);
            checkedValue = check(value);
            after = checkedValue is null ? "" : Serializer.Serialize(checkedValue);
        }
        catch (Exception e)
        {
            Log.Error($"The saved value '{SaveKey}' could not be checked ({range}); using the default. {LogText.Cut(e.Message)}");
            Prefs.Store.KeepAside(SaveKey, Prefs.Store.GetString(SaveKey, ""), "could not be checked: " + range);
            value = default!;
            return false;
        }
        value = checkedValue;
        if (before == after) return true;
        Log.Warning($"The saved value '{SaveKey}' was out of range ({range}): {LogText.Cut(before)} became {LogText.Cut(after)}.");
        Prefs.Store.KeepAside(SaveKey, Prefs.Store.GetString(SaveKey, ""), "out of range: " + range);
        if (SaveOnChangeValue) Save(value);
        return false;
    }

    protected void Save(T value)
    {
        if (BlockChanges || !IsPopulated) return;
        if (value is null)
        {
            Save("");
            return;
        }
        if (StillWritten(value)) return;
        string text;
        try { text = Encode(value); }
        catch (Exception e)
        {
            Log.Error($"Could not write the save value '{SaveKey}': {e.Message}");
            return;
        }
        Save(text);
        if (IsPlain)
        {
            written = value;
            writtenText = text;
        }
    }

    // A plain value (a number, a flag, a text, a struct of them) is its bits: the same bits make the same text, so
    // save-all need not encode it again while the store still holds what it last wrote. Containers can change in
    // place and are always encoded.
    private static readonly bool IsPlain = typeof(T) == typeof(string) || !RuntimeHelpers.IsReferenceOrContainsReferences<T>();
    private T written = default!;
    private string? writtenText;

    private static ReadOnlySpan<byte> Bits(ref T value) => MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<T, byte>(ref value), Unsafe.SizeOf<T>());

    private bool StillWritten(T value)
    {
        if (!IsPlain || writtenText == null || !string.Equals(Prefs.Store.GetString(SaveKey, ""), writtenText, StringComparison.Ordinal)) return false;
        if (value is string text) return string.Equals(text, written as string, StringComparison.Ordinal);
        return Bits(ref value).SequenceEqual(Bits(ref written));
    }

    private void OnSetValue(T newValue)
    {
        if (BlockChanges) return;
        if (!IsPopulated) OnSetValueForFirstTime();
        value = newValue;
        if (SaveOnChangeValue) Save(newValue);
    }
}
