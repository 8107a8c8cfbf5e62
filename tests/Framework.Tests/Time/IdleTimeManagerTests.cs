/*
 * Tests how IdleTimeManager measures time away, from a saved moment at launch or from a minimise
 * in the same run, and whom it tells. Start puts a direct listener and a threshold component on
 * one object and hooks the static RecoverFromIdleAction, so a report can be followed along all
 * three routes. The saved moment is compared as serialized text in the preferences store. Time
 * away comes from the manual clock, while host steps let the launch report and periodic saving
 * happen.
 */
using Engine.Core;
using Engine.Preferences;
using Zarn.IdleTime;
using Zarn.Save;
using Zarn.Serialization;

namespace Framework.Tests.Time;

/// <summary>
/// Records the reports it receives and whether its own Start had run before the first of them.
/// </summary>
public sealed class CatchUp : Component, IIdleTimeListener
{
    public readonly List<IdleTimeEventInfo> received = new();
    public bool started;
    /// <summary>
    /// Starts as true and is overwritten by the first report, so it says something only once a
    /// report has arrived.
    /// </summary>
    public bool startedBeforeFirstReport = true;

    protected override void Start() => started = true;

    public void OnRecoverFromIdle(IdleTimeEventInfo idleTimeEventInfo)
    {
        if (received.Count == 0) startedBeforeFirstReport = started;
        received.Add(idleTimeEventInfo);
    }
}

public class IdleTimeManagerTests
{
    private readonly List<IdleTimeEventInfo> broadcasts = new();
    private readonly List<string> order = new();

    /// <summary>
    /// Uses the same serializer and date type as the stored value, so tests can both seed the store
    /// and compare it as exact text.
    /// </summary>
    private static string Saved(DateTime localTime) => Serializer.Serialize(new SerializableDateTime(localTime));

    private Engine.Testing.HeadlessHost Start(IDictionary<string, string>? store = null)
    {
        var host = Fixture.Start(s =>
        {
            var go = new GameObject("Idle");
            go.AddComponent<CatchUp>();
            var b = go.AddComponent<IdleTimeListenerAndBroadcaster>();
            b.recoverIdleSecondsEvent += _ => order.Add("seconds");
            b.recoverIdleDetailedEvent += _ => order.Add("detailed");
        }, store: store, hooks: new[] { ("Listen", (Action)(() => IdleTimeManager.RecoverFromIdleAction += i => { order.Add("action"); broadcasts.Add(i); })) });
        return host;
    }

    private static CatchUp Listener => GameObject.FindObjectOfType<CatchUp>()!;
    /// <summary>
    /// The cast holds while the host runs on the fixture's default clock, as Start passes none of
    /// its own.
    /// </summary>
    private static ManualClock Clock => (ManualClock)Engine.Core.Clock.Current;

    [Fact]
    public void A_first_launch_reports_nothing_and_the_first_minimise_writes_the_moment()
    {
        var host = Start();
        host.Step(3);
        Assert.Empty(broadcasts);
        Clock.Advance(TimeSpan.FromSeconds(30));
        host.SetMinimised(true);
        Assert.Equal(Saved(Engine.Core.Clock.Now), Prefs.Store.GetString(IdleTimeManager.IdleDateTimeSaveKey));
    }

    [Fact]
    public void A_launch_after_two_hours_reports_once_one_frame_after_the_scene_started()
    {
        // A saved moment two hours before the start time gives 7200 seconds away.
        var host = Start(new Dictionary<string, string> { [IdleTimeManager.IdleDateTimeSaveKey] = Saved(Fixture.T0.AddHours(-2)) });
        // Still silent after Start: the report waits for the steps, so listeners get their own
        // Start first.
        Assert.Empty(broadcasts);
        host.Step();
        host.Step();
        var info = Assert.Single(broadcasts);
        Assert.Equal(IdleTriggerOrigin.AppStart, info.IdleTriggerOrigin);
        Assert.Equal(7200, info.IdleTimeInfo.TimeAwayInSeconds);
        Assert.True(Listener.startedBeforeFirstReport);
        // The component's two events come before the static action.
        Assert.Equal(new[] { "seconds", "detailed", "action" }, order);
        host.Step(5);
        Assert.Single(broadcasts);
    }

    [Fact]
    public void Minimised_for_ninety_seconds_reports_a_resume_the_threshold_component_skips()
    {
        var host = Start();
        host.Step(2);
        host.SetMinimised(true);
        Clock.Advance(TimeSpan.FromSeconds(90));
        host.SetMinimised(false);
        var info = Assert.Single(broadcasts);
        Assert.Equal(IdleTriggerOrigin.AppResume, info.IdleTriggerOrigin);
        Assert.Equal(90, info.IdleTimeInfo.TimeAwayInSeconds);
        Assert.Single(Listener.received);
        // 90 seconds reach the direct listener and the static action, but the component raises
        // neither of its events.
        Assert.Equal(new[] { "action" }, order);
    }

    [Fact]
    public void Focus_changes_alone_save_but_report_no_time_away()
    {
        var host = Start();
        host.Step(2);
        int flushes = Fixture.Store.FlushCount;
        host.SetFocus(true);
        host.SetFocus(false);
        Clock.Advance(TimeSpan.FromMinutes(10));
        host.SetFocus(true);
        Assert.Empty(broadcasts);
        // Three focus changes make one flush, and the ten minutes without focus are not counted as
        // time away.
        Assert.Equal(flushes + 1, Fixture.Store.FlushCount);
    }

    [Fact]
    public void A_restore_without_a_minimise_in_this_run_reports_nothing()
    {
        var host = Start();
        host.Step(2);
        // Sends the restore alone, without the minimise that SetMinimised(true) would have sent,
        // so there is no moment to measure from.
        Application.SimulateWindow(minimised: false);
        host.Step();
        Assert.Empty(broadcasts);
    }

    [Fact]
    public void A_clock_set_back_never_gives_negative_time_away()
    {
        // The saved moment lies three hours ahead of the clock; the difference is held at 0 and
        // still reported.
        var host = Start(new Dictionary<string, string> { [IdleTimeManager.IdleDateTimeSaveKey] = Saved(Fixture.T0.AddHours(3)) });
        host.Step(2);
        Assert.Equal(0, Assert.Single(broadcasts).IdleTimeInfo.TimeAwayInSeconds);

        host.SetMinimised(true);
        Clock.Advance(TimeSpan.FromHours(-5));
        host.SetMinimised(false);
        Assert.Equal(0, broadcasts[1].IdleTimeInfo.TimeAwayInSeconds);

        // Measuring starts afresh from this minimise, so the earlier jump back leaves no debt and
        // 40 seconds count in full.
        host.SetMinimised(true);
        Clock.Advance(TimeSpan.FromSeconds(40));
        host.SetMinimised(false);
        Assert.Equal(40, broadcasts[2].IdleTimeInfo.TimeAwayInSeconds);
    }

    [Fact]
    public void Every_save_all_refreshes_the_moment_but_not_before_the_start_was_reported()
    {
        string old = Saved(Fixture.T0.AddHours(-1));
        var host = Start(new Dictionary<string, string> { [IdleTimeManager.IdleDateTimeSaveKey] = old });
        // Saving before the launch report must leave the old moment alone; overwriting it would
        // turn the 3600 seconds away into 0.
        SaveManager.SaveAll();
        Assert.Equal(old, Prefs.Store.GetString(IdleTimeManager.IdleDateTimeSaveKey));
        host.Step(2);
        Assert.Equal(3600, broadcasts[0].IdleTimeInfo.TimeAwayInSeconds);
        Clock.Advance(TimeSpan.FromSeconds(61));
        // SaveAll is not called here: running 61 seconds of frames is enough for the moment to be
        // rewritten.
        host.StepSeconds(61);
        Assert.Equal(Saved(Engine.Core.Clock.Now), Prefs.Store.GetString(IdleTimeManager.IdleDateTimeSaveKey));
    }

    [Fact]
    public void Quitting_writes_the_moment_into_the_flushed_store()
    {
        var host = Start();
        host.Step(2);
        Clock.Advance(TimeSpan.FromMinutes(5));
        host.Close();
        Assert.Equal(Saved(Engine.Core.Clock.Now), Prefs.Store.GetString(IdleTimeManager.IdleDateTimeSaveKey));
    }

    [Fact]
    public void Closing_while_minimised_keeps_the_moment_of_the_minimise()
    {
        var host = Start();
        host.Step(2);
        host.SetMinimised(true);
        // Taken before the clock moves on. If closing wrote the moment again, the 20 minutes spent
        // minimised would be lost from the next launch's time away.
        var left = Engine.Core.Clock.Now;
        Clock.Advance(TimeSpan.FromMinutes(20));
        host.Close();
        Assert.Equal(Saved(left), Prefs.Store.GetString(IdleTimeManager.IdleDateTimeSaveKey));
    }

    /// <summary>
    /// The start time lies near midday, so 11 hours back is the same date and 13 hours back crosses
    /// one midnight. 49 hours (two days and 1 hour) crosses two; 61 hours (two days and 13 hours)
    /// crosses three.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(11 * 3600, 0)]
    [InlineData(13 * 3600, 1)]
    [InlineData(49 * 3600, 2)]
    [InlineData(61 * 3600, 3)]
    public void Calendar_days_away_count_midnights(int seconds, int days)
    {
        // Called for its setup alone: the day count depends on the current clock as well as on the
        // seconds passed in.
        Fixture.Start();
        Assert.Equal(days, new IdleTimeInfo(seconds).CalendarDaysAway);
    }
}
