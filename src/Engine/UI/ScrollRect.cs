/*
 * Moves Content within the view by changing its AnchoredPosition, in response to drags, the wheel,
 * leftover speed or a normalised position set from code. Drags, wheel steps and the per-frame
 * motion in LateUpdate work out a new position, ask Offset how far it lies out of bounds, and pass
 * the result to SetContent, which stores it and tells the listeners. During a drag LateUpdate only
 * measures speed; after it, that speed drives the glide and, in Elastic mode, feeds the spring
 * back. Without Content nothing moves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;

namespace Engine.UI;

public enum MovementType
{
    /// <summary>Content may be pulled past the edges and springs back.</summary>
    Elastic,
    /// <summary>Content stops at the edges.</summary>
    Clamped,
    /// <summary>
    /// Offset returns zero in this mode, so no edge limits a drag, a glide or the wheel.
    /// </summary>
    Unrestricted,
}

/// <summary>Scrolls a content rectangle inside a viewport: drag with inertia, the wheel, elastic edges, and from code.</summary>
/// <remarks>
/// Normalised positions run from 0 at the start (top, or left) to 1 at the end (bottom, or right). The wheel moves
/// <see cref="ScrollSensitivity"/> reference units a notch and stops at the edges.
/// </remarks>
public sealed class ScrollRect : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Content speed per axis, in anchored-position units per second.
    /// </summary>
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Pointer and content positions when the drag began. OnDrag measures from these, not from the
    /// previous event, so the rubber band's shortening does not build up from event to event.
    /// </summary>
    private Vector2 dragStartPointer, dragStartContent;
    private Vector2 lastContent;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; null uses this object's rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds-ish of the spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 80f;

    public Vector2 Velocity { get => velocity; set => velocity = value; }

    /// <summary>Called with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform View => Viewport ?? (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Two separate moves, so listeners can be called twice, the first time with only the
        // horizontal part changed.
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>0 shows the top of the content, 1 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 shows the left of the content, 1 its right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>Stops any motion.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        var pos = Content.AnchoredPosition;
        var offset = Offset(Vector2.Zero);
        // An offset alone is enough to enter, so content left out of bounds, say after a resize,
        // is pulled back even when at rest.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                if (!Allowed(axis)) { Set(ref velocity, axis, 0); continue; }
                float o = Get(offset, axis);
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    // The speed left from the drag goes into the spring, so the motion turns round
                    // smoothly instead of restarting from zero.
                    float v = Get(velocity, axis);
                    float p = SmoothDamp(Get(pos, axis), Get(pos, axis) + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    Set(ref pos, axis, p);
                    Set(ref velocity, axis, v);
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135 a speed of
                    // 1000 is 135 after one second, however many frames that took. Decay alone
                    // would never reach zero, hence the cut below 1.
                    float v = Get(velocity, axis) * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    Set(ref velocity, axis, v);
                    Set(ref pos, axis, Get(pos, axis) + v * dt);
                }
                else Set(ref velocity, axis, 0);
            }
            if (MovementType == MovementType.Clamped)
            {
                // Content has not moved yet, so Offset needs the planned move to judge the new
                // position.
                var delta = pos - Content.AnchoredPosition;
                pos += Offset(delta);
            }
            SetContent(pos);
        }
        if (dragging && Inertia && dt > 0)
        {
            // Blends the new sample in gradually, a fifth of it at a dt of 0.02, which evens out
            // jerky input. A pointer held still brings the speed down again, so a late release
            // does not fling the content.
            var v = (Content.AnchoredPosition - lastContent) / dt;
            velocity = Vector2.Lerp(velocity, v, MathF.Min(1f, dt * 10f));
        }
        lastContent = Content.AnchoredPosition;
    }

    public void OnPointerDown(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        dragging = true;
        velocity = Vector2.Zero;
        dragStartPointer = e.Position;
        dragStartContent = Content.AnchoredPosition;
        lastContent = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null) return;
        var pos = dragStartContent + (e.Position - dragStartPointer);
        if (!Horizontal) pos.X = Content.AnchoredPosition.X;
        if (!Vertical) pos.Y = Content.AnchoredPosition.Y;
        // The rectangles Offset reads are still at the current position, so the move is given
        // relative to that and not to the drag's start. Adding the result puts the content exactly
        // at the edge.
        var offset = Offset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Past an edge the content follows the finger less and less (rubber band).
            var view = View.Size;
            // The correction points back inside, so subtracting a damped part of it lets the
            // content out past the edge again.
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContent(pos);
    }

    /// <summary>
    /// The last sampled velocity is kept on purpose: LateUpdate continues from it.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        float d = e.ScrollDelta * ScrollSensitivity;
        var pos = Content.AnchoredPosition;
        // The wheel moves the horizontal axis only when vertical scrolling is off.
        if (Vertical) pos.Y += d;
        else if (Horizontal) pos.X += d;
        velocity = Vector2.Zero;
        if (MovementType != MovementType.Unrestricted) pos += Offset(pos - Content.AnchoredPosition);
        SetContent(pos);
    }

    /// <summary>How far the content must move (after moving by delta) to be back inside the viewport's bounds.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (Content == null || MovementType == MovementType.Unrestricted) return Vector2.Zero;
        var view = View.WorldRect;
        var c = Content.WorldRect;
        var min = c.Min + delta;
        var max = c.Max + delta;
        var result = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!Allowed(axis)) continue;
            float vMin = Get(view.Min, axis), vMax = Get(view.Max, axis);
            float cMin = Get(min, axis), cMax = Get(max, axis);
            float o = 0;
            // With a view of 0 to 100, content at 30 to 330 gives -30, content at -250 to 50 gives
            // 50, and content at -20 to 280 covers the view and gives 0. Content no larger than
            // the view is aligned to its start.
            if (cMax - cMin <= vMax - vMin || cMin > vMin) o = vMin - cMin; // smaller than the view, or pulled past the start
            else if (cMax < vMax) o = vMax - cMax;
            Set(ref result, axis, o);
        }
        return result;
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        var view = View.WorldRect;
        var c = Content.WorldRect;
        float hidden = Get(c.Size, axis) - Get(view.Size, axis);
        // Content that fits has nothing to scroll; leaving here also avoids a division by zero.
        if (hidden <= 0) return 0;
        return Math.Clamp((Get(view.Min, axis) - Get(c.Min, axis)) / hidden, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        // Refresh comes before the rectangles are read, since the target is worked out from their
        // sizes and positions.
        UiSystem.Current?.Refresh();
        var view = View.WorldRect;
        var c = Content.WorldRect;
        float hidden = MathF.Max(0, Get(c.Size, axis) - Get(view.Size, axis));
        // For a view starting at 0 with 200 units hidden, 0.25 puts the content's start at -50.
        // GetNormalized does the reverse: 50 / 200.
        float targetMin = Get(view.Min, axis) - Math.Clamp(value, 0f, 1f) * hidden;
        var pos = Content.AnchoredPosition;
        Set(ref pos, axis, Get(pos, axis) + targetMin - Get(c.Min, axis));
        velocity = Vector2.Zero;
        SetContent(pos);
    }

    private void SetContent(Vector2 pos)
    {
        // Listeners hear only of real changes, and after the position is stored. The value they
        // get is clamped, so content pulled past an edge still reports 0 or 1.
        if (Content == null || Content.AnchoredPosition == pos) return;
        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private bool Allowed(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>
    /// Grows ever more slowly and stays below viewSize: in a view of 500, an overshoot of 100 shows
    /// as about 50. The sign of overStretch is kept.
    /// </summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    /// <summary>
    /// A damped spring step, where exp approximates e to the power of -x and so stays stable on
    /// long frames. From 30 towards 0 at rest, with smoothTime 0.1 and dt 0.02, the result is about
    /// 28.2.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step has passed the target from either side; it then lands on the target
        // and stops, so the spring does not swing back and forth.
        if ((target - current > 0f) == (result > target)) { result = target; velocity = 0; }
        return result;
    }
}
