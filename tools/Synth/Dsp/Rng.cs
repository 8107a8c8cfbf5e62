/*
 * Supplies the repeatable random numbers behind noise, dither and effect variation. Next advances
 * the single 64-bit state, and the other draws all go through it, so the order and number of calls
 * decide every later value.
 */
namespace ShortOrder.Synth.Dsp;

/// <summary>SplitMix64: tiny, fast and identical on every platform, so renders are reproducible.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    /// <summary>Seed from a name, because string.GetHashCode is randomised per process.</summary>
    public static Rng For(string name, int variant)
    {
        ulong h = 14695981039346656037UL;
        foreach (char ch in name)
        {
            h = unchecked((h ^ ch) * 1099511628211UL);
        }
        return new Rng(unchecked(h + (ulong)variant * 0x9E3779B97F4A7C15UL));
    }

    public ulong Next()
    {
        unchecked
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>
    /// Keeping the top 53 bits gives a value from 0 up to but not including 1.
    /// </summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * NextDouble();

    public double Bipolar() => 2.0 * NextDouble() - 1.0;

    /// <summary>
    /// Int(5) yields 0 to 4, because NextDouble stays below 1.
    /// </summary>
    public int Int(int n) => (int)(NextDouble() * n);

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(items.Count)];
}
