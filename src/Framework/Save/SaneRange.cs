namespace Zarn.Save;

/// <summary>The ranges owners hold loaded numbers to with <see cref="SaveValue{T}.KeepInRange"/>.</summary>
public static class SaneRange
{
    /// <summary>Largest amount kept: far above anything earned in play, far enough below infinity to add to.</summary>
    public const double MaxAmount = 1e300;

    /// <summary>An amount (gold, gems, statistics, seconds played): never below 0, never infinite or NaN.</summary>
    public static double Amount(double v) => double.IsNaN(v) || v <= 0 ? 0 : v > MaxAmount ? MaxAmount : v;

    /// <summary>A count: never below 0.</summary>
    public static int Count(int v) => v < 0 ? 0 : v;

    /// <summary>A whole number within [min, max].</summary>
    public static int Within(int v, int min, int max) => v < min ? min : v > max ? max : v;

    /// <summary>A finite number within [min, max]; NaN gives min.</summary>
    public static float Within(float v, float min, float max) => float.IsNaN(v) || v < min ? min : v > max ? max : v;
}
