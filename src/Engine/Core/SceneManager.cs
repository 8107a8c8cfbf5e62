namespace Engine;

/// <summary>The build list of scenes, the open scenes, and scene loading.</summary>
/// <remarks>
/// Loads are carried out at the end of the frame in which they are asked for. A load builds the scene with its
/// builder, then awakes and enables its objects (builder first, lifecycle after, so every object exists), then
/// raises <see cref="ActiveSceneChanged"/> and <see cref="SceneLoaded"/>; the new components start next frame.
/// </remarks>
public static class SceneManager
{
    private readonly record struct Entry(string Name, Action<Scene> Build);
    private readonly record struct Request(int Index, LoadSceneMode Mode, Scene Target, AsyncOperation? Handle);

    private static readonly List<Entry> buildList = new();
    private static readonly List<Scene> loaded = new();
    private static readonly List<Request> pending = new();
    private static Scene persistent = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    private static Scene active = NewUntitled();
    private static Scene? building;

    static SceneManager() => loaded.Add(active);

    /// <summary>(previous, new) after the new scene's objects are awake and enabled, before they start.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>After a scene has been built and its objects awoken.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    public static Scene ActiveScene => active;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public static Scene PersistentScene => persistent;

    public static IReadOnlyList<Scene> LoadedScenes => loaded;

    public static int SceneCountInBuildSettings => buildList.Count;

    public static bool HasPendingLoad => pending.Count > 0;

    /// <summary>Adds a scene to the build list; its index is its position there.</summary>
    public static int Register(string name, Action<Scene> build)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A scene in the build list needs a name.", nameof(name));
        for (int i = 0; i < buildList.Count; i++)
            if (buildList[i].Name == name) throw new InvalidOperationException($"Scene {name} is already registered.");
        buildList.Add(new Entry(name, build));
        return buildList.Count - 1;
    }

    public static string GetSceneNameByBuildIndex(int index) =>
        index >= 0 && index < buildList.Count ? buildList[index].Name : throw new ArgumentOutOfRangeException(nameof(index), $"No scene at build index {index}.");

    public static int GetBuildIndexByName(string name)
    {
        for (int i = 0; i < buildList.Count; i++) if (buildList[i].Name == name) return i;
        throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
    }

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(GetBuildIndexByName(name), mode, null);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Check(buildIndex), mode, null);
    public static Scene LoadScene(string name, LoadSceneParameters parameters) => Queue(GetBuildIndexByName(name), parameters.LoadSceneMode, null);
    public static Scene LoadScene(int buildIndex, LoadSceneParameters parameters) => Queue(Check(buildIndex), parameters.LoadSceneMode, null);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => QueueAsync(GetBuildIndexByName(name), mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => QueueAsync(Check(buildIndex), mode);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneParameters parameters) => QueueAsync(GetBuildIndexByName(name), parameters.LoadSceneMode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneParameters parameters) => QueueAsync(Check(buildIndex), parameters.LoadSceneMode);

    /// <summary>Makes an open scene the active one (where new objects go) and raises the change.</summary>
    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == persistent) throw new ArgumentException($"Scene {scene} is not open.", nameof(scene));
        if (scene == active) return;
        var previous = active;
        active = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
    }

    /// <summary>Carries out the loads asked for so far; the main loop calls this at the end of each frame.</summary>
    public static void ProcessPendingLoads()
    {
        if (pending.Count == 0) return;
        var requests = pending.ToArray();
        pending.Clear();
        foreach (var r in requests) Execute(r);
    }

    private static Scene Queue(int index, LoadSceneMode mode, AsyncOperation? handle)
    {
        var scene = new Scene(buildList[index].Name, index);
        pending.Add(new Request(index, mode, scene, handle));
        return scene;
    }

    private static AsyncOperation QueueAsync(int index, LoadSceneMode mode)
    {
        var handle = new AsyncOperation();
        Queue(index, mode, handle);
        return handle;
    }

    private static int Check(int index)
    {
        if (index < 0 || index >= buildList.Count) throw new ArgumentOutOfRangeException(nameof(index), $"No scene at build index {index}.");
        return index;
    }

    private static void Execute(Request r)
    {
        if (r.Mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s);
        }

        var scene = r.Target;
        scene.IsLoaded = true;
        loaded.Add(scene);
        building = scene;
        Lifecycle.BeginDeferredAwake();
        try
        {
            buildList[r.Index].Build(scene);
        }
        finally
        {
            building = null;
            Lifecycle.EndDeferredAwake();
        }

        var previous = active;
        if (r.Mode == LoadSceneMode.Single || !active.IsLoaded)
        {
            active = scene;
            ActiveSceneChanged?.Invoke(previous, scene);
        }
        SceneLoaded?.Invoke(scene, r.Mode);
        if (r.Handle != null)
        {
            r.Handle.Scene = scene;
            r.Handle.Finish();
        }
    }

    private static void Unload(Scene s)
    {
        ComponentSetVersion++;
        foreach (var root in s.RootObjects.ToArray()) Lifecycle.DestroyObjectNow(root);
        s.IsLoaded = false;
        loaded.Remove(s);
        SceneUnloaded?.Invoke(s);
    }

    internal static Scene SceneForNewObjects()
    {
        if (building != null) return building;
        if (!active.IsLoaded) { active = NewUntitled(); loaded.Add(active); }
        return active;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.Scene == persistent) return;
        root.Scene.RemoveRoot(root);
        persistent.AddRoot(root);
        SetSceneRecursive(root, persistent);
    }

    internal static void MoveSubtree(GameObject go, Scene scene)
    {
        if (go.Scene != scene) SetSceneRecursive(go, scene);
    }

    /// <summary>
    /// Changes whenever a component is added or removed, an object made or destroyed, or moved to another scene:
    /// while it stands, the components each scene holds are the same set (their order may still change).
    /// </summary>
    /// <summary>A manager registered in the active scene, else in another loaded scene; null where none has one.</summary>
    public static T? FindService<T>() where T : class
    {
        var found = active.Services.Find<T>();
        if (found != null) return found;
        for (int i = 0; i < loaded.Count; i++)
            if (!ReferenceEquals(loaded[i], active) && (found = loaded[i].Services.Find<T>()) != null) return found;
        return persistent.Services.Find<T>();
    }

    public static int ComponentSetVersion { get; private set; }

    internal static void ComponentSetChanged() => ComponentSetVersion++;

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        ComponentSetVersion++;
        go.Scene = scene;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].GameObject, scene);
    }

    /// <summary>Open scenes in load order, then the persistent scene.</summary>
    internal static int OpenSceneCount => loaded.Count + 1;
    internal static Scene OpenScene(int i) => i < loaded.Count ? loaded[i] : persistent;

    internal static GameObject? FindActiveObject(string name)
    {
        for (int i = 0; i < OpenSceneCount; i++)
        {
            var roots = OpenScene(i).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var found = FindIn(roots[r], name);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        if (go.Name == name) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i].GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal static void CollectComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        for (int i = 0; i < OpenSceneCount; i++) OpenScene(i).GetComponents(results, includeInactive);
    }

    /// <summary>Forgets every scene and the build list; for tests and a fresh engine start.</summary>
    internal static void Reset()
    {
        // Objects of the old run must read as gone, or a static Instance from an earlier test would still "exist".
        for (int i = 0; i < OpenSceneCount; i++)
            foreach (var root in OpenScene(i).RootObjects) Lifecycle.MarkTreeDestroyedSilently(root);
        buildList.Clear();
        loaded.Clear();
        pending.Clear();
        persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        active = NewUntitled();
        loaded.Add(active);
        building = null;
        ActiveSceneChanged = null;
        SceneLoaded = null;
        SceneUnloaded = null;
    }

    private static Scene NewUntitled() => new("", -1) { IsLoaded = true };
}
