using Engine.Core;

namespace Engine.UI;

/// <summary>Fades, disables or lets rays through a whole subtree at once.</summary>
public sealed class CanvasGroup : Component
{
    private sealed class RunState
    {
        public int Version = 1;
    }

    /// <summary>Moves on whenever a group's interactable or ray blocking, its place in the groups above, or whether it
    /// counts at all may have changed; with <see cref="Transform.HierarchyVersion"/> it tells a cached
    /// <see cref="Resolve"/> that it is still true.</summary>
    internal static int Version => EngineRun.Current.State<RunState>().Version;

    private static void Changed() => EngineRun.Current.State<RunState>().Version++;

    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksRaycasts = true;
    private bool ignoreParentGroups;

    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>False makes every selectable below non-interactable.</summary>
    public bool Interactable { get => interactable; set { if (interactable != value) { interactable = value; Changed(); } } }

    /// <summary>False lets rays pass through every graphic below.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set { if (blocksRaycasts != value) { blocksRaycasts = value; Changed(); } } }

    /// <summary>Whether groups above this one are ignored.</summary>
    public bool IgnoreParentGroups { get => ignoreParentGroups; set { ignoreParentGroups = value; Changed(); UiRegistry.Changed(this, subtree: true); } }

    protected internal override void OnEnable() { Changed(); UiRegistry.Changed(this, subtree: true); }
    protected internal override void OnDisable() { Changed(); UiRegistry.Changed(this, subtree: true); }

    /// <summary>Alpha of this group times its enclosing groups'.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = alpha;
            if (ignoreParentGroups) return a;
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                var g = p.GameObject.GetComponent<CanvasGroup>();
                if (g == null || !g.IsActiveAndEnabled) continue;
                a *= g.alpha;
                if (g.ignoreParentGroups) break;
            }
            return a;
        }
    }

    /// <summary>Alpha, interactable and ray blocking of an object, from every group at or above it.</summary>
    public static void Resolve(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            alpha *= g.alpha;
            interactable &= g.interactable;
            blocksRaycasts &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
    }
}
