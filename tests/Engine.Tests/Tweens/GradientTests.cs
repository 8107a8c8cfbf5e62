/*
 * Reads one shared three-key gradient at times inside and outside its range, first held at the
 * ends and then looped.
 */
using Engine.Core;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class GradientTests
{
    /// <summary>
    /// The keys are given in the order 1, 0, 2, so these tests fail if the gradient does not sort
    /// them.
    /// </summary>
    private static readonly Gradient Pulse = new(new GradientKey(1f, Color.Black), new GradientKey(0f, Color.White), new GradientKey(2f, Color.Red));

    [Theory]
    [InlineData(-1f, 1f, 1f, 1f)]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1.5f, 0.5f, 0f, 0f)]
    [InlineData(9f, 1f, 0f, 0f)]
    public void Keys_are_sorted_blended_straight_between_and_held_outside(float time, float r, float g, float b)
    {
        var c = Pulse.Evaluate(time);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
    }

    [Fact]
    public void A_looped_read_wraps_round_the_last_key_in_both_directions()
    {
        // The loop is 2 long: 4.5 - 2 * 2 = 0.5, and below, -0.5 + 2 = 1.5.
        Assert.Equal(Pulse.Evaluate(0.5f), Pulse.EvaluateLooped(4.5f));
        Assert.Equal(Pulse.Evaluate(1.5f), Pulse.EvaluateLooped(-0.5f));
        // A lone key at 0 makes the loop length zero, and the read must still give its colour.
        Assert.Equal(Color.Red, new Gradient(new GradientKey(0f, Color.Red)).EvaluateLooped(3f));
    }
}
