using Engine.Core;
using Engine.UI;
using ShortOrder.Screen;
using Staff;
using Tutorial;

namespace ShortOrder.Bot;

/// <summary>
/// The bot follows the tutorial as a new player does: where a step asks for something its other habits would not do
/// (open the kitchen, open a crew card, seat from its menu, take a gift, nod at the last word), it taps what the
/// pointer shows. The board steps, serving, the story and the card box are its ordinary play.
/// </summary>
public sealed class TutorialSkill
{
    /// <summary>Taps made for a step, by step id.</summary>
    public Dictionary<string, int> Taps { get; } = new();

    public bool TryAct()
    {
        if (TutorialManager.Instance is not { Current: { } step } tutorial) return false;
        if (step.WaitForNextStepTrigger && tutorial.IsStepComplete(step.ID)) return false;
        bool acted = step.ID switch
        {
            "OpenKitchen" => Click("KitchenButton"),
            "MenuOpen" => OpenMenu(null),
            "FirstEquip" => Click("StaffAssign"),
            "SlotSelect" => SeatInFreeSlot(),
            "GemimaEquip" => SeatTutorialMember(),
            "SpawnFromQueue" => Click("SpawnQueueButton"),
            "IntroEnd" => Click("TutorialOption1"),
            _ => false,
        };
        if (acted) Taps[step.ID] = Taps.GetValueOrDefault(step.ID) + 1;
        return acted;
    }

    /// <summary>The tutorial is about to teach seating the crew: the bot leaves that to its steps.</summary>
    public static bool CrewLessonAhead()
    {
        if (TutorialManager.Instance is not { } t || t.IsStepComplete("SlotSelect")) return false;
        return t.CurrentStep is "CardBox" or "MenuOpen" or "FirstEquip" or "SlotSelect" || t.BufferedSteps.Contains("CardBox");
    }

    private static bool Click(string name)
    {
        if (GameObject.Find(name)?.GetComponent<Button>() is not { Interactable: true } b || !b.GameObject.ActiveInHierarchy) return false;
        b.OnClick.Invoke();
        return true;
    }

    private static StaffSelectionScreen? Screen => SceneManager.FindService<StaffScreenBuilder.StaffScreens>()?.Screen;

    private static StaffUITile? FirstUnlocked()
    {
        if (Screen is not { } s) return null;
        foreach (var t in s.StaffTiles)
            if (t.Member is { Level: > 0 } && !t.Assigned) return t;
        return null;
    }

    // The crew screen first, as the pointer leads there, then the card.
    private static bool OpenMenu(string? memberId)
    {
        var screens = SceneManager.FindService<StaffScreenBuilder.StaffScreens>();
        if (screens == null) return false;
        // The screen makes its tiles when it is first shown.
        if (!screens.Screen.GameObject.ActiveInHierarchy) screens.Button.Button.OnClick.Invoke();
        var tile = memberId != null ? screens.Screen.FindTile(memberId) : FirstUnlocked();
        if (tile == null) return false;
        tile.Tap();
        return true;
    }

    private static bool SeatInFreeSlot()
    {
        if (Screen is not { } s || StaffManager.Instance is not { } staff) return false;
        for (int i = 0; i < staff.StaffSlots.Length && i < s.slotDisplays.Count; i++)
            if (staff.StaffSlots[i] is { CurrentlyAssignedMember: null, IsOpen: true, Locked: false })
            {
                s.slotDisplays[i].Tap();
                if (s.CurrentlyAssigning == null) s.Hide();
                return true;
            }
        return false;
    }

    private static bool SeatTutorialMember()
    {
        if (Screen is not { } s) return false;
        if (s.CurrentlyAssigning != null) return SeatInFreeSlot();
        if (!OpenMenu(StaffSelectionScreen.TutorialMemberId)) return false;
        return Click("StaffAssign");
    }
}
