using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Zarn.General;
using Zarn.Helper;
using Zarn.UI;

namespace Zarn.LocalNotifications;

/// <summary>
/// Local notifications: the definitions of the data asset, scheduled when the game goes to the background and all
/// cancelled when it comes back, kept out of each definition's night-time blackout.
/// </summary>
/// <remarks>
/// On the desktop a start follows a quit with no return to the foreground in between, so what the last quit
/// scheduled is cancelled at the first scene as well; otherwise it would fire during play. Nothing is scheduled
/// while the player has the options' notification switch off or has not opted in.
/// </remarks>
public static class LocalNotificationManager
{
    public const string MissingAssetMessage = "Could not find LocalNotificationDataAsset. Create one using Zarn/Local Notifications/Data";
    public const string NotInitialisedMessage = "Cannot use LocalNotificationServices until Manager is Initialised";
    public const string ReturnEventName = "notification_return";

    private sealed class RunState
    {
        public ILocalNotificationServices? services;
        public bool hasInitialised;
        public bool isInitialising;
        public LocalNotificationDataAsset? asset;
        public int currentUniqueId;
        public LocalNotificationPermissionPopup? popup;
        public List<BaseLocalNotificationPermissionPrompter> prompters = new();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static bool HasInitialised => S.hasInitialised;

    public static ILocalNotificationServices? Services => S.services;

    public static LocalNotificationDataAsset? DataAsset => S.asset;

    public static PermissionState PermissionState => S.services?.PermissionState ?? PermissionState.Unknown;

    /// <summary>Why notifications cannot work in this run (for the options switch); null when they can.</summary>
    public static string? UnavailableReason => S.services switch
    {
        null => "no notification service",
        LocalNotificationServicesDesktop d => d.UnavailableReason,
        _ => null,
    };

    /// <summary>The next id to hand out.</summary>
    public static int CurrentUniqueId => S.currentUniqueId;

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        var s = S;
        if (s.isInitialising || s.hasInitialised) throw new NotSupportedException("Initialise on LocalNotificationManager already called");
        s.isInitialising = true;
        var found = AssemblyHelper.CreateInstancesOf<ILocalNotificationServices>(AssemblyHelper.RetrievalOptions.None);
        if (found.Count == 0) Log.Error("No implementation of ILocalNotificationServices found. All calls to NotificationManager will error");
        else
        {
            s.services = found[0];
            s.services.Initialize(() =>
            {
                s.hasInitialised = true;
                s.isInitialising = false;
            });
            if (found.Count > 1)
                Log.Error("More than one implementation of ILocalNotificationServices found. Only one implementation of ILocalNotificationServices should be available per platform");
        }
        s.asset = ZarnResourcesHelper.LoadObject<LocalNotificationDataAsset>();
        if (s.asset == null) Log.Error(MissingAssetMessage);
        // Handed-out ids start above the asset's own, so a copy never takes the place of a definition's notification.
        s.currentUniqueId = s.asset is { localNotificationMetas.Length: > 0 } a ? a.localNotificationMetas.Max(m => m.id) + 1 : 1;
        LocalNotificationPermissionPopup.RegisterTemplate();
        SceneLoader.LoadedFirstValidSceneAction += OnFirstValidScene;
    }

    private static void OnFirstValidScene()
    {
        ApplicationEventBroadcaster.ApplicationPauseAction += OnPause;
        if (S.hasInitialised) CancelAllNotifications();
        SetUpPermissionPrompt();
    }

    private static void OnPause(bool paused)
    {
        var s = S;
        if (!s.hasInitialised) return;
        if (paused)
        {
            if (s.asset == null) return;
            foreach (var meta in s.asset.localNotificationMetas)
                if (meta.automaticallySchedule) ScheduleNotification(meta);
            return;
        }
        if (s.services!.ReturnThroughNotificationData is { } back)
        {
            Log.Info("Local Notification Manager detected return through notification: " + back.MetaDescription);
            AnalyticsManager.NewEvent(ReturnEventName, [new KeyValuePair<string, object>("description", back.MetaDescription)]);
        }
        CancelAllNotifications();
    }

    public static int GetUniqueIdForNotification() => S.currentUniqueId++;

    public static bool TryGetCopyOfLocalNotificationMeta(int id, out LocalNotificationMeta? copy, bool assignUniqueId) =>
        TryGetCopy(m => m.id == id, "id: " + id, out copy, assignUniqueId);

    public static bool TryGetCopyOfLocalNotificationMeta(string metaDescription, out LocalNotificationMeta? copy, bool assignUniqueId) =>
        TryGetCopy(m => string.Equals(m.metaDescription, metaDescription, StringComparison.Ordinal), "meta description: " + metaDescription, out copy, assignUniqueId);

    private static bool TryGetCopy(Func<LocalNotificationMeta, bool> match, string what, out LocalNotificationMeta? copy, bool assignUniqueId)
    {
        copy = null;
        var asset = S.asset;
        if (asset == null)
        {
            Log.Error(MissingAssetMessage);
            return false;
        }
        var found = asset.localNotificationMetas.FirstOrDefault(match);
        if (found == null)
        {
            Log.Error("Could not find notification meta in the LocalNotificationDataAsset with " + what);
            return false;
        }
        copy = LocalNotificationMeta.CreateCopy(found);
        if (assignUniqueId) copy.Id = GetUniqueIdForNotification();
        return true;
    }

    public static LocalNotificationMeta CreateLocalNotificationMeta()
    {
        var first = S.asset?.localNotificationMetas.FirstOrDefault();
        return new LocalNotificationMeta(TimeSpan.FromDays(365), GetUniqueIdForNotification(), "", "",
            first?.androidSmallIconId ?? "", first?.androidLargeIconId ?? "");
    }

    public static void ScheduleNotification(int notificationId)
    {
        var meta = S.asset?.localNotificationMetas.FirstOrDefault(m => m.id == notificationId);
        if (meta == null) Log.Error("No notification with ID: " + notificationId + " found in LocalNotificationDataAsset");
        else ScheduleNotification(meta);
    }

    public static void ScheduleNotification(LocalNotificationMeta meta)
    {
        var s = S;
        if (!s.hasInitialised)
        {
            Log.Error(NotInitialisedMessage);
            return;
        }
        if (!MaySchedule(s.services!) || !OptionsMenu.NotificationsOn) return;
        var blackout = meta.LocalNotificationScheduleTimeBlackout;
        if (blackout is { blackoutEnabled: true })
        {
            var now = Clock.Now;
            var fire = now + meta.TimeSpanFromScheduled;
            if (BlackoutEnd(fire, blackout) is DateTime end)
            {
                var shifted = TryGetCopyOfLocalNotificationMeta(meta.Id, out var copy, true) && copy != null ? copy : meta;
                shifted.TimeSpanFromScheduled = TimeSpan.FromSeconds(Math.Round((end - now).TotalSeconds));
                meta = shifted;
            }
        }
        s.services!.ScheduleLocalNotification(meta);
    }

    /// <summary>When the window that holds this moment ends, or null when the moment is outside it (both ends count as inside).</summary>
    /// <remarks>The end is counted from the window's own start: 02:00 in a 23:00 + 8 h window ends at 07:00 that morning.</remarks>
    public static DateTime? BlackoutEnd(DateTime fire, LocalNotificationScheduleTimeBlackout blackout)
    {
        int start = blackout.startHour, hours = blackout.blackoutHoursFromStartHour;
        var startSpan = TimeSpan.FromHours(start % 24);
        var endHour = start % 24 + hours;
        if (endHour >= 24) endHour -= 24;
        var endSpan = TimeSpan.FromHours(endHour);
        var t = fire.TimeOfDay;
        bool inside = startSpan < endSpan ? t >= startSpan && t <= endSpan : t >= startSpan || t <= endSpan;
        if (!inside) return null;
        var windowStart = fire.Date + startSpan;
        if (fire < windowStart) windowStart -= TimeSpan.FromDays(1);
        return windowStart + TimeSpan.FromHours(hours);
    }

    // The desktop asks before its first notification: scheduling waits for the player's yes.
    private static bool MaySchedule(ILocalNotificationServices services) =>
        services.PermissionState == PermissionState.Enabled
        || !services.RequiresPermissionRequest && services.PermissionState != PermissionState.WaitingToAsk;

    public static void CancelNotification(int notificationId)
    {
        if (!S.hasInitialised)
        {
            Log.Error(NotInitialisedMessage);
            return;
        }
        S.services!.CancelLocalNotification(notificationId);
    }

    /// <summary>Cancels every pending notification; cancelling needs no permission, there is nothing to ask about.</summary>
    public static void CancelAllNotifications()
    {
        if (!S.hasInitialised)
        {
            Log.Error(NotInitialisedMessage);
            return;
        }
        S.services!.CancelAllLocalNotifications();
    }

    /// <summary>The player agreed (the popup's yes, or the options switch turned on).</summary>
    public static void RequestPermission()
    {
        Prefs.Store.SetInt(OptionsMenu.NotificationsOnKey, 1);
        if (S.services is { } services) services.RequestPermission(null);
    }

    /// <summary>The player said no (the popup's "Not now", or the options switch turned off): nothing stays scheduled.</summary>
    public static void Decline()
    {
        Prefs.Store.SetInt(OptionsMenu.NotificationsOnKey, 0);
        if (S.services is LocalNotificationServicesDesktop desktop) desktop.Revoke();
        if (S.hasInitialised) S.services!.CancelAllLocalNotifications();
    }

    private static void SetUpPermissionPrompt()
    {
        var s = S;
        if (s.asset == null || s.services is not { RequiresPermissionRequest: true }) return;
        if (s.asset.permissionRequestFlow == LocalNotificationPermissionRequestFlow.InGamePopupThenNative)
        {
            s.popup = UiController.GetUiCanvas<LocalNotificationPermissionPopup>();
            s.popup.requestGrantPermissionAction = RequestPermission;
            s.popup.notGrantedAction = Decline;
        }
        s.prompters = AssemblyHelper.CreateInstancesOf<BaseLocalNotificationPermissionPrompter>(AssemblyHelper.RetrievalOptions.None);
        if (s.prompters.Count == 0)
        {
            Log.Error("No implementation of BaseLocalNotificationPermissionPrompter found. Use Zarn/Local Notifications menu to create one");
            return;
        }
        foreach (var prompter in s.prompters)
        {
            prompter.requestDisplayLocalNotificationPermissionAction = OnDisplayRequest;
            prompter.Initialize();
        }
    }

    private static void OnDisplayRequest()
    {
        var s = S;
        if (s.services?.PermissionState != PermissionState.WaitingToAsk) return;
        if (s.asset?.permissionRequestFlow == LocalNotificationPermissionRequestFlow.InGamePopupThenNative) s.popup?.Display();
        else RequestPermission();
    }
}

/// <summary>Decides when the player is asked about notifications.</summary>
public abstract class BaseLocalNotificationPermissionPrompter
{
    public Action? requestDisplayLocalNotificationPermissionAction;

    public abstract void Initialize();

    protected void RequestDisplayLocalNotificationPermission() => requestDisplayLocalNotificationPermissionAction?.Invoke();
}

/// <summary>Asks once, when the player has left the game three times: by then they know whether they like it.</summary>
public sealed class LocalNotificationPermissionPrompter : BaseLocalNotificationPermissionPrompter
{
    public const int RestartsBeforePrompt = 3;
    public const string TotalRestartsSaveKey = "LocalNotificationPermissionPrompterDefaultTotalRestartsSaveKey";

    private bool hasPrompted;

    public static int TotalAppRestarts
    {
        get => Prefs.Store.GetInt(TotalRestartsSaveKey, 0);
        set => Prefs.Store.SetInt(TotalRestartsSaveKey, value);
    }

    public override void Initialize()
    {
        ApplicationEventBroadcaster.ApplicationPauseAction += OnPause;
        ApplicationEventBroadcaster.ApplicationQuitAction += () => TotalAppRestarts++;
        hasPrompted = TotalAppRestarts > RestartsBeforePrompt;
        PromptCheck();
    }

    private void OnPause(bool paused)
    {
        if (paused) TotalAppRestarts++;
        else PromptCheck();
    }

    private void PromptCheck()
    {
        if (hasPrompted || TotalAppRestarts != RestartsBeforePrompt) return;
        hasPrompted = true;
        RequestDisplayLocalNotificationPermission();
    }
}
