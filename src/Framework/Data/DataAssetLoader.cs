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

    /// <summary>Readies the serializer's metadata of the data asset classes among <paramref name="classes"/>, on any
    /// thread, so that the first reads of the content find it made.</summary>
    /// <remarks>Call it once the serializer has every converter the content needs: adding one makes the metadata anew.</remarks>
    public static void Prepare(IEnumerable<Type> classes)
    {
        var options = Serializer.Options;
        foreach (var type in classes)
        {
            if (type.IsAbstract || !typeof(BaseDataAsset).IsAssignableFrom(type)) continue;
            try { options.GetTypeInfo(type); }
            catch (NotSupportedException) { }
        }
    }

    private static object? LoadAsset(string fullPath, string path, Type type)
    {
        if (type.IsAbstract) return null;
        try { return Serializer.Deserialize(Resources.ReadText(fullPath), type); }
        catch (SerializationException e) { throw new InvalidDataException($"The data asset {path} could not be read as {type.Name}: {e.Message}", e); }
    }

    private static object? LoadStore(string fullPath, string path, Type type)
    {
        var store = new DataStore();
        using var doc = JsonDocument.Parse(Resources.ReadText(fullPath));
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
    public static Type? FindAssetClass(string className) => FindAssetClass(className, null);

    /// <summary>As <see cref="FindAssetClass(string)"/>, looking only in <paramref name="among"/> when the registry lacks the class.</summary>
    /// <remarks>Every loaded assembly is thousands of classes, and the native build reads each one's metadata slowly.</remarks>
    public static Type? FindAssetClass(string className, System.Reflection.Assembly[]? among)
    {
        var registered = AssemblyHelper.FindType(className);
        if (registered != null) return typeof(BaseDataAsset).IsAssignableFrom(registered) && !registered.IsAbstract ? registered : null;
        var assemblies = among?.Distinct().ToArray() ?? AppDomain.CurrentDomain.GetAssemblies();
        Array.Sort(assemblies, static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            if (AssetClassesOf(assembly).TryGetValue(className, out var found)) return found;
        }
        return null;
    }

    // An assembly's classes never change: each is read once per process (the content check asks for every store entry),
    // from the registry's list of them, which the start reads beside itself.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<System.Reflection.Assembly, Dictionary<string, Type>> assetClasses = new();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only a class the registry lacks is looked for in the loaded assemblies (tests that register a few classes); " + AssemblyHelper.RootedAssemblies)]
    private static Dictionary<string, Type> AssetClassesOf(System.Reflection.Assembly assembly) => assetClasses.GetOrAdd(assembly, static a =>
    {
        Type[] types;
        try { types = AssemblyHelper.ClassesOf(a); }
        catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).OrderBy(t => t!.FullName, StringComparer.Ordinal).ToArray()!; }
        // By simple name; of two classes with one name, the first by full name (the list's order).
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in types)
            if (!t.IsAbstract && typeof(BaseDataAsset).IsAssignableFrom(t)) byName.TryAdd(t.Name, t);
        return byName;
    });
}
