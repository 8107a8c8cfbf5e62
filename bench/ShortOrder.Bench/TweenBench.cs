/*
 * Keeps 200 endless tweens running on a headless engine and times one frame of them. Start200
 * builds the scene, and Setup then has MeasureSteadyFrameBytes prove that it allocates nothing
 * before BenchmarkDotNet starts timing Frame. Frame steps that same host, so each timed call
 * continues from where the last one left the tweens.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Testing;
using Engine.Tweens;

namespace ShortOrder.Bench;

/// <summary>A steady frame with 200 running tweens (moves, scales, punches, shakes and a sequence) must allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = Start200();
        long bytes = MeasureSteadyFrameBytes(host, 60);
        // Throwing here stops the benchmark, so no timings are reported for a scene that
        // allocates.
        if (bytes != 0) throw new InvalidOperationException($"A steady tween frame allocated {bytes} bytes.");
    }

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>An engine with 200 endless tweens of every kind on 200 objects.</summary>
    public static HeadlessHost Start200()
    {
        var host = HeadlessHost.Start(step: 1f / 60f);
        for (int i = 0; i < 200; i++)
        {
            var tr = new GameObject("T" + i).Transform;
            // The remainder spreads the 200 objects evenly, 40 to each kind of tween.
            switch (i % 5)
            {
                case 0: tr.TweenMove(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: tr.TweenScale(1.2f, 0.7f).SetLoops(-1, LoopType.Yoyo); break;
                case 2: tr.TweenPunchRotation(new Vector3(0, 0, 10), 2f, 5, 1f).SetLoops(-1); break;
                case 3: tr.TweenShakeScale(0.5f, 0.2f).SetLoops(-1); break;
                default:
                    // One round lasts 0.3 + 0.2 + 0.3 = 0.8 s, or 48 steps of 1/60 s, so the 60
                    // measured frames include a loop restart.
                    Sequence.Create().Append(tr.TweenLocalMoveY(25f, 0.3f)).AppendInterval(0.2f)
                        .Append(tr.TweenLocalMoveY(0f, 0.3f)).SetLoops(-1);
                    break;
            }
        }
        host.Step(2);
        return host;
    }

    /// <summary>Bytes this thread allocated over the given frames.</summary>
    public static long MeasureSteadyFrameBytes(HeadlessHost host, int frames)
    {
        // These frames go uncounted, so one-time allocations land before the baseline is read.
        host.Step(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
