using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Zarn.LocalNotifications;
using Zarn.Serialization;
using Zarn.UI;

/// <summary>The title list of the come-back notifications ("NotificationData").</summary>
public sealed class NotificationData
{
    public string[] Notifications = Array.Empty<string>();
}

/// <summary>
/// Schedules the come-back notifications whenever the player leaves: one a day for the next days, each with a title
/// from the list, kept out of the night.
/// </summary>
/// <remarks>
/// A minimise followed by closing the window schedules the set once: the second leave finds it already scheduled.
/// The switch is the options' notification switch, so it is kept between starts.
/// </remarks>
public sealed class NotificationHandler : Component
{
    public const string DataPath = "NotificationData";
    public const string ComeBackMessage = "Come back and claim your rewards!";
    public const int ComeBackNotificationId = 0;

    public int notifyDays = 4;
    public string[]? notificationStrings;
    public bool debug;

    private bool scheduledSinceReturn;

    public static NotificationHandler? Instance => SceneManager.FindService<NotificationHandler>();

    public bool NotificationsEnabled => OptionsMenu.NotificationsOn;

    private bool NotificationsAvailable => notificationStrings is { Length: > 0 };

    public void SetNotificationsActive(bool value) => Prefs.Store.SetInt(OptionsMenu.NotificationsOnKey, value ? 1 : 0);

    protected override void Awake()
    {
        if (Resources.Load<TextAsset>(DataPath) is not { } text)
        {
            Log.Error($"No notification titles found at {DataPath}; no come-back notifications are scheduled.");
            return;
        }
        notificationStrings = Serializer.Deserialize<NotificationData>(text.Text).Notifications;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) Leave();
        else scheduledSinceReturn = false;
    }

    protected override void OnApplicationQuit() => Leave();

    private void Leave()
    {
        if (scheduledSinceReturn) return;
        scheduledSinceReturn = true;
        Schedule(Clock.Now);
    }

    /// <summary>The set for a player who leaves at <paramref name="now"/> (local time).</summary>
    public void Schedule(DateTime now)
    {
        if (!NotificationsAvailable || !NotificationsEnabled) return;
        for (int day = 1; day < notifyDays; day++)
        {
            if (!LocalNotificationManager.TryGetCopyOfLocalNotificationMeta(ComeBackNotificationId, out var meta, true) || meta == null) return;
            meta.Title = notificationStrings![GameRandom.Range(0, notificationStrings.Length)];
            meta.Message = ComeBackMessage;
            var t = now.AddDays(day);
            if (t.Hour > 22)
            {
                t = t.Date.AddDays(1).AddHours(8.5);
                if (day == 1) ScheduleExtra(now, now.Date.AddDays(1).AddHours(17));
            }
            else if (t.Hour <= 7)
            {
                t = t.Date.AddHours(8.5);
                if (day == 1) ScheduleExtra(now, now.Date.AddHours(17));
            }
            meta.TimeSpanFromScheduled = t - now;
            LocalNotificationManager.ScheduleNotification(meta);
        }
    }

    private static void ScheduleExtra(DateTime now, DateTime at)
    {
        if (!LocalNotificationManager.TryGetCopyOfLocalNotificationMeta(ComeBackNotificationId, out var extra, true) || extra == null) return;
        extra.TimeSpanFromScheduled = at - now;
        LocalNotificationManager.ScheduleNotification(extra);
    }
}
