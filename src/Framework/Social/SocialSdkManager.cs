/*
 * Starts the SDK object when two conditions hold, in whichever order they come: a first valid
 * scene has loaded and the privacy requests are complete. Initialize subscribes to both events,
 * and either handler calls Start only when the other condition holds as well. Completion of the
 * start copies the privacy answers into the three switches, and later privacy changes copy them
 * again. State lives in a RunState taken from the current engine run.
 */
using Engine.Core;
using Zarn.Analytics;
using Zarn.Privacy;

namespace Zarn.Social;

/// <summary>The social SDK of the desktop: it records its start and its privacy switches in the event file, nothing more.</summary>
public sealed class LocalSocialSdk
{
    public bool IsInitialized { get; private set; }
    public bool AdvertiserTracking { get; private set; }
    public bool AdvertiserIdCollection { get; private set; }
    public bool AutomaticEventLogging { get; private set; }

    /// <summary>
    /// Calls onInitComplete before returning, with IsInitialized already true; onHide is not
    /// called.
    /// </summary>
    public void Initialize(Action onInitComplete, Action<bool> onHide)
    {
        IsInitialized = true;
        EventFile.Record("social", "init", "Social: started (nothing leaves this computer)");
        onInitComplete();
    }

    /// <summary>
    /// The last argument is an assignment: it stores the new value and passes it on to be recorded,
    /// so a call with an unchanged value is recorded too.
    /// </summary>
    public void SetAdvertiserTrackingEnabled(bool on) => Switch("advertiserTracking", "advertiser tracking", AdvertiserTracking = on);
    public void SetAdvertiserIdCollectionEnabled(bool on) => Switch("advertiserIdCollection", "advertiser id collection", AdvertiserIdCollection = on);
    public void SetAutoLogAppEventsEnabled(bool on) => Switch("autoLogAppEvents", "automatic event logging", AutomaticEventLogging = on);

    private static void Switch(string name, string words, bool on) =>
        EventFile.Record("social", name, $"Social: {words} {(on ? "on" : "off")}", j => j.WriteBoolean("on", on));
}

/// <summary>Starts the social SDK once the privacy requests completed with consent, and keeps its switches in line.</summary>
public static class SocialSdkManager
{
    private sealed class RunState
    {
        public bool initialized;
        public bool firstSceneSeen;
        public readonly LocalSocialSdk sdk = new();
        public Action? initComplete;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static LocalSocialSdk Sdk => S.sdk;

    public static event Action? InitCompleteAction { add => S.initComplete += value; remove => S.initComplete -= value; }

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        var s = S;
        if (s.initialized) return;
        s.initialized = true;
        PrivacyManager.PrivacyStateUpdatedAction += OnPrivacyChanged;
        SceneLoader.LoadedFirstValidSceneAction += OnFirstValidScene;
    }

    // The mobile order starts the SDK on the tracking request alone; here nothing starts before consent.
    private static bool Allowed => PrivacyManager.HasCompletedPrivacyRequests;

    private static void OnFirstValidScene()
    {
        S.firstSceneSeen = true;
        if (Allowed) Start();
    }

    private static void OnPrivacyChanged()
    {
        var s = S;
        // A privacy change before the first scene can be dropped here, since OnFirstValidScene
        // checks Allowed itself.
        if (!s.firstSceneSeen) return;
        // Once started, the SDK is not stopped; a change only rewrites its switches, which can
        // turn them off again.
        if (s.sdk.IsInitialized) RefreshPrivacy();
        else if (Allowed) Start();
    }

    private static void Start()
    {
        if (!S.sdk.IsInitialized) S.sdk.Initialize(OnInitComplete, _ => { });
    }

    private static void OnInitComplete()
    {
        // The switches are set before subscribers hear of the start, so they find the privacy
        // answers already applied.
        RefreshPrivacy();
        S.initComplete?.Invoke();
    }

    private static void RefreshPrivacy()
    {
        var sdk = S.sdk;
        sdk.SetAdvertiserTrackingEnabled(PrivacyManager.AppTrackingPermissionEnabled);
        sdk.SetAdvertiserIdCollectionEnabled(PrivacyManager.AppTrackingPermissionEnabled);
        sdk.SetAutoLogAppEventsEnabled(PrivacyManager.HasPlayerAcceptedTerms);
    }
}
