using Engine.Core;
using Engine.Preferences;
using Zarn.Save;

namespace Zarn.Privacy;

/// <summary>The app-tracking authorisation request and its result.</summary>
/// <remarks>
/// Only one mobile platform has such a request. Here it completes at once, tracking is never authorised and no
/// advertising id is read.
/// </remarks>
public static class AppTracking
{
    public const string HasRequestedAuthorizationSaveKey = "AppTrackingHasRequestedAuthorization";
    public const string ReportTrackingPermissionStateToAnalyticsSaveKey = "FirstTimeReceivingTrackingStateSaveKey";

    private sealed class RunState
    {
        public SaveValueBool? SavedHasRequestedAuthorization;
        public Action? CompletedAuthRequest;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    [ManagedSaveValue(HasRequestedAuthorizationSaveKey, false)]
    public static SaveValueBool? SavedHasRequestedAuthorization { get => S.SavedHasRequestedAuthorization; set => S.SavedHasRequestedAuthorization = value; }

    public static event Action? CompletedAuthRequestAction
    {
        add => S.CompletedAuthRequest += value;
        remove => S.CompletedAuthRequest -= value;
    }

    public static bool HasCompletedAuthRequest => SavedHasRequestedAuthorization is { Value: true };

    public static bool HasAppTrackingAuthorization => false;

    /// <summary>True while the stored int is 0 (its default); kept directly in the store.</summary>
    public static bool ReportTrackingPermissionStateToAnalytics
    {
        get => Prefs.Store.GetInt(ReportTrackingPermissionStateToAnalyticsSaveKey, 0) == 0;
        set => Prefs.Store.SetInt(ReportTrackingPermissionStateToAnalyticsSaveKey, value ? 0 : 1);
    }

    public static void RequestTrackingAuthorization()
    {
        if (SavedHasRequestedAuthorization != null)
        {
            SavedHasRequestedAuthorization.Value = true;
            SavedHasRequestedAuthorization.Save();
        }
        S.CompletedAuthRequest?.Invoke();
    }

    public static bool TryGetAdvertisingId(out string? advertisingId)
    {
        advertisingId = null;
        return false;
    }
}
