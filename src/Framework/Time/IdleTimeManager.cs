using Engine;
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
    public const string IdleDateTimeSaveKey = "IdleDateTimeSaveKey";
    public const float FirstFrameDelay = 0.00001f;

    private static readonly List<IdleTimeListenerAndBroadcaster> broadcasters = new();
    private static readonly List<IIdleTimeListener> listeners = new();
    private static bool initialized;
    private static bool startReported;
    private static bool isMinimised;

    [ManagedSaveValue(IdleDateTimeSaveKey, true)]
    public static SaveValueDateTime? SavedIdleDateTime;

    /// <summary>The range of years a saved moment of this game can be in.</summary>
    public const int EarliestYear = 2020, LatestYear = 3000;

    public static event Action<IdleTimeEventInfo>? RecoverFromIdleAction;

    /// <summary>The clock reading at the last minimise of this run.</summary>
    public static DateTime PausedTime { get; private set; }

    public static bool HasPaused { get; private set; }

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        if (initialized) return;
        initialized = true;
        SavedIdleDateTime ??= SaveValue.CreateInstance<SaveValueDateTime>(IdleDateTimeSaveKey);
        if (SavedIdleDateTime != null)
        {
            // A moment before this game existed ({} reads as the year 1) would count two thousand years away.
            SavedIdleDateTime.KeepInRange(d => d.year < EarliestYear || d.year > LatestYear ? null! : d, $"a date from {EarliestYear} to {LatestYear}");
            if (SavedIdleDateTime.Value != null) TamperResistantClock.NotEarlierThan(SavedIdleDateTime.DateTime);
            SavedIdleDateTime.SetGrabSaveValueFunction(GrabNow);
        }
        SceneLoader.LoadedFirstValidSceneAction += OnFirstValidScene;
    }

    // Until the start has been reported, a save must keep the moment the last run ended.
    private static SerializableDateTime GrabNow() =>
        startReported || SavedIdleDateTime?.Value == null ? new SerializableDateTime(AwaySince()) : SavedIdleDateTime.Value;

    // A window closed while minimised: the player left at the minimise, not at the close.
    private static DateTime AwaySince() => isMinimised ? PausedTime : TamperResistantClock.Now;

    private static void OnFirstValidScene() => SetTimer.StartTimer(FirstFrameDelay, AfterFirstFrame, "", false, true);

    private static void AfterFirstFrame()
    {
        startReported = true;
        if (SavedIdleDateTime?.Value != null) Broadcast(IdleTriggerOrigin.AppStart, SavedIdleDateTime.DateTime);
        ApplicationEventBroadcaster.ApplicationPauseAction += OnPause;
        ApplicationEventBroadcaster.ApplicationQuitAction += OnQuit;
    }

    private static void OnPause(bool paused)
    {
        isMinimised = paused;
        if (paused)
        {
            HasPaused = true;
            PausedTime = TamperResistantClock.Now;
            if (SavedIdleDateTime != null) SavedIdleDateTime.Value = new SerializableDateTime(PausedTime);
            return;
        }
        if (HasPaused) Broadcast(IdleTriggerOrigin.AppResume, PausedTime);
    }

    private static void OnQuit()
    {
        if (SavedIdleDateTime != null) SavedIdleDateTime.Value = new SerializableDateTime(AwaySince());
    }

    /// <summary>Tells every broadcaster component, every listener component and then <see cref="RecoverFromIdleAction"/>.</summary>
    public static void Broadcast(IdleTriggerOrigin origin, DateTime start)
    {
        double away = Math.Truncate((TamperResistantClock.Now - start).TotalSeconds);
        int seconds = (int)Math.Clamp(away, int.MinValue, int.MaxValue);
        var info = new IdleTimeEventInfo(origin, new IdleTimeInfo(seconds));

        broadcasters.Clear();
        SceneManager.ActiveScene.GetComponentsCached(broadcasters);
        SceneManager.PersistentScene.GetComponentsCached(broadcasters);
        foreach (var b in broadcasters) b.Receive(info);
        broadcasters.Clear();

        listeners.Clear();
        SceneManager.ActiveScene.GetComponentsCached(listeners);
        SceneManager.PersistentScene.GetComponentsCached(listeners);
        foreach (var l in listeners) l.OnRecoverFromIdle(info);
        listeners.Clear();

        RecoverFromIdleAction?.Invoke(info);
    }

    internal static void ResetForTests()
    {
        initialized = false;
        startReported = false;
        isMinimised = false;
        SavedIdleDateTime = null;
        RecoverFromIdleAction = null;
        PausedTime = default;
        HasPaused = false;
        TamperResistantClock.ResetForTests();
    }
}
