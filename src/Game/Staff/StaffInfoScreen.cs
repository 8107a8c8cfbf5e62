/*
 * Shows one staff member and lets the player spend its points on levels. ShowStaffMember fills the
 * labels and wires the button to Upgrade, which levels the member and calls ShowStaffMember again
 * to refresh the numbers. A timestamp on unscaled time spaces the upgrades out.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Zarn.UI;

namespace Staff;

/// <summary>A member up close: its texts, level and ability numbers, and the upgrade button.</summary>
public sealed class StaffInfoScreen : UIPopup
{
    public const string UpgradeSound = "StaffUpgrade";

    // Settings
    public RectTransform? cardTransform;
    public Text? nameLabel;
    public Text? descriptionLabel;
    public Text? levelLabel;
    public Text? abilityLabel;
    public Text? cooldownLabel;
    public Image? portrait;
    public Image? abilityIcon;
    public GameObject? cooldownHolder;
    public Button? upgradeButton;
    public GameObject? upgradeParticles;
    public float punchTime = 0.5f;

    /// <summary>
    /// Negative infinity makes the first tap pass, since the time since the last punch is then
    /// infinite.
    /// </summary>
    private double lastPunch = double.NegativeInfinity;
    private StaffMemberData? shown;

    public StaffMemberData? Shown => shown;

    /// <summary>Whether an upgrade tap now would count: taps closer together than <see cref="punchTime"/> count once.</summary>
    public bool TakesUpgrade => Time.UnscaledElapsed - lastPunch > punchTime;

    public void ShowStaffMember(StaffMemberData m)
    {
        shown = m;
        if (nameLabel != null) nameLabel.Value = m.StaffName;
        if (descriptionLabel != null) descriptionLabel.Value = m.StaffDescription;
        if (levelLabel != null) levelLabel.Value = "Level " + m.Level.ToString(CultureInfo.InvariantCulture);
        if (abilityLabel != null) abilityLabel.Value = StaffTexts.Ability(m);
        if (cooldownLabel != null) cooldownLabel.Value = StaffTexts.Cooldown(m);
        cooldownHolder?.SetActive(!m.IsPassive);
        if (portrait != null) portrait.Sprite = m.StaffPortrait;
        if (abilityIcon != null) abilityIcon.Sprite = m.BoostIcon;
        if (upgradeButton != null)
        {
            // Hidden for a locked member, at level 10, or while points are short: with a scaling
            // of 2, level 3 needs 6 points.
            upgradeButton.GameObject.SetActive(m.LevelUpAvailable);
            // The closure holds this member, so the listener is set again on each call.
            upgradeButton.OnClick.SetListener(() => Upgrade(m));
        }
        // Upgrade also comes through here with the popup already open, and must not show it twice.
        if (!IsShowing) Show();
    }

    /// <summary>Levels the member up; taps closer together than <see cref="punchTime"/> count once.</summary>
    public void Upgrade(StaffMemberData m)
    {
        double now = Time.UnscaledElapsed;
        // LevelUp does not check the level cap itself, so this test keeps the member from passing
        // it. A tap exactly punchTime after the last is still refused, as in TakesUpgrade.
        if (now - lastPunch <= punchTime || !m.LevelUpAvailable) return;
        m.LevelUp();
        ShowStaffMember(m);
        if (cardTransform != null)
        {
            // The punch lasts a fixed 0.5 s while punchTime can be set shorter, so an earlier
            // punch may still be running; stopping it and resetting the scale starts the new one
            // from full size.
            Tween.Kill(cardTransform);
            cardTransform.LocalScale = Vector3.One;
            cardTransform.TweenPunchScale(new Vector3(0.1f), 0.5f, 10, 1f);
        }
        // Stamped only after a successful upgrade, so refused taps do not lengthen the wait.
        lastPunch = now;
        AudioManager.Instance?.Play(UpgradeSound);
        upgradeParticles?.SetActive(true);
    }
}
