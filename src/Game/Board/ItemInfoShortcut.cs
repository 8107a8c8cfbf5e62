using Engine.Core;
using Engine.Events;

namespace Mergeboard;

/// <summary>A right click on a board item opens its information pop-up, as the panel's info button does.</summary>
/// <remarks>The item is the one under the mouse as the event system sees it, so anything drawn over the board (a
/// pop-up's shade, a dragged picture) takes the click instead.</remarks>
public sealed class ItemInfoShortcut : Component
{
    // Settings
    /// <summary>The pop-up to open; the scene's one when unset.</summary>
    public OrderInfoScreen? infoScreen;

    protected override void Update()
    {
        if (!Input.SecondaryPressed || !Input.HasHover) return;
        if (Zarn.UI.UIManager.Instance?.IsPopupShowing == true) return;
        // A board cell or an order's requested item.
        var hovered = EventSystem.Current?.GetPointer(0)?.Hovered;
        var item = hovered.Exists() ? hovered!.GetComponentInParent<IShownItem>() : null;
        // A hidden cell keeps its secret; an empty one has nothing to tell.
        if (item == null || item.Hidden || item.GetMyMergeData() == null) return;
        var screen = infoScreen.Exists() ? infoScreen : OrderInfoScreen.Instance;
        screen?.DisplayOrder(item);
    }
}
