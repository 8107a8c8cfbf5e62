using Engine.Core;
using Engine.Events;

namespace ShortOrder.Screen;

/// <summary>On a pop-up's dim backdrop: a tap on the backdrop itself, not on the panel over it, closes the pop-up.</summary>
public sealed class TapOutsideCloses : Component, IPointerClickHandler
{
    // Settings
    public Action? close;

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        // Taps on the panel bubble up to here too; only the backdrop's own count.
        if (e.Hovered == GameObject || ScreenFill.IsBackdropOf(e.Hovered, GameObject)) close?.Invoke();
    }
}
