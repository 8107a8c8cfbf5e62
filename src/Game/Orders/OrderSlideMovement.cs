using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>Carries a card's contents from where they were drawn to the card's new place, so reordering glides.</summary>
/// <remarks>At rest its local position is zero (for a rect transform: a zero anchored position).</remarks>
public sealed class OrderSlideMovement : Component
{
    // Settings
    public float moveTime = 0.3f;

    // State
    private Vector3 from;
    private float elapsed = -1f;

    public bool Sliding => elapsed >= 0f;

    protected override void Update()
    {
        if (elapsed < 0f) return;
        elapsed += Time.DeltaTime;
        float t = moveTime <= 0f ? 1f : Math.Clamp(elapsed / moveTime, 0f, 1f);
        var parent = Transform.Parent;
        var home = parent?.Position ?? Vector3.Zero;
        SetWorld(Vector3.Lerp(from, home, t));
        if (t >= 1f)
        {
            elapsed = -1f;
            SetLocal(Vector3.Zero);
        }
    }

    /// <summary>Starts gliding from a world position to the parent's.</summary>
    public void Slide(Vector3 worldFrom)
    {
        from = worldFrom;
        elapsed = 0f;
        SetWorld(worldFrom);
    }

    /// <summary>Stops at home at once.</summary>
    public void Snap()
    {
        elapsed = -1f;
        SetLocal(Vector3.Zero);
    }

    private void SetWorld(Vector3 world)
    {
        var parent = Transform.Parent;
        SetLocal(parent == null ? world : parent.InverseTransformPoint(world) - parent.InverseTransformPoint(parent.Position));
    }

    private void SetLocal(Vector3 local)
    {
        if (Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(local.X, local.Y);
        else Transform.LocalPosition = local;
    }
}
