/*
 * Turns a pointer position along the control's rectangle into a number in a range, and shows that
 * number through the anchors of a fill and a handle. Presses and drags become a fraction in
 * SetFromPointer, which goes through NormalizedValue and Value to Set, where limits, rounding,
 * visuals and the event are handled. Set the range before the value, because limits are applied
 * only when a value is set.
 */
using System.Numerics;
using Engine.Events;

namespace Engine.UI;

/// <summary>A value between <see cref="Min"/> and <see cref="Max"/>, set by pressing or dragging along the slider.</summary>
/// <remarks>The fill rectangle is stretched from the start to the value; the handle is anchored at the value.</remarks>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    /// <summary>Left to right when false, bottom to top when true.</summary>
    public bool Vertical { get; set; }

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. A reversed range works too: from
        // 10 to 0, a value of 7.5 gives 0.25.
        get => Max == Min ? 0f : (value - Min) / (Max - Min);
        set => Value = Min + Math.Clamp(value, 0f, 1f) * (Max - Min);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    /// <summary>
    /// Nothing to record, as each drag event sets the value from the pointer's absolute position.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 reference)
    {
        var rt = (RectTransform)Transform;
        var local = UiSpace.ReferenceToLocal(rt, reference);
        var r = rt.Rect;
        // Local Y grows downwards, so the vertical fraction is flipped to make the bottom 0.
        float t = Vertical ? 1f - (local.Y - r.Y) / r.Height : (local.X - r.X) / r.Width;
        NormalizedValue = t;
    }

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MathF.Min(Min, Max), MathF.Max(Min, Max));
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        // The same value raises no event, but the visuals are still redone because the range or
        // the rectangles may have changed since.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            // Only anchors change: at 0.25 a vertical fill spans 0.75 to 1, the bottom quarter of
            // its parent.
            if (Vertical) { FillRect.AnchorMin = new Vector2(0, 1 - t); FillRect.AnchorMax = Vector2.One; }
            else { FillRect.AnchorMin = Vector2.Zero; FillRect.AnchorMax = new Vector2(t, 1); }
        }
        if (HandleRect != null)
        {
            var a = Vertical ? new Vector2(0.5f, 1 - t) : new Vector2(t, 0.5f);
            HandleRect.AnchorMin = a;
            HandleRect.AnchorMax = a;
        }
    }
}
