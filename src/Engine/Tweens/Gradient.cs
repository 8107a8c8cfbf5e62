using Engine.Core;

namespace Engine.Tweens;

/// <summary>One colour stop of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>Colours over time, blended straight between keys and held outside them.</summary>
/// <remarks>The colour counterpart of <see cref="AnimationCurve"/>: a pulse of colour for pointers and glows.</remarks>
public sealed class Gradient
{
    private readonly GradientKey[] keys;

    public Gradient(params GradientKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        this.keys = (GradientKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<GradientKey> Keys => keys;

    /// <summary>Time of the last key: the length of one loop.</summary>
    public float Duration => keys[^1].Time;

    public Color Evaluate(float time)
    {
        if (time <= keys[0].Time) return keys[0].Color;
        if (time >= keys[^1].Time) return keys[^1].Color;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float dt = b.Time - a.Time;
        return dt <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (time - a.Time) / dt);
    }

    /// <summary>The colour at <paramref name="time"/> taken round the gradient's length, for endless loops.</summary>
    public Color EvaluateLooped(float time)
    {
        float d = Duration;
        if (d <= 0f) return keys[^1].Color;
        float t = time % d;
        return Evaluate(t < 0 ? t + d : t);
    }
}
