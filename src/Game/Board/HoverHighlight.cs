using Engine.Core;
using Engine.Events;
using Engine.UI;

namespace Mergeboard;

/// <summary>Fades a highlight in while the mouse is over the object (a board cell, an order's request), so the player
/// sees what a click would take.</summary>
/// <remarks>Only the mouse (pointer 0) hovers; fingers press without a hover. On a board cell, a hidden cell takes no
/// clicks and stays dark.</remarks>
public sealed class HoverHighlight : Component, IPointerEnterHandler, IPointerExitHandler
{
    private const float FadeSpeed = 10f;

    // Settings
    public Image? highlight;

    // State
    private FoodItemDataHolder? cell;
    private bool over;
    private float shown;
    private float fullAlpha = 1f;

    protected override void Awake()
    {
        cell = GetComponent<FoodItemDataHolder>();
        if (highlight != null)
        {
            fullAlpha = highlight.Alpha;
            highlight.Alpha = 0f;
            highlight.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (highlight == null) return;
        float target = over && (cell == null || !cell.Hidden) ? 1f : 0f;
        if (shown == target) return;
        shown = target > shown ? MathF.Min(target, shown + FadeSpeed * Time.UnscaledDeltaTime) : MathF.Max(target, shown - FadeSpeed * Time.UnscaledDeltaTime);
        highlight.Enabled = shown > 0f;
        highlight.Alpha = fullAlpha * shown;
    }

    protected override void OnDisable()
    {
        over = false;
        shown = 0f;
        if (highlight != null) highlight.Enabled = false;
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData e)
    {
        if (e.PointerId == 0) over = true;
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData e)
    {
        if (e.PointerId == 0) over = false;
    }
}
