using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Tweens;

/// <summary>Something that changes over time: a <see cref="Tweener"/> (one value) or a <see cref="Sequence"/> of them.</summary>
/// <remarks>
/// A tween plays as soon as it is made and takes its first step in the frame after, in the Animate phase. Its start
/// value is read when its delay has passed. A delay comes once, before the first cycle; loops of -1 repeat forever.
/// Finished or killed tweens go back to a pool and their objects are reused: to keep a tween for later, store a
/// <see cref="TweenHandle"/> (a tween converts to one), which ignores calls once its tween is gone.
/// A tween whose target (a component or object) is destroyed is killed without its completion callback.
/// </remarks>
public abstract class Tween
{
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal AnimationCurve? curve;
    internal bool unscaled;
    internal bool autoKill = true;
    internal object? target;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    internal float position;
    internal int completedLoops;
    internal bool playing = true;
    internal bool started;
    internal bool completed;
    internal bool active;
    internal Sequence? parent;
    internal int createdFrame;
    internal bool pooled;

    /// <summary>Grows each time the pooled object starts a new tween, so handles to the old one go stale.</summary>
    internal int version;

    /// <summary>Seconds of one cycle, without the delay.</summary>
    public float Duration => duration;

    public float Delay => delay;

    /// <summary>Number of cycles; -1 for endless.</summary>
    public int Loops => loops;

    /// <summary>Seconds since the tween began, delay included, over all cycles.</summary>
    public float Elapsed => position;

    /// <summary>The object the tween changes (or was linked to), used by <see cref="Kill(object, bool)"/>.</summary>
    public object? Target => target;

    /// <summary>Not yet killed; false once it finished (unless auto-kill is off) or was killed.</summary>
    public bool IsActive => active;

    public bool IsPlaying => active && playing && !completed;

    public bool IsComplete => completed;

    /// <summary>Delay plus all cycles; infinity for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    /// <summary>What a sequence gives this tween: endless loops count once there.</summary>
    internal float NestedDuration => delay + duration * Math.Max(1, loops);

    // ---- statics: the game's entry points --------------------------------------------------------------------

    /// <summary>Kills every running tween on the target; with <paramref name="complete"/> they jump to their end first.</summary>
    /// <returns>How many were killed.</returns>
    public static int Kill(object target, bool complete = false) => TweenSystem.KillTarget(target, complete);

    /// <summary>Kills every tween.</summary>
    public static int KillAll(bool complete = false) => TweenSystem.KillTarget(null, complete);

    /// <summary>Sends every tween on the target to its end.</summary>
    public static int Complete(object target) => TweenSystem.ForTarget(target, static t => t.Complete());

    public static int Pause(object target) => TweenSystem.ForTarget(target, static t => t.Pause());

    public static int Play(object target) => TweenSystem.ForTarget(target, static t => t.Play());

    public static int Restart(object target) => TweenSystem.ForTarget(target, static t => t.Restart());

    /// <summary>True while an active, unfinished tween runs on the target.</summary>
    public static bool IsTweening(object target) => TweenSystem.IsTweening(target);

    /// <summary>Number of active top-level tweens.</summary>
    public static int ActiveCount => TweenSystem.ActiveCount;

    /// <summary>Tweens a float from its current value (read by the getter when the tween starts) to <paramref name="end"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        TweenSystem.NewTweener(null, duration, TweenValues.FloatGet, TweenValues.FloatSet, new(end, 0, 0, 0), getter, setter);

    public static Tweener To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 end, float duration) =>
        TweenSystem.NewTweener(null, duration, TweenValues.Vector2Get, TweenValues.Vector2Set, new(end, 0, 0), getter, setter);

    public static Tweener To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float duration) =>
        TweenSystem.NewTweener(null, duration, TweenValues.Vector3Get, TweenValues.Vector3Set, new(end, 0), getter, setter);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        TweenSystem.NewTweener(null, duration, TweenValues.ColorGet, TweenValues.ColorSet, TweenValues.FromColor(end), getter, setter);

    /// <summary>Tweens a float from one value to another, handing each step to the setter.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> setter) =>
        TweenSystem.NewTweener(null, duration, null, TweenValues.FloatSet, new(to, 0, 0, 0), null, setter).WithStart(new(from, 0, 0, 0));

    public static Tweener Vector2(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float duration, Action<System.Numerics.Vector2> setter) =>
        TweenSystem.NewTweener(null, duration, null, TweenValues.Vector2Set, new(to, 0, 0), null, setter).WithStart(new(from, 0, 0));

    public static Tweener Vector3(System.Numerics.Vector3 from, System.Numerics.Vector3 to, float duration, Action<System.Numerics.Vector3> setter) =>
        TweenSystem.NewTweener(null, duration, null, TweenValues.Vector3Set, new(to, 0), null, setter).WithStart(new(from, 0));

    public static Tweener Color(Color from, Color to, float duration, Action<Color> setter) =>
        TweenSystem.NewTweener(null, duration, null, TweenValues.ColorSet, TweenValues.FromColor(to), null, setter).WithStart(TweenValues.FromColor(from));

    /// <summary>Calls the action after a delay (scaled time unless <c>SetUnscaledTime</c>).</summary>
    public static Tweener DelayedCall(float delay, Action callback)
    {
        var t = TweenSystem.NewTweener(null, 0f, null, null, default, null, null);
        t.delay = Math.Max(0f, delay);
        t.onComplete = callback;
        return t;
    }

    // ---- control -----------------------------------------------------------------------------------------------

    public void Pause() => playing = false;

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (active) playing = true;
    }

    /// <summary>Plays again from the beginning (delay included); start values stay those first read.</summary>
    public void Restart()
    {
        if (!active || parent != null) return;
        Rewind();
        playing = true;
    }

    /// <summary>Sends the tween to its end now, with its callbacks; an endless tween ends its current cycle.</summary>
    public void Complete()
    {
        if (!active || completed || parent != null) return;
        if (loops < 0)
        {
            if (!started) GotoPosition(delay);
            if (!active) return;
            ApplyCycle(duration);
            FinishCompletion();
        }
        else GotoPosition(FullDuration);
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!active || parent != null) return;
        if (complete && !completed) Complete();
        if (!active) return;
        active = false;
        Invoke(onKill);
    }

    // ---- stepping ----------------------------------------------------------------------------------------------

    /// <summary>The top-level step of a frame.</summary>
    internal void Advance(float dt)
    {
        if (IsTargetGone()) { active = false; Invoke(onKill); return; }
        GotoPosition(position + dt);
    }

    /// <summary>Moves to a time on the tween's own clock (delay included), firing what it passes.</summary>
    internal void GotoPosition(float pos)
    {
        float full = parent != null ? NestedDuration : FullDuration;
        if (pos > full) pos = full;
        if (pos < 0f) pos = 0f;
        position = pos;
        if (!started)
        {
            if (pos < delay) return;
            started = true;
            OnFirstStart();
            Invoke(onStart);
            if (!active) return;
        }
        int cycleCount = parent != null ? Math.Max(1, loops) : loops;
        float local = Math.Max(0f, pos - delay);
        int loop;
        float cycleTime;
        if (duration <= 0f)
        {
            loop = cycleCount < 0 ? 0 : cycleCount - 1;
            cycleTime = duration;
        }
        else
        {
            loop = (int)(local / duration);
            cycleTime = local - loop * duration;
            if (cycleCount >= 0 && loop >= cycleCount) { loop = cycleCount - 1; cycleTime = duration; }
        }
        if (loop < completedLoops) completedLoops = loop;
        while (completedLoops < loop)
        {
            ApplyCycle(CycleEnd(completedLoops));
            completedLoops++;
            Invoke(onStepComplete);
            if (!active) return;
            BeginCycle(completedLoops);
        }
        ApplyCycle(IsBackwards(loop) ? duration - cycleTime : cycleTime);
        Invoke(onUpdate);
        if (!active) return;
        if (pos >= full && cycleCount >= 0)
        {
            if (!completed)
            {
                Invoke(onStepComplete);
                if (!active) return;
                FinishCompletion();
            }
        }
        else completed = false;
    }

    private void FinishCompletion()
    {
        completed = true;
        Invoke(onComplete);
        if (parent == null && autoKill && active && completed)
        {
            active = false;
            Invoke(onKill);
        }
    }

    /// <summary>Back to the start of the first cycle: started values return to their start, nothing fires.</summary>
    internal void Rewind()
    {
        if (started) ApplyStart();
        position = 0f;
        completedLoops = 0;
        completed = false;
        started = false;
    }

    private bool IsBackwards(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

    private float CycleEnd(int loop) => IsBackwards(loop) ? 0f : duration;

    /// <summary>The eased fraction of a cycle time.</summary>
    internal float EasedFraction(float cycleTime)
    {
        float t = duration > 0f ? cycleTime / duration : 1f;
        return curve != null ? curve.Evaluate(t) : Easing.Evaluate(ease, t);
    }

    /// <summary>Puts back what the tween showed at its start.</summary>
    internal virtual void ApplyStart() => ApplyCycle(0f);

    /// <summary>Called once, when the delay has passed for the first time.</summary>
    internal virtual void OnFirstStart() { }

    /// <summary>Shows the state at a time inside one cycle (0..duration, already turned for yoyo).</summary>
    internal abstract void ApplyCycle(float cycleTime);

    /// <summary>A new cycle begins after the given number of finished ones.</summary>
    internal virtual void BeginCycle(int finishedCycles) { }

    internal bool IsTargetGone() => target switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    internal void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"A tween callback threw: {e}"); }
    }

    /// <summary>Clears everything for reuse from the pool.</summary>
    internal virtual void ResetForPool()
    {
        duration = delay = position = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.OutQuad;
        curve = null;
        unscaled = false;
        autoKill = true;
        target = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        completedLoops = 0;
        playing = true;
        started = completed = active = false;
        parent = null;
    }
}
