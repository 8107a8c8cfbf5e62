/*
 * Shows one StaffSlot on the roster screen and seats tiles in it, once Setup has bound the slot
 * and the screen. A tap during placing goes through Tap to OnAddStaffTile, which asks the slot to
 * accept the member, moves the tile and ends the placing. The handler left in changeAction later
 * sends the tile back to the grid when the slot's member changes.
 */
using Engine.Core;
using Engine.Events;
using Engine.UI;
using Zarn.UI;

namespace Staff;

/// <summary>One staff slot on the staff screen; while a tile is being placed a tap seats it here.</summary>
public sealed class StaffSlotUI : Component, IPointerClickHandler
{
    // Settings
    public RectTransform? tileHolder;
    public GameObject? lockedDisplay;
    /// <summary>Shown while the slot has not opened yet, with the level it opens at.</summary>
    public Text? closedLabel;
    public GameObject? clickInterceptor;
    public StaffSelectionScreen? screen;

    private StaffSlot? slot;
    /// <summary>
    /// The return handler of the tile seated here, or null when there is none; it listens to the
    /// slot's OnStaffMemberChanged and unsubscribes itself when it runs.
    /// </summary>
    private Action? changeAction;

    public StaffSlot? Slot => slot;
    public RectTransform? TileHolder => tileHolder;

    public void Setup(StaffSlot staffSlot, StaffSelectionScreen owner)
    {
        slot = staffSlot;
        screen = owner;
        slot.OnBoostStateChanged += UpdateLocked;
        UpdateLocked();
    }

    protected override void OnDestroy()
    {
        if (slot != null) slot.OnBoostStateChanged -= UpdateLocked;
    }

    public void UpdateLocked()
    {
        if (slot == null) return;
        lockedDisplay?.SetActive(slot.Locked);
        if (closedLabel != null)
        {
            closedLabel.GameObject.SetActive(!slot.IsOpen);
            closedLabel.Value = "Opens at level " + slot.requiredLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void ShowInterceptor(bool shown) => clickInterceptor?.SetActive(shown && slot is { IsOpen: true });

    public void OnPointerClick(PointerEventData e) => Tap();

    public void Tap()
    {
        if (screen?.CurrentlyAssigning is not { } tile || slot == null || slot.Locked || !slot.IsOpen) return;
        // Sends the old tile back first. Its handler is unsubscribed by then, so the
        // AssignStaffMember call that follows doesn't return it a second time.
        if (slot.CurrentlyAssignedMember != null) changeAction?.Invoke();
        OnAddStaffTile(tile);
        AudioManager.Instance?.Play(StaffSelectionScreen.ClickSound);
    }

    /// <summary>Seats a tile here: the member joins the slot and the tile goes back to the grid when it leaves.</summary>
    public void OnAddStaffTile(StaffUITile tile)
    {
        if (slot == null || screen == null || tile.Member == null) return;
        if (!slot.AssignStaffMember(tile.Member)) return;
        if (tileHolder != null)
        {
            tile.Transform.SetParent(tileHolder, false);
            ((RectTransform)tile.Transform).Stretch();
        }
        clickInterceptor?.SetActive(false);
        tile.OnTileAssigned();
        if (changeAction != null) slot.OnStaffMemberChanged -= changeAction;
        Action? action = null;
        action = () =>
        {
            slot.OnStaffMemberChanged -= action;
            if (changeAction == action) changeAction = null;
            screen.ReturnTile(tile);
        };
        changeAction = action;
        // Subscribed after AssignStaffMember, which raises this event itself; any earlier and the
        // tile would be sent back as soon as it was seated.
        slot.OnStaffMemberChanged += changeAction;
        screen.FinishAssigning();
        var s = slot;
        // Emptying the slot raises OnStaffMemberChanged, which runs the handler above and returns
        // the tile. A locked slot refuses, and the tile stays.
        tile.OnRemoveAction = () => s.AssignStaffMember(null);
    }
}
