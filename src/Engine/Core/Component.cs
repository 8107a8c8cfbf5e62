using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>.
/// </summary>
/// <remarks>
/// Lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><b>Awake</b>: once, when the component is added to an object that is active in the hierarchy, or on the
/// object's first activation. Components built by a scene builder or a template are awoken only after the builder
/// returns, so every object of the build exists and can be found when the first Awake runs.</item>
/// <item><b>OnEnable</b>: right after Awake (when enabled), and whenever the component or its object becomes active
/// again.</item>
/// <item><b>Start</b>: once, at the beginning of the first frame in which the component is enabled, before its first
/// Update. A component enabled during a frame's Update starts in the next frame.</item>
/// <item><b>Update</b>, then <b>LateUpdate</b>: every frame while enabled and active in the hierarchy.</item>
/// <item><b>OnDisable</b>: when the component or its object stops being active, and before OnDestroy.</item>
/// <item><b>OnDestroy</b>: at the end of the frame in which Destroy was called (only for awoken components).</item>
/// </list>
/// OnApplicationPause, OnApplicationFocus and OnApplicationQuit go to every awoken component whose object is active
/// in the hierarchy, in hierarchy order, when the window reports the change.
/// </remarks>
// The lifecycle looks up which of its methods a class overrides, and saved values live in its fields and
// properties: the native build keeps both.
[DynamicallyAccessedMembers(Lifecycle.OverridableMembers | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
    | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties)]
public abstract class Component
{
    internal ComponentFlags flags;
    internal int updateIndex = -1;
    internal int lateUpdateIndex = -1;
    internal int startQueued;
    /// <summary>What the UI system makes of this component, worked out on its first rebuild (<see cref="UI.UiSystem"/>).</summary>
    internal byte uiKind;
    /// <summary>Whether the type has Update / LateUpdate, looked up once per component rather than on every enable.</summary>
    internal byte updateKinds;
    private bool enabledSelf = true;
    private GameObject? owner;

    /// <summary>The component's own class, kept so a lookup by a sealed class compares it without asking the runtime.</summary>
    internal readonly Type kind;

    protected Component() => kind = GetType();

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => owner ?? NotAttached();

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The owning object's name.</summary>
    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>Whether the component runs; a disabled component gets no Update.</summary>
    public bool Enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            // Switched before it woke (no OnEnable or OnDisable follows): a draw list may still hold or miss it.
            if (!IsAwake) owner?.Transform.NoteUiChange(whole: false);
            Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledSelf && owner is { ActiveInHierarchy: true } && !IsDestroyed;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed => (flags & ComponentFlags.Destroyed) != 0;

    internal bool IsAwake => (flags & ComponentFlags.Awoken) != 0;
    internal bool IsStarted => (flags & ComponentFlags.Started) != 0;
    internal bool IsEnabledCalled => (flags & ComponentFlags.Enabled) != 0;
    internal bool EnabledField => enabledSelf;
    internal GameObject? Owner => owner;
    internal void Attach(GameObject go) => owner = go;

    // Apart, so the getter above is small enough to inline: it is read everywhere.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool pauseStatus) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Destroys an object or component at the end of the frame.</summary>
    public static void Destroy(GameObject? target) => target?.Destroy();

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target is Transform t) { Destroy(t.GameObject); return; }
        if (target != null) Lifecycle.QueueDestroy(target);
    }

    /// <summary>Destroys right away; for pools, tests and tools, not for gameplay code.</summary>
    public static void DestroyImmediate(GameObject? target)
    {
        if (target != null) Lifecycle.DestroyObjectNow(target);
    }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}

[Flags]
internal enum ComponentFlags
{
    None = 0,
    Awoken = 1,
    Enabled = 2,
    Started = 4,
    Destroyed = 8,
    DestroyQueued = 16,
    AwakePending = 32,
}
