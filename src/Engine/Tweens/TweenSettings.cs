namespace Engine.Tweens;

/// <summary>The fluent settings of a tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.curve = null;
        return t;
    }

    /// <summary>Eases by a curve over time 0..1 (its value 0 at the start value, 1 at the end value).</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween
    {
        t.curve = curve;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (!t.started) t.delay = Math.Max(0f, Motion.Length(seconds));
        t.parent?.RefreshSlot(t);
        return t;
    }

    /// <summary>Repeats the tween; -1 for endless.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (!t.started) t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = type;
        t.parent?.RefreshSlot(t);
        return t;
    }

    /// <summary>Runs on unscaled time (on through a time scale of 0) when true.</summary>
    public static T SetUnscaledTime<T>(this T t, bool unscaled = true) where T : Tween
    {
        t.unscaled = unscaled;
        return t;
    }

    /// <summary>With false the tween stays after it ends, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>Ties the tween to an object: <see cref="Tween.Kill(object, bool)"/> finds it by this, and it ends quietly when a component or object target is destroyed.</summary>
    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.target = target;
        return t;
    }

    /// <summary>Starts paused (or not); <see cref="Tween.Play()"/> starts it.</summary>
    public static T SetPaused<T>(this T t, bool paused = true) where T : Tween
    {
        t.playing = !paused;
        return t;
    }

    /// <summary>When the delay has passed, each time the tween begins.</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween
    {
        t.onStart = callback;
        return t;
    }

    /// <summary>After every step.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween
    {
        t.onUpdate = callback;
        return t;
    }

    /// <summary>After each cycle, the last one included.</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween
    {
        t.onStepComplete = callback;
        return t;
    }

    /// <summary>When the tween reaches its end (never for endless loops unless completed by hand).</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween
    {
        t.onComplete = callback;
        return t;
    }

    /// <summary>When the tween is killed, after finishing or otherwise.</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween
    {
        t.onKill = callback;
        return t;
    }
}
