using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Engine.Core;
using Zarn.Helper;
using Zarn.Serialization;

namespace Zarn.Data;

/// <summary>Reads data assets from JSON files under content/data/, and the data store that lists them.</summary>
/// <remarks>
/// An asset file holds the asset's fields by name ({"data":[…], "storyID":"…"}); its class comes from the store
/// entry (or from the type asked for), looked up by class name in the <see cref="AssemblyHelper"/> registry.
/// Faulty shipped data raise with the file named.
/// </remarks>
public static class DataAssetLoader
{
    private static readonly string[] Extensions = { ".json" };

    /// <summary>Registers the loaders with the engine's resources; running it again is harmless.</summary>
    public static void Register()
    {
        Resources.RegisterLoader(typeof(BaseDataAsset), "data", Extensions, LoadAsset);
        Resources.RegisterLoader(typeof(DataStore), "data", Extensions, LoadStore);
    }

    private static object? LoadAsset(string fullPath, string path, Type type)
    {
        if (type.IsAbstract) return null;
        try { return Serializer.Deserialize(File.ReadAllText(fullPath), type); }
        catch (SerializationException e) { throw new InvalidDataException($"The data asset {path} could not be read as {type.Name}: {e.Message}", e); }
    }

    private static object? LoadStore(string fullPath, string path, Type type)
    {
        var store = new DataStore();
        using var doc = JsonDocument.Parse(File.ReadAllText(fullPath));
        if (!doc.RootElement.TryGetProperty("dataAssets", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"The data store {path} has no \"dataAssets\" list.");
        foreach (var item in list.EnumerateArray())
        {
            string className = item.TryGetProperty("class", out var c) ? c.GetString() ?? "" : "";
            string assetPath = item.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "";
            var assetType = FindAssetClass(className);
            if (assetType == null)
                throw new InvalidDataException($"The data store {path} names the class {className}, which is not a registered data asset class.");
            var asset = Resources.Load(assetPath, assetType) as BaseDataAsset
                ?? throw new InvalidDataException($"The data store {path} lists {assetPath}, but no {className} is there.");
            store.dataAssets.Add(asset);
        }
        return store;
    }

    /// <summary>The registry's class of that name; else, so a test that registers only a few classes still reads the game's store, the loaded assemblies' (in name order).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only a class the registry lacks is looked for in the loaded assemblies (tests that register a few classes); " + AssemblyHelper.RootedAssemblies)]
    public static Type? FindAssetClass(string className)
    {
        var registered = AssemblyHelper.FindType(className);
        if (registered != null) return typeof(BaseDataAsset).IsAssignableFrom(registered) && !registered.IsAbstract ? registered : null;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        Array.Sort(assemblies, static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            Type? found = null;
            foreach (var t in types)
                if (t.Name == className && !t.IsAbstract && typeof(BaseDataAsset).IsAssignableFrom(t) && (found == null || string.CompareOrdinal(t.FullName, found.FullName) < 0)) found = t;
            if (found != null) return found;
        }
        return null;
    }
}
