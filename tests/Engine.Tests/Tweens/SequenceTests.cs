/*
 * Builds sequences from tweens, gaps and callbacks, steps a headless host, and compares transforms
 * and callback logs with a timeline worked out by hand. Each test starts its own host, creates its
 * tweens and only then steps, because a tween that has already run is refused by a sequence.
 * Linear easing is set where a value part of the way through is checked, so that it equals the
 * elapsed fraction of the move.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using static Engine.Tests.Tweens.TweenFixture;

namespace Engine.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void Append_join_and_insert_place_tweens_on_one_timeline()
    {
        var host = Start();
        var a = NewTransform("a");
        var b = NewTransform("b");
        var c = NewTransform("c");
        var seq = Sequence.Create()
            .Append(a.TweenLocalMoveX(10f, 0.5f).SetEase(Ease.Linear))   // 0 .. 0.5
            .Append(a.TweenLocalMoveY(10f, 0.5f).SetEase(Ease.Linear))   // 0.5 .. 1
            .Join(b.TweenScale(2f, 1f).SetEase(Ease.Linear))             // 0.5 .. 1.5
            .Insert(0.2f, c.TweenLocalMoveX(5f, 0.2f).SetEase(Ease.Linear)); // 0.2 .. 0.4
        // The joined scale outlasts the second move, so the latest end, 0.5 + 1, sets the length.
        Assert.Equal(1.5f, seq.Duration, 4);
        // At 0.3 s a has done 0.3 / 0.5 of 10, which is 6, and c is half way through its 0.2 s.
        host.Step(3);
        Near(new Vector3(6, 0, 0), a.LocalPosition);
        Near(2.5f, c.LocalPosition.X);
        Near(Vector3.One, b.LocalScale);
        // At 0.7 s both later tweens are 0.2 s in: Y is 0.2 / 0.5 of 10 = 4, and the scale is 1 +
        // 0.2.
        host.Step(4);
        Near(new Vector3(10, 4, 0), a.LocalPosition);
        Near(new Vector3(1.2f), b.LocalScale);
        host.Step(8);
        Near(new Vector3(10, 10, 0), a.LocalPosition);
        Near(new Vector3(2f), b.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Callbacks_fire_in_time_order_even_when_one_frame_passes_several()
    {
        var host = Start();
        var order = new List<string>();
        var tr = NewTransform();
        Sequence.Create()
            .AppendCallback(() => order.Add("at 0"))
            .Append(tr.TweenScale(2f, 0.3f).OnComplete(() => order.Add("scale done")))
            .InsertCallback(0.1f, () => order.Add("at 0.1"))
            .AppendInterval(0.2f)
            .AppendCallback(() => order.Add("at 0.5"))
            .OnComplete(() => order.Add("sequence done"));
        // A single 1 s step passes the whole 0.5 s timeline, so the order can only come from the
        // times in the sequence, not from separate frames.
        Time.FixedStep = 1f;
        host.Step(1);
        Assert.Equal(new[] { "at 0", "at 0.1", "scale done", "at 0.5", "sequence done" }, order);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_fires_its_callbacks_each_loop()
    {
        var host = Start();
        var tr = NewTransform();
        int calls = 0;
        var xs = new List<float>();
        Sequence.Create()
            .Append(tr.TweenLocalMoveX(10f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => { calls++; xs.Add(tr.LocalPosition.X); })
            .Append(tr.TweenLocalMoveX(20f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3);
        host.Step(12);
        Near(4f, tr.LocalPosition.X); // second loop restarted from 0: 0.2 s into the first move
        // 4.2 s in total runs well past the three 1 s loops, so a fourth callback would show up in
        // the count.
        host.Step(30);
        Assert.Equal(3, calls);
        // The callback sits at 0.5 s, between the moves. It reads 10 in later loops only if the 20
        // left by the loop before has been rewound.
        Assert.All(xs, x => Near(10f, x));
        Near(20f, tr.LocalPosition.X);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_the_start()
    {
        var host = Start();
        var tr = NewTransform();
        Sequence.Create()
            .Append(tr.TweenLocalMoveX(10f, 0.5f).SetEase(Ease.Linear))
            .Append(tr.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // 1.5 s is half way through the backward loop: the scale is already undone, while the move
        // is still at its end and about to run back.
        host.Step(15);
        Near(new Vector3(1.0f), tr.LocalScale);
        Near(10f, tr.LocalPosition.X);
        host.Step(5);
        Near(0f, tr.LocalPosition.X);
    }

    [Fact]
    public void Killing_a_sequence_with_complete_runs_everything_left_in_order()
    {
        var host = Start();
        var tr = NewTransform();
        var order = new List<string>();
        var seq = Sequence.Create()
            .Append(tr.TweenLocalMoveX(10f, 1f))
            .AppendCallback(() => order.Add("middle"))
            .Append(tr.TweenScale(3f, 1f))
            .OnComplete(() => order.Add("end"));
        host.Step(2);
        // Only 0.2 s has played, so completing must finish the move, fire the middle callback, run
        // the whole scale and then report the end.
        seq.Kill(complete: true);
        Assert.Equal(new[] { "middle", "end" }, order);
        Near(new Vector3(10, 0, 0), tr.LocalPosition);
        Near(new Vector3(3f), tr.LocalScale);
        // Further steps would add entries if the killed sequence were still being advanced.
        host.Step(5);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_started_tween_cannot_join_a_sequence()
    {
        var host = Start();
        var tr = NewTransform();
        var t = tr.TweenScale(2f, 1f);
        // After these steps the tween is already running on its own clock, so Append must throw
        // instead of taking it over.
        host.Step(2);
        Assert.Throws<InvalidOperationException>(() => Sequence.Create().Append(t));
    }
}
