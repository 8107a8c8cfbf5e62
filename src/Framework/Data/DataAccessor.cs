/*
 * Indexes the data store's assets by runtime class, then by variant, and answers typed lookups
 * from that index. Initialize registers the loaders, loads the store and hands it to Build;
 * GetData only reads what Build left. The index belongs to the current EngineRun, so Initialize or
 * Build must have run there before any lookup.
 */
using Engine.Core;
using Engine.Diagnostics;

namespace Zarn.Data;

/// <summary>Finds data assets by their exact class and a variant, indexed once at start-up.</summary>
public static class DataAccessor
{
    private sealed class RunState
    {
        public DataStore? store;
        public Dictionary<Type, List<KeyValuePair<string, BaseDataAsset>>> DataLookup = new();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        // Must precede the load below, since it registers the loader that reads a DataStore.
        DataAssetLoader.Register();
        S.store = ZarnResourcesHelper.LoadObject<DataStore>();
        if (S.store == null)
        {
            Log.Error("No DataStore found. Create it under the resource folder Zarn/ (content/data/Zarn/DataStore.json)");
            // An empty store lets start-up go on; later lookups then raise KeyNotFoundException.
            S.store = new DataStore();
        }
        Build(S.store);
    }

    /// <summary>Indexes a store; tests hand one in directly.</summary>
    public static void Build(DataStore store)
    {
        S.store = store;
        // A fresh index drops the entries of any store built before.
        S.DataLookup = new Dictionary<Type, List<KeyValuePair<string, BaseDataAsset>>>();
        foreach (var asset in store.dataAssets)
        {
            // Keyed by the concrete class, so asking for a base class does not find its
            // subclasses.
            var type = asset.GetType();
            string variant = asset.Variant ?? "";
            if (!S.DataLookup.TryGetValue(type, out var byVariant))
            {
                S.DataLookup[type] = byVariant = new List<KeyValuePair<string, BaseDataAsset>>();
            }
            // The first asset of a class and variant wins; a later duplicate is logged and
            // skipped.
            var cached = Find(byVariant, variant);
            if (cached != null)
            {
                Log.Error("Trying to cache data asset of type " + type.Name + " but a matching type of data asset (" + cached.GetType().Name +
                          ") with the same VariantId is already cached. To fix, override VariantId in the DataAsset and ensure that a unique value for each data asset is returned");
                continue;
            }
            byVariant.Add(new KeyValuePair<string, BaseDataAsset>(variant, asset));
        }
    }

    /// <summary>The asset of class T entered first; raises when there is none.</summary>
    public static T GetData<T>() where T : BaseDataAsset
    {
        // A list enters the index only just before its first asset is added, so index 0 exists
        // whenever the class does.
        var byVariant = S.DataLookup[typeof(T)];
        return (T)byVariant[0].Value;
    }

    public static T GetData<T>(string variant) where T : BaseDataAsset
    {
        // Null is looked up as the empty variant, matching how Build stores it.
        if (S.DataLookup.TryGetValue(typeof(T), out var byVariant) && Find(byVariant, variant ?? "") is T found) return found;
        throw new KeyNotFoundException("Could not find DataAsset of type " + typeof(T).Name + " with variant " + variant);
    }

    private static BaseDataAsset? Find(List<KeyValuePair<string, BaseDataAsset>> byVariant, string variant)
    {
        foreach (var (v, a) in byVariant) if (v == variant) return a;
        return null;
    }
}
