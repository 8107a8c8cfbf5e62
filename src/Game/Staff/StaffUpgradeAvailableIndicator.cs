using Engine.Core;

namespace Staff;

/// <summary>The dot on the staff button: a member can level up, or a card box is waiting.</summary>
public sealed class StaffUpgradeAvailableIndicator : Component
{
    // Settings
    public GameObject? image;

    private StaffManager? staff;
    private Loot.LootManager? loot;

    protected override void Start()
    {
        staff = StaffManager.Instance;
        loot = Loot.LootManager.Instance;
        if (staff != null) staff.OnStaffUpdated += Refresh;
        if (loot != null) loot.OnPendingBoxesChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (staff != null) staff.OnStaffUpdated -= Refresh;
        if (loot != null) loot.OnPendingBoxesChanged -= Refresh;
    }

    public void Refresh()
    {
        bool any = loot is { PendingBoxes.Count: > 0 };
        if (staff != null) foreach (var m in staff.StaffRoster) any |= m.LevelUpAvailable;
        image?.SetActive(any);
    }
}
