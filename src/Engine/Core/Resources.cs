using Engine.Rendering;

namespace Engine.Core;

/// <summary>Assets by path: files under the content folder, and assets the program made in code.</summary>
/// <remarks>
/// A path has no extension and uses '/' ("Zarn/DataStore", "MergeItemVariantData/Burger"). Each loader serves a
/// family of asset types from one sub-folder of the content folder with its file extensions. A missing path gives
/// null. Loaded assets are cached per path and type until <see cref="Unload"/>.
/// </remarks>
public static class Resources
{
    private sealed class RunState
    {
        public readonly List<Loader> loaders = new();
        public readonly Dictionary<string, object> made = new(StringComparer.Ordinal);
        public readonly Dictionary<(string, Type), object?> cache = new();
        public string ContentRoot = FindContentRoot(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");
        public bool hasDefaults;
    }

    private static RunState S
    {
        get
        {
            var s = EngineRun.Current.State<RunState>();
            if (!s.hasDefaults)
            {
                s.hasDefaults = true;
                RegisterDefaults();
            }
            return s;
        }
    }

    private sealed record Loader(Type BaseType, string Folder, string[] Extensions, Func<string, string, Type, object?> Load);

    /// <summary>The content folder, holding data/, art/, sounds/ and fonts/.</summary>
    public static string ContentRoot { get => S.ContentRoot; set => S.ContentRoot = value; }

    /// <summary>
    /// Serves assets of <paramref name="baseType"/> (and its subtypes) from files in <paramref name="folder"/> under
    /// the content root; <paramref name="load"/> gets the full file path, the asset path and the requested type.
    /// Loaders registered later are asked first.
    /// </summary>
    public static void RegisterLoader(Type baseType, string folder, string[] extensions, Func<string, string, Type, object?> load)
    {
        // A second registration for the same type and folder replaces the first, so registering twice is harmless.
        S.loaders.RemoveAll(l => l.BaseType == baseType && l.Folder == folder);
        S.loaders.Insert(0, new Loader(baseType, folder, extensions, load));
        S.cache.Clear();
    }

    /// <summary>Registers an asset made in code under a path; it wins over files.</summary>
    public static void Add(string path, object asset)
    {
        S.made[Normalize(path)] = asset;
        S.cache.Clear();
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        path = Normalize(path);
        if (S.cache.TryGetValue((path, type), out var hit)) return hit;
        object? result = null;
        if (S.made.TryGetValue(path, out var m) && type.IsInstanceOfType(m)) result = m;
        else
        {
            foreach (var l in S.loaders)
            {
                if (!l.BaseType.IsAssignableFrom(type) && !type.IsAssignableFrom(l.BaseType)) continue;
                foreach (var ext in l.Extensions)
                {
                    string full = Path.Combine(ContentRoot, l.Folder, path + ext);
                    if (!File.Exists(full)) continue;
                    var loaded = l.Load(full, path, type);
                    if (loaded != null && type.IsInstanceOfType(loaded)) { result = loaded; break; }
                }
                if (result != null) break;
            }
        }
        S.cache[(path, type)] = result;
        return result;
    }

    /// <summary>Every asset of type T directly in a folder, ordered by path (ordinal), code-made ones included.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder);
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        string prefix = folder.Length == 0 ? "" : folder + "/";
        foreach (var key in S.made.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal) && key.IndexOf('/', prefix.Length) < 0) paths.Add(key);
        foreach (var l in S.loaders)
        {
            if (!l.BaseType.IsAssignableFrom(typeof(T)) && !typeof(T).IsAssignableFrom(l.BaseType)) continue;
            string dir = Path.Combine(ContentRoot, l.Folder, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var ext in l.Extensions)
                foreach (var file in Directory.EnumerateFiles(dir, "*" + ext))
                    paths.Add(prefix + Path.GetFileNameWithoutExtension(file));
        }
        var list = new List<T>();
        foreach (var p in paths)
            if (Load<T>(p) is T t) list.Add(t);
        return list;
    }

    /// <summary>Instantiates the template at a path; null when there is none.</summary>
    public static GameObject? Instantiate(string path, Transform? parent = null) => Load<Template>(path)?.Instantiate(parent);

    /// <summary>A content file's text as <see cref="File.ReadAllText(string)"/> gives it, in one read and one decoding.</summary>
    /// <remarks>The reader's way builds the text in blocks and copies it again: a start reads some 500 files.</remarks>
    public static string ReadText(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith(Utf8Mark)) return System.Text.Encoding.UTF8.GetString(text[Utf8Mark.Length..]);
        // A mark of UTF-16 or UTF-32: the reader tells which.
        if (text.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || text.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || text.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]))
            return File.ReadAllText(path);
        return System.Text.Encoding.UTF8.GetString(text);
    }

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    /// <summary>Forgets cached loads (code-made assets stay).</summary>
    public static void Unload() => S.cache.Clear();

    private static void RegisterDefaults()
    {
        RegisterLoader(typeof(TextAsset), "data", new[] { ".json", ".txt" }, static (full, path, _) => new TextAsset(path, ReadText(full)));
        RenderingAssets.Register();
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>Walks up from a folder to the first one that holds "content/data".</summary>
    public static string? FindContentRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "data")) || File.Exists(Path.Combine(candidate, "CREDITS.md"))) return candidate;
        }
        return null;
    }
}

/// <summary>A text file from the content folder.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }
}

/// <summary>A recipe that builds an object tree, so the same thing can be made many times.</summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> build;

    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy under the parent; its components awake after the whole copy exists.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        Lifecycle.BeginDeferredAwake();
        try
        {
            var go = build(parent);
            if (parent != null && go.Transform.Parent != parent) go.Transform.SetParent(parent, false);
            return go;
        }
        finally
        {
            Lifecycle.EndDeferredAwake();
        }
    }
}
