using Engine.Core;

namespace Engine.UI;

/// <summary>Fades, disables or lets rays through a whole subtree at once.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksRaycasts = true;
    private bool ignoreParentGroups;

    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>False makes every selectable below non-interactable.</summary>
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>False lets rays pass through every graphic below.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set { blocksRaycasts = value; } }

    /// <summary>Whether groups above this one are ignored.</summary>
    public bool IgnoreParentGroups { get => ignoreParentGroups; set { ignoreParentGroups = value; UiRegistry.Changed(this, subtree: true); } }

    protected internal override void OnEnable() => UiRegistry.Changed(this, subtree: true);
    protected internal override void OnDisable() => UiRegistry.Changed(this, subtree: true);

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
