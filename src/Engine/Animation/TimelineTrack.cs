using Engine.Core;
using Engine.Tweens;

namespace Engine.Animation;

/// <summary>One track of a <see cref="Timeline"/>.</summary>
public sealed class TimelineTrack
{
    internal readonly List<(float Time, Action? Callback, Func<Tween>? MakeTween, float Length)> items = new();

    internal TimelineTrack(string name) => Name = name;

    public string Name { get; }

    /// <summary>When the track's last item ends.</summary>
    public float End { get; private set; }

    /// <summary>Calls the action at a time.</summary>
    public TimelineTrack AddCallback(float time, Action callback)
    {
        items.Add((Math.Max(0f, time), callback, null, 0f));
        End = MathF.Max(End, time);
        return this;
    }

    /// <summary>Plays a tween made by the factory from a time; <paramref name="length"/> is how long it lasts, for the timeline's duration.</summary>
    public TimelineTrack AddTween(float time, float length, Func<Tween> makeTween)
    {
        items.Add((Math.Max(0f, time), null, makeTween, Math.Max(0f, length)));
        End = MathF.Max(End, time + length);
        return this;
    }

    /// <summary>Shows an object from one time to another (hidden before and after).</summary>
    public TimelineTrack AddActivation(GameObject target, float from, float to)
    {
        AddCallback(from, () => target.SetActive(true));
        AddCallback(to, () => target.SetActive(false));
        return this;
    }
}
