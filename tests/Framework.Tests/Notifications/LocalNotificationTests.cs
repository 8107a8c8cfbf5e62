/*
 * Checks when local notifications are scheduled, moved, replaced and cancelled, and when the
 * player is asked for permission. Start boots a headless host whose hook installs the asset, a
 * recording runner and the stored permission before it initializes the manager. No program is run:
 * Timers and Stops filter the commands the runner recorded, and Calendar and Unit pull single
 * values out of a timer's arguments. Leaving and returning to the game are played with
 * SetMinimised, followed by a Step where the effect is due in a frame.
 */
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.Testing;
using Zarn.LocalNotifications;
using Zarn.Testing;
using Zarn.UI;

namespace Framework.Tests.Notifications;

public class LocalNotificationTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so the recorded
    /// commands start empty.
    /// </summary>
    private readonly RecordingCommandRunner runner = new();

    private static LocalNotificationScheduleTimeBlackout Night(int start = 23, int hours = 8) =>
        new() { blackoutEnabled = true, startHour = start, blackoutHoursFromStartHour = hours };

    /// <summary>
    /// Ids 0 to 2 are taken here, so the manager's free ids start at 3. Only id 1 leaves
    /// automaticallySchedule at its default, and the test about leaving relies on that one alone
    /// being scheduled. Only id 0 has a blackout window.
    /// </summary>
    private static LocalNotificationDataAsset Asset() => new()
    {
        permissionRequestFlow = LocalNotificationPermissionRequestFlow.InGamePopupThenNative,
        localNotificationMetas =
        [
            new LocalNotificationMeta(TimeSpan.FromDays(1), 0, "Come back", "Rewards wait", blackout: Night()) { metaDescription = "ComeBack", automaticallySchedule = false },
            new LocalNotificationMeta(TimeSpan.FromHours(3), 1, "Soon", "In three hours") { metaDescription = "Soon" },
            new LocalNotificationMeta(TimeSpan.FromHours(2), 2, "Energy is full!", "Cook again") { automaticallySchedule = false },
        ],
    };

    /// <summary>
    /// A null permission writes no key, which the manager reports as WaitingToAsk. The before
    /// action runs after the other values are stored but ahead of Initialize, so it can plant what
    /// an earlier run would have left behind.
    /// </summary>
    private HeadlessHost Start(PermissionState? permission = PermissionState.Enabled, IDictionary<string, string>? store = null, DateTime? localNow = null,
        Action? before = null)
    {
        var clock = new ManualClock(localNow ?? Fixture.T0);
        return Fixture.Start(_ => { }, null, store, [("Notifications", () =>
        {
            Resources.Add("Zarn/LocalNotificationDataAsset", Asset());
            LocalNotificationServicesDesktop.UseRunner(runner);
            if (permission is { } p) Prefs.Store.SetInt(LocalNotificationServicesDesktop.PermissionSaveKey, (int)p);
            before?.Invoke();
            LocalNotificationManager.Initialize();
        })], clock);
    }

    private List<string[]> Timers => runner.Of("systemd-run");
    /// <summary>
    /// Leaves out the availability probe, which also goes through systemctl but has no stop
    /// argument.
    /// </summary>
    private List<string[]> Stops => runner.Of("systemctl").Where(a => a.Contains("stop")).ToList();

    /// <summary>
    /// Single makes the test fail if the option is missing or given twice.
    /// </summary>
    private static string Calendar(string[] timer) => timer.Single(a => a.StartsWith("--on-calendar=", StringComparison.Ordinal))["--on-calendar=".Length..];

    private static string Unit(string[] timer) => timer.Single(a => a.StartsWith("--unit=", StringComparison.Ordinal))["--unit=".Length..];

    /// <summary>
    /// Start hour, length in hours, due time and expected new time; null means the time is outside
    /// the window and stays. Both ends belong to the window: with 23 and 8, 23:00 and 07:00 both
    /// give 07:00, while 22:59 and 07:01 give null. A window of 1 and 5 does not cross midnight and
    /// ends at 06:00 the same day.
    /// </summary>
    public static TheoryData<int, int, string, string?> BlackoutCases => new()
    {
        { 23, 8, "2026-03-01 23:30", "2026-03-02 07:00" },
        // The end counts from the window's own start: early morning ends the same morning.
        { 23, 8, "2026-03-02 02:00", "2026-03-02 07:00" },
        { 23, 8, "2026-03-02 07:00", "2026-03-02 07:00" },
        { 23, 8, "2026-03-01 23:00", "2026-03-02 07:00" },
        { 23, 8, "2026-03-01 22:59", null },
        { 23, 8, "2026-03-02 07:01", null },
        { 1, 5, "2026-03-02 03:00", "2026-03-02 06:00" },
        { 1, 5, "2026-03-02 06:01", null },
        { 1, 5, "2026-03-02 00:59", null },
    };

    [Theory]
    [MemberData(nameof(BlackoutCases))]
    public void A_time_inside_the_window_moves_to_its_end(int start, int hours, string fire, string? end)
    {
        var at = DateTime.ParseExact(fire, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        var moved = LocalNotificationManager.BlackoutEnd(at, Night(start, hours));
        Assert.Equal(end, moved?.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_shifted_notification_is_a_fresh_copy_that_keeps_its_description_and_ids_start_above_the_asset()
    {
        Start(localNow: new DateTime(2026, 3, 1, 2, 0, 0));
        // One above the highest id in the asset, which is 2.
        Assert.Equal(3, LocalNotificationManager.CurrentUniqueId);
        // Due at 02:00 tomorrow, inside 23:00 + 8 h: moved to 07:00 of that morning.
        var meta = LocalNotificationManager.DataAsset!.localNotificationMetas[0];
        LocalNotificationManager.ScheduleNotification(meta);
        var timer = Assert.Single(Timers);
        Assert.Equal("2026-03-02 07:00:00 UTC", Calendar(timer));
        // The moved notification took free id 3 instead of the asset's id 0.
        Assert.EndsWith("-3", Unit(timer), StringComparison.Ordinal);
        // The asset's own object keeps its one-day span; a change here would shift later schedules
        // made from it.
        Assert.Equal(TimeSpan.FromDays(1), meta.TimeSpanFromScheduled);
        Assert.True(LocalNotificationManager.TryGetCopyOfLocalNotificationMeta("ComeBack", out var copy, true));
        Assert.Equal("ComeBack", copy!.MetaDescription);
        // Id 3 went to the moved notification, so this copy gets the next one.
        Assert.Equal(4, copy.Id);
        // The copy with id 4 was never scheduled, so the stored highest id stays at 3. The next
        // start uses this number to find what it has to cancel.
        Assert.Equal(3, Prefs.Store.GetInt(LocalNotificationServicesDesktop.HighestNotificationIdScheduledKey, 0));
    }

    [Fact]
    public void Texts_reach_the_timer_as_plain_arguments_and_the_same_id_replaces_its_timer()
    {
        Start();
        // The title starts with a dash and holds shell syntax, and the body has a line break. The
        // second double dash in the expected arguments ends notify-send's options, so the title is
        // not read as one.
        var meta = new LocalNotificationMeta(TimeSpan.FromMinutes(90), 5, "-rf $(whoami); \"hi\"", "Line one\nline two");
        LocalNotificationManager.ScheduleNotification(meta);
        LocalNotificationManager.ScheduleNotification(meta);
        Assert.Equal(2, Timers.Count);
        // Noon plus 90 minutes.
        Assert.Equal("2026-03-01 13:30:00 UTC", Calendar(Timers[0]));
        Assert.Equal(["--", "/usr/bin/notify-send", "--app-name=Short Order", "--", "-rf $(whoami); \"hi\"", "Line one\nline two"], Timers[0][^6..]);
        // The second schedule of id 5 first stops the first timer.
        Assert.Equal(["--user", "stop", LocalNotificationServicesDesktop.UnitName(5) + ".timer"], Assert.Single(Stops));
        Assert.Equal(5, Prefs.Store.GetInt(LocalNotificationServicesDesktop.HighestNotificationIdScheduledKey, 0));
    }

    [Fact]
    public void What_the_last_quit_left_is_cancelled_at_start_and_a_return_cancels_what_leaving_scheduled()
    {
        var host = Start(before: () =>
        {
            // Imitates a run that quit with timers 3 and 4 pending: the highest id bounds the
            // search, and a lookup key marks each id that was scheduled. Ids without a key are not
            // named in the stop command.
            Prefs.Store.SetInt(LocalNotificationServicesDesktop.HighestNotificationIdScheduledKey, 4);
            Prefs.Store.SetInt(LocalNotificationServicesDesktop.IdLookupPrefixSaveKey + "3", 3);
            Prefs.Store.SetInt(LocalNotificationServicesDesktop.IdLookupPrefixSaveKey + "4", 4);
        });
        host.Step();
        // Both leftovers go in one stop command, not one command for each timer.
        Assert.Equal(["--user", "stop", LocalNotificationServicesDesktop.UnitName(3) + ".timer", LocalNotificationServicesDesktop.UnitName(4) + ".timer"], Assert.Single(Stops));
        Assert.False(Prefs.Store.HasKey(LocalNotificationServicesDesktop.IdLookupPrefixSaveKey + "3"));

        host.SetMinimised(true);
        // Only the definition marked for automatic scheduling goes, as the asset's own object (id 1).
        Assert.Equal(LocalNotificationServicesDesktop.UnitName(1), Unit(Assert.Single(Timers)));
        host.SetMinimised(false);
        host.Step();
        Assert.Equal(["--user", "stop", LocalNotificationServicesDesktop.UnitName(1) + ".timer"], Stops[^1]);
        // A second return with nothing pending asks the service manager nothing.
        int before = runner.Commands.Count;
        host.SetMinimised(true);
        host.SetMinimised(false);
        host.Step();
        Assert.Equal(before + 2, runner.Commands.Count);
    }

    [Fact]
    public void Nothing_is_scheduled_before_the_player_says_yes_and_the_popup_asks_at_the_third_leave()
    {
        var host = Start(permission: null, store: new Dictionary<string, string>());
        // Stored only after the launch, so the launch itself does not see it. The leave below
        // raises it from 2 to 3, the count at which the popup is due.
        Prefs.Store.SetInt(LocalNotificationPermissionPrompter.TotalRestartsSaveKey, 2);
        Assert.Equal(PermissionState.WaitingToAsk, LocalNotificationManager.PermissionState);
        // The call is ignored while the answer is open; nothing is queued for later either, since
        // the single timer further down comes from the second call.
        LocalNotificationManager.ScheduleNotification(1);
        Assert.Empty(Timers);

        var popup = UiController.GetUiCanvas<LocalNotificationPermissionPopup>();
        Assert.False(popup.IsShown);
        host.SetMinimised(true);
        Assert.Equal(3, LocalNotificationPermissionPrompter.TotalAppRestarts);
        // The popup is checked only after the return and one frame, not while the game is
        // minimised.
        host.SetMinimised(false);
        host.Step();
        Assert.True(popup.IsShown);
        popup.OnGrantedPressed();
        Assert.False(popup.IsShown);
        Assert.Equal(PermissionState.Enabled, LocalNotificationManager.PermissionState);
        LocalNotificationManager.ScheduleNotification(1);
        Assert.Single(Timers);

        // Turning the options' switch off takes the yes back and cancels what is pending.
        LocalNotificationManager.Decline();
        Assert.Equal(PermissionState.Disabled, LocalNotificationManager.PermissionState);
        Assert.False(OptionsMenu.NotificationsOn);
        Assert.Single(Stops);
        LocalNotificationManager.ScheduleNotification(1);
        // Still the one timer from before the refusal, so this last call added none.
        Assert.Single(Timers);
    }

    /// <summary>
    /// The count must equal 3: with 4 the moment has passed and the popup stays away, and with 0 it
    /// has not come yet.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(0, false)]
    public void The_prompt_comes_only_at_a_launch_with_exactly_three_leaves(int leaves, bool asked)
    {
        Start(permission: null, before: () => Prefs.Store.SetInt(LocalNotificationPermissionPrompter.TotalRestartsSaveKey, leaves)).Step();
        Assert.Equal(asked, UiController.GetUiCanvas<LocalNotificationPermissionPopup>().IsShown);
    }

    [Fact]
    public void Without_a_desktop_service_the_feature_stays_off_with_one_line_in_the_log()
    {
        // A failing exit code from systemctl makes the availability probe fail, though the runner
        // itself works.
        runner.ExitCodes["systemctl"] = 1;
        using var log = Log.Capture();
        Start().Step();
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("Desktop notifications are off", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal("the user's service manager does not answer", LocalNotificationManager.UnavailableReason);
        // Start stored Enabled, yet an unavailable service overrides the stored answer.
        Assert.Equal(PermissionState.Disabled, LocalNotificationManager.PermissionState);
        LocalNotificationManager.ScheduleNotification(1);
        Assert.Empty(Timers);
        // The probe is the only command: neither the start nor the schedule call tries the service
        // again.
        Assert.Single(runner.Commands);
    }
}
