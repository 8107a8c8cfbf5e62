/*
 * Keeps 200 looping animations of four kinds running and measures what one second of frames
 * allocates on the test's thread. The kinds are moves, punches, shakes and sequences with a
 * callback, and their endless loops keep any from finishing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void A_steady_frame_of_200_tweens_allocates_nothing()
    {
        var host = HeadlessHost.Start(step: 1f / 60f);
        for (int i = 0; i < 200; i++)
        {
            var tr = new GameObject("T" + i).Transform;
            if (i % 4 == 0) tr.TweenMove(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
            else if (i % 4 == 1) tr.TweenPunchScale(new Vector3(0.2f), 1f).SetLoops(-1);
            else if (i % 4 == 2) tr.TweenShakeRotation(0.5f, new Vector3(0, 0, 20)).SetLoops(-1);
            else Sequence.Create().Append(tr.TweenScale(2f, 0.3f)).AppendCallback(static () => { }).SetLoops(-1, LoopType.Yoyo);
        }
        // The first 60 frames absorb one-time costs such as tween starts, so only steady running
        // is measured.
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
