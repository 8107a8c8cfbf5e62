using Engine;

namespace Zarn;

/// <summary>The one sanctioned way to load a scene, and the source of the scene events services hang on.</summary>
public static class SceneLoader
{
    public const string UnauthorizedSceneLoadMessage =
        "Scene load detected that wasn't initialised through SceneLoader. Some components rely on its events. Please use SceneLoader.LoadScene instead of SceneManager.LoadScene";

    private static bool initialized;

    /// <summary>A load through SceneLoader is in progress, or the launch scene is loading.</summary>
    public static bool PermissionToLoadSceneGiven { get; private set; } = true;

    public static bool ThrowUnauthorizedSceneLoadErrors { get; private set; }

    public static bool HasLoadedValidScene { get; private set; }

    public static event Action? BeforeSceneLoadAction;
    public static event Action? LoadedFirstValidSceneAction;
    public static event Action? LoadedSceneAction;

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        if (initialized) return;
        initialized = true;
        PermissionToLoadSceneGiven = true;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
    }

    /// <summary>There is no way back: once on, unauthorised loads raise for the rest of the run.</summary>
    public static void EnableUnauthorizedSceneLoadErrors() => ThrowUnauthorizedSceneLoadErrors = true;

    public static void LoadScene(string sceneName, LoadSceneMode mode) { BeforeLoad(); SceneManager.LoadScene(sceneName, mode); }
    public static void LoadScene(string sceneName) { BeforeLoad(); SceneManager.LoadScene(sceneName, LoadSceneMode.Single); }
    public static Scene LoadScene(string sceneName, LoadSceneParameters parameters) { BeforeLoad(); return SceneManager.LoadScene(sceneName, parameters); }
    public static void LoadScene(int sceneBuildIndex, LoadSceneMode mode) { BeforeLoad(); SceneManager.LoadScene(sceneBuildIndex, mode); }
    public static void LoadScene(int sceneBuildIndex) { BeforeLoad(); SceneManager.LoadScene(sceneBuildIndex, LoadSceneMode.Single); }
    public static Scene LoadScene(int sceneBuildIndex, LoadSceneParameters parameters) { BeforeLoad(); return SceneManager.LoadScene(sceneBuildIndex, parameters); }
    public static AsyncOperation LoadSceneAsync(int sceneBuildIndex, LoadSceneMode mode) { BeforeLoad(); return SceneManager.LoadSceneAsync(sceneBuildIndex, mode); }
    public static AsyncOperation LoadSceneAsync(int sceneBuildIndex) { BeforeLoad(); return SceneManager.LoadSceneAsync(sceneBuildIndex, LoadSceneMode.Single); }
    public static AsyncOperation LoadSceneAsync(int sceneBuildIndex, LoadSceneParameters parameters) { BeforeLoad(); return SceneManager.LoadSceneAsync(sceneBuildIndex, parameters); }
    public static AsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode) { BeforeLoad(); return SceneManager.LoadSceneAsync(sceneName, mode); }
    public static AsyncOperation LoadSceneAsync(string sceneName) { BeforeLoad(); return SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single); }
    public static AsyncOperation LoadSceneAsync(string sceneName, LoadSceneParameters parameters) { BeforeLoad(); return SceneManager.LoadSceneAsync(sceneName, parameters); }

    private static void BeforeLoad()
    {
        PermissionToLoadSceneGiven = true;
        BeforeSceneLoadAction?.Invoke();
    }

    private static void OnActiveSceneChanged(Scene previous, Scene next)
    {
        if (string.IsNullOrEmpty(next.Name)) return;
        if (!HasLoadedValidScene)
        {
            HasLoadedValidScene = true;
            LoadedFirstValidSceneAction?.Invoke();
        }
        if (ThrowUnauthorizedSceneLoadErrors && BeforeSceneLoadAction != null && !PermissionToLoadSceneGiven)
            throw new SystemException(UnauthorizedSceneLoadMessage);
        PermissionToLoadSceneGiven = false;
        // Read the event only now: handlers attached by the first-valid-scene handlers see this scene too.
        LoadedSceneAction?.Invoke();
    }

    internal static void ResetForTests()
    {
        if (initialized) SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        initialized = false;
        PermissionToLoadSceneGiven = true;
        ThrowUnauthorizedSceneLoadErrors = false;
        HasLoadedValidScene = false;
        BeforeSceneLoadAction = null;
        LoadedFirstValidSceneAction = null;
        LoadedSceneAction = null;
    }
}
