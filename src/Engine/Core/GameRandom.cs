namespace Engine;

/// <summary>The one seedable random source of the game.</summary>
public static class GameRandom
{
    private static System.Random rng = new();

    /// <summary>Restarts the sequence; the same seed gives the same game.</summary>
    public static void Seed(int seed)
    {
        rng = new System.Random(seed);
        Effects.Seed(seed);
    }

    /// <summary>An integer from min (included) to max (excluded); max ≤ min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float from min to max, both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1, so stretch the draw over a closed interval.
        double t = rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A double from 0 (included) to 1 (excluded).</summary>
    public static double NextDouble() => rng.NextDouble();

    /// <summary>
    /// The dice of looks only (particles, shakes, sound variants): kept apart so that how much is drawn, or whether
    /// anything is drawn at all, never changes what the game deals.
    /// </summary>
    public static class Effects
    {
        private static System.Random fx = new();

        public static void Seed(int seed) => fx = new System.Random(unchecked(seed * 31 + 7));

        public static int Range(int min, int max) => max <= min ? min : fx.Next(min, max);

        public static float Range(float min, float max)
        {
            if (max <= min) return min;
            double t = fx.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
            return (float)Math.Min(max, min + (max - min) * t);
        }

        public static float Value => Range(0f, 1f);
    }
}
