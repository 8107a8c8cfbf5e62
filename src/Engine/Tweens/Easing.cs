/*
 * Maps a tween's linear progress to an eased one, with Evaluate choosing a formula by the Ease
 * value. The helpers describe one direction of the back, elastic and bounce shapes, and the
 * opposite and two-sided curves are made by mirroring them.
 */
namespace Engine.Tweens;

/// <summary>Evaluates an <see cref="Ease"/> at a normalised time.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased value at t (0..1); overshooting curves leave 0..1 in between.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Clamping first makes both ends exact, whatever rounding the formulas below would bring.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InBack: return InBack(t);
            // An out curve is its in curve turned half round, 1 - f(1 - t). The two-sided curves
            // squeeze one shape into each half, so both halves meet at 0.5.
            case Ease.OutBack: return 1f - InBack(1f - t);
            case Ease.InOutBack: return t < 0.5f ? InBackInOut(2f * t) / 2f : 1f - InBackInOut(2f - 2f * t) / 2f;
            case Ease.InElastic: return 1f - OutElastic(1f - t);
            case Ease.OutElastic: return OutElastic(t);
            case Ease.InOutElastic: return t < 0.5f ? (1f - OutElastic(1f - 2f * t)) / 2f : (1f + OutElastic(2f * t - 1f)) / 2f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    /// <summary>
    /// Dips to about -0.1 near t = 0.42 before rising to 1.
    /// </summary>
    private static float InBack(float t) => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;

    private static float InBackInOut(float t)
    {
        const float s = BackOvershoot * 1.525f;
        return t * t * ((s + 1f) * t - s);
    }

    private static float OutElastic(float t)
    {
        // Needed at the upper end, where the decaying sine has not quite died out and would give
        // about 1.0005.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float c4 = 2f * MathF.PI / 3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        // Each branch shifts t to the centre of its own parabola. For t = 0.5 the second applies:
        // t becomes about -0.045, giving 0.0156 + 0.75 = 0.7656.
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
