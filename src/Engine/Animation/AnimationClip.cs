using Engine.Core;
using Engine.Tweens;

namespace Engine.Animation;

/// <summary>A named event at a time of a clip.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>A length of animation: curves that drive values of the animated object, and named events at given times.</summary>
/// <remarks>Curves and events are added when the clip is built (once, at load); playing a clip allocates nothing.</remarks>
public sealed class AnimationClip
{
    private readonly List<(AnimationCurve Curve, Action<GameObject, float> Apply)> curves = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; private set; }

    public bool Loop { get; set; }

    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Drives a value of the animated object by a curve over the clip's seconds; the clip grows to the curve's last key.</summary>
    public AnimationClip AddCurve(AnimationCurve curve, Action<GameObject, float> apply)
    {
        curves.Add((curve, apply));
        var keys = curve.Keys;
        if (keys.Count > 0 && keys[^1].Time > Length) Length = keys[^1].Time;
        return this;
    }

    /// <summary>A named event at a time (clamped into the clip); at <see cref="Length"/> it fires as the clip ends.</summary>
    public AnimationClip AddEvent(float time, string name)
    {
        var e = new AnimationEvent(Math.Clamp(time, 0f, Length), name);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }

    /// <summary>Puts the object in the pose of a time of the clip.</summary>
    public void Sample(GameObject target, float time)
    {
        for (int i = 0; i < curves.Count; i++) curves[i].Apply(target, curves[i].Curve.Evaluate(time));
    }

    public override string ToString() => Name;
}
