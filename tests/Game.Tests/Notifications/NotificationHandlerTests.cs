/*
 * Checks which come-back reminders are scheduled when the player leaves the game, at what times,
 * and that they are not scheduled twice. Start builds a game on a ManualClock set to the moment of
 * leaving, with a NotificationHandler registered in its scene. The tests minimise, restore or
 * close the window through the host. ComeBackTimes then reads the result from the systemd-run
 * commands the game recorded, so the expectations are plain UTC times.
 */
using System.Globalization;
using Engine.Core;
using Engine.Preferences;
using Game.Tests.Economy;

namespace Game.Tests.Notifications;

public class NotificationHandlerTests
{
    private static (EconomyGame game, NotificationHandler handler) Start(DateTime leaveAt, int notifyDays = 4)
    {
        NotificationHandler? handler = null;
        // A full bar, so the energy notification stays out of the way.
        var game = EconomyGame.Start(startEnergy: 100, clock: new ManualClock(leaveAt), more: scene =>
        {
            handler = scene.Services.Register(new GameObject(nameof(NotificationHandler)).AddComponent<NotificationHandler>());
            handler.notifyDays = notifyDays;
        });
        return (game, handler!);
    }

    /// <summary>
    /// The message is the last argument of a command and the title the one before it.
    /// "--on-calendar=2026-03-02 12:00:00 UTC" is cut to "2026-03-02 12:00:00", a form whose
    /// ordinal order is also the order in time. Single throws if a command has no such argument or
    /// two of them.
    /// </summary>
    private static List<string> ComeBackTimes(EconomyGame game) => game.Commands.Of("systemd-run")
        .Where(t => t[^1] == NotificationHandler.ComeBackMessage)
        .Select(t => t.Single(a => a.StartsWith("--on-calendar=", StringComparison.Ordinal))["--on-calendar=".Length..^" UTC".Length])
        .Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Day of March 2026 and time, for a leave on the 1st with notifyDays at 4. By day the
    /// reminders repeat the leaving time on the next three days. From 23:00 to 07:59 each moves to
    /// the following 08:30 and one at 17:00 is added before them: leaving at 23:30 turns the 2nd at
    /// 23:30 into the 3rd at 08:30. The cases 22:59 and 08:00 sit just outside the night.
    /// </summary>
    public static TheoryData<string, string[]> LeaveCases => new()
    {
        { "12:00", ["02 12:00", "03 12:00", "04 12:00"] },
        { "23:30", ["02 17:00", "03 08:30", "04 08:30", "05 08:30"] },
        { "23:00", ["02 17:00", "03 08:30", "04 08:30", "05 08:30"] },
        { "22:59", ["02 22:59", "03 22:59", "04 22:59"] },
        { "03:00", ["01 17:00", "02 08:30", "03 08:30", "04 08:30"] },
        { "07:59", ["01 17:00", "02 08:30", "03 08:30", "04 08:30"] },
        { "08:00", ["02 08:00", "03 08:00", "04 08:00"] },
    };

    [Theory]
    [MemberData(nameof(LeaveCases))]
    public void Leaving_schedules_a_day_by_day_set_kept_out_of_the_night(string leave, string[] expected)
    {
        var at = DateTime.ParseExact("2026-03-01 " + leave, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        // ParseExact yields an unspecified kind; it is marked UTC because the commands carry UTC
        // times.
        var (game, _) = Start(DateTime.SpecifyKind(at, DateTimeKind.Utc));
        using (game)
        {
            game.Host.SetMinimised(true);
            Assert.Equal(expected.Select(e => "2026-03-" + e + ":00"), ComeBackTimes(game));
            var titles = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.ContentRoot, "data", "NotificationData.json")))
                .RootElement.GetProperty("Notifications").EnumerateArray().Select(e => e.GetString()).ToList();
            // The last one is a day's own (an extra for the evening comes first, with the definition's texts).
            Assert.Contains(game.Commands.Of("systemd-run").Last(t => t[^1] == NotificationHandler.ComeBackMessage)[^2], titles);
        }
    }

    [Fact]
    public void A_minimise_then_closing_the_window_schedules_the_set_once_and_a_return_lets_the_next_leave_schedule_again()
    {
        var (game, _) = Start(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        using (game)
        {
            game.Host.SetMinimised(true);
            game.Host.SetMinimised(false);
            game.Host.Step();
            game.Host.SetMinimised(true);
            // Recorded commands stay in the list, so two leaves at noon give twice three. Closing
            // while already minimised must leave it at six.
            Assert.Equal(6, ComeBackTimes(game).Count);
            game.Host.Close();
            Assert.Equal(6, ComeBackTimes(game).Count);
        }
    }

    [Fact]
    public void One_day_or_the_switch_off_schedules_nothing()
    {
        // Reminders cover notifyDays - 1 days in daytime, so a value of 1 leaves none.
        var (game, handler) = Start(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), notifyDays: 1);
        using (game)
        {
            game.Host.SetMinimised(true);
            Assert.Empty(ComeBackTimes(game));
            game.Host.SetMinimised(false);
            game.Host.Step();
            // Back to four days, so that only the switch can explain the empty list after closing.
            handler.notifyDays = 4;
            handler.SetNotificationsActive(false);
            game.Host.Close();
            Assert.Empty(ComeBackTimes(game));
            // The fallback is 1, so reading 0 shows that the switch was really stored.
            Assert.Equal(0, Prefs.Store.GetInt(Zarn.UI.OptionsMenu.NotificationsOnKey, 1));
        }
    }
}
