using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>The build list of scenes, the open scenes, and scene loading.</summary>
/// <remarks>
/// Loads are carried out at the end of the frame in which they are asked for. A load builds the scene with its
/// builder, then awakes and enables its objects (builder first, lifecycle after, so every object exists), then
/// raises <see cref="ActiveSceneChanged"/> and <see cref="SceneLoaded"/>; the new components start next frame.
/// </remarks>
public static class SceneManager
{
    private sealed class RunState
    {
        public readonly List<Entry> buildList = new();
        public readonly List<Scene> loaded = new();
        public readonly List<Request> pending = new();
        public Scene persistent = new("DontDestroyOnLoad", -1) { IsLoaded = true };
        public Scene active = NewUntitled();
        public Scene? building;
        public Action<Scene, Scene>? ActiveSceneChanged;
        public Action<Scene, LoadSceneMode>? SceneLoaded;
        public Action<Scene>? SceneUnloaded;
        public int ComponentSetVersion;
        // Kinds that cached lookups watch, each with the version of its own set; tree-wide changes move them all.
        public readonly List<Type> watchedKinds = new();
        public readonly List<int> kindVersions = new();

        public RunState() => loaded.Add(active);
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    private readonly record struct Entry(string Name, Action<Scene> Build);
    private readonly record struct Request(int Index, LoadSceneMode Mode, Scene Target, AsyncOperation? Handle);

    /// <summary>(previous, new) after the new scene's objects are awake and enabled, before they start.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged { add => S.ActiveSceneChanged += value; remove => S.ActiveSceneChanged -= value; }

    /// <summary>After a scene has been built and its objects awoken.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded { add => S.SceneLoaded += value; remove => S.SceneLoaded -= value; }

    public static event Action<Scene>? SceneUnloaded { add => S.SceneUnloaded += value; remove => S.SceneUnloaded -= value; }

    public static Scene ActiveScene => S.active;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public static Scene PersistentScene => S.persistent;

    public static IReadOnlyList<Scene> LoadedScenes => S.loaded;

    public static int SceneCountInBuildSettings => S.buildList.Count;

    public static bool HasPendingLoad => S.pending.Count > 0;

    /// <summary>Adds a scene to the build list; its index is its position there.</summary>
    public static int Register(string name, Action<Scene> build)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A scene in the build list needs a name.", nameof(name));
        for (int i = 0; i < S.buildList.Count; i++)
            if (S.buildList[i].Name == name) throw new InvalidOperationException($"Scene {name} is already registered.");
        S.buildList.Add(new Entry(name, build));
        return S.buildList.Count - 1;
    }

    public static string GetSceneNameByBuildIndex(int index) =>
        index >= 0 && index < S.buildList.Count ? S.buildList[index].Name : throw new ArgumentOutOfRangeException(nameof(index), $"No scene at build index {index}.");

    public static int GetBuildIndexByName(string name)
    {
        for (int i = 0; i < S.buildList.Count; i++) if (S.buildList[i].Name == name) return i;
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
        if (!scene.IsLoaded || scene == S.persistent) throw new ArgumentException($"Scene {scene} is not open.", nameof(scene));
        if (scene == S.active) return;
        var previous = S.active;
        S.active = scene;
        S.ActiveSceneChanged?.Invoke(previous, scene);
    }

    /// <summary>Carries out the loads asked for so far; the main loop calls this at the end of each frame.</summary>
    public static void ProcessPendingLoads()
    {
        if (S.pending.Count == 0) return;
        var requests = S.pending.ToArray();
        S.pending.Clear();
        foreach (var r in requests) Execute(r);
    }

    private static Scene Queue(int index, LoadSceneMode mode, AsyncOperation? handle)
    {
        var scene = new Scene(S.buildList[index].Name, index);
        S.pending.Add(new Request(index, mode, scene, handle));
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
        if (index < 0 || index >= S.buildList.Count) throw new ArgumentOutOfRangeException(nameof(index), $"No scene at build index {index}.");
        return index;
    }

    private static void Execute(Request r)
    {
        if (r.Mode == LoadSceneMode.Single)
        {
            foreach (var s in S.loaded.ToArray()) Unload(s);
        }

        var scene = r.Target;
        scene.IsLoaded = true;
        S.loaded.Add(scene);
        S.building = scene;
        Lifecycle.BeginDeferredAwake();
        try
        {
            S.buildList[r.Index].Build(scene);
        }
        finally
        {
            S.building = null;
            Lifecycle.EndDeferredAwake();
        }

        var previous = S.active;
        if (r.Mode == LoadSceneMode.Single || !S.active.IsLoaded)
        {
            S.active = scene;
            S.ActiveSceneChanged?.Invoke(previous, scene);
        }
        S.SceneLoaded?.Invoke(scene, r.Mode);
        if (r.Handle != null)
        {
            r.Handle.Scene = scene;
            r.Handle.Finish();
        }
    }

    private static void Unload(Scene s)
    {
        ComponentSetChanged();
        foreach (var root in s.RootObjects.ToArray()) Lifecycle.DestroyObjectNow(root);
        s.IsLoaded = false;
        S.loaded.Remove(s);
        S.SceneUnloaded?.Invoke(s);
    }

    internal static Scene SceneForNewObjects()
    {
        if (S.building != null) return S.building;
        if (!S.active.IsLoaded) { S.active = NewUntitled(); S.loaded.Add(S.active); }
        return S.active;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.Scene == S.persistent) return;
        // Managers kept across loads stay findable: their registrations go along.
        root.Scene.Services.MoveOwnedBy(root, S.persistent.Services);
        root.Scene.RemoveRoot(root);
        S.persistent.AddRoot(root);
        SetSceneRecursive(root, S.persistent);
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
        // The type's number is read once: each read of it is a lookup through the shared generic code.
        int index = ServiceRegistry.IndexFor<T>();
        var s = S;
        var found = s.active.Services.FindAt(index);
        if (found != null) return Unsafe.As<T>(found);
        var loaded = s.loaded;
        for (int i = 0; i < loaded.Count; i++)
            if (!ReferenceEquals(loaded[i], s.active) && (found = loaded[i].Services.FindAt(index)) != null) return Unsafe.As<T>(found);
        return Unsafe.As<T>(s.persistent.Services.FindAt(index));
    }

    public static int ComponentSetVersion { get => S.ComponentSetVersion; private set => S.ComponentSetVersion = value; }

    /// <summary>A change no single component stands for (a tree moved, a scene gone): every kind's set may differ.</summary>
    internal static void ComponentSetChanged()
    {
        var s = S;
        s.ComponentSetVersion++;
        for (int i = 0; i < s.kindVersions.Count; i++) s.kindVersions[i]++;
    }

    /// <summary>One component came or went: only the sets of kinds it is changed.</summary>
    internal static void ComponentSetChanged(Component c)
    {
        // An object's components are what a draw list's walk reads there.
        c.Owner?.Transform.NoteUiChange(whole: false);
        var s = S;
        s.ComponentSetVersion++;
        for (int i = 0; i < s.watchedKinds.Count; i++)
            if (s.watchedKinds[i].IsInstanceOfType(c)) s.kindVersions[i]++;
    }

    /// <summary>The version of the set of components of one kind; it moves whenever one of that kind comes or goes.</summary>
    internal static int ComponentSetVersionOf(Type kind)
    {
        var s = S;
        int i = s.watchedKinds.IndexOf(kind);
        if (i < 0)
        {
            s.watchedKinds.Add(kind);
            s.kindVersions.Add(0);
            i = s.watchedKinds.Count - 1;
        }
        return s.kindVersions[i];
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        // Each moved component leaves one scene's set and joins another's.
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) ComponentSetChanged(list[i]);
        go.Scene = scene;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].GameObject, scene);
    }

    /// <summary>Open scenes in load order, then the persistent scene.</summary>
    internal static int OpenSceneCount => S.loaded.Count + 1;
    internal static Scene OpenScene(int i) => i < S.loaded.Count ? S.loaded[i] : S.persistent;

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
        var children = go.Transform.ChildList;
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

    /// <summary>Marks every object of an ended run destroyed, so a reference kept from it does not seem alive.</summary>
    internal static void MarkDestroyed(EngineRun run)
    {
        var s = run.State<RunState>();
        foreach (var scene in s.loaded.Append(s.persistent))
            foreach (var root in scene.RootObjects) Lifecycle.MarkTreeDestroyedSilently(root);
    }

    private static Scene NewUntitled() => new("", -1) { IsLoaded = true };
}
