using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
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
    private sealed class RunState
    {
        public readonly Dictionary<string, SaveValue> managed = new(StringComparer.Ordinal);
        public readonly List<SaveValue> managedOrder = new();
        public readonly Dictionary<string, SaveValue> all = new(StringComparer.Ordinal);
        public readonly Dictionary<Type, List<SaveValue>> singles = new();
        public readonly Dictionary<Type, SortedDictionary<string, List<SaveValue>>> variants = new();
        public readonly List<KeyValuePair<string, Type>> variantBaseKeys = new();
        public readonly Dictionary<string, List<Type>> categories = new(StringComparer.Ordinal);
        public readonly Dictionary<Type, List<ManagedFieldDeclaration>> declarations = new();
        public readonly List<Component> sceneComponents = new();
        public float secondsSinceSave;
        public bool managedOrderDirty;
        public SaveValueEstablishedVariantIdsByType? SaveValueEstablishedVariantsByType;
        public bool IsIntialized;
        public Action? SavedAllAction;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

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


    public static IReadOnlyDictionary<string, SaveValue> ManagedSaveValueInstanceLookup => S.managed;
    public static IReadOnlyDictionary<string, SaveValue> AllSaveValueInstancesLookup => S.all;
    public static IReadOnlyDictionary<Type, List<SaveValue>> SingleSaveValuesByContainingTypeLookup => S.singles;
    public static IReadOnlyDictionary<Type, SortedDictionary<string, List<SaveValue>>> VariantSaveValuesByContainingTypeLookup => S.variants;
    public static IReadOnlyList<KeyValuePair<string, Type>> VariantBaseSaveKeyToContainingTypeLookup => S.variantBaseKeys;
    public static IReadOnlyDictionary<string, List<Type>> CategoryContainingTypes => S.categories;
    public static SaveValueEstablishedVariantIdsByType? SaveValueEstablishedVariantsByType { get => S.SaveValueEstablishedVariantsByType; private set => S.SaveValueEstablishedVariantsByType = value; }

    public static bool IsIntialized { get => S.IsIntialized; private set => S.IsIntialized = value; }

    public static event Action? SavedAllAction { add => S.SavedAllAction += value; remove => S.SavedAllAction -= value; }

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

        S.singles.Clear();
        S.managed.Clear();
        S.managedOrder.Clear();
        S.variants.Clear();
        S.categories.Clear();

        foreach (var entry in AssemblyHelper.Entries)
        {
            var decls = DeclarationsOf(entry.Type);
            if (decls.Count == 0) continue;
            var type = entry.Type;
            if (Attribute.GetCustomAttribute(type, typeof(SaveCategoryAttribute), false) is SaveCategoryAttribute category)
            {
                if (!S.categories.TryGetValue(category.Category, out var list)) S.categories[category.Category] = list = new List<Type>();
                list.Add(type);
            }
            bool variantOwner = typeof(ISaveValueVariant).IsAssignableFrom(type);
            foreach (var d in decls)
            {
                if (variantOwner && !d.IsStatic)
                {
                    if (!S.variants.ContainsKey(type)) S.variants[type] = new SortedDictionary<string, List<SaveValue>>(StringComparer.Ordinal);
                    if (registry.Value!.TryGetValue(type.Name, out var ids))
                        foreach (var id in ids.collection.ToArray()) CreateVariant(type, d, id);
                    if (!HasBaseKey(d.SaveKey)) S.variantBaseKeys.Add(new KeyValuePair<string, Type>(d.SaveKey, type));
                    continue;
                }
                // A per-instance field without a key gets one from its object's name, so it can only be made in the scene.
                if (!d.IsStatic && d.SaveKey.Length == 0) continue;
                var value = CreateValue(d, "");
                if (value == null) continue;
                if (!S.singles.TryGetValue(type, out var own)) S.singles[type] = own = new List<SaveValue>();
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
        var found = new List<ManagedFieldDeclaration>();
        foreach (var entry in AssemblyHelper.Entries) found.AddRange(DeclarationsOf(entry.Type));
        return found;
    }

    /// <summary>The managed fields a class declares, in declaration order (cached).</summary>
    public static List<ManagedFieldDeclaration> DeclarationsOf([DynamicallyAccessedMembers(ManagedFieldDeclaration.Members)] Type type)
    {
        if (!S.declarations.TryGetValue(type, out var list)) S.declarations[type] = list = ManagedFieldDeclaration.Of(type);
        return list;
    }

    /// <summary>Writes every managed value into the store, flushes the store once, raises <see cref="SavedAllAction"/>.</summary>
    public static void SaveAll()
    {
        var s = S;
        if (s.managedOrderDirty) RebuildOrder();
        var order = s.managedOrder;
        for (int i = 0; i < order.Count; i++)
        {
            try { order[i].Save(); }
            catch (Exception e) { Log.Error($"Saving '{order[i].SaveKey}' failed: {e.Message}"); }
        }
        // Flush once after every value is written: the store's rename is atomic,
        // so a crash leaves either the old save or the new one, never a mix.
        try { Prefs.Store.Flush(); }
        catch (Exception e) { Log.Error($"Could not write the store: {e.Message}"); }
        s.secondsSinceSave = 0;
        var soon = Soon;
        soon.Pending = null;
        soon.LastSaveAt = Engine.Core.Time.UnscaledElapsed;
        s.SavedAllAction?.Invoke();
    }

    public static void RegisterSaveValueInstance(SaveValue saveValue) => S.all[saveValue.SaveKey] = saveValue;

    public static void BlockAllChanges(bool block)
    {
        foreach (var v in S.all.Values) v.BlockChanges = block;
        var soon = Soon;
        soon.Blocked = block;
        // A save asked for before the block would write the live scene over what the block protects.
        if (block) soon.Pending = null;
    }

    /// <summary>Every registered value back to its default, its key deleted; they stay registered.</summary>
    public static void Reset()
    {
        foreach (var v in S.all.Values) v.ResetValue();
    }

    public static void CreateAndCacheVariantSaveValues([DynamicallyAccessedMembers(ManagedFieldDeclaration.Members)] Type containingType, string variant)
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
        if (S.variants.TryGetValue(containingType, out var byVariant) && byVariant.TryGetValue(variant, out var values))
        {
            foreach (var v in values)
            {
                if (S.managed.Remove(v.SaveKey)) S.managedOrderDirty = true;
                v.ResetValue();
            }
            byVariant.Remove(variant);
        }
        var registry = SaveValueEstablishedVariantsByType;
        if (registry?.Value != null && registry.Value.TryGetValue(containingType.Name, out var ids) && ids.collection.Remove(variant))
            registry.Save();
    }

    /// <summary>Creates the variant values of the first base key that starts the key; the variant id is the rest of the key.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Helper.AssemblyHelper.RootedAssemblies)]
    public static bool TryCreatePossibleVariantFromSaveKey(string saveKey, out SaveValue? createdSaveValueVariant)
    {
        createdSaveValueVariant = null;
        foreach (var (baseKey, type) in S.variantBaseKeys)
        {
            if (!saveKey.StartsWith(baseKey, StringComparison.Ordinal)) continue;
            // Only the leading base key goes: a variant id may itself contain the base key.
            string variant = saveKey.Substring(baseKey.Length);
            CreateAndCacheVariantSaveValues(type, variant);
            if (!S.managed.TryGetValue(saveKey, out createdSaveValueVariant))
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
        S.secondsSinceSave = 0;
    }

    private static void OnFocus(bool hasFocus)
    {
        if (!hasFocus) SaveAll();
    }

    // A desktop window may keep focus for hours; without this a crash would lose the whole session.
    private static void OnUpdate()
    {
        S.secondsSinceSave += Engine.Core.Time.UnscaledDeltaTime;
        if (S.secondsSinceSave >= AutoSaveIntervalSeconds) SaveAll();
        var soon = Soon;
        if (soon.Pending != null && Engine.Core.Time.UnscaledElapsed - soon.LastSaveAt >= SaveSoonIntervalSeconds) SaveAll();
    }

    private static void OnSceneLoaded()
    {
        S.sceneComponents.Clear();
        SceneManager.ActiveScene.GetComponents(S.sceneComponents, true);
        SceneManager.PersistentScene.GetComponents(S.sceneComponents, true);
        foreach (var component in S.sceneComponents) AssignManagedValues(component);
        S.sceneComponents.Clear();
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
            if (d.IsStatic || d.GetValue(component) != null) continue;
            string key = d.SaveKey.Length > 0 ? d.SaveKey : component.GameObject.Name + d.FieldName + "SaveKey";
            SaveValue? value;
            if (component is ISaveValueVariant owner) value = CreateVariant(component.GetType(), d, owner.SaveValueVariant, key);
            else
            {
                value = SaveValue.CreateInstance(d.Kind, key);
                // A value made here (a key from the object's name) must still be saved by save-all.
                if (value != null && !S.managed.ContainsKey(key))
                {
                    value.Description = d.FieldName;
                    AddManaged(value);
                }
            }
            if (value == null) continue;
            value.SaveOnChangeValue = d.SaveOnValueChange;
            d.SetValue(component, value);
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
            d.SetValue(null, value);
            value.SaveOnChangeValue = d.SaveOnValueChange;
        }
        return value;
    }

    private static SaveValue? CreateVariant(Type type, ManagedFieldDeclaration d, string variant, string? baseKey = null)
    {
        string key = (baseKey ?? d.SaveKey) + variant;
        if (S.managed.TryGetValue(key, out var existing)) return existing;
        var value = CreateValue(d, variant, baseKey);
        if (value == null) return null;
        if (!S.variants.TryGetValue(type, out var byVariant)) S.variants[type] = byVariant = new SortedDictionary<string, List<SaveValue>>(StringComparer.Ordinal);
        if (!byVariant.TryGetValue(variant, out var list)) byVariant[variant] = list = new List<SaveValue>();
        list.Add(value);
        if (!S.managed.ContainsKey(key)) AddManaged(value);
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
        foreach (var (k, _) in S.variantBaseKeys) if (k == key) return true;
        return false;
    }

    private static void AddManaged(SaveValue value)
    {
        if (S.managed.TryGetValue(value.SaveKey, out var old)) S.managedOrder.Remove(old);
        S.managed[value.SaveKey] = value;
        S.managedOrder.Add(value);
    }

    private static void RebuildOrder()
    {
        S.managedOrder.RemoveAll(v => !S.managed.TryGetValue(v.SaveKey, out var m) || m != v);
        S.managedOrderDirty = false;
    }
}
