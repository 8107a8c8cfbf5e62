/*
 * Grants one point to a staff member and shows the matching card in a popup whose close button
 * works only after the card is turned.
 */
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Staff;
using Zarn.UI;

namespace Loot;

/// <summary>One staff card given on its own (a story step, a shop offer); closes once the card is turned.</summary>
public sealed class SingleCardRewardDisplay : UIPopup
{
    // Settings
    public Card? card;
    public Button? closeButton;
    public GameObject? tapPrompt;

    protected override void Awake()
    {
        if (card != null) card.OnReveal += UpdateClose;
        closeButton?.OnClick.SetListener(Hide);
    }

    public void Setup(StaffMemberData member)
    {
        if (card == null) return;
        // Clears the last card's revealed flag, without which the new card would ignore taps.
        card.Reset(false);
        // Read before the point is added, to record whether the member was locked until now.
        // Card.Setup comes after, since it displays the updated points.
        bool wasLocked = member.Level == 0;
        member.AddLevelPoints(1);
        card.Setup(member, 1, wasLocked);
        UpdateClose();
        tapPrompt?.SetActive(true);
        tapPrompt?.Transform.TweenPunchScale(new System.Numerics.Vector3(0.1f), 1f, 2).SetLoops(-1);
        Show();
    }

    public override void Hide()
    {
        // The prompt's punch loops endlessly, so it is ended here.
        if (tapPrompt != null) Tween.Kill(tapPrompt.Transform);
        base.Hide();
    }

    private void UpdateClose()
    {
        if (closeButton != null) closeButton.Interactable = card?.Revealed ?? false;
        if (card?.Revealed == true) tapPrompt?.SetActive(false);
    }
}
