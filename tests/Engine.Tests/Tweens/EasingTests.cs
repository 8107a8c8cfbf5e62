/*
 * Checks the easing formulas and keyframed curves by sampling them at chosen times and comparing
 * the results with exact values or bounds. AllEases feeds the whole enum into one theory, so a
 * newly added Ease is covered without editing this class. The other tests pin which of four Out
 * easings go above 1, and how a curve behaves at, between and outside its keys.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_runs_from_0_to_1_without_a_jump_at_the_ends(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The formula itself must meet the ends, not only the clamp.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
        // Some easings leave 0..1 on the way, so mid-course gets half a unit of slack on both
        // sides.
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.5f, 1.5f);
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.OutQuad, false)]
    [InlineData(Ease.OutBounce, false)]
    public void Only_back_and_elastic_overshoot(Ease ease, bool overshoots)
    {
        float max = 0f;
        for (int i = 0; i <= 100; i++) max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        // The 0.0001 margin keeps float rounding near 1 from counting as overshoot.
        Assert.Equal(overshoots, max > 1.0001f);
    }

    [Fact]
    public void A_keyframed_curve_passes_through_its_keys_and_is_flat_outside()
    {
        var curve = AnimationCurve.Smooth((0f, 0f), (0.5f, 1f), (1f, 0f));
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(1f, curve.Evaluate(0.5f), 4);
        Assert.Equal(0f, curve.Evaluate(2f));
        Assert.InRange(curve.Evaluate(0.25f), 0.3f, 0.9f);
        Assert.Equal(0.25f, AnimationCurve.Linear().Evaluate(0.25f), 4);
    }
}
