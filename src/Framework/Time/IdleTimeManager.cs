using Engine.Core;
using Zarn.General;
using Zarn.Save;
using Zarn.Serialization;

namespace Zarn.IdleTime;

/// <summary>Measures the time the player spent away and hands it to everything that must catch up.</summary>
/// <remarks>
/// A desktop window that loses focus keeps running, so time away is counted from minimise (pause) to restore and
/// from the last run to this start, never for a mere focus loss. The saved moment is refreshed by every save-all
/// (its grab function), so after a crash at most the last minute is credited twice.
/// </remarks>
[SaveCategory("Idle Time")]
public static class IdleTimeManager
{
    private sealed class RunState
    {
        public readonly List<IdleTimeListenerAndBroadcaster> broadcasters = new();
        public readonly List<IIdleTimeListener> listeners = new();
        public bool initialized;
        public bool startReported;
        public bool isMinimised;
        public SaveValueDateTime? SavedIdleDateTime;
        public Action<IdleTimeEventInfo>? RecoverFromIdleAction;
        public DateTime PausedTime;
        public bool HasPaused;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public const string IdleDateTimeSaveKey = "IdleDateTimeSaveKey";
    public const float FirstFrameDelay = 0.00001f;

    [ManagedSaveValue(IdleDateTimeSaveKey, true)]
    public static SaveValueDateTime? SavedIdleDateTime { get => S.SavedIdleDateTime; set => S.SavedIdleDateTime = value; }

    /// <summary>The range of years a saved moment of this game can be in.</summary>
    public const int EarliestYear = 2020, LatestYear = 3000;

    public static event Action<IdleTimeEventInfo>? RecoverFromIdleAction { add => S.RecoverFromIdleAction += value; remove => S.RecoverFromIdleAction -= value; }

    /// <summary>The clock reading at the last minimise of this run.</summary>
    public static DateTime PausedTime { get => S.PausedTime; private set => S.PausedTime = value; }

    public static bool HasPaused { get => S.HasPaused; private set => S.HasPaused = value; }

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        if (S.initialized) return;
        S.initialized = true;
        S.SavedIdleDateTime ??= SaveValue.CreateInstance<SaveValueDateTime>(IdleDateTimeSaveKey);
        if (S.SavedIdleDateTime != null)
        {
            // A moment before this game existed ({} reads as the year 1) would count two thousand years away.
            S.SavedIdleDateTime.KeepInRange(d => d.year < EarliestYear || d.year > LatestYear ? null! : d, $"a date from {EarliestYear} to {LatestYear}");
            if (S.SavedIdleDateTime.Value != null) TamperResistantClock.NotEarlierThan(S.SavedIdleDateTime.DateTime);
            S.SavedIdleDateTime.SetGrabSaveValueFunction(GrabNow);
        }
        SceneLoader.LoadedFirstValidSceneAction += OnFirstValidScene;
    }

    // Until the start has been reported, a save must keep the moment the last run ended.
    private static SerializableDateTime GrabNow() =>
        S.startReported || S.SavedIdleDateTime?.Value == null ? new SerializableDateTime(AwaySince()) : S.SavedIdleDateTime.Value;

    // A window closed while minimised: the player left at the minimise, not at the close.
    private static DateTime AwaySince() => S.isMinimised ? PausedTime : TamperResistantClock.Now;

    private static void OnFirstValidScene() => SetTimer.StartTimer(FirstFrameDelay, AfterFirstFrame, "", false, true);

    private static void AfterFirstFrame()
    {
        S.startReported = true;
        if (S.SavedIdleDateTime?.Value != null) Broadcast(IdleTriggerOrigin.AppStart, S.SavedIdleDateTime.DateTime);
        ApplicationEventBroadcaster.ApplicationPauseAction += OnPause;
        ApplicationEventBroadcaster.ApplicationQuitAction += OnQuit;
    }

    private static void OnPause(bool paused)
    {
        S.isMinimised = paused;
        if (paused)
        {
            HasPaused = true;
            PausedTime = TamperResistantClock.Now;
            if (S.SavedIdleDateTime != null) S.SavedIdleDateTime.Value = new SerializableDateTime(PausedTime);
            return;
        }
        if (HasPaused) Broadcast(IdleTriggerOrigin.AppResume, PausedTime);
    }

    private static void OnQuit()
    {
        if (S.SavedIdleDateTime != null) S.SavedIdleDateTime.Value = new SerializableDateTime(AwaySince());
    }

    /// <summary>Tells every broadcaster component, every listener component and then <see cref="RecoverFromIdleAction"/>.</summary>
    public static void Broadcast(IdleTriggerOrigin origin, DateTime start)
    {
        double away = Math.Truncate((TamperResistantClock.Now - start).TotalSeconds);
        int seconds = (int)Math.Clamp(away, int.MinValue, int.MaxValue);
        var info = new IdleTimeEventInfo(origin, new IdleTimeInfo(seconds));

        S.broadcasters.Clear();
        SceneManager.ActiveScene.GetComponentsCached(S.broadcasters);
        SceneManager.PersistentScene.GetComponentsCached(S.broadcasters);
        foreach (var b in S.broadcasters) b.Receive(info);
        S.broadcasters.Clear();

        S.listeners.Clear();
        SceneManager.ActiveScene.GetComponentsCached(S.listeners);
        SceneManager.PersistentScene.GetComponentsCached(S.listeners);
        foreach (var l in S.listeners) l.OnRecoverFromIdle(info);
        S.listeners.Clear();

        S.RecoverFromIdleAction?.Invoke(info);
    }
}
