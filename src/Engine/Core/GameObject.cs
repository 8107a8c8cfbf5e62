using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>An object in a scene: a name, an active flag, a transform and a list of components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private bool destroyQueued;

    /// <summary>Creates an object with a plain transform in the scene being built, or else the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>Creates an object with the given transform (a UI object passes a rect transform).</summary>
    public GameObject(string name, Transform transform, Transform? parent = null)
    {
        Run = EngineRun.Current;
        Name = name;
        Transform = transform;
        transform.Attach(this);
        components.Add(transform);
        Scene = SceneManager.SceneForNewObjects();
        Scene.AddRoot(this);
        SceneManager.ComponentSetChanged(transform);
        if (parent != null) transform.SetParent(parent, false);
    }

    public string Name { get; set; }

    /// <summary>A free-form tag, for lookups by category.</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to (that of its root).</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The run the object was made in.</summary>
    internal EngineRun Run { get; }

    internal bool DestroyQueued => destroyQueued;
    internal List<Component> ComponentList => components;

    /// <summary>The components a draw list's walk reads here (graphics, canvases, groups, masks, layout parts), in
    /// order, as the UI system last sorted them out; null again when a component comes or goes.</summary>
    internal Component[]? uiParts;

    /// <summary>Shows or hides the object and its children; lifecycle calls follow at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        // Whatever below stopped or started being active: a draw list walks the subtree again at its next rebuild.
        Transform.NoteUiChange(whole: true);
        Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object {Name}.");
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform, given when it is created.");
        component.Attach(this);
        components.Add(component);
        uiParts = null;
        SceneManager.ComponentSetChanged(component);
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        if (Sealed<T>.Is)
        {
            var type = Sealed<T>.Type;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (ReferenceEquals(c.kind, type) && !c.IsDestroyed) return Unsafe.As<T>(c);
            }
            return null;
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        if (Sealed<T>.Is)
        {
            var type = Sealed<T>.Type;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (ReferenceEquals(c.kind, type) && !c.IsDestroyed) results.Add(Unsafe.As<T>(c));
            }
            return;
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    // A sealed class's components are those of exactly its type: comparing types is much cheaper than a cast
    // through the runtime's shared generic code, and the UI asks each object up the tree for its canvas and group.
    private static class Sealed<T>
    {
        public static readonly bool Is = typeof(T).IsSealed && !typeof(T).IsInterface;
        public static readonly Type Type = typeof(T);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || destroyQueued) return;
        destroyQueued = true;
        Lifecycle.QueueDestroy(this);
    }

    /// <summary>Keeps a root object alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        SceneManager.MoveToPersistent(root);
    }

    /// <summary>The first active object with this name, in hierarchy order over the loaded scenes.</summary>
    public static GameObject? Find(string name) => SceneManager.FindActiveObject(name);

    /// <summary>Every component of type T in the loaded scenes (then the persistent objects), in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        SceneManager.CollectComponents(list, includeInactive);
        return list;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        destroyQueued = false;
    }

    public override string ToString() => Name;
}
