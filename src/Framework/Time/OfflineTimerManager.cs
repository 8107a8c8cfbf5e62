/*
 * Keeps named countdowns in a per-run dictionary and carries them across restarts through a
 * managed save value. Initialize attaches the save value and two event handlers. Restore then
 * rebuilds the saved timers once, either when the first valid scene loads or earlier, when a
 * create, lookup, save or idle event needs them. Saving goes the other way: BuildSaveInfos turns
 * the unfinished timers into plain records. Time away reaches the timers through
 * OnRecoverFromIdle.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Zarn.Save;

namespace Zarn.IdleTime;

/// <summary>One saved offline timer.</summary>
public sealed class SaveOfflineTimerInfo
{
    public string timerKey = "";
    public float duration;

    /// <summary>Saved as whole seconds (rounded up).</summary>
    public double timeRemaining;

    public SaveOfflineTimerInfo() { }

    public SaveOfflineTimerInfo(string timerKey, float duration, double timeRemaining)
    {
        this.timerKey = timerKey;
        this.duration = duration;
        this.timeRemaining = timeRemaining;
    }

    public string TimerKey => timerKey;
    public float Duration => duration;
    public double TimeRemaining => timeRemaining;
}

/// <summary>Named countdowns that survive restarts and are shortened by time away.</summary>
[SaveCategory("Idle Time")]
public static class OfflineTimerManager
{
    public const string TimerInfosSaveKey = "OfflineTimerManagerTimerInfos";

    public sealed class SaveValueOfflineTimerInfos : SaveValue<List<SaveOfflineTimerInfo>> { }

    private sealed class RunState
    {
        /// <summary>
        /// Keys are case-sensitive. No method here removes an entry, so a finished timer holds its
        /// id for the rest of the run.
        /// </summary>
        public readonly Dictionary<string, SetTimer> timers = new(StringComparer.Ordinal);
        public bool initialized;
        public SaveValueOfflineTimerInfos? SaveValueOfflineTimerInfosInstance;
        public GameObject? TimersParent;
        public bool HasInitializedTimers;
    }

    /// <summary>
    /// Looked up on every access instead of cached, so the state follows whichever run is current.
    /// </summary>
    private static RunState S => EngineRun.Current.State<RunState>();

    [ManagedSaveValue(TimerInfosSaveKey, true)]
    public static SaveValueOfflineTimerInfos? SaveValueOfflineTimerInfosInstance { get => S.SaveValueOfflineTimerInfosInstance; set => S.SaveValueOfflineTimerInfosInstance = value; }

    public static GameObject? TimersParent { get => S.TimersParent; private set => S.TimersParent = value; }

    /// <summary>Every offline timer made in this run, completed ones included.</summary>
    public static IReadOnlyDictionary<string, SetTimer> Timers => S.timers;

    public static bool HasInitializedTimers { get => S.HasInitializedTimers; private set => S.HasInitializedTimers = value; }

    /// <summary>Start-up hook; must run after the save manager's, so it gets the very value that save-all writes.</summary>
    public static void Initialize()
    {
        // A second pass would subscribe both handlers again, and each absence would then be
        // subtracted twice.
        if (S.initialized) return;
        S.initialized = true;
        S.SaveValueOfflineTimerInfosInstance = SaveValue.CreateInstance<SaveValueOfflineTimerInfos>(TimerInfosSaveKey);
        S.SaveValueOfflineTimerInfosInstance?.SetGrabSaveValueFunction(BuildSaveInfos);
        SceneLoader.LoadedFirstValidSceneAction += Restore;
        IdleTimeManager.RecoverFromIdleAction += OnRecoverFromIdle;
    }

    public static SetTimer CreateAndStartTimer(string timerId, float duration) => CreateAndStartTimer(timerId, duration, duration);

    public static SetTimer CreateAndStartTimer(string timerId, float duration, float timeRemaining)
    {
        // Saved timers come back first, so an id still counting down from an earlier run is caught
        // as a duplicate below.
        Restore();
        if (S.timers.ContainsKey(timerId))
            throw new InvalidOperationException("Timer with key: " + timerId + " already exists. Check if timer exists before creating");
        var go = new GameObject(timerId, new Transform(), TimersParent!.Transform);
        var timer = go.AddComponent<SetTimer>();
        timer.SetToUseUnscaledTime(true);
        timer.SetTimerDuration(duration);
        timer.ActivateTimer(true);
        // Comes after activation so that the caller's remainder is the last value written: a 60 s
        // timer restored with 20 s left continues from 20.
        timer.SetTimeRemaining(timeRemaining);
        S.timers[timerId] = timer;
        return timer;
    }

    public static bool TryGetTimer(string timerId, out SetTimer? setTimer)
    {
        Restore();
        return S.timers.TryGetValue(timerId, out setTimer);
    }

    public static bool HasTimer(string timerId)
    {
        Restore();
        return S.timers.ContainsKey(timerId);
    }

    /// <summary>
    /// Builds a new dictionary on each call, leaving out destroyed and completed timers, so
    /// changing the result does not touch the manager's own.
    /// </summary>
    public static Dictionary<string, SetTimer> GetActiveTimers()
    {
        Restore();
        var active = new Dictionary<string, SetTimer>(StringComparer.Ordinal);
        foreach (var (key, timer) in S.timers)
            if (!timer.IsDestroyed && !timer.IsComplete) active[key] = timer;
        return active;
    }

    private static void Restore()
    {
        if (HasInitializedTimers) return;
        // Set before any timer is made, because CreateAndStartTimer calls back into Restore and
        // would otherwise recurse without end.
        HasInitializedTimers = true;
        TimersParent = new GameObject("OfflineTimers");
        // The timers are children of this object, so they outlive scene changes with it.
        GameObject.DontDestroyOnLoad(TimersParent);
        var saved = S.SaveValueOfflineTimerInfosInstance;
        // Initialize has to come before the first lookup: without a save value the method ends
        // here, and the flag above prevents a later attempt in this run.
        if (saved == null) return;
        if (saved.Value == null) saved.Value = new List<SaveOfflineTimerInfo>();
        bool dropped = false;
        foreach (var info in saved.Value.ToArray())
        {
            // A saved list edited by hand or mangled on disk must not stop the start: each bad entry goes alone.
            if (info == null || string.IsNullOrEmpty(info.timerKey) || S.timers.ContainsKey(info.timerKey)
                || !float.IsFinite(info.duration) || info.duration < 0 || !double.IsFinite(info.timeRemaining))
            {
                Log.Error($"Left out a saved offline timer that cannot be used: {LogText.Cut(info == null ? "null" : $"'{info.timerKey}' ({info.duration}, {info.timeRemaining})", 120)}.");
                dropped = true;
                continue;
            }
            // With a duration of 60, a saved 75 becomes 60 and -5 becomes 0. Math.Clamp throws
            // when its upper bound is below the lower, which the negative-duration check above
            // rules out.
            float remaining = (float)Math.Clamp(info.timeRemaining, 0, info.duration);
            CreateAndStartTimer(info.timerKey, info.duration, remaining);
        }
        if (dropped) Prefs.Store.KeepAside(TimerInfosSaveKey, Prefs.Store.GetString(TimerInfosSaveKey, ""), "offline timers left out");
    }

    private static List<SaveOfflineTimerInfo> BuildSaveInfos()
    {
        var list = new List<SaveOfflineTimerInfo>();
        // GetActiveTimers restores first, so a save made before the first scene loads still
        // contains the earlier timers instead of an empty list.
        foreach (var (key, timer) in GetActiveTimers())
            list.Add(new SaveOfflineTimerInfo(key, timer.timerDuration, timer.SecondsRemaining));
        if (S.SaveValueOfflineTimerInfosInstance != null) S.SaveValueOfflineTimerInfosInstance.Value = list;
        return list;
    }

    private static void OnRecoverFromIdle(IdleTimeEventInfo info)
    {
        // Timers from the save must exist before the subtraction, or they would miss this absence.
        // Being away 90 seconds adds -90 to each one.
        Restore();
        // A completion handler may start another timer: walk a copy.
        foreach (var timer in S.timers.Values.ToArray()) timer.IncrementRemainingTime(-info.IdleTimeInfo.TimeAwayInSeconds);
    }
}
