namespace Engine.Core;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes that are not in it.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The scene's managers, registered by its builder.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Root objects in sibling order.</summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Every component of type T in hierarchy order (objects depth first, components in order).</summary>
    public void GetComponents<T>(List<T> results, bool includeInactive = true) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed) roots[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// As <see cref="GetComponents{T}(List{T}, bool)"/> with inactive objects, from a list kept while
    /// the set of components of its kind stands: a lookup of a few listeners among thousands of objects.
    /// </summary>
    public void GetComponentsCached<T>(List<T> results) where T : class
    {
        int version = SceneManager.ComponentSetVersionOf(typeof(T));
        if (!cachedComponents.TryGetValue(typeof(T), out var found)) cachedComponents[typeof(T)] = found = new CachedComponents<T>();
        var entry = (CachedComponents<T>)found;
        if (entry.Version != version)
        {
            entry.Items.Clear();
            GetComponents(entry.Items, true);
            entry.Version = version;
        }
        int start = results.Count;
        results.AddRange(entry.Items);
        // Reparenting keeps the set but may change the order.
        if (results.Count - start > 1) HierarchyOrder.Sort(results, start);
    }

    private readonly Dictionary<Type, object> cachedComponents = new();

    private sealed class CachedComponents<T> where T : class
    {
        public int Version = -1;
        public readonly List<T> Items = new();
    }

    public List<T> GetComponents<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        GetComponents(list, includeInactive);
        return list;
    }

    internal void AddRoot(GameObject go)
    {
        go.Transform.siblingHint = roots.Count;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        int i = SiblingSearch.IndexOf(roots, go, go.Transform.siblingHint);
        if (i >= 0) roots.RemoveAt(i);
    }

    internal int RootIndexOf(GameObject go)
    {
        int i = SiblingSearch.IndexOf(roots, go, go.Transform.siblingHint);
        if (i >= 0) go.Transform.siblingHint = i;
        return i;
    }

    internal void SetRootIndex(GameObject go, int index)
    {
        RemoveRoot(go);
        go.Transform.siblingHint = Math.Clamp(index, 0, roots.Count);
        roots.Insert(go.Transform.siblingHint, go);
    }

    public override string ToString() => Name.Length == 0 ? "(untitled scene)" : Name;
}

/// <summary>How a scene load treats the scenes already open.</summary>
public enum LoadSceneMode
{
    /// <summary>Close every open scene (persistent objects stay), then open the new one.</summary>
    Single = 0,
    /// <summary>Open the new scene beside the others.</summary>
    Additive = 1,
}

/// <summary>Options of a scene load.</summary>
public readonly record struct LoadSceneParameters(LoadSceneMode LoadSceneMode = LoadSceneMode.Single);

/// <summary>Handle of a scene load carried out at the end of a frame.</summary>
public sealed class AsyncOperation
{
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The scene the load opened, once done.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised once the load is done; a handler attached later runs at once.</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    private Action<AsyncOperation>? completed;

    internal void Finish()
    {
        IsDone = true;
        completed?.Invoke(this);
        completed = null;
    }
}
