using System.Numerics;
using Engine.Tweens;
using static Engine.Tests.Tweens.TweenFixture;

namespace Engine.Tests.Tweens;

/// <summary>Reduced motion: shakes stand still but keep their timing, tweens, delays and sequence gaps run at half length.</summary>
public class MotionTests
{
    [Fact]
    public void Reduced_motion_stills_shakes_and_halves_lengths()
    {
        var host = Start();
        Motion.Reduced = true;
        var shaken = NewTransform("Shaken");
        bool shakeDone = false;
        float biggest = 0f;
        shaken.TweenShakePosition(0.4f, new Vector3(30, 30, 0))
            .OnUpdate(() => biggest = MathF.Max(biggest, shaken.LocalPosition.Length()))
            .OnComplete(() => shakeDone = true);
        var moved = NewTransform("Moved");
        moved.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.4f);
        bool gapPassed = false;
        Sequence.Create().AppendInterval(1f).AppendCallback(() => gapPassed = true);

        host.Step(3);
        Assert.True(shakeDone);
        Assert.Equal(0f, biggest);
        // 0.7 s in: at full length the move would be under a third of the way.
        host.Step(5);
        Near(new Vector3(10, 0, 0), moved.LocalPosition);
        Assert.True(gapPassed);

        // A new run starts with full motion.
        Start();
        Assert.False(Motion.Reduced);
    }
}
