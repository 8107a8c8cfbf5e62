using Engine.Core;
using Engine.UI;
using Staff;

namespace ShortOrder.Screen;

/// <summary>Beside an ability button: hides it until its slot opens, and clears the countdown when nothing runs.</summary>
public sealed class AbilitySlotView : Component
{
    // Settings
    public StaffSlot? slot;
    public GameObject? closedLabel;
    public Text? timerLabel;
    public Button? button;

    private bool wasOpen = true;

    protected override void Start() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        if (slot == null) return;
        bool open = slot.IsOpen;
        if (open != wasOpen || force)
        {
            wasOpen = open;
            closedLabel?.SetActive(!open);
            button?.GameObject.SetActive(open);
        }
        // The timers leave their last second showing when they finish.
        if (timerLabel != null && !slot.Locked && timerLabel.Value.Length > 0) timerLabel.Value = "";
    }
}
