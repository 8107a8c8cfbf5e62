namespace Engine;

/// <summary>Steps every enabled animator in the Animate phase.</summary>
public sealed class AnimationRunner : IEngineSystem
{
    private readonly List<Animator> animators = new(32);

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
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a) => animators.Remove(a);

    void IEngineSystem.Animate()
    {
        for (int i = animators.Count - 1; i >= 0; i--)
        {
            if (i >= animators.Count) continue;
            var a = animators[i];
            if (a.IsDestroyed) { animators.RemoveAt(i); continue; }
            try { a.Step(); }
            catch (Exception e) { Log.Error($"The animator on {a.Name} failed: {e}"); }
        }
    }
}
