/*
 * Checks how SaveManager creates, assigns, saves, resets and blocks values, using small owner
 * types declared here. An owner marks fields or properties with ManagedSaveValue; Fixture.Start
 * receives the owner types with an optional scene and optional stored text, and the tests then
 * read the values through the owners or through the manager's lookups. Components reach the
 * manager through scene loading, or through AssignManagedValues when they are made later. Stored
 * text is JSON, which is why expected strings carry their own quotes.
 */
using Engine.Core;
using Engine.Preferences;
using Zarn;
using Zarn.Save;

namespace Framework.Tests.Save;

[SaveCategory("Test Statics")]
public static class StaticOwner
{
    /// <summary>
    /// The second argument turns up as SaveOnChangeValue on the created value; where it is left
    /// out, as on the name below, the flag is false.
    /// </summary>
    [ManagedSaveValue("StaticCountSaveKey", true)]
    public static SaveValueInt? count;

    [ManagedSaveValue("StaticNameSaveKey")]
    public static SaveValueString? name;
}

/// <summary>The same values as static properties over per-run state, as framework services keep theirs.</summary>
[SaveCategory("Test Statics")]
public static class RunStaticOwner
{
    private sealed class RunState
    {
        public SaveValueInt? count;
        public SaveValueString? name;
    }

    /// <summary>
    /// Looked up on each access and not cached, so the static properties follow the current run
    /// instead of holding values from an earlier one.
    /// </summary>
    private static RunState S => EngineRun.Current.State<RunState>();

    [ManagedSaveValue("StaticCountSaveKey", true)]
    public static SaveValueInt? count { get => S.count; set => S.count = value; }

    [ManagedSaveValue("StaticNameSaveKey")]
    public static SaveValueString? name { get => S.name; set => S.name = value; }
}

/// <summary>
/// A scene owner with one value of each sort the tests need: grabbed at save time, flagged to save
/// on change, declared without a key, and not managed.
/// </summary>
public sealed class ShopOwner : Component
{
    [ManagedSaveValue("GoldSaveKey")]
    public SaveValueDouble? gold;

    [ManagedSaveValue("ItemsSaveKey", true)]
    public SaveValueListString? items;

    /// <summary>
    /// With no key given, the key is built from object name, field name and "SaveKey": on an object
    /// named Shop it becomes "ShoptitleSaveKey".
    /// </summary>
    [ManagedSaveValue]
    public SaveValueString? title;

    /// <summary>
    /// Carries no attribute, so assignment must leave it null.
    /// </summary>
    public SaveValueInt? notManaged;
    public double liveGold;

    /// <summary>
    /// Needs gold to be assigned before Start runs, otherwise this call fails on null. From then on
    /// a save reads liveGold through the function, so tests change liveGold and not gold.Value.
    /// </summary>
    protected override void Start() => gold!.SetGrabSaveValueFunction(() => liveGold);
}

public sealed class PresetOwner : Component
{
    [ManagedSaveValue("PresetSaveKey")]
    public SaveValueInt? value;

    public SaveValueInt? own;

    /// <summary>
    /// Fills the managed field during Awake with a value under another key. The manager must then
    /// respect it, which the test checks by comparing value with own.
    /// </summary>
    protected override void Awake()
    {
        own = SaveValue.CreateInstance<SaveValueInt>("OwnPresetKey");
        value = own;
    }
}

public sealed class VariantOwner : Component, ISaveValueVariant
{
    [ManagedSaveValue("VarSaveKey")]
    public SaveValueInt? v;

    /// <summary>
    /// The variant is appended to the declared key, so an object named "b" gets "VarSaveKeyb" and
    /// each differently named object has its own value.
    /// </summary>
    public string SaveValueVariant => GameObject.Name;
}

/// <summary>
/// Declares the same key as ClashB but with another kind. Both are left out of Owners because
/// start-up fails when they are registered together.
/// </summary>
public static class ClashA
{
    [ManagedSaveValue("ClashSaveKey")]
    public static SaveValueInt? a;
}

public static class ClashB
{
    [ManagedSaveValue("ClashSaveKey")]
    public static SaveValueString? b;
}

public class SaveManagerTests
{
    /// <summary>
    /// The order matters: the declarations test expects keys in this type order, and within a type
    /// in field order.
    /// </summary>
    private static readonly Type[] Owners = { typeof(StaticOwner), typeof(ShopOwner), typeof(PresetOwner), typeof(VariantOwner) };

    private static void Shop(Scene s)
    {
        new GameObject("Shop").AddComponent<ShopOwner>();
        new GameObject("Preset").AddComponent<PresetOwner>();
    }

    [Fact]
    public void Start_up_creates_every_declared_value_and_sets_static_fields_with_their_flags()
    {
        // The stored text is the JSON string "Ann" with its quotes; loading strips them, so Value
        // reads Ann.
        Fixture.Start(null, Owners, new Dictionary<string, string> { ["StaticNameSaveKey"] = "\"Ann\"" });
        Assert.True(SaveManager.IsIntialized);
        Assert.Equal("Ann", StaticOwner.name!.Value);
        Assert.True(StaticOwner.count!.SaveOnChangeValue);
        Assert.False(StaticOwner.name.SaveOnChangeValue);
        // The description is the bare field name, not the key.
        Assert.Equal("count", StaticOwner.count.Description);
        Assert.Same(StaticOwner.count, SaveManager.ManagedSaveValueInstanceLookup["StaticCountSaveKey"]);
        Assert.IsType<SaveValueDouble>(SaveManager.ManagedSaveValueInstanceLookup["GoldSaveKey"]);
        Assert.Equal(new[] { "StaticCountSaveKey", "StaticNameSaveKey" }, SaveManager.SingleSaveValuesByContainingTypeLookup[typeof(StaticOwner)].Select(v => v.SaveKey));
        Assert.Equal(new[] { typeof(StaticOwner) }, SaveManager.CategoryContainingTypes["Test Statics"]);
        Assert.True(Prefs.Store.HasKey("EstablishedVariantIdsByTypeSaveKey") || SaveManager.SaveValueEstablishedVariantsByType!.Value != null);
    }

    [Fact]
    public void Declarations_list_owner_field_kind_key_and_flags_in_registry_and_declaration_order()
    {
        Fixture.Start(null, Owners);
        // AllDeclarations also returns the framework's own values, two of which are checked below,
        // so the list is narrowed to these owners before its order is compared.
        var mine = SaveManager.AllDeclarations().Where(d => Owners.Contains(d.Owner)).ToList();
        // The empty entry is ShopOwner.title: a declaration has no object yet, so the key can only
        // be completed once a component exists.
        Assert.Equal(new[] { "StaticCountSaveKey", "StaticNameSaveKey", "GoldSaveKey", "ItemsSaveKey", "", "PresetSaveKey", "VarSaveKey" }, mine.Select(d => d.SaveKey));
        var items = mine[3];
        Assert.Equal((typeof(ShopOwner), "items", typeof(SaveValueListString), true, false), (items.Owner, items.FieldName, items.Kind, items.SaveOnValueChange, items.IsStatic));
        Assert.True(mine[0].IsStatic);
        Assert.Contains(SaveManager.AllDeclarations(), d => d.SaveKey == "IdleDateTimeSaveKey" && d.IsStatic && d.SaveOnValueChange);
        Assert.Contains(SaveManager.AllDeclarations(), d => d.SaveKey == "OfflineTimerManagerTimerInfos" && d.IsStatic && d.SaveOnValueChange);
    }

    [Fact]
    public void A_first_run_saves_on_focus_loss_only_populated_and_grabbed_values()
    {
        var host = Fixture.Start(Shop, Owners);
        host.Step();
        var shop = GameObject.FindObjectOfType<ShopOwner>()!;
        Assert.Equal(0, shop.gold!.Value);
        StaticOwner.name!.Value = "Bo";
        shop.liveGold = 12.5;
        // Read just before focus is lost, so the next check proves that the whole save costs
        // exactly one flush, however many values it writes.
        int flushes = Fixture.Store.FlushCount;
        host.SetFocus(false);
        Assert.Equal(flushes + 1, Fixture.Store.FlushCount);
        Assert.Equal("\"Bo\"", Prefs.Store.GetString("StaticNameSaveKey"));
        // Gold was not assigned by the test, yet it is written because its grab function populated
        // it with liveGold during the save.
        Assert.Equal("12.5", Prefs.Store.GetString("GoldSaveKey"));
        // Count, items and title hold no assigned value and have no grab function, so no key may
        // appear for them.
        Assert.False(Prefs.Store.HasKey("StaticCountSaveKey"));
        Assert.False(Prefs.Store.HasKey("ItemsSaveKey"));
        Assert.False(Prefs.Store.HasKey("ShoptitleSaveKey"));
    }

    [Fact]
    public void Scene_components_get_the_start_up_values_with_their_flags_and_keep_their_own_if_set()
    {
        var host = Fixture.Start(Shop, Owners);
        var shop = GameObject.FindObjectOfType<ShopOwner>()!;
        Assert.Same(SaveManager.ManagedSaveValueInstanceLookup["GoldSaveKey"], shop.gold);
        Assert.True(shop.items!.SaveOnChangeValue);
        Assert.Null(shop.notManaged);
        var preset = GameObject.FindObjectOfType<PresetOwner>()!;
        Assert.Same(preset.own, preset.value);
        // The start-up value for PresetSaveKey still exists in the lookup; the component simply
        // does not use it.
        Assert.NotSame(SaveManager.ManagedSaveValueInstanceLookup["PresetSaveKey"], preset.value);
    }

    [Fact]
    public void A_component_made_after_the_scene_loaded_gets_its_values_on_request()
    {
        var host = Fixture.Start(Shop, Owners);
        host.Step();
        var late = new GameObject("Late").AddComponent<ShopOwner>();
        // Adding a component after the scene has loaded assigns nothing by itself. The explicit
        // call below has to come before the next frame, since ShopOwner.Start uses gold.
        Assert.Null(late.gold);
        SaveManager.AssignManagedValues(late);
        Assert.Same(SaveManager.ManagedSaveValueInstanceLookup["GoldSaveKey"], late.gold);
        // The object is named Late, so the same field that gives "ShoptitleSaveKey" in the scene
        // gives "LatetitleSaveKey" here.
        Assert.Equal("LatetitleSaveKey", late.title!.SaveKey);
    }

    [Fact]
    public void An_empty_key_is_object_name_field_name_and_SaveKey_and_save_all_writes_it()
    {
        var host = Fixture.Start(Shop, Owners);
        var shop = GameObject.FindObjectOfType<ShopOwner>()!;
        Assert.Equal("ShoptitleSaveKey", shop.title!.SaveKey);
        // Assigning only changes the value in memory for a key without the save-on-change flag;
        // the store is checked after SaveAll.
        shop.title.Value = "Main street";
        SaveManager.SaveAll();
        Assert.Equal("\"Main street\"", Prefs.Store.GetString("ShoptitleSaveKey"));
    }

    [Fact]
    public void Loading_through_the_scene_loader_saves_first_and_hands_the_same_values_to_the_new_scene()
    {
        var host = Fixture.Start(Shop, Owners);
        host.Step();
        var first = GameObject.FindObjectOfType<ShopOwner>()!;
        first.items!.Value = new List<string> { "a" };
        first.liveGold = 3;
        int saves = 0;
        SaveManager.SavedAllAction += () => saves++;
        SceneLoader.LoadScene(0);
        // The save happens inside LoadScene, before the frame that brings in the new scene, so the
        // old components can still supply their live values.
        Assert.Equal(1, saves);
        Assert.Equal("3", Prefs.Store.GetString("GoldSaveKey"));
        host.Step();
        var second = GameObject.FindObjectOfType<ShopOwner>()!;
        Assert.NotSame(first, second);
        Assert.Same(first.gold, second.gold);
        // The new component's liveGold starts at 0, but gold still holds the 3 grabbed from the
        // old scene, because both components share one value object.
        Assert.Equal(3, second.gold!.Value);
        Assert.Equal(new[] { "a" }, second.items!.Value);
    }

    [Fact]
    public void Variants_are_kept_in_ascending_order_and_deleting_one_removes_its_keys_and_id()
    {
        // Created as b then a on purpose: the owners come back in creation order, while the
        // registry and the lookup must both list a before b.
        var host = Fixture.Start(s => { new GameObject("b").AddComponent<VariantOwner>(); new GameObject("a").AddComponent<VariantOwner>(); }, Owners);
        var owners = GameObject.FindObjectsOfType<VariantOwner>();
        Assert.Equal(new[] { "VarSaveKeyb", "VarSaveKeya" }, owners.Select(o => o.v!.SaveKey));
        Assert.Equal(new[] { "a", "b" }, SaveManager.SaveValueEstablishedVariantsByType!.Value["VariantOwner"].collection);
        Assert.Equal(new[] { "a", "b" }, SaveManager.VariantSaveValuesByContainingTypeLookup[typeof(VariantOwner)].Keys);
        owners[0].v!.Value = 4;
        SaveManager.SaveAll();
        Assert.True(Prefs.Store.HasKey("VarSaveKeyb"));

        SaveManager.DeleteVariant(typeof(VariantOwner), "b");
        // Deleting removes the stored text, the cached value and the registered id together. A
        // leftover id would have the variant created again at the next start-up.
        Assert.False(Prefs.Store.HasKey("VarSaveKeyb"));
        Assert.False(SaveManager.ManagedSaveValueInstanceLookup.ContainsKey("VarSaveKeyb"));
        Assert.Equal(new[] { "a" }, SaveManager.SaveValueEstablishedVariantsByType.Value["VariantOwner"].collection);
        // No SaveAll follows the delete, so the registry's stored text must have been rewritten by
        // DeleteVariant itself.
        Assert.Contains("\"collection\":[\"a\"]", Prefs.Store.GetString("EstablishedVariantIdsByTypeSaveKey"), StringComparison.Ordinal);
    }

    [Fact]
    public void Registered_variants_are_created_at_the_next_start_up()
    {
        // No scene object named x exists in this run. The registry entry alone makes start-up
        // create the variant, which then loads 9 from the base key plus "x".
        var store = new Dictionary<string, string>
        {
            ["EstablishedVariantIdsByTypeSaveKey"] = "{\"VariantOwner\":{\"collection\":[\"x\"]}}",
            ["VarSaveKeyx"] = "9",
        };
        Fixture.Start(null, Owners, store);
        Assert.Equal(9, ((SaveValueInt)SaveManager.ManagedSaveValueInstanceLookup["VarSaveKeyx"]).Value);
        Assert.Equal("VarSaveKey", SaveManager.VariantBaseSaveKeyToContainingTypeLookup[0].Key);
    }

    /// <summary>
    /// The last two cases repeat the base key inside the variant. Removing every occurrence would
    /// turn "VarSaveKeyaVarSaveKeyb" into "ab", while removing only the leading one gives
    /// "aVarSaveKeyb".
    /// </summary>
    [Theory]
    [InlineData("VarSaveKeyred", "red")]
    [InlineData("VarSaveKeyVarSaveKey", "VarSaveKey")]
    [InlineData("VarSaveKeyaVarSaveKeyb", "aVarSaveKeyb")]
    public void A_variant_key_strips_only_the_leading_base_key(string key, string variant)
    {
        Fixture.Start(null, Owners);
        Assert.True(SaveManager.TryCreatePossibleVariantFromSaveKey(key, out var created));
        Assert.Equal(key, created!.SaveKey);
        Assert.Contains(variant, SaveManager.VariantSaveValuesByContainingTypeLookup[typeof(VariantOwner)].Keys);
        // A key that does not start with a known variant base key yields false and a null value,
        // not an exception.
        Assert.False(SaveManager.TryCreatePossibleVariantFromSaveKey("Unrelated", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void Reset_then_save_all_leaves_only_what_grab_functions_repopulate()
    {
        var host = Fixture.Start(Shop, Owners);
        host.Step();
        var shop = GameObject.FindObjectOfType<ShopOwner>()!;
        StaticOwner.name!.Value = "x";
        shop.items!.Value = new List<string> { "y" };
        shop.liveGold = 2;
        SaveManager.SaveAll();
        // Reset clears the values but leaves the grab functions in place. The next save therefore
        // writes gold again from liveGold, still 2, while name and items stay empty.
        SaveManager.Reset();
        SaveManager.SaveAll();
        Assert.False(Prefs.Store.HasKey("StaticNameSaveKey"));
        Assert.False(Prefs.Store.HasKey("ItemsSaveKey"));
        Assert.Equal("2", Prefs.Store.GetString("GoldSaveKey"));
        Assert.Null(StaticOwner.name.Value);
    }

    [Fact]
    public void Variants_registered_after_a_reset_start_a_new_registry()
    {
        Fixture.Start(s => new GameObject("a").AddComponent<VariantOwner>(), Owners);
        SaveManager.Reset();
        // After a reset the registry's value is null, not an empty dictionary, so registering a
        // variant has to build a new one before adding its id.
        Assert.Null(SaveManager.SaveValueEstablishedVariantsByType!.Value);
        SaveManager.CreateAndCacheVariantSaveValues(typeof(VariantOwner), "b");
        // Only b is listed: the id of the scene's variant a must not come back from before the
        // reset.
        Assert.Equal(new[] { "b" }, SaveManager.SaveValueEstablishedVariantsByType.Value!["VariantOwner"].collection);
        Assert.Contains("\"b\"", Prefs.Store.GetString("EstablishedVariantIdsByTypeSaveKey"), StringComparison.Ordinal);
    }

    [Fact]
    public void BlockAllChanges_freezes_every_value()
    {
        var host = Fixture.Start(Shop, Owners);
        StaticOwner.name!.Value = "kept";
        // Blocking freezes both sides: the assignment below is ignored without an exception, and
        // SaveAll does not write "kept" although it was set before the block.
        SaveManager.BlockAllChanges(true);
        StaticOwner.name.Value = "lost";
        SaveManager.SaveAll();
        Assert.Equal("kept", StaticOwner.name.Value);
        Assert.False(Prefs.Store.HasKey("StaticNameSaveKey"));
        SaveManager.BlockAllChanges(false);
        StaticOwner.name.Value = "now";
        Assert.Equal("now", StaticOwner.name.Value);
    }

    [Fact]
    public void A_key_asked_for_with_another_kind_raises_naming_both_and_the_same_kind_gives_the_same_object()
    {
        Fixture.Start(null, Owners);
        // Count already exists under this key as an int value. Returning it as a string value is
        // impossible, so the request throws instead of replacing the object.
        var e = Assert.Throws<InvalidOperationException>(() => SaveValue.CreateInstance<SaveValueString>("StaticCountSaveKey"));
        Assert.Equal("Tried to get a SaveValue instance of type: SaveValueString but the SaveKey: StaticCountSaveKey returned a type of: SaveValueInt", e.Message);
        Assert.Same(StaticOwner.count, SaveValue.CreateInstance<SaveValueInt>("StaticCountSaveKey"));
    }

    [Fact]
    public void A_key_declared_twice_with_different_kinds_stops_start_up()
    {
        // ThrowsAny accepts any exception type, so this pins only that start-up stops, not how the
        // failure is wrapped.
        Assert.ThrowsAny<Exception>(() => Fixture.Start(null, new[] { typeof(ClashA), typeof(ClashB) }));
    }

    [Fact]
    public void Save_all_runs_every_minute_of_play_and_on_quit()
    {
        var host = Fixture.Start(Shop, Owners);
        host.Step();
        int saves = 0;
        SaveManager.SavedAllAction += () => saves++;
        // 59 seconds stays below the one-minute mark and the next 1.5 seconds crosses it, which
        // gives one save. Closing then adds the second.
        host.StepSeconds(59);
        Assert.Equal(0, saves);
        host.StepSeconds(1.5);
        Assert.Equal(1, saves);
        host.Close();
        Assert.Equal(2, saves);
    }
}
