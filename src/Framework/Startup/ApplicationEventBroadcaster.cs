/*
 * Relays engine callbacks to static events, so code that is not a component can follow frames,
 * pause, focus and quit. Initialize hooks SceneLoader; its first valid scene creates the
 * persistent broadcaster object, and each loaded scene gets a SceneStartTrigger object of its own.
 * Subscribers are kept in the current run's RunState rather than on the component, so they can
 * subscribe before the broadcaster exists.
 */
using Engine.Core;

namespace Zarn.General;

/// <summary>Turns the engine's frame tick, pause, focus, quit and scene starts into static events.</summary>
/// <remarks>Nothing is raised before the first valid scene: the component is created then.</remarks>
public sealed class ApplicationEventBroadcaster : Component
{
    private sealed class RunState
    {
        public bool initialized;
        public Action? UpdateAction;
        public Action<bool>? ApplicationPauseAction;
        public Action<bool>? ApplicationFocusAction;
        public Action? ApplicationQuitAction;
        public Action? SceneStartAction;
        public ApplicationEventBroadcaster? Instance;
        public long UpdateRaiseCount;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>
    /// A plain 64-bit read can tear on a 32-bit platform; Interlocked.Read pairs with the increment
    /// in Update.
    /// </summary>
    internal static long UpdateRaiseCount => Interlocked.Read(ref S.UpdateRaiseCount);

    public static event Action? UpdateAction { add => S.UpdateAction += value; remove => S.UpdateAction -= value; }
    public static event Action<bool>? ApplicationPauseAction { add => S.ApplicationPauseAction += value; remove => S.ApplicationPauseAction -= value; }
    public static event Action<bool>? ApplicationFocusAction { add => S.ApplicationFocusAction += value; remove => S.ApplicationFocusAction -= value; }
    public static event Action? ApplicationQuitAction { add => S.ApplicationQuitAction += value; remove => S.ApplicationQuitAction -= value; }
    public static event Action? SceneStartAction { add => S.SceneStartAction += value; remove => S.SceneStartAction -= value; }

    /// <summary>The live broadcaster, once the first valid scene exists.</summary>
    public static ApplicationEventBroadcaster? Instance { get => S.Instance; private set => S.Instance = value; }

    /// <summary>Counts UpdateAction raises; the thread-safe callbacks use it to defer posts made during a raise.</summary>

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        // A second pass would subscribe both handlers again and create two broadcasters, raising
        // each update twice.
        if (S.initialized) return;
        S.initialized = true;
        SceneLoader.LoadedFirstValidSceneAction += OnLoadedFirstValidScene;
        SceneLoader.LoadedSceneAction += OnLoadedScene;
    }

    private static void OnLoadedFirstValidScene()
    {
        var go = new GameObject(nameof(ApplicationEventBroadcaster));
        // Without this the object would go with its scene on the next single-mode load and the
        // events would stop, as the first-scene event is raised only once.
        GameObject.DontDestroyOnLoad(go);
        Instance = go.AddComponent<ApplicationEventBroadcaster>();
    }

    private static void OnLoadedScene()
    {
        var go = new GameObject(nameof(SceneStartTrigger));
        go.AddComponent<SceneStartTrigger>();
    }

    internal static void RaiseSceneStart() => S.SceneStartAction?.Invoke();

    protected override void Update()
    {
        // Counted before the handlers run, so during the first raise they read 1; frames without a
        // subscriber count too.
        Interlocked.Increment(ref S.UpdateRaiseCount);
        S.UpdateAction?.Invoke();
    }

    protected override void OnApplicationPause(bool pauseStatus) => S.ApplicationPauseAction?.Invoke(pauseStatus);

    protected override void OnApplicationFocus(bool hasFocus) => S.ApplicationFocusAction?.Invoke(hasFocus);

    protected override void OnApplicationQuit() => S.ApplicationQuitAction?.Invoke();

    protected override void OnDestroy()
    {
        // Clears the reference only when it points at this component, so destroying another one
        // leaves the live instance in place.
        if (Instance == this) Instance = null;
    }
}
