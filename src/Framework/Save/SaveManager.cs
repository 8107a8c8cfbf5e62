using Engine;
using Zarn.General;
using Zarn.Helper;

namespace Zarn.Save;

/// <summary>Owns every managed save value: creates and loads them at start-up, hands them to their owners, saves them all.</summary>
/// <remarks>
/// Owners are the classes of the <see cref="AssemblyHelper"/> registry (registry order) that declare fields marked
/// with <see cref="ManagedSaveValueAttribute"/>; a class joins by being registered, nothing else. Save-all writes
/// every managed value into the store and then flushes it once.
/// </remarks>
public static class SaveManager
{
    public const string EstablishedVariantsSaveKey = "EstablishedVariantIdsByTypeSaveKey";
    public const float AutoSaveIntervalSeconds = 60f;

    /// <summary>Shortest time between two saves asked for by <see cref="RequestSoon"/>, in unscaled seconds.</summary>
    public const float SaveSoonIntervalSeconds = 2f;

    /// <summary>The variant ids ever registered for one class, ascending.</summary>
    public sealed class VariantIdCollection
    {
        public List<string> collection = new();
    }

    public sealed class SaveValueEstablishedVariantIdsByType : SaveValueDictionary<string, VariantIdCollection> { }

    private static readonly Dictionary<string, SaveValue> managed = new(StringComparer.Ordinal);
    private static readonly List<SaveValue> managedOrder = new();
    private static readonly Dictionary<string, SaveValue> all = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, List<SaveValue>> singles = new();
    private static readonly Dictionary<Type, SortedDictionary<string, List<SaveValue>>> variants = new();
    private static readonly List<KeyValuePair<string, Type>> variantBaseKeys = new();
    private static readonly Dictionary<string, List<Type>> categories = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, List<ManagedFieldDeclaration>> declarations = new();
    private static readonly List<Component> sceneComponents = new();
    private static float secondsSinceSave;
    private static bool managedOrderDirty;

    public static IReadOnlyDictionary<string, SaveValue> ManagedSaveValueInstanceLookup => managed;
    public static IReadOnlyDictionary<string, SaveValue> AllSaveValueInstancesLookup => all;
    public static IReadOnlyDictionary<Type, List<SaveValue>> SingleSaveValuesByContainingTypeLookup => singles;
    public static IReadOnlyDictionary<Type, SortedDictionary<string, List<SaveValue>>> VariantSaveValuesByContainingTypeLookup => variants;
    public static IReadOnlyList<KeyValuePair<string, Type>> VariantBaseSaveKeyToContainingTypeLookup => variantBaseKeys;
    public static IReadOnlyDictionary<string, List<Type>> CategoryContainingTypes => categories;
    public static SaveValueEstablishedVariantIdsByType? SaveValueEstablishedVariantsByType { get; private set; }

    public static bool IsIntialized { get; private set; }

    public static event Action? SavedAllAction;

    /// <summary>The reason of the save <see cref="RequestSoon"/> has pending; null when none is.</summary>
    public static string? PendingSaveSoonReason => Soon.Pending;

    /// <summary>
    /// Asks for a save-all soon, after an event a player would hate to lose to a crash (an order served, a
    /// purchase, a level-up, a reward). Requests fold into at most one save every <see cref="SaveSoonIntervalSeconds"/>;
    /// the disk is written on the store's writer thread. Dropped while changes are blocked or saves are held.
    /// </summary>
    public static void RequestSoon(string reason)
    {
        var soon = Soon;
        // Before the first scene nothing listens; the scene loader's flag also outlives a wiping reset's fresh run.
        if (!IsIntialized || !SceneLoader.HasLoadedValidScene || soon.Held || soon.Blocked) return;
        soon.Pending ??= reason;
    }

    /// <summary>While held (a game reset under way), requested saves are dropped and a pending one is cancelled.</summary>
    public static void HoldSaves(bool hold)
    {
        var soon = Soon;
        soon.Held = hold;
        if (hold) soon.Pending = null;
    }

    private sealed class SaveSoonState
    {
        public string? Pending;
        public double LastSaveAt = double.NegativeInfinity;
        public bool Held;
        public bool Blocked;
    }

    private static SaveSoonState Soon => EngineRun.Current.State<SaveSoonState>();

    /// <summary>Start-up hook: creates and loads every declared value; a second call does nothing.</summary>
    public static void Initialize()
    {
        if (IsIntialized) return;
        var registry = SaveValue.CreateInstance<SaveValueEstablishedVariantIdsByType>(EstablishedVariantsSaveKey)!;
        SaveValueEstablishedVariantsByType = registry;
        if (registry.Value == null) registry.Value = new Dictionary<string, VariantIdCollection>(StringComparer.Ordinal);

        singles.Clear();
        managed.Clear();
        managedOrder.Clear();
        variants.Clear();
        categories.Clear();

        foreach (var entry in AssemblyHelper.Entries)
        {
            var decls = DeclarationsOf(entry.Type);
            if (decls.Count == 0) continue;
            var type = entry.Type;
            if (Attribute.GetCustomAttribute(type, typeof(SaveCategoryAttribute), false) is SaveCategoryAttribute category)
            {
                if (!categories.TryGetValue(category.Category, out var list)) categories[category.Category] = list = new List<Type>();
                list.Add(type);
            }
            bool variantOwner = typeof(ISaveValueVariant).IsAssignableFrom(type);
            foreach (var d in decls)
            {
                if (variantOwner && !d.IsStatic)
                {
                    if (!variants.ContainsKey(type)) variants[type] = new SortedDictionary<string, List<SaveValue>>(StringComparer.Ordinal);
                    if (registry.Value!.TryGetValue(type.Name, out var ids))
                        foreach (var id in ids.collection.ToArray()) CreateVariant(type, d, id);
                    if (!HasBaseKey(d.SaveKey)) variantBaseKeys.Add(new KeyValuePair<string, Type>(d.SaveKey, type));
                    continue;
                }
                // A per-instance field without a key gets one from its object's name, so it can only be made in the scene.
                if (!d.IsStatic && d.SaveKey.Length == 0) continue;
                var value = CreateValue(d, "");
                if (value == null) continue;
                if (!singles.TryGetValue(type, out var own)) singles[type] = own = new List<SaveValue>();
                own.Add(value);
                AddManaged(value);
            }
        }
        SceneLoader.LoadedFirstValidSceneAction += OnFirstValidScene;
        IsIntialized = true;
    }

    /// <summary>Every managed field of the registered classes: classes in registry order, fields in declaration order.</summary>
    /// <remarks>For inventory checks: every persisted key of the game should appear here once its owner exists.</remarks>
    public static List<ManagedFieldDeclaration> AllDeclarations()
    {
        var all = new List<ManagedFieldDeclaration>();
        foreach (var entry in AssemblyHelper.Entries) all.AddRange(DeclarationsOf(entry.Type));
        return all;
    }

    /// <summary>The managed fields a class declares, in declaration order (cached).</summary>
    public static List<ManagedFieldDeclaration> DeclarationsOf(Type type)
    {
        if (!declarations.TryGetValue(type, out var list)) declarations[type] = list = ManagedFieldDeclaration.Of(type);
        return list;
    }

    /// <summary>Writes every managed value into the store, flushes the store once, raises <see cref="SavedAllAction"/>.</summary>
    public static void SaveAll()
    {
        if (managedOrderDirty) RebuildOrder();
        for (int i = 0; i < managedOrder.Count; i++)
        {
            try { managedOrder[i].Save(); }
            catch (Exception e) { Log.Error($"Saving '{managedOrder[i].SaveKey}' failed: {e.Message}"); }
        }
        // Flush once after every value is written: the store's rename is atomic,
        // so a crash leaves either the old save or the new one, never a mix.
        try { Prefs.Store.Flush(); }
        catch (Exception e) { Log.Error($"Could not write the store: {e.Message}"); }
        secondsSinceSave = 0;
        var soon = Soon;
        soon.Pending = null;
        soon.LastSaveAt = Engine.Time.UnscaledElapsed;
        SavedAllAction?.Invoke();
    }

    public static void RegisterSaveValueInstance(SaveValue saveValue) => all[saveValue.SaveKey] = saveValue;

    public static void BlockAllChanges(bool block)
    {
        foreach (var v in all.Values) v.BlockChanges = block;
        var soon = Soon;
        soon.Blocked = block;
        // A save asked for before the block would write the live scene over what the block protects.
        if (block) soon.Pending = null;
    }

    /// <summary>Every registered value back to its default, its key deleted; they stay registered.</summary>
    public static void Reset()
    {
        foreach (var v in all.Values) v.ResetValue();
    }

    public static void CreateAndCacheVariantSaveValues(Type containingType, string variant)
    {
        foreach (var d in DeclarationsOf(containingType))
            if (!d.IsStatic) CreateVariant(containingType, d, variant);
    }

    public static void RegisterVariant(Type containingType, string variant)
    {
        var registry = SaveValueEstablishedVariantsByType;
        if (registry == null) return;
        var ids = EnsureRegistryEntry(containingType);
        if (ids.collection.Contains(variant)) return;
        ids.collection.Add(variant);
        ids.collection.Sort(StringComparer.Ordinal);
        registry.Save();
    }

    public static void DeleteVariant(Type containingType, string variant)
    {
        if (variants.TryGetValue(containingType, out var byVariant) && byVariant.TryGetValue(variant, out var values))
        {
            foreach (var v in values)
            {
                if (managed.Remove(v.SaveKey)) managedOrderDirty = true;
                v.ResetValue();
            }
            byVariant.Remove(variant);
        }
        var registry = SaveValueEstablishedVariantsByType;
        if (registry?.Value != null && registry.Value.TryGetValue(containingType.Name, out var ids) && ids.collection.Remove(variant))
            registry.Save();
    }

    /// <summary>Creates the variant values of the first base key that starts the key; the variant id is the rest of the key.</summary>
    public static bool TryCreatePossibleVariantFromSaveKey(string saveKey, out SaveValue? createdSaveValueVariant)
    {
        createdSaveValueVariant = null;
        foreach (var (baseKey, type) in variantBaseKeys)
        {
            if (!saveKey.StartsWith(baseKey, StringComparison.Ordinal)) continue;
            // Only the leading base key goes: a variant id may itself contain the base key.
            string variant = saveKey.Substring(baseKey.Length);
            CreateAndCacheVariantSaveValues(type, variant);
            if (!managed.TryGetValue(saveKey, out createdSaveValueVariant))
                throw new KeyNotFoundException($"No managed save value under the key {saveKey} after creating variant {variant} of {type.Name}.");
            return true;
        }
        return false;
    }

    private static void OnFirstValidScene()
    {
        SceneLoader.BeforeSceneLoadAction += SaveAll;
        SceneLoader.LoadedSceneAction += OnSceneLoaded;
        ApplicationEventBroadcaster.ApplicationFocusAction += OnFocus;
        ApplicationEventBroadcaster.ApplicationQuitAction += SaveAll;
        ApplicationEventBroadcaster.UpdateAction += OnUpdate;
        secondsSinceSave = 0;
    }

    private static void OnFocus(bool hasFocus)
    {
        if (!hasFocus) SaveAll();
    }

    // A desktop window may keep focus for hours; without this a crash would lose the whole session.
    private static void OnUpdate()
    {
        secondsSinceSave += Engine.Time.UnscaledDeltaTime;
        if (secondsSinceSave >= AutoSaveIntervalSeconds) SaveAll();
        var soon = Soon;
        if (soon.Pending != null && Engine.Time.UnscaledElapsed - soon.LastSaveAt >= SaveSoonIntervalSeconds) SaveAll();
    }

    private static void OnSceneLoaded()
    {
        sceneComponents.Clear();
        SceneManager.ActiveScene.GetComponents(sceneComponents, true);
        SceneManager.PersistentScene.GetComponents(sceneComponents, true);
        foreach (var component in sceneComponents) AssignManagedValues(component);
        sceneComponents.Clear();
    }

    /// <summary>
    /// Hands a component its managed values, as the scene-loaded step does for every component of the scene; for a
    /// component made after its scene loaded. Fields that already hold a value keep it.
    /// </summary>
    public static void AssignManagedValues(Component component)
    {
        var decls = DeclarationsOf(component.GetType());
        if (decls.Count == 0) return;
        if (!AssemblyHelper.IsRegistered(component.GetType()))
            Log.Warning($"{component.GetType().Name} declares managed save values but is not in the class registry; its values are created now, not at start-up.");
        foreach (var d in decls)
        {
            if (d.IsStatic || d.Field.GetValue(component) != null) continue;
            string key = d.SaveKey.Length > 0 ? d.SaveKey : component.GameObject.Name + d.FieldName + "SaveKey";
            SaveValue? value;
            if (component is ISaveValueVariant owner) value = CreateVariant(component.GetType(), d, owner.SaveValueVariant, key);
            else
            {
                value = SaveValue.CreateInstance(d.Kind, key);
                // A value made here (a key from the object's name) must still be saved by save-all.
                if (value != null && !managed.ContainsKey(key))
                {
                    value.Description = d.FieldName;
                    AddManaged(value);
                }
            }
            if (value == null) continue;
            value.SaveOnChangeValue = d.SaveOnValueChange;
            d.Field.SetValue(component, value);
        }
    }

    private static SaveValue? CreateValue(ManagedFieldDeclaration d, string variant, string? baseKey = null)
    {
        string key = (baseKey ?? d.SaveKey) + variant;
        var value = SaveValue.CreateInstance(d.Kind, key);
        if (value == null) return null;
        value.Description = d.FieldName;
        if (d.IsStatic)
        {
            d.Field.SetValue(null, value);
            value.SaveOnChangeValue = d.SaveOnValueChange;
        }
        return value;
    }

    private static SaveValue? CreateVariant(Type type, ManagedFieldDeclaration d, string variant, string? baseKey = null)
    {
        string key = (baseKey ?? d.SaveKey) + variant;
        if (managed.TryGetValue(key, out var existing)) return existing;
        var value = CreateValue(d, variant, baseKey);
        if (value == null) return null;
        if (!variants.TryGetValue(type, out var byVariant)) variants[type] = byVariant = new SortedDictionary<string, List<SaveValue>>(StringComparer.Ordinal);
        if (!byVariant.TryGetValue(variant, out var list)) byVariant[variant] = list = new List<SaveValue>();
        list.Add(value);
        if (!managed.ContainsKey(key)) AddManaged(value);
        EnsureRegistryEntry(type);
        RegisterVariant(type, variant);
        return value;
    }

    private static VariantIdCollection EnsureRegistryEntry(Type type)
    {
        var registry = SaveValueEstablishedVariantsByType!;
        // A reset empties the registry value too; variants registered afterwards start a new one.
        registry.Value ??= new Dictionary<string, VariantIdCollection>(StringComparer.Ordinal);
        var dict = registry.Value;
        if (!dict.TryGetValue(type.Name, out var ids)) dict[type.Name] = ids = new VariantIdCollection();
        return ids;
    }

    private static bool HasBaseKey(string key)
    {
        foreach (var (k, _) in variantBaseKeys) if (k == key) return true;
        return false;
    }

    private static void AddManaged(SaveValue value)
    {
        if (managed.TryGetValue(value.SaveKey, out var old)) managedOrder.Remove(old);
        managed[value.SaveKey] = value;
        managedOrder.Add(value);
    }

    private static void RebuildOrder()
    {
        managedOrder.RemoveAll(v => !managed.TryGetValue(v.SaveKey, out var m) || m != v);
        managedOrderDirty = false;
    }

    internal static void ResetForTests()
    {
        managed.Clear();
        managedOrder.Clear();
        all.Clear();
        singles.Clear();
        variants.Clear();
        variantBaseKeys.Clear();
        categories.Clear();
        declarations.Clear();
        SaveValueEstablishedVariantsByType = null;
        IsIntialized = false;
        SavedAllAction = null;
        secondsSinceSave = 0;
        managedOrderDirty = false;
        var soon = Soon;
        soon.Pending = null;
        soon.LastSaveAt = double.NegativeInfinity;
        soon.Held = soon.Blocked = false;
    }
}
