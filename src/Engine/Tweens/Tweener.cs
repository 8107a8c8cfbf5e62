/*
 * Turns elapsed time into a value and writes it to the target, either along a line from start to
 * end or as a punch or shake around the start. TweenSystem fills in the accessors and the given
 * value, and options are set before the first start. Capture then fixes the start and, for a line,
 * the end; ApplyCycle computes each value from those fixed numbers, so nothing accumulates from
 * frame to frame. ResetForPool clears it all for the next use.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweens;

/// <summary>A tween of one value (a float, a vector or a colour, held as four floats) on a target.</summary>
public sealed class Tweener : Tween
{
    internal enum Mode { Lerp, Punch, Shake }

    internal Func<Tweener, Vector4>? getter;
    internal Action<Tweener, Vector4>? setter;
    internal Delegate? userGetter, userSetter;
    /// <summary>
    /// The end value of a plain tween, the start of a From tween, the offset of a punch or the
    /// strength per axis of a shake.
    /// </summary>
    internal Vector4 given;
    internal Vector4 startValue, endValue, change;
    internal Mode mode;
    internal bool hasExplicitStart, relative, isFrom, captured, angles;
    internal int vibrato;
    internal float elasticity, randomness;
    internal bool fadeOut;
    internal int seed;

    /// <summary>The start value read when the tween began (or given).</summary>
    public Vector4 StartValue => startValue;

    /// <summary>
    /// Zero until Capture has run, and it stays zero for punches and shakes, which have no end of
    /// their own.
    /// </summary>
    public Vector4 EndValue => endValue;

    internal Tweener WithStart(Vector4 start)
    {
        hasExplicitStart = true;
        startValue = start;
        return this;
    }

    /// <summary>Plays from the given value to the current one; the target jumps to the given value now.</summary>
    public Tweener From()
    {
        if (mode != Mode.Lerp || started) return this;
        isFrom = true;
        // Must come before Set: the target's present value becomes the end, and Set overwrites it.
        // The captured flag then keeps OnFirstStart from reading the jumped value as the end.
        Capture();
        Set(startValue);
        return this;
    }

    /// <summary>The end value counts from the start value (end = start + given).</summary>
    public Tweener SetRelative(bool value = true)
    {
        // Capture has already worked out the end by then, so a later change is ignored; with From,
        // call this first.
        if (!captured) relative = value;
        return this;
    }

    internal override void OnFirstStart()
    {
        if (!captured) Capture();
    }

    /// <summary>
    /// With a current value of 2 and 5 given, a plain tween runs 2 to 5, a relative one 2 to 7, a
    /// From tween 5 to 2 and a relative From tween 7 to 2. An explicit start wins over From.
    /// </summary>
    private void Capture()
    {
        captured = true;
        var current = getter != null ? getter(this) : startValue;
        if (mode != Mode.Lerp) { startValue = current; return; }
        if (hasExplicitStart) { endValue = relative ? startValue + given : given; }
        else if (isFrom) { endValue = current; startValue = relative ? current + given : given; }
        else { startValue = current; endValue = relative ? current + given : given; }
        // From 350 to 10 the difference of -340 becomes 20, so the end is stored as 370 and the
        // turn takes the short way.
        if (angles) endValue = startValue + ShortestTurn(endValue - startValue);
        change = endValue - startValue;
    }

    internal override void ApplyCycle(float cycleTime)
    {
        if (setter == null) return;
        // A zero duration counts as finished, which also avoids dividing by zero. Only punches and
        // shakes use this unclipped, uneased fraction.
        float t = duration > 0f ? cycleTime / duration : 1f;
        switch (mode)
        {
            case Mode.Lerp: Set(startValue + change * EasedFraction(cycleTime)); break;
            case Mode.Punch: Set(startValue + given * PunchShape(t)); break;
            case Mode.Shake: Set(startValue + given * ShakeShape(t)); break;
        }
    }

    private void Set(Vector4 value) => setter?.Invoke(this, value);

    /// <summary>Out and back with decaying swings; elasticity 0 never swings past the start.</summary>
    private float PunchShape(float t)
    {
        // With 4 segments and elasticity 1 the value passes 1, -0.75 and 0.5 and ends at 0.
        int n = SegmentCount();
        float x = t * n;
        // At t = 1, x equals n; the clamp keeps the last segment and lets x - i reach 1, so the
        // result is exactly the last point.
        int i = Math.Min((int)x, n - 1);
        float a = i == 0 ? 0f : PunchPoint(i - 1, n);
        float b = PunchPoint(i, n);
        return a + (b - a) * Smooth(x - i);
    }

    private float PunchPoint(int i, int n)
    {
        if (i >= n - 1) return 0f;
        float amplitude = 1f - i / (float)n;
        return (i & 1) == 0 ? amplitude : -amplitude * elasticity;
    }

    /// <summary>Jumps between random points that turn by about half a circle each time, back at rest at the end.</summary>
    private Vector4 ShakeShape(float t)
    {
        int n = SegmentCount();
        float x = t * n;
        int i = Math.Min((int)x, n - 1);
        var a = i == 0 ? Vector4.Zero : ShakePoint(i - 1, n);
        var b = ShakePoint(i, n);
        return Vector4.Lerp(a, b, Smooth(x - i));
    }

    /// <summary>
    /// Depends only on the seed and the index, so every frame finds the same points without storing
    /// them. The turns are summed from the first point each time; a randomness of 90 makes each
    /// turn 90 to 270 degrees.
    /// </summary>
    private Vector4 ShakePoint(int i, int n)
    {
        if (i >= n - 1) return Vector4.Zero;
        float angle = Hash(seed, -1) * 360f;
        for (int k = 1; k <= i; k++) angle += 180f + (Hash(seed, k) * 2f - 1f) * randomness;
        float rad = angle * MathUtil.Deg2Rad;
        float amplitude = fadeOut ? 1f - i / (float)n : 1f;
        // The offset keeps these draws apart from the angle draws, which use the small indices.
        float z = Hash(seed, 1000 + i) * 2f - 1f;
        return new Vector4(MathF.Cos(rad), MathF.Sin(rad), z, 0f) * amplitude;
    }

    /// <summary>
    /// At least two, one out and one back: with a single segment the only point would be the
    /// resting one and nothing would move.
    /// </summary>
    private int SegmentCount() => Math.Max(2, (int)MathF.Round(vibrato * duration));

    /// <summary>
    /// Runs from 0 to 1 with zero slope at both ends, so the motion slows into each point instead
    /// of turning sharply.
    /// </summary>
    private static float Smooth(float u) => u * u * (3f - 2f * u);

    /// <summary>
    /// Gives the same fraction from 0 to 1, both included, for the same inputs. It keeps 24 bits
    /// because a float holds those exactly, and the multiplications are meant to wrap.
    /// </summary>
    private static float Hash(int seed, int i)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static Vector4 ShortestTurn(Vector4 d) => new(Wrap(d.X), Wrap(d.Y), Wrap(d.Z), d.W);

    /// <summary>
    /// The remainder keeps its sign, so one correction is enough to reach -180 to 180: 270 becomes
    /// -90.
    /// </summary>
    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg < -180f) deg += 360f;
        return deg;
    }

    /// <summary>
    /// A field added to this class must be reset here too, or a reused tweener starts with the last
    /// one's setting. Clearing the delegates also stops the pool from keeping what they captured
    /// alive.
    /// </summary>
    internal override void ResetForPool()
    {
        base.ResetForPool();
        getter = null;
        setter = null;
        userGetter = userSetter = null;
        given = startValue = endValue = change = default;
        mode = Mode.Lerp;
        hasExplicitStart = relative = isFrom = captured = angles = false;
        vibrato = 0;
        elasticity = randomness = 0f;
        fadeOut = false;
        seed = 0;
    }
}
