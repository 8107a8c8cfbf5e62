namespace Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>: a clip played at a speed, and where to go when it ends.</summary>
public sealed class AnimatorState
{
    internal readonly List<(string Trigger, AnimatorState To)> transitions = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    /// <summary>Null for a state that only waits (length 0).</summary>
    public AnimationClip? Clip { get; }

    public float Speed { get; set; } = 1f;

    /// <summary>The state entered when a non-looping clip ends; null holds the last pose.</summary>
    public AnimatorState? Next { get; set; }

    public float Length => Clip?.Length ?? 0f;

    public bool Loop => Clip?.Loop ?? false;

    /// <summary>Leaves this state for another when the trigger is set.</summary>
    public AnimatorState AddTransition(string trigger, AnimatorState to)
    {
        transitions.Add((trigger, to));
        return this;
    }

    public override string ToString() => Name;
}
