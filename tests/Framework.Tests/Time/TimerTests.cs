/*
 * Tests SetTimer, its one-shot StartTimer form and TimerWhileLoop, which polls a condition. The
 * scene holds a DelayedUpdateManager, and tests move time by stepping the host. The usual path is
 * to create a timer, set its duration, subscribe and activate it; activation fills the remaining
 * time, frames run it down, and reaching zero raises the completion callbacks and makes it
 * inactive.
 */
using Engine.Core;

namespace Framework.Tests.Time;

public class TimerTests
{
    /// <summary>
    /// A field initializer, so each test case gets a fresh host with its tick manager before any
    /// timer is created.
    /// </summary>
    private readonly Engine.Testing.HeadlessHost host = Fixture.Start(s => new GameObject("Ticks").AddComponent<DelayedUpdateManager>().RegisterInScene());

    /// <summary>
    /// Returns an inactive timer with no time remaining; setting the duration alone does not fill
    /// it.
    /// </summary>
    private static SetTimer NewTimer(float duration, bool unscaled = true)
    {
        var t = SetTimer.CreateTimerInScene("T", false, unscaled);
        t.SetTimerDuration(duration);
        return t;
    }

    [Fact]
    public void A_three_second_timer_reports_each_whole_second_and_completes_once()
    {
        var t = NewTimer(3);
        var seconds = new List<int>();
        int completions = 0;
        t.SecondsRemainingUpdatedAction += seconds.Add;
        t.TimerCompleteAction += () => completions++;
        t.ActivateTimer(true);
        // Runs two seconds past the end to show that completion is not raised again.
        host.StepSeconds(5);
        // The 3 is reported on activation and the 0 at completion, so three seconds give four
        // values.
        Assert.Equal(new[] { 3, 2, 1, 0 }, seconds);
        Assert.Equal(1, completions);
        Assert.True(t.IsComplete);
        Assert.False(t.TimerIsActive);
    }

    [Fact]
    public void Completion_runs_the_action_before_the_scene_bound_event()
    {
        var t = NewTimer(0.5f);
        var order = new List<string>();
        t.TimerCompleteAction += () => order.Add("action");
        t.timerCompleteEvent += () => order.Add("event");
        t.ActivateTimer(true);
        host.StepSeconds(1);
        Assert.Equal(new[] { "action", "event" }, order);
    }

    [Fact]
    public void Pausing_keeps_the_time_and_activating_a_running_timer_does_not_restart_it()
    {
        var t = NewTimer(10);
        t.ActivateTimer(true);
        host.StepSeconds(2);
        t.IsPaused = true;
        double left = t.TimeRemaining;
        host.StepSeconds(3);
        Assert.Equal(left, t.TimeRemaining);
        t.IsPaused = false;
        // Activating a timer that is already active leaves its time alone; a restart here would
        // put it back to 10.
        t.ActivateTimer(true);
        Assert.Equal(left, t.TimeRemaining);
        // The fraction counts elapsed time: 2 of 10 seconds is 0.2.
        Assert.InRange(t.CompleteFraction, 0.19f, 0.21f);
    }

    [Fact]
    public void Setting_zero_completes_even_an_inactive_timer_and_increments_need_an_active_one()
    {
        var t = NewTimer(5);
        int completions = 0;
        t.TimerCompleteAction += () => completions++;
        // Ignored because the timer is inactive, so the time stays at 0 and does not become 3.
        t.IncrementRemainingTime(3);
        Assert.Equal(0, t.TimeRemaining);
        // Setting zero completes the timer although it was never activated, unlike the increment
        // above.
        t.SetTimeRemaining(0);
        Assert.Equal(1, completions);

        t.ActivateTimer(true);
        // 5 - 10 is held at 0 and counts as the second completion.
        t.IncrementRemainingTime(-10);
        Assert.Equal(2, completions);
        Assert.Equal(0, t.TimeRemaining);
    }

    [Fact]
    public void Deactivating_empties_the_timer_without_completion_and_activating_then_restarts_it()
    {
        var t = NewTimer(4);
        int completions = 0;
        t.TimerCompleteAction += () => completions++;
        t.ActivateTimer(true);
        host.StepSeconds(1);
        t.ActivateTimer(false);
        Assert.Equal(0, t.TimeRemaining);
        Assert.Equal(0, completions);
        // Deactivating emptied the timer, so this activation fills it to 4 again and does not go
        // on from about 3.
        t.ActivateTimer(true);
        Assert.Equal(4, t.TimeRemaining);
        Assert.Equal(4, t.SecondsRemaining);
    }

    [Fact]
    public void Scaled_timers_follow_the_time_scale_and_unscaled_ones_do_not()
    {
        var scaled = NewTimer(10, unscaled: false);
        var real = NewTimer(10);
        scaled.ActivateTimer(true);
        real.ActivateTimer(true);
        Engine.Core.Time.TimeScale = 0;
        try { host.StepSeconds(2); }
        finally { Engine.Core.Time.TimeScale = 1; }
        Assert.Equal(10, scaled.TimeRemaining);
        Assert.InRange(real.TimeRemaining, 7.9, 8.1);
    }

    [Fact]
    public void A_one_shot_delay_runs_its_action_then_removes_its_object()
    {
        int ran = 0;
        var t = SetTimer.StartTimer(2, () => ran++, "", false, true);
        // An empty name is replaced by one built from the duration.
        Assert.Equal("Timer 2s", t.GameObject.Name);
        host.StepSeconds(1.9);
        Assert.Equal(0, ran);
        host.StepSeconds(0.2);
        // The action has run by 2.1 seconds; the extra step gives the object's removal time to
        // take effect.
        host.Step();
        Assert.Equal(1, ran);
        Assert.True(t.GameObject.IsDestroyed);
    }

    [Fact]
    public void Reset_and_activate_on_enable_restarts_the_timer_each_time_its_object_is_shown()
    {
        var t = NewTimer(3);
        t.resetAndActivateOnEnable = true;
        // The flag was set while the object was already active, so hiding and showing it is needed
        // to trigger it.
        t.GameObject.SetActive(false);
        t.GameObject.SetActive(true);
        Assert.True(t.TimerIsActive);
        Assert.Equal(3, t.TimeRemaining);
    }

    [Fact]
    public void A_while_loop_checks_every_tenth_of_a_second_and_runs_its_action_once()
    {
        int checks = 0, ran = 0;
        bool ready = false;
        var loop = new TimerWhileLoop(() => { checks++; return ready; }, () => ran++);
        // The constructor checks once itself, before any frame has run.
        Assert.Equal(1, checks);
        host.StepSeconds(0.55);
        // One check at construction plus about five in 0.55 seconds gives 6, with one either way
        // for frame timing.
        Assert.InRange(checks, 5, 7);
        ready = true;
        // Twice the check interval, so at least one check sees the condition hold.
        host.StepSeconds(0.2);
        int final = checks;
        host.StepSeconds(1);
        Assert.Equal(1, ran);
        Assert.Equal(final, checks);
        Assert.True(loop.IsDone);
        // The object is still there when the loop is done, but its timer component has been
        // removed, so nothing is left to check.
        Assert.Null(GameObject.Find("TimerWhileLoop")!.GetComponent<SetTimer>());
    }

    [Fact]
    public void A_while_loop_whose_condition_already_holds_runs_at_once()
    {
        int ran = 0;
        _ = new TimerWhileLoop(() => true, () => ran++);
        Assert.Equal(1, ran);
    }
}
