using Engine.Core;

namespace Zarn.Privacy;

/// <summary>
/// Asks for app-tracking authorisation and for acceptance of the terms, in that order, once the first scene is up,
/// and says when both are done; services that track the player start only then.
/// </summary>
/// <remarks>
/// The splash and the first-scene handler both ask for the requests; they run once per run of the game, and
/// <see cref="PrivacyRequestsCompleteAction"/> is raised once. Only an acceptance completes the consent step: a
/// refusal or a change back to "not accepted" leaves it waiting.
/// </remarks>
public static class PrivacyManager
{
    public const string DelayTimerName = "PrivacyRequestsDelayTimer";

    private sealed class RunState
    {
        public bool Initialized;
        public bool Running;
        public bool Completed;
        public Action? RequestsComplete;
        public Action? StateUpdated;
        public Action? AppTrackingPermissionStateUpdated;
        public Action? TermsAcceptedStateUpdated;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>Raised once per run, when tracking has been asked for and the terms accepted.</summary>
    public static event Action? PrivacyRequestsCompleteAction
    {
        add => S.RequestsComplete += value;
        remove => S.RequestsComplete -= value;
    }

    public static event Action? PrivacyStateUpdatedAction
    {
        add => S.StateUpdated += value;
        remove => S.StateUpdated -= value;
    }

    public static event Action? AppTrackingPermissionStateUpdatedAction
    {
        add => S.AppTrackingPermissionStateUpdated += value;
        remove => S.AppTrackingPermissionStateUpdated -= value;
    }

    public static event Action? TermsAcceptedStateUpdatedAction
    {
        add => S.TermsAcceptedStateUpdated += value;
        remove => S.TermsAcceptedStateUpdated -= value;
    }

    /// <summary>Consent given and the tracking request made (both stored, so true from the start of a later run).</summary>
    public static bool HasCompletedPrivacyRequests => HasPlayerAcceptedTerms && HasCompletedAppTrackingPermissionRequest;

    public static bool HasCompletedAppTrackingPermissionRequest => AppTracking.HasCompletedAuthRequest;

    public static bool AppTrackingPermissionEnabled => AppTracking.HasAppTrackingAuthorization;

    public static bool HasPlayerAcceptedTerms => GDPRManager.HasGivenConsent;

    /// <summary>True once <see cref="PrivacyRequestsCompleteAction"/> has been raised in this run.</summary>
    public static bool HasRaisedRequestsComplete => S.Completed;

    /// <summary>Runs the action once the requests of this run are complete: now, when they already are.</summary>
    public static void WhenRequestsComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (S.Completed)
        {
            action();
            return;
        }
        void Once()
        {
            S.RequestsComplete -= Once;
            action();
        }
        S.RequestsComplete += Once;
    }

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        var s = S;
        if (s.Initialized) return;
        s.Initialized = true;
        AppTracking.CompletedAuthRequestAction += OnTrackingCompleted;
        GDPRManager.ConsentStateChangeAction += OnConsentChanged;
        SceneLoader.LoadedFirstValidSceneAction += OnFirstValidScene;
    }

    public static void RunPrivacyRequests()
    {
        var s = S;
        if (s.Running || s.Completed) return;
        s.Running = true;
        RequestTracking();
    }

    private static void OnFirstValidScene()
    {
        if (HasCompletedPrivacyRequests)
        {
            RaiseComplete();
            return;
        }
        var settings = ZarnResourcesHelper.LoadObject<PrivacySettings>();
        if (settings != null)
        {
            if (settings.manuallyCallPrivacyRequests) return;
            if (settings.delayPrivacyRequests && settings.delay > 0)
            {
                SetTimer.StartTimer(settings.delay, RunPrivacyRequests, DelayTimerName, true, true);
                return;
            }
        }
        RunPrivacyRequests();
    }

    private static void RequestTracking()
    {
        if (AppTracking.HasCompletedAuthRequest)
        {
            RequestConsent();
            return;
        }
        void Once()
        {
            AppTracking.CompletedAuthRequestAction -= Once;
            RequestConsent();
        }
        AppTracking.CompletedAuthRequestAction += Once;
        AppTracking.RequestTrackingAuthorization();
    }

    private static void RequestConsent()
    {
        if (GDPRManager.HasGivenConsent)
        {
            RaiseComplete();
            return;
        }
        void Once(bool accepted)
        {
            if (!accepted) return;
            GDPRManager.ConsentStateChangeAction -= Once;
            RaiseComplete();
        }
        GDPRManager.ConsentStateChangeAction += Once;
        GDPRManager.RequestGDPRConsent();
    }

    private static void RaiseComplete()
    {
        var s = S;
        s.Running = false;
        if (s.Completed) return;
        s.Completed = true;
        s.RequestsComplete?.Invoke();
    }

    private static void OnConsentChanged(bool _)
    {
        S.TermsAcceptedStateUpdated?.Invoke();
        S.StateUpdated?.Invoke();
    }

    private static void OnTrackingCompleted()
    {
        S.AppTrackingPermissionStateUpdated?.Invoke();
        S.StateUpdated?.Invoke();
    }
}
