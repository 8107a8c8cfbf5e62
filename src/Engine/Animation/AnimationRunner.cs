/*
 * Holds the enabled animators and steps them one after another in each Animate call. Animators
 * join in OnEnable and leave in OnDisable, both through Ensure, which registers a runner with
 * Application if none is found there.
 */
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Animation;

/// <summary>Steps every enabled animator in the Animate phase.</summary>
public sealed class AnimationRunner : IEngineSystem
{
    private readonly List<Animator?> animators = new(32);
    /// <summary>
    /// True during the loop in Animate, when removal must not shift entries: taking out index 1
    /// while i is 1 would move entry 2 into its place, and the loop would skip it.
    /// </summary>
    private bool stepping;

    private AnimationRunner() { }

    public int Order => 10;

    public static AnimationRunner Ensure()
    {
        var s = Application.GetSystem<AnimationRunner>();
        if (s != null) return s;
        s = new AnimationRunner();
        Application.AddSystem(s);
        return s;
    }

    internal void Add(Animator a)
    {
        // A second entry for the same animator would advance its time twice a frame.
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator item)
    {
        int i = animators.IndexOf(item);
        if (i < 0) return;
        // While stepping, a handler may switch other entries off: leave a gap, closed after the loop.
        if (stepping) animators[i] = null;
        else animators.RemoveAt(i);
    }

    void IEngineSystem.Animate()
    {
        stepping = true;
        try
        {
            // Count is read again on each pass, so an animator enabled by a handler is appended
            // and stepped in this same loop.
            for (int i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                if (a == null || a.IsDestroyed) { animators[i] = null; continue; }
                try { a.Step(); }
                catch (Exception e) { Log.Error($"The animator on {a.Name} failed: {e}"); }
            }
        }
        finally
        {
            stepping = false;
            animators.RemoveAll(static a => a == null);
        }
    }
}
