using Engine;

namespace Zarn.General;

/// <summary>Turns the engine's frame tick, pause, focus, quit and scene starts into static events.</summary>
/// <remarks>Nothing is raised before the first valid scene: the component is created then.</remarks>
public sealed class ApplicationEventBroadcaster : Component
{
    private static bool initialized;

    public static event Action? UpdateAction;
    public static event Action<bool>? ApplicationPauseAction;
    public static event Action<bool>? ApplicationFocusAction;
    public static event Action? ApplicationQuitAction;
    public static event Action? SceneStartAction;

    /// <summary>The live broadcaster, once the first valid scene exists.</summary>
    public static ApplicationEventBroadcaster? Instance { get; private set; }

    /// <summary>Counts UpdateAction raises; the thread-safe callbacks use it to defer posts made during a raise.</summary>
    internal static long UpdateRaiseCount;

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        if (initialized) return;
        initialized = true;
        SceneLoader.LoadedFirstValidSceneAction += OnLoadedFirstValidScene;
        SceneLoader.LoadedSceneAction += OnLoadedScene;
    }

    private static void OnLoadedFirstValidScene()
    {
        var go = new GameObject(nameof(ApplicationEventBroadcaster));
        GameObject.DontDestroyOnLoad(go);
        Instance = go.AddComponent<ApplicationEventBroadcaster>();
    }

    private static void OnLoadedScene()
    {
        var go = new GameObject(nameof(SceneStartTrigger));
        go.AddComponent<SceneStartTrigger>();
    }

    internal static void RaiseSceneStart() => SceneStartAction?.Invoke();

    protected override void Update()
    {
        Interlocked.Increment(ref UpdateRaiseCount);
        UpdateAction?.Invoke();
    }

    protected override void OnApplicationPause(bool pauseStatus) => ApplicationPauseAction?.Invoke(pauseStatus);

    protected override void OnApplicationFocus(bool hasFocus) => ApplicationFocusAction?.Invoke(hasFocus);

    protected override void OnApplicationQuit() => ApplicationQuitAction?.Invoke();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests()
    {
        initialized = false;
        Instance = null;
        UpdateAction = null;
        ApplicationPauseAction = null;
        ApplicationFocusAction = null;
        ApplicationQuitAction = null;
        SceneStartAction = null;
    }
}
