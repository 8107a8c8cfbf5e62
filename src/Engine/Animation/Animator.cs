using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Animation;

/// <summary>A small state machine of clips: named states, triggers that move between them, and named events inside clips.</summary>
/// <remarks>
/// Each time it is enabled the animator starts its default state from the beginning. A trigger stays set until a
/// transition uses it (from the current state, or from any state). Clip events fire in time order when play passes
/// them, also the ones at the very end; then <see cref="OnStateCompleted"/> fires, and the state's
/// <see cref="AnimatorState.Next"/> (if any) begins. Runs in the Animate phase on scaled time unless
/// <see cref="UnscaledTime"/>.
/// </remarks>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<(string Trigger, AnimatorState To)> anyState = new();
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> handlers = new(StringComparer.Ordinal);
    private AnimatorState? current;
    private float time;
    private float lastTime;
    private bool completedFired;

    public AnimatorState? DefaultState { get; set; }

    public float Speed { get; set; } = 1f;

    public bool UnscaledTime { get; set; }

    /// <summary>Every clip event, by name.</summary>
    public event Action<string>? OnEvent;

    /// <summary>A non-looping state reached the end of its clip.</summary>
    public event Action<string>? OnStateCompleted;

    public AnimatorState? CurrentState => current;

    public string CurrentStateName => current?.Name ?? "";

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => time;

    /// <summary>0..1 through the current clip (past 1 for loops: cycles done plus the fraction).</summary>
    public float NormalizedTime => current == null || current.Length <= 0f ? 1f : time / current.Length;

    protected internal override void OnEnable()
    {
        AnimationRunner.Ensure().Add(this);
        triggers.Clear();
        var start = DefaultState ?? current;
        if (start != null) Enter(start, 0f);
    }

    protected internal override void OnDisable() => AnimationRunner.Ensure().Remove(this);

    /// <summary>Adds a state; the first one added is the default.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (states.ContainsKey(name)) throw new ArgumentException($"The animator on {Name} already has a state named {name}.", nameof(name));
        var s = new AnimatorState(name, clip);
        states[name] = s;
        DefaultState ??= s;
        if (current == null && IsActiveAndEnabled) Enter(s, 0f);
        return s;
    }

    public AnimatorState? GetState(string name) => states.GetValueOrDefault(name);

    /// <summary>From whatever state plays, go to <paramref name="to"/> when the trigger is set.</summary>
    public void AddAnyStateTransition(string trigger, AnimatorState to) => anyState.Add((trigger, to));

    /// <summary>Calls the action whenever a clip event of that name fires.</summary>
    public void AddEventHandler(string eventName, Action action) =>
        handlers[eventName] = handlers.TryGetValue(eventName, out var old) ? old + action : action;

    public void RemoveEventHandler(string eventName, Action action)
    {
        if (!handlers.TryGetValue(eventName, out var old)) return;
        var left = old - action;
        if (left == null) handlers.Remove(eventName);
        else handlers[eventName] = left;
    }

    public void SetTrigger(string trigger)
    {
        triggers.Add(trigger);
        if (IsActiveAndEnabled) ApplyTriggers();
    }

    public void ResetTrigger(string trigger) => triggers.Remove(trigger);

    /// <summary>Jumps to a state by name, at a fraction of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(stateName, out var s)) throw new ArgumentException($"The animator on {Name} has no state named {stateName}.", nameof(stateName));
        Enter(s, normalizedTime * s.Length);
    }

    internal void Step()
    {
        if (current == null) return;
        ApplyTriggers();
        float dt = (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed * current.Speed;
        if (dt <= 0f) return;
        Advance(dt);
    }

    private void Advance(float dt)
    {
        var state = current!;
        float length = state.Length;
        float next = time + dt;
        if (state.Loop && length > 0f)
        {
            while (next >= length)
            {
                FireEvents(state, lastTime, length);
                if (current != state) return;
                next -= length;
                lastTime = -1f;
            }
            time = next;
            FireEvents(state, lastTime, time);
            if (current == state) Sample();
            return;
        }
        time = Math.Min(next, length);
        FireEvents(state, lastTime, time);
        if (current != state) return;
        Sample();
        if (time >= length && !completedFired)
        {
            completedFired = true;
            try { OnStateCompleted?.Invoke(state.Name); }
            catch (Exception e) { Log.Error($"A state-completed handler of the animator on {Name} threw: {e}"); }
            if (current == state && state.Next != null) Enter(state.Next, 0f);
        }
    }

    private void FireEvents(AnimatorState state, float from, float to)
    {
        lastTime = to;
        var clip = state.Clip;
        if (clip == null) return;
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= from || e.Time > to) continue;
            Raise(e.Name);
            if (current != state) return;
        }
    }

    private void Raise(string name)
    {
        try
        {
            OnEvent?.Invoke(name);
            if (handlers.TryGetValue(name, out var h)) h();
        }
        catch (Exception e) { Log.Error($"The animation event {name} on {Name} threw: {e}"); }
    }

    private void ApplyTriggers()
    {
        if (triggers.Count == 0 || current == null) return;
        // Several hops in one go are allowed, but a cycle of triggers must not spin forever.
        for (int guard = 0; guard < 8; guard++)
        {
            var to = FindTransition(current!.transitions) ?? FindTransition(anyState);
            if (to == null) return;
            Enter(to, 0f);
        }
    }

    private AnimatorState? FindTransition(List<(string Trigger, AnimatorState To)> list)
    {
        foreach (var (trigger, to) in list)
            if (triggers.Remove(trigger)) return to;
        return null;
    }

    private void Enter(AnimatorState state, float at)
    {
        current = state;
        time = Math.Clamp(at, 0f, Math.Max(0f, state.Length));
        lastTime = time > 0f ? time : -1f;
        completedFired = false;
        // Events at time 0 fire as the state begins.
        FireEvents(state, -1f, time > 0f ? time : 0f);
        if (current != state) return;
        Sample();
    }

    private void Sample()
    {
        if (current?.Clip is { } clip) clip.Sample(GameObject, time);
    }
}
