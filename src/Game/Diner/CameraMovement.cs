using System.Numerics;
using Diner;
using Engine.Cameras;
using Engine.Core;
using Engine.Events;
using Engine.Tweens;
using Engine.UI;
using Engine.World;

/// <summary>The diner's camera: pans with one finger (or the mouse), zooms with two (or the wheel) within limits, stays
/// inside <see cref="cameraBounds"/>, reports a tap on the diner that no UI took, and centres on the story's anchor.</summary>
public sealed class CameraMovement : Component
{
    /// <summary>A range of floats.</summary>
    public struct MinMax
    {
        public float min, max;

        public MinMax(float min, float max)
        {
            this.min = min;
            this.max = max;
        }
    }

    /// <summary>An axis-aligned box by centre and half extents.</summary>
    public struct Bounds
    {
        public Vector3 center, extents;

        public Bounds(Vector3 center, Vector3 extents)
        {
            this.center = center;
            this.extents = extents;
        }

        public Vector3 Min => center - extents;
        public Vector3 Max => center + extents;
    }

    public Camera? cam;
    /// <summary>World units per screen unit of finger movement per unit of orthographic size.</summary>
    public float moveRate = 0.0021f;
    public float zoomRate = 0.005f;
    public Vector3 flatForwardDirection;
    public float previousTouchGap;
    public MinMax orthographicLimits = new(4f, 12f);
    public Bounds cameraBounds = new(Vector3.Zero, new Vector3(100f, 100f, 100f));
    public readonly UiEvent onUnblockedClick = new();

    // A press that began on the UI stays the UI's for its whole length.
    private bool pressOnUi;
    private bool pressing;
    private TweenHandle glide;

    public float EffectivePanRate => moveRate * (cam?.OrthographicSize ?? 1f);

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
        var f = cam != null ? cam.Forward : Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
        var flat = new Vector3(f.X, 0f, f.Z);
        flatForwardDirection = flat.LengthSquared() < 1e-8f ? Vector3.UnitZ * -1f : Vector3.Normalize(flat);
    }

    protected override void Start() => RecenterCamera();

    protected override void Update()
    {
        if (cam == null) return;
        int touches = Input.TouchCount;
        if (touches == 1 && Input.TryGetPointer(0, out var p))
        {
            if (p.Phase == PointerPhase.Began)
            {
                pressOnUi = EventSystem.PointerOverUI(0);
                pressing = true;
                if (!pressOnUi) onUnblockedClick.Invoke();
            }
            else if (!pressing)
            {
                pressOnUi = EventSystem.PointerOverUI(0);
                pressing = true;
            }
            if (!pressOnUi && p.Phase == PointerPhase.Moved && p.Delta != Vector2.Zero) Pan(p.Delta);
        }
        else if (touches >= 2 && Input.TryGetPointer(0, out var a) && Input.TryGetPointer(1, out var b))
        {
            float d = Vector2.Distance(a.Position, b.Position);
            if (a.Phase == PointerPhase.Began || b.Phase == PointerPhase.Began) previousTouchGap = d;
            else if (!EventSystem.PointerOverUI(0) && !EventSystem.PointerOverUI(1) && (a.Phase == PointerPhase.Moved || b.Phase == PointerPhase.Moved))
            {
                SetSize(cam.OrthographicSize - zoomRate * (d - previousTouchGap));
                previousTouchGap = d;
            }
        }
        if (touches == 0) pressing = false;
        // The wheel comes as a pinch about the cursor (the engine maps it); a scroll view over the cursor keeps it.
        if (touches < 2 && Input.PinchScale != 1f && !Input.WheelUsedByUI && !Physics.ScreenPointBlockedByUI(Input.PinchCenter))
            SetSize(cam.OrthographicSize / Input.PinchScale);
    }

    protected override void LateUpdate() => Clamp();

    /// <summary>Moves by a finger's screen movement: the scene follows the finger, the height stays.</summary>
    public void Pan(Vector2 screenDelta)
    {
        float r = EffectivePanRate;
        var right = cam != null ? cam.Right : Vector3.UnitX;
        Transform.Position += -right * screenDelta.X * r + flatForwardDirection * screenDelta.Y * r;
        KillGlide();
    }

    private void SetSize(float size)
    {
        if (cam == null) return;
        cam.OrthographicSize = Math.Clamp(size, orthographicLimits.min, orthographicLimits.max);
    }

    /// <summary>Keeps the position inside the bounds (runs last every frame, after a recentring too).</summary>
    public void Clamp()
    {
        var p = Transform.Position;
        var c = Vector3.Clamp(p, cameraBounds.Min, cameraBounds.Max);
        if (c != p) Transform.Position = c;
    }

    public void SetCameraBounds(Bounds bounds) => cameraBounds = bounds;

    /// <summary>Jumps to the current story anchor; nothing without a story in the scene.</summary>
    public void RecenterCamera()
    {
        var anchor = CurrentAnchor();
        if (anchor == null || cam == null) return;
        KillGlide();
        Transform.Position = cam.FocusPosition(anchor.Position);
    }

    /// <summary>Glides to the current story anchor over <paramref name="time"/> seconds.</summary>
    public void SmoothRecenterCamera(float time)
    {
        var anchor = CurrentAnchor();
        if (anchor != null) SmoothFocus(anchor, time);
    }

    /// <summary>Glides to look at any object.</summary>
    public void SmoothFocus(Transform target, float time)
    {
        if (cam == null) return;
        KillGlide();
        var goal = cam.FocusPosition(target.Position);
        goal = Vector3.Clamp(goal, cameraBounds.Min, cameraBounds.Max);
        glide = Transform.TweenMove(goal, time).SetEase(Ease.InOutSine);
    }

    private void KillGlide()
    {
        glide.Kill();
        glide = default;
    }

    private static Transform? CurrentAnchor()
    {
        var t = SceneManager.FindService<IStoryAnchorSource>()?.CurrentAnchor;
        return t.Exists() ? t : null;
    }
}
