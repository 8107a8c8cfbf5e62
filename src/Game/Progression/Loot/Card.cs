/*
 * Shows a staff member's card and animates its turn from back to front. Setup fills both the data
 * and the labels while the card is face down, a tap or a direct call runs Reveal, and OnReveal
 * fires when the turn has ended. Reset makes a used card tappable again; Setup alone doesn't clear
 * the revealed flag, so a reused card needs both.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Tweens;
using Engine.UI;
using Staff;
using Zarn.UI;

namespace Loot;

/// <summary>One staff card, dealt face down; a tap turns it over.</summary>
public sealed class Card : Component, IPointerClickHandler
{
    public const string LevelUpAvailableText = "Level Up Available";
    public const string FlipSound = "CardFlip";
    public const float FlipVolume = 0.66f;
    /// <summary>Seconds of each half of the turn.</summary>
    public const float HalfTurn = 0.15f;

    // Settings
    public Image? portrait;
    public Text? nameLabel;
    public Text? shortDescriptionLabel;
    public Text? levelProgressLabel;
    public Text? cardsAddedLabel;
    public GameObject? unlockedLabel;
    public Slider? levelProgressSlider;
    public GameObject? frontFace;
    public GameObject? backFace;
    public RectTransform? levelProgressHolder;
    public GameObject? revealParticles;

    private bool revealed;
    /// <summary>
    /// Held from Setup until the middle of the turn, so the unlocked label isn't shown on a
    /// face-down card.
    /// </summary>
    private bool showUnlocked;

    public event Action? OnReveal;
    public event Action? OnHide;

    public bool Revealed => revealed;

    public StaffMemberData? Member { get; private set; }
    public int PointsAdded { get; private set; }

    /// <summary>Shows the member as it is after the points were added, face down.</summary>
    public void Setup(StaffMemberData member, int pointsToAdd, bool unlocked)
    {
        Member = member;
        PointsAdded = pointsToAdd;
        showUnlocked = unlocked;
        if (portrait != null) portrait.Sprite = member.StaffPortrait;
        if (nameLabel != null) nameLabel.Value = member.StaffName;
        if (cardsAddedLabel != null) cardsAddedLabel.Value = pointsToAdd > 1 ? "x" + pointsToAdd.ToString(CultureInfo.InvariantCulture) : "";
        // The cast keeps the fraction: 3 of 4 points gives 0.75. With 12 of 10, f is 1.2, so the
        // label shows the level-up text and the slider is capped at 1. A requirement of zero or
        // less counts as full.
        float f = member.RequiredPoints > 0 ? (float)member.LevelPoints / member.RequiredPoints : 1f;
        if (levelProgressLabel != null)
            levelProgressLabel.Value = f < 1
                ? member.LevelPoints.ToString(CultureInfo.InvariantCulture) + "/" + member.RequiredPoints.ToString(CultureInfo.InvariantCulture)
                : LevelUpAvailableText;
        if (levelProgressSlider != null) levelProgressSlider.Value = Math.Min(1f, f);
        if (shortDescriptionLabel != null) shortDescriptionLabel.Value = member.ConciseBoostDescriotion;
        unlockedLabel?.SetActive(false);
        backFace?.SetActive(true);
        frontFace?.SetActive(false);
        revealParticles?.SetActive(false);
    }

    public void OnPointerClick(PointerEventData e) => Reveal();

    /// <summary>Turns the card over; a second tap does nothing.</summary>
    public void Reveal()
    {
        // The flag is set before the animation starts, so taps during the turn are ignored too. A
        // card without a member can't be turned.
        if (revealed || Member == null) return;
        revealed = true;
        AudioManager.Instance?.Play(FlipSound, Transform.Position, FlipVolume);
        Tween.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        // Narrowing the width to zero hides the swap of faces, which happens while the card is
        // edge-on. The second half widens it again.
        Transform.TweenScale(new Vector3(0, 1, 1), HalfTurn).SetEase(Ease.InQuad).OnComplete(() =>
        {
            backFace?.SetActive(false);
            frontFace?.SetActive(true);
            unlockedLabel?.SetActive(showUnlocked);
            revealParticles?.SetActive(true);
            // Listeners hear of the turn only after both halves, 0.3 seconds after the tap, though
            // Revealed is already true by then.
            Transform.TweenScale(Vector3.One, HalfTurn).SetEase(Ease.OutBack).OnComplete(() => OnReveal?.Invoke());
        });
    }

    public void Reset(bool resetAnimation)
    {
        revealed = false;
        // Stops a turn or drop still running, which would otherwise go on changing the scale set
        // next.
        Tween.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        backFace?.SetActive(true);
        frontFace?.SetActive(false);
        unlockedLabel?.SetActive(false);
        revealParticles?.SetActive(false);
        if (resetAnimation)
        {
            // Dealt again: the card drops in.
            Transform.LocalScale = Vector3.Zero;
            Transform.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack);
        }
        OnHide?.Invoke();
    }
}
