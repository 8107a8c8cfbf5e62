using Engine.Core;
using LevelSystem;
using Loot;
using ShortOrder.Screen;
using Staff;

namespace ShortOrder.Bot;

/// <summary>
/// The bot's crew habits, through the screens' own buttons and taps: it levels up when the badge glows, opens owed
/// card boxes card by card, seats unlocked members in free open slots, levels members up, and starts an active
/// ability whenever its button is ready.
/// </summary>
public sealed class StaffSkill
{
    public int LevelUps { get; private set; }
    public int BoxesOpened { get; private set; }
    public int CardsTurned { get; private set; }
    public int MembersPlaced { get; private set; }
    public int MemberLevelUps { get; private set; }
    public int AbilitiesStarted { get; private set; }

    /// <summary>One step of crew business; false when nothing is to be done (or an animation must finish first).</summary>
    public bool TryAct() => TryLevelUp() || TryBox() || TryPlace() || TryMemberLevelUp() || TryAbility();

    private bool TryLevelUp()
    {
        var levels = LevelManager.Instance;
        if (levels == null || !levels.LevelUpAvailable || LootManager.Instance?.IsOpening == true) return false;
        if (!levels.TryLevelUp()) return false;
        LevelUps++;
        return true;
    }

    private bool TryBox()
    {
        var loot = LootManager.Instance;
        if (loot?.lootUI is not { } ui) return false;
        if (!loot.IsOpening)
        {
            if (!loot.OpenNextPendingBox()) return false;
            BoxesOpened++;
            return true;
        }
        if (ui.boxObject is { Opened: false } box)
        {
            box.Open();
            return true;
        }
        if (ui.cardHolder is { ActiveSelf: false }) return false;
        foreach (var card in ui.cardDisplays)
            if (!card.Revealed)
            {
                card.Reveal();
                CardsTurned++;
                return true;
            }
        if (ui.continueButton is { Interactable: true } next && next.GameObject.ActiveInHierarchy)
        {
            next.OnClick.Invoke();
            return true;
        }
        if (ui.closeButton is { Interactable: true } close && close.GameObject.ActiveInHierarchy)
        {
            close.OnClick.Invoke();
            return true;
        }
        return false;
    }

    private bool TryPlace()
    {
        var staff = StaffManager.Instance;
        if (staff == null) return false;
        // A free slot first: without one the screens and the tutorial need not be asked.
        int free = -1;
        for (int i = 0; i < staff.StaffSlots.Length && free < 0; i++)
            if (staff.StaffSlots[i] is { CurrentlyAssignedMember: null, IsOpen: true, Locked: false }) free = i;
        if (free < 0) return false;
        var screens = SceneManager.FindService<StaffScreenBuilder.StaffScreens>();
        if (screens == null || TutorialSkill.CrewLessonAhead()) return false;
        StaffMemberData? best = null;
        foreach (var m in staff.StaffRoster)
            if (m.Unlocked && staff.SlotOf(m) < 0 && (best == null || Better(m, best))) best = m;
        if (best == null) return false;
        // The screen makes its tiles when it is first shown.
        screens.Button.Button.OnClick.Invoke();
        var pick = screens.Screen.FindTile(best.ID);
        if (pick == null) return false;
        screens.Screen.StartAssigningTile(pick);
        screens.Screen.slotDisplays[free].Tap();
        bool placed = staff.StaffSlots[free].CurrentlyAssignedMember == best;
        screens.Screen.Hide();
        if (placed) MembersPlaced++;
        return placed;
    }

    // The strongest first; an active member before a passive one of the same level, as it gives the bot more to do.
    private static bool Better(StaffMemberData a, StaffMemberData b) => a.Level != b.Level ? a.Level > b.Level : !a.IsPassive && b.IsPassive;

    private bool TryMemberLevelUp()
    {
        var staff = StaffManager.Instance;
        var screens = SceneManager.FindService<StaffScreenBuilder.StaffScreens>();
        // Right after an upgrade the screen takes no other until the card's punch is over: the bot waits, as a player would.
        if (staff == null || screens?.Screen.StaffInfoDisplay is not { TakesUpgrade: true } info) return false;
        foreach (var m in staff.StaffRoster)
        {
            if (!m.LevelUpAvailable) continue;
            int level = m.Level;
            info.ShowStaffMember(m);
            info.upgradeButton?.OnClick.Invoke();
            info.Hide();
            if (m.Level == level) return false;
            MemberLevelUps++;
            return true;
        }
        return false;
    }

    private bool TryAbility()
    {
        var screens = SceneManager.FindService<StaffScreenBuilder.StaffScreens>();
        var staff = StaffManager.Instance;
        if (screens == null || staff == null) return false;
        for (int i = 0; i < screens.Abilities.Length; i++)
        {
            var b = screens.Abilities[i];
            var slot = staff.StaffSlots[i];
            if (!b.Interactable || slot.BoostActive || slot.CurrentlyAssignedMember == null) continue;
            b.OnClick.Invoke();
            if (!slot.BoostActive) continue;
            AbilitiesStarted++;
            return true;
        }
        return false;
    }
}
