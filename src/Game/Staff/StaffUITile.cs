/*
 * Draws one roster member as a tile and turns taps into actions on the screen. Setup binds the
 * member, and from then on UpdateTile redraws the tile when the member reports a level change or
 * the tile enters or leaves a slot. Tap decides from the member's level, the shared Selected tile
 * and the screen's CurrentlyAssigning whether to open the menu, close it or cancel placing. The
 * screen and the slot display drive the rest through OnTileAssigned, OnTileRemoved and the wiggle
 * methods.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Zarn.UI;

namespace Staff;

/// <summary>One member in the staff screen's grid; a tap opens its menu, or cancels placing it.</summary>
public sealed class StaffUITile : Component, IPointerClickHandler, IPointerDownHandler
{
    // Settings
    public Image? portrait;
    public Image? portraitBackground;
    public GameObject? lockIcon;
    public GameObject? levelHolder;
    public GameObject? levelBarHolder;
    public Text? levelLabel;
    public Slider? progressSlider;
    public Text? progressLabel;
    public GameObject? abilityHolder;
    public Image? abilityIcon;
    public Image? nameHolder;
    public GameObject? upgradeReadyIndicator;
    public Text? nameLabel;
    public GameObject? clickPrompt;
    public StaffSelectionScreen? screen;

    private StaffMemberData? member;
    private bool assigned;
    private Tween? wiggle;

    /// <summary>Takes this tile's member out of its slot; set when it is placed.</summary>
    public Action? OnRemoveAction;

    /// <summary>The tile whose menu is open, or none.</summary>
    public static StaffUITile? Selected
    {
        // Kept in the state of the current engine run and shared by the tiles, so selecting one
        // replaces the one before.
        get => EngineRun.Current.State<SelectionState>().selected;
        set => EngineRun.Current.State<SelectionState>().selected = value;
    }

    private sealed class SelectionState
    {
        public StaffUITile? selected;
    }

    public StaffMemberData? Member => member;
    public bool Assigned => assigned;
    public bool UpgradeReadyShown => upgradeReadyIndicator?.ActiveSelf ?? false;

    public void Setup(StaffMemberData staff, StaffSelectionScreen owner)
    {
        member = staff;
        screen = owner;
        member.OnLevelChange += UpdateTile;
        UpdateTile();
    }

    protected override void OnDestroy()
    {
        if (member != null) member.OnLevelChange -= UpdateTile;
        // The wiggle loops without end, so it has to be stopped when the tile goes away.
        wiggle?.Kill();
    }

    public void UpdateTile()
    {
        if (member == null) return;
        bool locked = member.Level == 0;
        var material = locked ? Material.Greyscale : Material.Default;
        if (portrait != null)
        {
            portrait.Sprite = member.StaffPortrait;
            portrait.Material = material;
        }
        if (portraitBackground != null) portraitBackground.Material = material;
        if (nameHolder != null) nameHolder.Material = material;
        lockIcon?.SetActive(locked);
        levelHolder?.SetActive(member.Level > 0);
        levelBarHolder?.SetActive(member.Level > 0);
        if (levelLabel != null) levelLabel.Value = member.Level.ToString(CultureInfo.InvariantCulture);
        if (progressLabel != null) progressLabel.Value = StaffTexts.Progress(member);
        // A level takes twice its number in points: at level 3, 4 points fill 4/6 of the bar and 8
        // are capped at 1. Level 0 is handled apart because it would divide by zero.
        if (progressSlider != null) progressSlider.Value = member.Level > 0 ? Math.Min(1f, member.LevelPoints / (2f * member.Level)) : 0;
        // Unlike LevelUpAvailable this ignores the cap, as a hint that cards keep coming.
        upgradeReadyIndicator?.SetActive(member.Level > 0 && member.LevelPoints >= 2 * member.Level);
        if (nameLabel != null) nameLabel.Value = locked ? StaffTexts.LockedName : member.StaffName;
        abilityHolder?.SetActive(!locked && assigned);
        if (abilityIcon != null) abilityIcon.Sprite = member.BoostIcon;
    }

    public void OnPointerClick(PointerEventData e) => Tap();

    // Taking the press here keeps it from the scroll view around the grid, which would take the click with it.
    public void OnPointerDown(PointerEventData e) { }

    public void Tap()
    {
        if (member == null || screen == null) return;
        if (member.Level > 0)
        {
            // A second tap closes the menu, except in the FirstEquip step, where it falls to the
            // branch below and opens the menu again.
            if (Selected == this && screen.TutorialStep != StaffSelectionScreen.FirstEquipStep)
            {
                screen.StaffContextMenu?.Close();
                Selected = null;
                AudioManager.Instance?.Play(StaffSelectionScreen.ClickSound);
            }
            else if (screen.CurrentlyAssigning != this)
            {
                Selected = this;
                AudioManager.Instance?.Play(StaffSelectionScreen.ClickSound);
                screen.StaffContextMenu?.Open(this);
            }
        }
        // Checked on its own, since StartAssigningTile closes the menu but keeps Selected: a tap
        // on the tile being placed may clear the selection above and then cancel here.
        if (screen.CurrentlyAssigning == this)
        {
            screen.CancelAssigning();
            AudioManager.Instance?.Play(StaffSelectionScreen.ClickSound);
        }
        clickPrompt?.SetActive(false);
    }

    public void OnTileAssigned()
    {
        assigned = true;
        // A tile placed from its menu is still selected; clearing that lets the next tap open the
        // menu rather than close it.
        if (Selected == this) Selected = null;
        UpdateTile();
    }

    public void OnTileRemoved()
    {
        assigned = false;
        // The action points at the slot just left, so it must not outlive the stay there.
        OnRemoveAction = null;
        UpdateTile();
    }

    public void StartWiggle()
    {
        wiggle?.Kill();
        // Killing a tween midway can leave the tile tilted, so the new one starts from an upright
        // position.
        Transform.LocalRotation = Quaternion.Identity;
        // A punch of 10 degrees over 2 s, then half a second of rest, for as long as placing lasts.
        wiggle = Sequence.Create()
            .Append(Transform.TweenPunchRotation(new Vector3(0, 0, 10), 2f, 5, 1f))
            .AppendInterval(0.5f)
            .SetLoops(-1);
    }

    public void StopWiggle()
    {
        wiggle?.Kill();
        wiggle = null;
        Transform.LocalRotation = Quaternion.Identity;
    }
}
