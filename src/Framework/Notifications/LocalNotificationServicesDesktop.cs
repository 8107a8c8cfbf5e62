using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;

namespace Zarn.LocalNotifications;

/// <summary>
/// Local notifications on a Linux desktop: one transient timer of the user's service manager per notification
/// (systemd-run --user --on-calendar=… notify-send …), so it fires while the game is closed; cancelled with
/// systemctl --user stop. Every command gets an argument list, never a shell, and the texts are plain arguments.
/// </summary>
/// <remarks>
/// The desktop cannot tell the game that the player clicked a notification, so there is never a return report. The
/// player opts in through the in-game popup; until then nothing is scheduled. The store keeps the same keys as the
/// phone's services: the lookup holds the framework id whose timer is pending.
/// </remarks>
public sealed class LocalNotificationServicesDesktop : ILocalNotificationServices
{
    public const string IdLookupPrefixSaveKey = "AndroidNotificationLookupKey";
    public const string HighestNotificationIdScheduledKey = "HighestNotificationIdScheduledKey";
    public const string PermissionSaveKey = "DesktopNotificationPermission";
    public const string AppName = "Short Order";

    private sealed class RunState
    {
        public ICommandRunner? runner;
        public bool runnerSet;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>
    /// The runner of real runs, set by the program when it opens a window. Runs no one watches (headless, the bot,
    /// tests) keep it null, so they never reach the player's own service manager.
    /// </summary>
    public static ICommandRunner? DefaultRunner { get; set; }

    /// <summary>This run's runner, in place of the default (tests).</summary>
    public static void UseRunner(ICommandRunner? runner)
    {
        S.runner = runner;
        S.runnerSet = true;
    }

    private ICommandRunner? runner;
    private string? systemdRun, systemctl, notifySend;

    /// <summary>Why the services cannot work here; null when they can.</summary>
    public string? UnavailableReason { get; private set; } = "not started";

    public bool IsAvailable => UnavailableReason == null;

    public void Initialize(Action onComplete)
    {
        runner = S.runnerSet ? S.runner : DefaultRunner;
        UnavailableReason = Probe();
        if (UnavailableReason != null) Log.Info("Desktop notifications are off: " + UnavailableReason);
        onComplete();
    }

    private string? Probe()
    {
        if (runner == null) return "this run has no desktop";
        systemdRun = runner.Find("systemd-run");
        systemctl = runner.Find("systemctl");
        notifySend = runner.Find("notify-send");
        if (systemdRun == null || systemctl == null) return "systemd-run or systemctl is not installed";
        if (notifySend == null) return "notify-send is not installed";
        var answer = runner.Run(systemctl, ["--user", "show", "--property=Version"]);
        return answer.ExitCode == 0 ? null : "the user's service manager does not answer";
    }

    public bool RequiresPermissionRequest => true;

    public PermissionState PermissionState =>
        !IsAvailable ? PermissionState.Disabled : (PermissionState)Prefs.Store.GetInt(PermissionSaveKey, (int)PermissionState.WaitingToAsk);

    /// <summary>The desktop asks nothing of its own: the player's yes in the game's popup is the permission.</summary>
    public void RequestPermission(Action? onComplete)
    {
        if (IsAvailable) Prefs.Store.SetInt(PermissionSaveKey, (int)PermissionState.Enabled);
        onComplete?.Invoke();
    }

    /// <summary>Taking the permission back (the options switch turned off).</summary>
    public void Revoke() => Prefs.Store.SetInt(PermissionSaveKey, (int)PermissionState.Disabled);

    public LocalNotificationReturnThroughNotificationData? ReturnThroughNotificationData => null;

    public static int HighestNotificationIdScheduled
    {
        get => Prefs.Store.GetInt(HighestNotificationIdScheduledKey, 0);
        private set => Prefs.Store.SetInt(HighestNotificationIdScheduledKey, value);
    }

    private static string LookupKey(int id) => IdLookupPrefixSaveKey + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The timer's unit: the data folder's tag keeps two installations (or the bot's folders) apart.</summary>
    public static string UnitName(int id) => "shortorder-" + InstallationTag() + "-" + id.ToString(CultureInfo.InvariantCulture);

    private static string InstallationTag()
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(string.IsNullOrEmpty(Application.DataPath) ? "." : Application.DataPath)));
        return Convert.ToHexStringLower(hash, 0, 4);
    }

    public void ScheduleLocalNotification(LocalNotificationMeta meta)
    {
        if (!IsAvailable || PermissionState != PermissionState.Enabled) return;
        CancelLocalNotification(meta.Id);
        var fire = Clock.UtcNow + meta.TimeSpanFromScheduled;
        string when = fire.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
        string title = meta.Title, message = meta.Message;
        var result = runner!.Run(systemdRun!,
        [
            "--user", "--unit=" + UnitName(meta.Id), "--on-calendar=" + when,
            "--timer-property=AccuracySec=1s", "--timer-property=RemainAfterElapse=no", "--collect", "--quiet",
            "--", notifySend!, "--app-name=" + AppName, "--", title, message,
        ]);
        if (result.ExitCode != 0)
        {
            Log.Warning($"Could not schedule notification {meta.Id} for {when}: {LogText.Cut(result.Output)}");
            return;
        }
        Prefs.Store.SetInt(LookupKey(meta.Id), meta.Id);
        if (meta.Id > HighestNotificationIdScheduled) HighestNotificationIdScheduled = meta.Id;
    }

    public void CancelLocalNotification(int notificationId)
    {
        if (!IsAvailable || Prefs.Store.GetInt(LookupKey(notificationId), -1) < 0) return;
        // A timer that already fired is gone; stopping it then fails, which is what "nothing to cancel" looks like.
        runner!.Run(systemctl!, ["--user", "stop", UnitName(notificationId) + ".timer"]);
    }

    public void CancelAllLocalNotifications()
    {
        if (!IsAvailable) return;
        var units = new List<string>();
        int highest = HighestNotificationIdScheduled;
        for (int id = 0; id <= highest; id++)
            if (Prefs.Store.GetInt(LookupKey(id), -1) >= 0) units.Add(UnitName(id) + ".timer");
        if (units.Count > 0) runner!.Run(systemctl!, ["--user", "stop", .. units]);
        for (int id = 0; id <= highest; id++) Prefs.Store.DeleteKey(LookupKey(id));
    }
}
