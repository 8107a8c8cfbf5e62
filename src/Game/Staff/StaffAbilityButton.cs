/*
 * Mirrors one staff slot as a button and forwards taps to that slot, keeping no timers of its own.
 * Setup comes first: it stores the slot, finds the button and draws the current state. After that
 * the boost and cooldown callbacks switch the lit indicator, the grey look, the click listener and
 * whether a tap is accepted.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Staff;

/// <summary>A slot's button on the board screen: the member's face and ability icon; starts, or cancels, the ability.</summary>
public sealed class StaffAbilityButton : Component
{
    // Settings
    public Image? background;
    public Image? boostBackground;
    public Image? staffIcon;
    public Image? boostIcon;
    public Button? button;
    public GameObject? activeIndicator;

    private StaffSlot? slot;
    /// <summary>
    /// Copied from the member in Setup, so OnBoostStart depends on Setup having run for the seated
    /// member.
    /// </summary>
    private bool canCancel;

    public StaffSlot? Slot => slot;

    public void Setup(StaffSlot staffSlot)
    {
        slot = staffSlot;
        button ??= GameObject.GetComponent<Button>();
        var member = slot.CurrentlyAssignedMember;
        if (member == null)
        {
            SetShown(staffIcon, false);
            SetShown(boostIcon, false);
            SetShown(boostBackground, false);
            if (button != null) button.Interactable = false;
            activeIndicator?.SetActive(false);
            // Clears the grey that a previous member's cooldown may have left on the images.
            SetGrey(false);
            return;
        }
        SetShown(staffIcon, true);
        SetShown(boostIcon, true);
        SetShown(boostBackground, true);
        if (staffIcon != null) staffIcon.Sprite = member.StaffPortrait;
        if (boostIcon != null) boostIcon.Sprite = member.BoostIcon;
        button?.OnClick.SetListener(Activate);
        // A passive member has nothing to start by tapping, so it shows as active all the time.
        activeIndicator?.SetActive(member.IsPassive || slot.BoostActive);
        if (button != null) button.Interactable = !slot.Locked && !member.IsPassive;
        canCancel = member.Cancellable;
        SetGrey(slot.CooldownActive);
    }

    public void OnBoostStart()
    {
        activeIndicator?.SetActive(true);
        // Activate and Cancel share one click event; OnCooldownEnd puts Activate back for the next
        // round.
        if (canCancel) button?.OnClick.SetListener(Cancel);
        if (button != null) button.Interactable = canCancel;
    }

    public void OnBoostEnd()
    {
        activeIndicator?.SetActive(false);
        // Locked until OnCooldownEnd, which also lifts the grey.
        if (button != null) button.Interactable = false;
        SetGrey(true);
    }

    public void OnCooldownEnd()
    {
        // The pattern is false for a missing slot, an empty slot and a passive member alike, so
        // the button stays off in all three cases.
        if (button != null) button.Interactable = slot?.CurrentlyAssignedMember is { IsPassive: false };
        SetGrey(false);
        button?.OnClick.SetListener(Activate);
    }

    private void Activate() => slot?.ActivateStaffBoost();

    private void Cancel() => slot?.CancelStaffBoost();

    private void SetGrey(bool grey)
    {
        var m = grey ? Material.Greyscale : Material.Default;
        if (background != null) background.Material = m;
        if (boostBackground != null) boostBackground.Material = m;
        if (boostIcon != null) boostIcon.Material = m;
        if (staffIcon != null) staffIcon.Material = m;
    }

    private static void SetShown(Image? image, bool shown)
    {
        if (image != null) image.GameObject.SetActive(shown);
    }
}
