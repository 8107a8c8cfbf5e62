/*
 * Tests the daily reward handler by moving a manual clock and checking its state, its events and
 * what is saved. Start builds a host with one handler per save key and steps it twice; a test then
 * sets the clock and usually calls Resume, which is where the handler compares its next claim date
 * with the new time. The handlers write their events into one shared list, so a test that checks
 * event order clears it first. The streak and next claim date are read from RewardState.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.Testing;
using Zarn.IdleTime.DailyReward;

namespace Framework.Tests.Time;

public class DailyRewardTests
{
    // Local time is UTC here (offset 0), so the dates below are the handler's calendar dates.
    private static readonly DateTime Day1Evening = new(2026, 3, 1, 18, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xunit creates a new class instance for each test case, so the list starts empty; within a
    /// test it collects from every handler Start created.
    /// </summary>
    private readonly List<string> events = new();

    private (HeadlessHost host, ManualClock clock) Start(DateTime at, IDictionary<string, string>? store = null, bool oneMinute = false, params string[] keys)
    {
        var clock = new ManualClock(at);
        // Without keys a single handler named Daily is made; passing the same key twice is how the
        // duplicate case is built.
        if (keys.Length == 0) keys = ["Daily"];
        var host = Fixture.Start(_ =>
        {
            for (int i = 0; i < keys.Length; i++)
            {
                var h = new GameObject("Reward" + i).AddComponent<DailyRewardHandler>();
                h.saveKey = keys[i];
                h.useDebugOneMinuteMode = oneMinute;
                h.canClaimEvent.AddListener(() => events.Add("claimable"));
                h.waitingForNextRewardEvent.AddListener(() => events.Add("waiting"));
                h.missedNextRewardEvent.AddListener(() => events.Add("missed"));
            }
        }, store: store, clock: clock);
        // The handlers have their state and timer by the time these two steps are done, so tests
        // can read RewardState directly afterwards.
        host.Step(2);
        return (host, clock);
    }

    /// <summary>
    /// Looked up again at each use, so after a restart it reaches the handler of the new host and
    /// not the closed one.
    /// </summary>
    private static DailyRewardHandler Handler => GameObject.FindObjectOfType<DailyRewardHandler>()!;

    /// <summary>
    /// Setting the clock alone changes nothing in the handler until it looks again; minimising and
    /// restoring makes it do so without running down the countdown.
    /// </summary>
    private static void Resume(HeadlessHost host)
    {
        host.SetMinimised(true);
        host.SetMinimised(false);
    }

    [Fact]
    public void A_first_start_in_the_evening_waits_for_midnight_and_counts_down_six_hours()
    {
        var (host, _) = Start(Day1Evening);
        var h = Handler;
        Assert.Equal(0, h.RewardState!.CollectStreak);
        Assert.Equal(new DateTime(2026, 3, 2), h.RewardState.NextClaimDate);
        Assert.False(h.CanClaim);
        // From 18:00 to midnight is 6 hours, or 21600 seconds; the range allows for the second
        // that may already have ticked.
        Assert.InRange(h.TimerToNextDay!.SecondsRemaining, 21599, 21600);
        host.StepSeconds(10);
        Assert.InRange(h.TimerToNextDay.SecondsRemaining, 21589, 21591);
        Assert.DoesNotContain("claimable", events);
    }

    [Fact]
    public void The_streak_grows_by_claims_on_following_days_and_a_missed_day_resets_it()
    {
        var (host, clock) = Start(Day1Evening);
        var h = Handler;

        // Five past midnight on the next claim date, so the first claim opens and moves the date
        // on to 3 March.
        clock.Set(new DateTime(2026, 3, 2, 0, 5, 0));
        Resume(host);
        Assert.True(h.CanClaim);
        h.OnClaimReward();
        Assert.Equal(1, h.RewardState!.CollectStreak);
        Assert.Equal(new DateTime(2026, 3, 3), h.RewardState.NextClaimDate);
        Assert.False(h.CanClaim);

        clock.Set(new DateTime(2026, 3, 3, 9, 0, 0));
        Resume(host);
        h.OnClaimReward();
        Assert.Equal(2, h.RewardState.CollectStreak);

        // Day 4 passes without playing; on day 5 the miss is noticed and the next claim is day 6.
        events.Clear();
        clock.Set(new DateTime(2026, 3, 5, 12, 0, 0));
        Resume(host);
        // Order matters: the miss is raised before the handler goes back to waiting. The next
        // claim is 6 March, so the day on which the miss is noticed cannot be claimed.
        Assert.Equal(["missed", "waiting"], events);
        Assert.Equal(0, h.RewardState.CollectStreak);
        Assert.Equal(new DateTime(2026, 3, 6), h.RewardState.NextClaimDate);
        Assert.False(h.CanClaim);
    }

    [Fact]
    public void A_clock_set_back_a_day_never_pays_the_same_day_twice_and_set_forward_again_pays_once()
    {
        var (host, clock) = Start(Day1Evening);
        var h = Handler;
        clock.Set(new DateTime(2026, 3, 2, 10, 0, 0));
        Resume(host);
        h.OnClaimReward();

        // Going back to 1 March closes the claim but leaves the streak at 1.
        clock.Set(new DateTime(2026, 3, 1, 10, 0, 0));
        Resume(host);
        Assert.False(h.CanClaim);
        Assert.Equal(1, h.RewardState!.CollectStreak);

        // Returning to 2 March opens one claim, which takes the streak from 1 to 2 and closes
        // again.
        clock.Set(new DateTime(2026, 3, 2, 10, 0, 0));
        Resume(host);
        Assert.True(h.CanClaim);
        h.OnClaimReward();
        Assert.Equal(2, h.RewardState.CollectStreak);
        Assert.False(h.CanClaim);
    }

    [Fact]
    public void After_a_resume_the_countdown_is_taken_from_the_clock_not_from_where_it_stopped()
    {
        var (host, clock) = Start(Day1Evening);
        var h = Handler;
        host.SetMinimised(true);
        clock.Advance(TimeSpan.FromHours(2));
        host.SetMinimised(false);
        // Two hours away is 7200 seconds, so about 14400 remain. A countdown that merely carried
        // on from where it stopped would still show nearly 21600.
        Assert.InRange(h.TimerToNextDay!.SecondsRemaining, 21600 - 7201, 21600 - 7199);
    }

    [Fact]
    public void Reaching_midnight_while_playing_makes_the_reward_claimable()
    {
        var (host, clock) = Start(new DateTime(2026, 3, 1, 23, 59, 50, DateTimeKind.Utc));
        // 23:59:50 plus 11 seconds is one second past midnight. There is no Resume here, so the
        // running countdown itself has to open the claim.
        clock.Advance(TimeSpan.FromSeconds(11));
        host.StepSeconds(11);
        Assert.True(Handler.CanClaim);
    }

    [Fact]
    public void The_streak_survives_a_restart_through_the_saved_dictionary()
    {
        var (host, clock) = Start(Day1Evening);
        clock.Set(new DateTime(2026, 3, 2, 8, 0, 0));
        Resume(host);
        Handler.OnClaimReward();
        host.Close();
        // Read after Close, so it holds what the shutdown wrote; it is then passed to a second
        // host as its starting store.
        var saved = Prefs.Store.GetString(DailyRewardManager.SaveKey);
        Assert.Contains("\"Daily\"", saved);

        // Same day, twelve hours after the claim: the streak must be loaded as 1 and the claim
        // must stay closed.
        var (_, _) = Start(new DateTime(2026, 3, 2, 20, 0, 0), new Dictionary<string, string> { [DailyRewardManager.SaveKey] = saved });
        Assert.Equal(1, Handler.RewardState!.CollectStreak);
        Assert.False(Handler.CanClaim);
    }

    [Fact]
    public void A_duplicate_save_key_is_refused_when_the_handler_registers_and_the_first_one_is_still_saved()
    {
        // Capturing has to begin before Start, because the refusal is logged while the handlers
        // register.
        using var log = Log.Capture();
        var (host, _) = Start(Day1Evening, keys: ["Same", "Same"]);
        Assert.Contains(log.Errors, m => m.Contains("Same", StringComparison.Ordinal));
        Assert.Single(DailyRewardManager.DailyRewardHandlers);
        host.Close();
        Assert.Contains("\"Same\"", Prefs.Store.GetString(DailyRewardManager.SaveKey));
    }

    [Theory]
    [InlineData(0, "claimable")]
    [InlineData(59, "claimable")]
    [InlineData(61, "missed")]
    public void In_the_one_minute_mode_a_claim_opens_at_the_next_minute_and_is_missed_after_59_seconds(int secondsLate, string expected)
    {
        // Starting at 12:00:30 puts the next claim at 12:01:00. Being 59 seconds late is 12:01:59,
        // still inside that minute; 61 seconds late is 12:02:01, in the next one, so the claim is
        // missed.
        var (host, clock) = Start(new DateTime(2026, 3, 1, 12, 0, 30, DateTimeKind.Utc), oneMinute: true);
        Assert.Equal(new DateTime(2026, 3, 1, 12, 1, 0), Handler.RewardState!.NextClaimDate);
        events.Clear();
        clock.Set(new DateTime(2026, 3, 1, 12, 1, 0).AddSeconds(secondsLate));
        Resume(host);
        // Just the first event is compared, since a miss is followed by others.
        Assert.Equal(expected, events[0]);
    }
}
