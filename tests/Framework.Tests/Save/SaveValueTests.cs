/*
 * Pins down when a save value touches the preference store and when it works from its cache alone.
 * A value loads its text while it is being created, answers reads from memory, and writes on Save,
 * or on each set when SaveOnChangeValue is on. IsPopulated separates a value that was loaded or
 * set from one that merely shows its default, and that decides whether Save writes anything for a
 * new key. The tests check the stored text through Prefs.Store, and play a restart by initialising
 * a second object under the same key.
 */
using Engine.Diagnostics;
using Engine.Preferences;
using Zarn.Save;
using Zarn.Serialization;

namespace Framework.Tests.Save;

/// <summary>
/// Each closes a generic base over concrete types, because CreateInstance refuses types that still
/// have generic arguments, as a test below shows.
/// </summary>
public sealed class SaveValueSlots : SaveValueArray<Slot> { }
public sealed class SaveValueSlot : SaveValue<Slot> { }
public sealed class SaveValueFamilyLevels : SaveValueDictionary<Family, int> { }

public class SaveValueTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before every one and
    /// lets the tests reuse short keys such as "A".
    /// </summary>
    public SaveValueTests() => Fixture.Start();

    /// <summary>
    /// Reading Value does not populate it, so the three saves find nothing to write. An int reads
    /// as 0 and a string as null until something is set.
    /// </summary>
    [Fact]
    public void A_new_game_reads_defaults_and_writes_nothing()
    {
        var i = SaveValue.CreateInstance<SaveValueInt>("A")!;
        var s = SaveValue.CreateInstance<SaveValueString>("B")!;
        var d = SaveValue.CreateInstance<SaveValueDateTime>("C")!;
        Assert.Equal(0, i.Value);
        Assert.Null(s.Value);
        Assert.Equal(DateTime.MinValue, d.DateTime);
        Assert.False(i.IsPopulated);
        i.Save(); s.Save(); d.Save();
        Assert.Empty(Fixture.Store.Strings);
    }

    /// <summary>
    /// What counts is that a set took place, not whether the value changed: setting 0 over the
    /// default 0 still populates. The set alone reaches only the cache; the text "0" appears with
    /// Save.
    /// </summary>
    [Fact]
    public void Setting_once_populates_and_the_next_save_writes_even_the_default()
    {
        var i = SaveValue.CreateInstance<SaveValueInt>("A")!;
        i.Value = 0;
        Assert.True(i.IsPopulated);
        Assert.False(Prefs.Store.HasKey("A"));
        i.Save();
        Assert.Equal("0", Prefs.Store.GetString("A"));
    }

    [Fact]
    public void Save_on_change_writes_every_set_even_the_same_value()
    {
        var i = SaveValue.CreateInstance<SaveValueInt>("A")!;
        i.SaveOnChangeValue = true;
        int writes = 0;
        i.Value = 5;
        if (Prefs.Store.GetString("A") == "5") writes++;
        // Removing the key makes the second write visible. If the setter skipped equal values, the
        // key would stay absent and the count would stop at 1.
        Prefs.Store.DeleteKey("A");
        i.Value = 5;
        if (Prefs.Store.GetString("A") == "5") writes++;
        Assert.Equal(2, writes);
    }

    [Fact]
    public void A_save_writes_a_plain_value_again_whenever_the_store_no_longer_holds_it()
    {
        var i = SaveValue.CreateInstance<SaveValueInt>("A")!;
        var s = SaveValue.CreateInstance<SaveValueString>("B")!;
        i.Value = 5;
        s.Value = "x";
        // Each step changes the store without the values knowing: nothing, a foreign text, one key
        // gone, then all keys gone. A shortcut in Save that skips unchanged values must therefore
        // look at what the store holds, not just at what was written last.
        foreach (Action behind in new Action[] { () => { }, () => Prefs.Store.SetString("A", "7"), () => Prefs.Store.DeleteKey("B"), () => Prefs.Store.DeleteAll() })
        {
            behind();
            i.Save();
            s.Save();
            Assert.Equal("5", Prefs.Store.GetString("A"));
            Assert.Equal("\"x\"", Prefs.Store.GetString("B"));
        }
        // The opposite case: the store still holds the last written text, but the cache has moved
        // on, so Save has to write.
        i.Value = 6;
        s.Value = "y";
        i.Save();
        s.Save();
        Assert.Equal("6", Prefs.Store.GetString("A"));
        Assert.Equal("\"y\"", Prefs.Store.GetString("B"));
    }

    /// <summary>
    /// The 1 is set before blocking and never saved. While blocked, the setter, Save() and
    /// Save("7") all return without an exception, and even the pending 1 stays out of the store.
    /// </summary>
    [Fact]
    public void Blocked_changes_leave_cache_and_store_alone()
    {
        var i = SaveValue.CreateInstance<SaveValueInt>("A")!;
        i.Value = 1;
        i.BlockChanges = true;
        i.Value = 2;
        i.Save();
        i.Save("7");
        Assert.Equal(1, i.Value);
        Assert.False(Prefs.Store.HasKey("A"));
    }

    [Fact]
    public void Unreadable_text_logs_one_error_reads_default_and_is_overwritten_by_the_next_save()
    {
        Prefs.Store.SetString("A", "not json");
        // Capture has to begin before CreateInstance, since the stored text is read, and the error
        // logged, during creation.
        using var log = Log.Capture();
        var i = SaveValue.CreateInstance<SaveValueInt>("A")!;
        Assert.Single(log.Errors);
        Assert.Equal(0, i.Value);
        // No set has happened, yet this save writes. That differs from a key that was absent,
        // where saving an untouched value leaves the store empty.
        i.Save();
        Assert.Equal("0", Prefs.Store.GetString("A"));
    }

    [Fact]
    public void A_failing_grab_function_is_dropped_after_one_message_and_the_cached_value_written()
    {
        var i = SaveValue.CreateInstance<SaveValueInt>("A")!;
        i.Value = 4;
        int calls = 0;
        // The first Save calls the function, catches the exception, drops the function and writes
        // the cached 4. The second Save no longer has a function to call, so calls stays at 1 and
        // one message is logged.
        i.SetGrabSaveValueFunction(() => { calls++; throw new InvalidOperationException("boom"); });
        using var log = Log.Capture();
        i.Save();
        i.Save();
        Assert.Equal(1, calls);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Info && e.Message == "Tried to grab save value function failed, but caught in a try/catch. Setting function to null now. Error: boom");
        Assert.Equal("4", Prefs.Store.GetString("A"));
    }

    /// <summary>
    /// Value is never set here. Save itself calls the function, takes the array it returns as the
    /// new value, and that is enough to populate it.
    /// </summary>
    [Fact]
    public void A_grab_function_populates_and_writes_what_it_builds()
    {
        var slots = SaveValue.CreateInstance<SaveValueSlots>("Slots")!;
        slots.SetGrabSaveValueFunction(() => new[] { new Slot { family = Family.Drink, level = 2 } });
        slots.Save();
        Assert.True(slots.IsPopulated);
        var back = Serializer.Deserialize<Slot[]>(Prefs.Store.GetString("Slots"));
        Assert.Equal(Family.Drink, back[0].family);
    }

    [Fact]
    public void Reset_on_a_save_on_change_value_leaves_the_key_absent()
    {
        var i = SaveValue.CreateInstance<SaveValueInt>("A")!;
        i.SaveOnChangeValue = true;
        i.Value = 3;
        // Setting 3 has already written the key. The reset has to remove it, and must not let the
        // return to 0 count as a change, or save-on-change would write "0" straight back.
        i.ResetValue();
        Assert.False(Prefs.Store.HasKey("A"));
        Assert.False(i.IsPopulated);
        Assert.Equal(0, i.Value);
    }

    /// <summary>
    /// Setting null is still a set, so Save writes an entry. The "absent" fallback tells that entry
    /// from a missing key, and a second object loading it must end up unpopulated.
    /// </summary>
    [Fact]
    public void An_empty_record_is_written_as_empty_text_and_reads_back_as_nothing_saved()
    {
        var slot = SaveValue.CreateInstance<SaveValueSlot>("S")!;
        slot.Value = null!;
        slot.Save();
        Assert.Equal("", Prefs.Store.GetString("S", "absent"));
        var fresh = Reload<SaveValueSlot>("S");
        Assert.Null(fresh.Value);
        Assert.False(fresh.IsPopulated);
    }

    [Fact]
    public void Stored_values_load_with_their_content()
    {
        // Keys may be enum names or numbers, even mixed in one text: "Burger" is matched by name
        // and "2" becomes Family.Drink.
        Prefs.Store.SetString("L", "{\"Burger\":3,\"2\":5}");
        var levels = SaveValue.CreateInstance<SaveValueFamilyLevels>("L")!;
        Assert.True(levels.IsPopulated);
        Assert.Equal(3, levels.Value[Family.Burger]);
        Assert.Equal(5, levels.Value[Family.Drink]);
        Assert.Equal(2, levels.dictionaryValue!.Count);
    }

    /// <summary>
    /// Neither type is a closed subclass, so CreateInstance returns null and logs an error instead
    /// of throwing. Callers have to handle the null.
    /// </summary>
    [Fact]
    public void Kinds_that_cannot_be_made_are_logged_and_give_nothing()
    {
        using var log = Log.Capture();
        Assert.Null(SaveValue.CreateInstance(typeof(SaveValue<int>), "G"));
        Assert.Null(SaveValue.CreateInstance(typeof(SaveValueList<int>), "H"));
        Assert.Contains("Could not create SaveValue 'G'. Check that its type: SaveValue`1. has no generic arguments in its declaration", log.Errors);
    }

    /// <summary>
    /// The two accessors look at different places. TryGetValueAsObject follows the cache and
    /// succeeds as soon as a value is set, while GetSerializedValue shows the new text only after
    /// Save has written it.
    /// </summary>
    [Fact]
    public void Value_text_and_type_erased_access()
    {
        var s = SaveValue.CreateInstance<SaveValueString>("S")!;
        Assert.False(s.TryGetValueAsObject(out _));
        s.Value = "x";
        Assert.True(s.TryGetValueAsObject(out var o));
        Assert.Equal("x", o);
        Assert.Equal("", s.GetSerializedValue());
        s.Save();
        Assert.Equal("\"x\"", s.GetSerializedValue());
    }

    /// <summary>
    /// Naming the interface again lets the explicit members take over its calls, so reads made
    /// through IPreferenceStore are counted. The inner calls bind to the inherited methods and do
    /// not recurse.
    /// </summary>
    private sealed class CountingStore : MemoryPreferenceStore, IPreferenceStore
    {
        public int Reads;
        string IPreferenceStore.GetString(string key, string defaultValue) { Reads++; return GetString(key, defaultValue); }
        bool IPreferenceStore.HasKey(string key) { Reads++; return HasKey(key); }
    }

    [Fact]
    public void Reading_Value_never_touches_the_store()
    {
        var store = new CountingStore();
        // The store is swapped before the value is created, so that loading already goes through
        // the counter.
        Prefs.Store = store;
        store.SetString("A", "[1,2]");
        var list = SaveValue.CreateInstance<SaveValueListInt>("A")!;
        // Loading is allowed to read; this baseline leaves those reads out. The hundred reads of
        // Value and the set that follow must not add to it.
        int afterLoad = store.Reads;
        for (int i = 0; i < 100; i++) Assert.Equal(2, list.Value.Count);
        list.Value = new List<int> { 3 };
        Assert.Equal(afterLoad, store.Reads);
    }

    /// <summary>
    /// Plays a restart: the new object has nothing in common with the earlier one but the key, so
    /// its state comes from the store.
    /// </summary>
    private static T Reload<T>(string key) where T : SaveValue, new()
    {
        var v = new T();
        v.Initialize(key);
        return v;
    }
}
