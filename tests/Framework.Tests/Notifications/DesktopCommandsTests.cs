/*
 * Runs the desktop notification service through a real process runner and checks the exact
 * argument lists it hands to the system's programs. Fake writes shell scripts named like those
 * programs into a temporary directory, which the test puts first on the runner's search path. The
 * scripts append their own name and arguments to one shared log, and Calls parses that log back
 * into arrays in call order. Dispose deletes the directory with the scripts and the log.
 */
using Engine.Core;
using Engine.Preferences;
using Zarn.LocalNotifications;

namespace Framework.Tests.Notifications;

/// <summary>The real services and runner against stand-in programs on the search path that write down their arguments.</summary>
public sealed class DesktopCommandsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("shortorder-fake-systemd-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Log => Path.Combine(dir, "calls.log");

    private void Fake(string name)
    {
        string path = Path.Combine(dir, name);
        // Each argument ends with a unit separator and each call with a new line, so spaces and quotes survive as they came.
        File.WriteAllText(path, "#!/bin/sh\nfor a in \"$(basename \"$0\")\" \"$@\"; do printf '%s\\037' \"$a\"; done >> '" + Log + "'\necho >> '" + Log + "'\n");
        // WriteAllText sets no execute bit, and without one the runner could not start the script
        // as a program.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// The trailing separator is trimmed first, or each array would end in an empty string. A line
    /// break inside an argument would be read as the start of another call, so the texts used here
    /// hold none.
    /// </summary>
    private List<string[]> Calls() => File.ReadAllText(Log).Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => l.TrimEnd('\x1f').Split('\x1f')).ToList();

    [Fact]
    public void Scheduling_and_cancelling_pass_argument_lists_to_systemd_run_and_systemctl()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/bin/sh")) return;
        foreach (var name in new[] { "systemd-run", "systemctl", "notify-send" }) Fake(name);
        Fixture.Start();
        Application.DataPath = dir;
        LocalNotificationServicesDesktop.UseRunner(new ProcessCommandRunner(dir + Path.PathSeparator + "/usr/bin:/bin"));
        Prefs.Store.SetInt(LocalNotificationServicesDesktop.PermissionSaveKey, (int)PermissionState.Enabled);
        var services = new LocalNotificationServicesDesktop();
        services.Initialize(() => { });
        Assert.True(services.IsAvailable, services.UnavailableReason);

        string title = "Fresh orders; $(touch " + Path.Combine(dir, "pwned") + ")";
        services.ScheduleLocalNotification(new LocalNotificationMeta(TimeSpan.FromHours(2), 7, title, "Come back and claim your rewards!"));
        services.CancelAllLocalNotifications();

        var calls = Calls();
        Assert.Equal(["systemctl", "--user", "show", "--property=Version"], calls[0]);
        string unit = LocalNotificationServicesDesktop.UnitName(7);
        // No timer of id 7 was pending, so nothing is stopped before it is made.
        var run = calls[1];
        Assert.Equal("systemd-run", run[0]);
        // The manual clock stands at noon, so this gives 2026-03-01 14:00. Only this prefix is
        // compared, which leaves the seconds and the zone open.
        string due = (Clock.UtcNow + TimeSpan.FromHours(2)).ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("--user", run[1]);
        Assert.Equal("--unit=" + unit, run[2]);
        Assert.StartsWith("--on-calendar=" + due, run[3], StringComparison.Ordinal);
        Assert.Equal(["--", Path.Combine(dir, "notify-send"), "--app-name=Short Order", "--", title, "Come back and claim your rewards!"], run[^6..]);
        Assert.Equal(["systemctl", "--user", "stop", unit + ".timer"], calls[^1]);
        // The file would exist only if a shell had expanded the title and run its touch command.
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
    }
}
