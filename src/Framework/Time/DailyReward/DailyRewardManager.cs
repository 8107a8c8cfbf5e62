using Engine.Core;
using Engine.Diagnostics;
using Zarn.General;
using Zarn.Save;

namespace Zarn.IdleTime.DailyReward;

/// <summary>Keeps the state of every daily reward of the loaded scene, by the handlers' save keys, across runs.</summary>
[SaveCategory("Daily Reward")]
public static class DailyRewardManager
{
    public const string SaveKey = "DailyRewardSaveStates";

    public sealed class SaveValueDailyRewardStates : SaveValueDictionary<string, DailyRewardState> { }

    /// <summary>The handlers known in this run, in the order they registered.</summary>
    private sealed class RunState
    {
        public SaveValueDailyRewardStates? SavedDailyRewardStates;
        public bool initialized;
        public readonly Dictionary<string, DailyRewardHandler> handlers = new(StringComparer.Ordinal);
    }

    [ManagedSaveValue(SaveKey, true)]
    public static SaveValueDailyRewardStates? SavedDailyRewardStates { get => State.SavedDailyRewardStates; set => State.SavedDailyRewardStates = value; }

    private static RunState State => EngineRun.Current.State<RunState>();

    /// <summary>The current scene's handlers by save key.</summary>
    public static IReadOnlyDictionary<string, DailyRewardHandler> DailyRewardHandlers => State.handlers;

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        var state = State;
        if (state.initialized) return;
        state.initialized = true;
        SceneLoader.LoadedFirstValidSceneAction += OnFirstValidScene;
    }

    private static void OnFirstValidScene()
    {
        SceneLoader.LoadedSceneAction += OnSceneLoaded;
        SceneLoader.BeforeSceneLoadAction += OnBeforeSceneLoad;
        ApplicationEventBroadcaster.ApplicationQuitAction += OnQuit;
        SavedDailyRewardStates ??= SaveValue.CreateInstance<SaveValueDailyRewardStates>(SaveKey);
        SavedDailyRewardStates?.SetGrabSaveValueFunction(CollectStates);
        OnSceneLoaded();
    }

    /// <summary>Adds a handler of the scene; one without a key, or with a key another handler has, is refused with an error.</summary>
    /// <returns>Whether it was added (true also when it was already known).</returns>
    public static bool Register(DailyRewardHandler handler)
    {
        var handlers = State.handlers;
        if (string.IsNullOrEmpty(handler.SaveKey))
        {
            Log.Error("Daily Reward Handler on object " + handler.GameObject.Name + " has no SaveKey set. Set one before continuing");
            return false;
        }
        if (handlers.TryGetValue(handler.SaveKey, out var known))
        {
            if (known == handler) return true;
            if (known.Exists())
            {
                // Refused here, not in the collector: a duplicate there would fail every later save of all daily rewards.
                Log.Error("Daily Reward Handler on object " + handler.GameObject.Name + " uses the SaveKey " + handler.SaveKey + " of another handler; it is not saved.");
                return false;
            }
        }
        handlers[handler.SaveKey] = handler;
        if (SavedDailyRewardStates?.Value is { } saved && saved.TryGetValue(handler.SaveKey, out var state) && state != null && !handler.HasInitialized)
            handler.SetRewardState(state);
        return true;
    }

    internal static void Unregister(DailyRewardHandler handler)
    {
        var handlers = State.handlers;
        if (handlers.TryGetValue(handler.SaveKey, out var known) && known == handler) handlers.Remove(handler.SaveKey);
    }

    private static void OnSceneLoaded()
    {
        var found = new List<DailyRewardHandler>();
        SceneManager.ActiveScene.GetComponents(found, true);
        foreach (var h in found) Register(h);
    }

    private static void OnBeforeSceneLoad()
    {
        if (SavedDailyRewardStates != null) SavedDailyRewardStates.Value = CollectStates();
        State.handlers.Clear();
    }

    private static void OnQuit()
    {
        if (SavedDailyRewardStates != null) SavedDailyRewardStates.Value = CollectStates();
    }

    private static Dictionary<string, DailyRewardState> CollectStates()
    {
        var states = new Dictionary<string, DailyRewardState>(StringComparer.Ordinal);
        foreach (var (key, handler) in State.handlers)
            if (handler.Exists() && handler.RewardState != null) states[key] = handler.RewardState;
        return states;
    }
}
