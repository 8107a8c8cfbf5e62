/*
 * Wraps the engine's SceneManager so that a load is announced first and, on request, loads that
 * bypass the wrapper are detected. The load methods go through BeforeLoad, which grants a
 * permission and raises BeforeSceneLoadAction; when the active scene then changes,
 * OnActiveSceneChanged checks the permission, uses it up and raises the loaded events. Initialize
 * must have run for that second half to work. Flags and subscribers live in the current run's
 * RunState.
 */
using Engine.Core;

namespace Zarn;

/// <summary>The one sanctioned way to load a scene, and the source of the scene events services hang on.</summary>
public static class SceneLoader
{
    private sealed class RunState
    {
        public bool initialized;
        /// <summary>
        /// Starts true because the launch scene becomes active without a LoadScene call and must
        /// pass the check.
        /// </summary>
        public bool PermissionToLoadSceneGiven = true;
        public bool ThrowUnauthorizedSceneLoadErrors;
        public bool HasLoadedValidScene;
        public Action? BeforeSceneLoadAction;
        public Action? LoadedFirstValidSceneAction;
        public Action? LoadedSceneAction;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public const string UnauthorizedSceneLoadMessage =
        "Scene load detected that wasn't initialised through SceneLoader. Some components rely on its events. Please use SceneLoader.LoadScene instead of SceneManager.LoadScene";


    /// <summary>A load through SceneLoader is in progress, or the launch scene is loading.</summary>
    public static bool PermissionToLoadSceneGiven { get => S.PermissionToLoadSceneGiven; private set => S.PermissionToLoadSceneGiven = value; }

    public static bool ThrowUnauthorizedSceneLoadErrors { get => S.ThrowUnauthorizedSceneLoadErrors; private set => S.ThrowUnauthorizedSceneLoadErrors = value; }

    public static bool HasLoadedValidScene { get => S.HasLoadedValidScene; private set => S.HasLoadedValidScene = value; }

    public static event Action? BeforeSceneLoadAction { add => S.BeforeSceneLoadAction += value; remove => S.BeforeSceneLoadAction -= value; }
    /// <summary>
    /// Raised once per run and not replayed: a handler added afterwards is not called, so subscribe
    /// during start-up or check HasLoadedValidScene.
    /// </summary>
    public static event Action? LoadedFirstValidSceneAction { add => S.LoadedFirstValidSceneAction += value; remove => S.LoadedFirstValidSceneAction -= value; }
    public static event Action? LoadedSceneAction { add => S.LoadedSceneAction += value; remove => S.LoadedSceneAction -= value; }

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        if (S.initialized) return;
        S.initialized = true;
        PermissionToLoadSceneGiven = true;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
    }

    /// <summary>There is no way back: once on, unauthorised loads raise for the rest of the run.</summary>
    public static void EnableUnauthorizedSceneLoadErrors() => ThrowUnauthorizedSceneLoadErrors = true;

    /// <summary>
    /// The overloads differ only in what they pass on; those without a mode or parameters load in
    /// Single mode. BeforeLoad comes first because the permission has to be in place when the
    /// active scene changes.
    /// </summary>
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
        S.BeforeSceneLoadAction?.Invoke();
    }

    private static void OnActiveSceneChanged(Scene previous, Scene next)
    {
        // An unnamed scene does not count as valid: it raises nothing and leaves the permission
        // for the next named one.
        if (string.IsNullOrEmpty(next.Name)) return;
        if (!HasLoadedValidScene)
        {
            // Set before the handlers run, so they read true and a nested scene change cannot
            // raise the first-scene event again.
            HasLoadedValidScene = true;
            S.LoadedFirstValidSceneAction?.Invoke();
        }
        // Throws only with the errors enabled, a BeforeSceneLoadAction subscriber present and no
        // permission. For example, LoadScene sets the permission, and its scene passes and clears
        // it; a direct SceneManager.LoadScene after that finds it false and throws before
        // LoadedSceneAction is raised.
        if (ThrowUnauthorizedSceneLoadErrors && S.BeforeSceneLoadAction != null && !PermissionToLoadSceneGiven)
            throw new SystemException(UnauthorizedSceneLoadMessage);
        // Cleared before the handlers run: one that calls LoadScene here grants a new permission,
        // which clearing afterwards would wipe out.
        PermissionToLoadSceneGiven = false;
        // Read the event only now: handlers attached by the first-valid-scene handlers see this scene too.
        S.LoadedSceneAction?.Invoke();
    }
}
