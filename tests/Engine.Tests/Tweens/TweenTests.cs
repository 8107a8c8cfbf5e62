/*
 * Covers the life of single tweens: start, delay, loops, pause, kill, completion and the reuse of
 * pooled objects. Each test starts a host with 0.1 s steps, creates its tweens, steps a known
 * number of times, and then reads the animated value, the callbacks or the active count. Ten steps
 * therefore make one second of unscaled time. A tween object may be handed out again after it
 * ends, so code that keeps a reference for longer needs a TweenHandle.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tweens;
using static Engine.Tests.Tweens.TweenFixture;

namespace Engine.Tests.Tweens;

public class TweenTests
{
    [Fact]
    public void A_move_reads_its_start_when_it_begins_and_ends_exactly_on_target_after_its_duration()
    {
        var host = Start();
        var tr = NewTransform();
        tr.LocalPosition = new Vector3(10, 0, 0);
        bool done = false;
        tr.TweenMove(new Vector3(20, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        tr.LocalPosition = new Vector3(0, 0, 0); // moved before the first step: the tween starts from here
        // Half of the way from 0 to 20 is 10; a start read at creation, when X was 10, would give
        // 15 here.
        host.Step(5);
        Near(10f, tr.Position.X);
        Assert.False(done);
        host.Step(5);
        Near(new Vector3(20, 0, 0), tr.Position);
        Assert.True(done);
        // A finished tween is removed by default; SetAutoKill(false) is what keeps one.
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_delay_holds_the_value_and_callbacks_run_start_update_complete_kill()
    {
        var host = Start();
        var tr = NewTransform();
        var log = new List<string>();
        tr.TweenScale(2f, 0.5f).SetDelay(0.3f)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // 0.2 s is still inside the 0.3 s delay, so not even OnStart may have run.
        host.Step(2);
        Near(Vector3.One, tr.LocalScale);
        Assert.Empty(log);
        host.Step(6);
        Near(new Vector3(2), tr.LocalScale);
        Assert.Equal(new[] { "start", "complete", "kill" }, log);
    }

    /// <summary>
    /// The arrays hold the values at 0.5, 1, 1.5 and 2 s. Restart climbs from 0 to 1 twice, while
    /// Yoyo climbs once and runs back to 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void Two_loops_restart_or_run_back(LoopType type, float[] atHalfSeconds)
    {
        var host = Start();
        float value = 0f;
        int steps = 0;
        Tween.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(2, type).OnStepComplete(() => steps++);
        foreach (float expected in atHalfSeconds)
        {
            host.Step(5);
            // At 1 s a restarting tween is on the seam between its loops, where the end of one and
            // the start of the next are both right, so values near 0 or 1 pass.
            if (type == LoopType.Restart && expected == 0f) Assert.True(value is < 1e-3f or > 0.999f);
            else Near(expected, value);
        }
        Assert.Equal(2, steps);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Endless_yoyo_keeps_going_until_killed()
    {
        var host = Start();
        var tr = NewTransform();
        var pulse = tr.TweenScale(0.9f, 1.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        // 30 s is 20 passes of 1.5 s.
        host.StepSeconds(30);
        Assert.True(pulse.IsPlaying);
        Assert.True(Tween.IsTweening(tr));
        // Kill returns how many tweens it ended on the target.
        Assert.Equal(1, Tween.Kill(tr));
        Assert.False(Tween.IsTweening(tr));
    }

    [Theory]
    [InlineData(false, 1.5f, false)]
    [InlineData(true, 2f, true)]
    public void Kill_leaves_the_value_or_completes_it(bool complete, float expectedScale, bool expectCompleted)
    {
        var host = Start();
        var tr = NewTransform();
        bool completed = false;
        tr.TweenScale(2f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        host.Step(5);
        Tween.Kill(tr, complete);
        // These steps would carry a live tween on to 2. A plain kill must leave the scale at 1.5,
        // half way from 1 to 2.
        host.Step(10);
        Near(new Vector3(expectedScale), tr.LocalScale);
        Assert.Equal(expectCompleted, completed);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        var host = Start();
        var tr = NewTransform();
        bool completed = false;
        using var log = Log.Capture();
        tr.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        var seq = Sequence.Create().Append(tr.TweenScale(3f, 0.5f)).AppendInterval(0.5f);
        host.Step(2);
        // Both the move and the sequence are unfinished here, so each loses its target in mid-run.
        tr.GameObject.Destroy();
        // This runs past the time at which both would have ended, so a late completion or a
        // warning would be caught.
        host.Step(20);
        Assert.False(completed);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        _ = seq;
    }

    [Fact]
    public void Pause_play_and_restart()
    {
        var host = Start();
        float value = 0f;
        // Without this the tween would be removed on completion, and the IsComplete and Restart
        // checks below need it alive.
        var t = Tween.Float(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).SetAutoKill(false);
        host.Step(3);
        t.Pause();
        // Paused steps do not count: 3 steps before and 7 after the pause make up the full second,
        // although 15 have run.
        host.Step(5);
        Near(3f, value);
        t.Play();
        host.Step(7);
        Near(10f, value);
        Assert.True(t.IsComplete && t.IsActive);
        t.Restart();
        // Read before any step, so Restart itself has to write the start value.
        Near(0f, value);
        host.Step(5);
        Near(5f, value);
    }

    [Fact]
    public void Unscaled_tweens_run_through_a_time_scale_of_zero()
    {
        var host = Start();
        float scaled = 0f, unscaled = 0f;
        Tween.Float(0f, 1f, 1f, v => scaled = v).SetEase(Ease.Linear);
        Tween.Float(0f, 1f, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUnscaledTime();
        Time.TimeScale = 0f;
        host.Step(5);
        Near(0f, scaled);
        Near(0.5f, unscaled);
        Time.TimeScale = 2f;
        // One 0.1 s step at scale 2 moves the scaled tween by 0.2. It had stood at 0 until now.
        host.Step(1);
        Near(0.2f, scaled);
    }

    [Fact]
    public void Punch_swings_out_and_returns_to_the_start()
    {
        var host = Start();
        var tr = NewTransform();
        tr.LocalPosition = new Vector3(1, 1, 0);
        float furthest = 0f;
        var t = tr.TweenPunchPosition(new Vector3(30, 0, 0), 1f, 3, 0f);
        float lowest = 0f;
        // Both extremes are measured from the starting X of 1, so 0 means at rest.
        t.OnUpdate(() => { furthest = MathF.Max(furthest, tr.LocalPosition.X - 1f); lowest = MathF.Min(lowest, tr.LocalPosition.X - 1f); });
        host.Step(11);
        Near(new Vector3(1, 1, 0), tr.LocalPosition);
        // The swing has to reach at least half of the 30 asked for, and may not exceed it.
        Assert.InRange(furthest, 15f, 30f);
        Near(0f, lowest); // elasticity 0 never swings past the start
    }

    [Fact]
    public void Shake_stays_within_its_strength_and_ends_at_rest()
    {
        var host = Start();
        // A fixed seed gives the same random numbers on each run, so the bounds below do not
        // depend on luck.
        GameRandom.Seed(1);
        var tr = NewTransform();
        float biggest = 0f;
        tr.TweenShakeScale(0.5f, 0.2f).OnUpdate(() => biggest = MathF.Max(biggest, MathF.Abs(tr.LocalScale.X - 1f)));
        host.Step(6);
        Near(Vector3.One, tr.LocalScale);
        // The lower bound proves that the scale moved at all; the extra 0.0001 above allows for
        // rounding.
        Assert.InRange(biggest, 0.01f, 0.2f + 1e-4f);
    }

    [Fact]
    public void Rotation_takes_the_short_way_round()
    {
        var host = Start();
        var tr = NewTransform();
        tr.LocalEulerAngles = new Vector3(0, 0, 350);
        tr.TweenLocalRotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        host.Step(5);
        float z = tr.LocalEulerAngles.Z;
        // From 350 to 10 the short way is 20 degrees through 0, and the long way would pass 180.
        // Rounding can put the angle just above 0 or just below 360, so both are accepted.
        Assert.True(z < 1f || z > 359f, $"half way should be near 0, got {z}");
    }

    [Fact]
    public void From_jumps_to_the_given_value_and_plays_to_the_current_one()
    {
        var host = Start();
        var tr = NewTransform();
        tr.TweenScale(0f, 0.5f).From();
        // From applies its value at once, before any step, and the scale of 1 that was current
        // becomes the target.
        Near(Vector3.Zero, tr.LocalScale);
        host.Step(6);
        Near(Vector3.One, tr.LocalScale);
    }

    [Fact]
    public void Delayed_call_and_a_throwing_callback_is_logged_not_fatal()
    {
        var host = Start();
        using var log = Log.Capture();
        int calls = 0;
        Tween.DelayedCall(0.35f, () => calls++);
        // This throws before the other call is due, so the counter also shows that later calls
        // still run.
        Tween.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
        // 0.35 s falls between two steps: nothing at 0.3, and the call arrives with the fourth
        // step at 0.4.
        host.Step(3);
        Assert.Equal(0, calls);
        host.Step(1);
        Assert.Equal(1, calls);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Pooled_tween_objects_are_reused()
    {
        var host = Start();
        var first = Tween.Float(0f, 1f, 0.1f, _ => { });
        // 0.3 s is more than the 0.1 s tween needs, so its object is back in the pool before the
        // next request.
        host.Step(3);
        var second = Tween.Float(0f, 1f, 0.1f, _ => { });
        Assert.Same(first, second);
    }

    [Fact]
    public void A_stored_handle_does_not_touch_the_tween_that_reuses_its_pooled_object()
    {
        var host = Start();
        var a = NewTransform("a");
        var b = NewTransform("b");
        // The handle stands for this one run of the tween, not for the pooled object behind it.
        TweenHandle glide = a.TweenScale(2f, 0.1f);
        host.Step(3);
        Assert.False(glide.IsActive);
        var other = b.TweenScale(3f, 1f);
        // The run behind glide is over, so this must do nothing. If it reached the pooled object,
        // it could stop the tween on b.
        glide.Kill();
        Assert.True(other.IsActive);
        Assert.True(Tween.IsTweening(b));
    }
}
