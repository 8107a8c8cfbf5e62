using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>The one seedable random source of the game.</summary>
public static class GameRandom
{
    internal sealed class RunState
    {
        public System.Random rng = new();
        public ulong effects = 0x9E3779B97F4A7C15UL;
    }

    private static RunState S => EngineRun.Current.State<RunState>();


    /// <summary>Restarts the sequence; the same seed gives the same game.</summary>
    public static void Seed(int seed)
    {
        S.rng = new System.Random(seed);
        Effects.Seed(seed);
    }

    /// <summary>An integer from min (included) to max (excluded); max ≤ min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : S.rng.Next(min, max);

    /// <summary>A float from min to max, both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1, so stretch the draw over a closed interval.
        double t = S.rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A double from 0 (included) to 1 (excluded).</summary>
    public static double NextDouble() => S.rng.NextDouble();

    /// <summary>
    /// The dice of looks only (particles, shakes, sound variants): kept apart so that how much is drawn, or whether
    /// anything is drawn at all, never changes what the game deals.
    /// </summary>
    public static class Effects
    {
        public static void Seed(int seed)
        {
            // SplitMix64 spreads any seed, 0 included, over the whole state.
            ulong z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
            z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
            z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
            S.effects = (z ^ (z >> 31)) | 1UL;
        }

        private static uint Next()
        {
            var s = S;
            ulong x = s.effects;
            uint drawn = Step(ref x);
            s.effects = x;
            return drawn;
        }

        // A small xorshift generator: effects draw thousands of numbers a second, and none of them steer the game.
        private static uint Step(ref ulong x)
        {
            x ^= x << 13;
            x ^= x >> 7;
            x ^= x << 17;
            return (uint)(x >> 32);
        }

        public static int Range(int min, int max) => max <= min ? min : min + (int)((ulong)Next() * (ulong)(uint)(max - min) >> 32);

        public static float Range(float min, float max) => max <= min ? min : Spread(min, max, Next());

        // Both ends included, as the game's own floats.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static float Spread(float min, float max, uint drawn) => (float)Math.Min(max, min + (max - min) * (drawn / (double)uint.MaxValue));

        public static float Value => Range(0f, 1f);

        /// <summary>Many draws in a row (a burst of particles), the same numbers as one at a time: the state is read
        /// once and written back by <see cref="Draws.End"/>.</summary>
        internal static Draws Begin() => new(S);

        /// <summary>The same numbers again from a position a run's draws passed (<see cref="Draws.Position"/>), leaving the run's dice alone.</summary>
        internal static Draws Replay(ulong position) => new(null, position);

        internal ref struct Draws
        {
            private readonly RunState? state;
            private ulong x;

            internal Draws(RunState state) : this(state, state.effects) { }

            internal Draws(RunState? state, ulong x)
            {
                this.state = state;
                this.x = x;
            }

            public float Range(float min, float max) => max <= min ? min : Spread(min, max, Step(ref x));

            public float Value => Range(0f, 1f);

            /// <summary>Where the next draw comes from.</summary>
            public readonly ulong Position => x;

            /// <summary>Passes over as many draws as the leap was made for, as if each had been drawn.</summary>
            public void Skip(Leap leap) => x = leap.Over(x);

            public readonly void End()
            {
                if (state != null) state.effects = x;
            }
        }

        /// <summary>A fixed number of draws passed over in one go.</summary>
        /// <remarks>
        /// Each step of the generator is linear over bits, so many steps are one linear map: kept as the images of the
        /// state's sixteen nibbles, applied with sixteen lookups however many draws it covers.
        /// </remarks>
        internal sealed class Leap
        {
            private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Leap> made = new();
            private readonly ulong[] nibbles = new ulong[16 * 16];

            public int Draws { get; }

            private Leap(int draws)
            {
                Draws = draws;
                Span<ulong> bit = stackalloc ulong[64];
                for (int i = 0; i < 64; i++)
                {
                    ulong x = 1UL << i;
                    for (int k = 0; k < draws; k++) Step(ref x);
                    bit[i] = x;
                }
                for (int n = 0; n < 16; n++)
                    for (int v = 1; v < 16; v++)
                        for (int b = 0; b < 4; b++)
                            if ((v & (1 << b)) != 0) nibbles[n * 16 + v] ^= bit[n * 4 + b];
            }

            /// <summary>The leap over that many draws; made once per count and shared (it holds no run's state).</summary>
            public static Leap Of(int draws) => made.GetOrAdd(draws, static d => new Leap(d));

            public ulong Over(ulong x)
            {
                ulong r = 0;
                for (int n = 0; n < 16; n++) r ^= nibbles[n * 16 + (int)((x >> (n * 4)) & 15)];
                return r;
            }
        }
    }
}
