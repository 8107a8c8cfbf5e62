using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Tutorial;

/// <summary>
/// The serve prompt: a pointer that sits on the serve button of a ready order. Its origin is the pointer's tip, which
/// it keeps inside the button; the picture hangs from the tip.
/// </summary>
public sealed class OrderCompleteIndicator : Component
{
    private const float PunchStrength = -0.1f;
    private const float PunchDuration = 1f;
    private const int PunchVibrato = 5;

    // Settings
    public Image? image;

    // State
    private PersonOrderingFood? tracked;
    private float punchTime;

    /// <summary>The order whose serve button is pointed at; null while none.</summary>
    public PersonOrderingFood? Tracked => tracked;

    protected override void Awake()
    {
        image ??= GameObject.GetComponentInChildren<Image>(true);
    }

    protected override void Start() => Search();

    protected override void Update()
    {
        // A served, unready or vanished order no longer needs serving: look for another.
        if (tracked != null && (tracked.IsDestroyed || tracked.Completed || !tracked.GameObject.ActiveInHierarchy || !tracked.CheckOrderReady()))
            tracked = null;
        if (tracked == null) Search();

        var button = tracked?.GoButton;
        if (button != null) Transform.Position = Centre(button.Transform);
        if (image != null) image.Enabled = tracked != null;

        punchTime = (punchTime + Time.DeltaTime) % PunchDuration;
        float t = punchTime / PunchDuration;
        // With reduced motion the marker points without beating.
        float s = Motion.Reduced ? 1f : 1f + PunchStrength * (1f - t) * MathF.Sin(t * MathF.PI * 2f * PunchVibrato);
        if (image != null) image.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private void Search() => tracked = OrderManager.Instance?.FindReadyOrder();

    // A little below the centre, still well inside the button, so the tip covers as little of its label as it can.
    private static Vector3 Centre(Transform t)
    {
        if (t is not RectTransform rt) return t.Position;
        var r = rt.WorldRect;
        return new Vector3(r.Center.X, r.Y + r.Height * 0.75f, 0f);
    }
}
