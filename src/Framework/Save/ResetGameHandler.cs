using Engine.Core;
using Engine.Preferences;
using Zarn.Save;
using Zarn.UI;

namespace Zarn.General;

/// <summary>Restarts the game at its first scene, optionally wiping every saved value first, optionally under the loading screen.</summary>
/// <remarks>
/// A wiping reset is a fresh start, never a mix: every value of the old run is blocked before anything else, so no
/// save (the one before the reload included) can write old progress back; the store is emptied and flushed in one
/// atomic write; then a new run begins, so every service starts from nothing, consent included.
/// </remarks>
public static class ResetGameHandler
{
    public const string LoadingTimerName = "ResetGameLoadingScreenTimer";

    /// <summary>
    /// Begins the new run of a wiping reset: the program sets it to start its services again (class registry and
    /// hooks). Without it only a new <see cref="EngineRun"/> begins on the same engine. It is wiring of the program, not state of a run.
    /// </summary>
    public static Action? FreshRunStarter { get; set; }

    public static void ResetGame(bool wipeData, ResetGameDisplayOptions? resetGameDisplayOptions, Action? onComplete)
    {
        bool useLoading = resetGameDisplayOptions is { DisplayLoadingDuration: > 0 };
        if (wipeData) SaveManager.BlockAllChanges(true);
        if (!useLoading)
        {
            ResetStep(wipeData, false, onComplete);
            return;
        }
        LoadingScreenController.Display(true, resetGameDisplayOptions!.DisplayLoadingMessage);
        LoadingScreenController.LockCurrentDisplayState(true);
        SetTimer.StartTimer(resetGameDisplayOptions.DisplayLoadingDuration, () => ResetStep(wipeData, true, onComplete), LoadingTimerName, true, true);
    }

    private static void ResetStep(bool wipeData, bool loadingUsed, Action? onComplete)
    {
        var loading = loadingUsed ? UiController.GetUiCanvas<LoadingScreen>() : null;
        if (wipeData)
        {
            SaveManager.Reset();
            Prefs.Store.DeleteAll();
            Prefs.Store.Flush();
            BeginFreshRun(loading);
        }
        void OnLoaded()
        {
            SceneLoader.LoadedSceneAction -= OnLoaded;
            if (loading == null) return;
            loading.LockCurrentDisplayState(false);
            loading.Display(false, "");
            // A wiping reset's loading screen belongs to the run it ended.
            if (wipeData) loading.GameObject.Destroy();
        }
        SceneLoader.LoadedSceneAction += OnLoaded;
        SceneLoader.LoadScene(0);
        onComplete?.Invoke();
    }

    private static void BeginFreshRun(LoadingScreen? keep)
    {
        // The old run's lasting objects (its framework screens, audio, timers, event source) go with it; only the
        // loading screen stays until the new scene is up.
        var persistent = new List<GameObject>(SceneManager.PersistentScene.RootObjects);
        foreach (var go in persistent)
            if (keep == null || go != keep.GameObject) go.Destroy();
        if (FreshRunStarter != null) FreshRunStarter();
        else EngineRun.BeginKeepingEngine();
    }
}
