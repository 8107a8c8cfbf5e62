/*
 * Keeps the current run's tweens in one list, steps them each frame and recycles the killed ones.
 * NewTweener and NewSequence take an object from a pool, or make one, and Activate appends it to
 * the list. Animate advances the list, then Compact drops killed entries and hands them to
 * Release, which resets and pools them. A tween with a parent belongs to its sequence, so the
 * loops and queries here pass over it.
 */
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Tweens;

/// <summary>Steps every top-level tween once a frame in the Animate phase, and pools tween objects.</summary>
/// <remarks>It adds itself to the application when the first tween is made (once a run).</remarks>
public sealed class TweenSystem : IEngineSystem
{
    private sealed class RunState
    {
        public readonly TweenSystem instance = new();
        public readonly List<Tween> running = new(256);
        public readonly Stack<Tweener> freeTweeners = new();
        public readonly Stack<Sequence> freeSequences = new();
        public bool stepping;
        public bool joined;
    }

    private static RunState S => EngineRun.Current.State<RunState>();


    private TweenSystem() { }

    public int Order => 0;

    /// <summary>
    /// Paused and completed tweens count too, since being active and without a parent is the whole
    /// test.
    /// </summary>
    internal static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in S.running) if (t.active && t.parent == null) n++;
            return n;
        }
    }

    void IEngineSystem.Animate()
    {
        var running = S.running;
        int frame = Time.FrameCount;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        S.stepping = true;
        try
        {
            // Tweens made during this loop are appended and wait for the next frame.
            for (int i = 0; i < running.Count; i++)
            {
                var t = running[i];
                // The frame test also holds back a tween made earlier in this same frame, so its
                // first step comes in the next one.
                if (!t.active || t.parent != null || !t.playing || t.completed || t.createdFrame == frame) continue;
                try { t.Advance(t.unscaled ? unscaled : scaled); }
                catch (Exception e)
                {
                    Log.Error($"A tween failed and was killed: {e}");
                    // This only marks the tween; Compact releases it after the loop, and the rest
                    // of the list still gets its step.
                    t.active = false;
                }
            }
        }
        finally { S.stepping = false; }
        Compact();
    }

    /// <summary>Drops killed tweens and those taken into sequences; killed ones return to the pool.</summary>
    private static void Compact()
    {
        var running = S.running;
        int w = 0;
        // Survivors slide down in order: with A, a killed B and C, C moves to index 1 and the one
        // slot left over at the end is cut.
        for (int r = 0; r < running.Count; r++)
        {
            var t = running[r];
            // Tested before the killed check, so a child leaves the list here but is left for its
            // sequence to release.
            if (t.parent != null) continue;
            if (!t.active) { Release(t); continue; }
            running[w++] = t;
        }
        running.RemoveRange(w, running.Count - w);
    }

    internal static void Release(Tween t)
    {
        // A sequence's children may also sit in the running list until it is compacted: release once.
        if (t.pooled) return;
        if (t is Sequence s) s.ReleaseChildren();
        t.ResetForPool();
        t.pooled = true;
        if (t is Tweener tw) S.freeTweeners.Push(tw);
        else if (t is Sequence sq) S.freeSequences.Push(sq);
    }

    /// <summary>
    /// Sets only what is passed in: mode and the option flags rely on ResetForPool having restored
    /// their defaults, and callers such as MakePunch change them on the returned tween. A negative
    /// length becomes 0. The getter is not called yet; Capture does that.
    /// </summary>
    internal static Tweener NewTweener(object? target, float duration, Func<Tweener, System.Numerics.Vector4>? get, Action<Tweener, System.Numerics.Vector4>? set, System.Numerics.Vector4 given, Delegate? userGet, Delegate? userSet)
    {
        EnsureRunning();
        var t = S.freeTweeners.Count > 0 ? S.freeTweeners.Pop() : new Tweener();
        t.target = target;
        t.duration = Math.Max(0f, Motion.Length(duration));
        t.getter = get;
        t.setter = set;
        t.given = given;
        t.userGetter = userGet;
        t.userSetter = userSet;
        Activate(t);
        return t;
    }

    internal static Sequence NewSequence()
    {
        EnsureRunning();
        var s = S.freeSequences.Count > 0 ? S.freeSequences.Pop() : new Sequence();
        Activate(s);
        return s;
    }

    private static void Activate(Tween t)
    {
        t.pooled = false;
        // A number kept from an earlier use of this pooled object no longer matches.
        t.version++;
        t.active = true;
        t.playing = true;
        t.createdFrame = Time.FrameCount;
        S.running.Add(t);
    }

    /// <summary>
    /// A null target matches every top-level tween. The count is read again on each pass, so a
    /// tween appended meanwhile is visited too.
    /// </summary>
    internal static int KillTarget(object? target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < S.running.Count; i++)
        {
            var t = S.running[i];
            if (!t.active || t.parent != null) continue;
            if (target != null && !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        // Removing entries while Animate loops would shift later ones under its index and skip
        // some, so then its own Compact does the work.
        if (!S.stepping) Compact();
        return n;
    }

    /// <summary>
    /// Paused and completed tweens are visited as well. Tweens the action kills stay in the list
    /// until the next Compact.
    /// </summary>
    internal static int ForTarget(object target, Action<Tween> action)
    {
        int n = 0;
        for (int i = 0; i < S.running.Count; i++)
        {
            var t = S.running[i];
            if (!t.active || t.parent != null || !ReferenceEquals(t.target, target)) continue;
            action(t);
            n++;
        }
        return n;
    }

    /// <summary>
    /// A paused tween still counts, a completed one does not, even while it stays active.
    /// </summary>
    internal static bool IsTweening(object target)
    {
        foreach (var t in S.running)
            if (t.active && t.parent == null && !t.completed && ReferenceEquals(t.target, target)) return true;
        return false;
    }

    /// <summary>Joins the application's systems with the first tween of a run.</summary>
    private static void EnsureRunning()
    {
        var s = S;
        if (s.joined) return;
        s.joined = true;
        Application.AddSystem(s.instance);
    }
}
