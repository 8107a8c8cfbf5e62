/*
 * Runs the staff roster screen: it builds a tile for each roster member, ties the slot displays to
 * the manager's slots and switches between browsing and placing a tile. Awake creates the tiles,
 * then Start moves those of already seated members into their slots. Placing begins in
 * StartAssigningTile, for instance from the tile menu, and ends either in FinishAssigning, which a
 * slot display calls once the tile is seated, or in CancelAssigning. The field currentlyAssigning
 * is the shared state of that mode: tiles and slot displays read it to decide what a tap means.
 */
using Engine.Core;
using Engine.UI;
using Zarn.UI;

namespace Staff;

/// <summary>
/// The roster screen: every member as a tile in a grid under the slots. Tapping an unlocked tile opens its menu;
/// placing is a mode in which only that tile stays in the grid and a tap on a slot seats it.
/// </summary>
public sealed class StaffSelectionScreen : UIPopup
{
    public const string ClickSound = "Click";
    public const string FirstEquipStep = "FirstEquip";
    public const string SlotSelectStep = "SlotSelect";
    public const string TutorialMemberId = "BuckChance";
    public const string TutorialEquipAction = "GemimaEquip";

    // Settings
    public RectTransform? tileGridParent;
    public ScrollRect? tileScrollRect;
    public List<StaffSlotUI> slotDisplays = new();
    public Func<RectTransform, StaffUITile>? tileTemplate;
    public StaffUITileMenu? staffContextMenu;
    public StaffInfoScreen? staffInfoDisplay;
    public Text? unlockedLabel;
    public GameObject? assignLabel;

    private readonly List<StaffUITile> staffTiles = new();
    /// <summary>
    /// How many children the grid had before the tiles were added. Tile positions count from here,
    /// so with 2 fixed children the first free tile takes sibling index 2.
    /// </summary>
    private int indexOffset;
    private StaffUITile? currentlyAssigning;
    private StaffManager? staff;

    public event Action? OnAssigningStart;
    public event Action? OnAssigningEnd;

    public RectTransform? TileGridParent => tileGridParent;
    public ScrollRect? TileScrollRect => tileScrollRect;
    public IReadOnlyList<StaffUITile> StaffTiles => staffTiles;
    public StaffUITileMenu? StaffContextMenu => staffContextMenu;
    public StaffInfoScreen? StaffInfoDisplay => staffInfoDisplay;
    public StaffUITile? CurrentlyAssigning => currentlyAssigning;
    public int IndexOffset => indexOffset;

    /// <summary>The tutorial's current step, or empty.</summary>
    public string TutorialStep => Tutorial.TutorialManager.Instance?.CurrentStep ?? "";

    protected override void Awake()
    {
        staff = StaffManager.Instance;
        if (staff == null || tileGridParent == null || tileTemplate == null) return;
        indexOffset = tileGridParent.ChildCount;
        foreach (var m in staff.StaffRoster)
        {
            var tile = tileTemplate(tileGridParent);
            tile.Setup(m, this);
            staffTiles.Add(tile);
        }
        for (int i = 0; i < slotDisplays.Count && i < staff.StaffSlots.Length; i++) slotDisplays[i].Setup(staff.StaffSlots[i], this);
        staff.OnStaffUpdated += OnStaffUpdated;
        OnAssigningStart += ShowInterceptors;
        OnAssigningEnd += HideInterceptors;
        UpdateUnlockedLabel();
    }

    /// <summary>
    /// Has to run after Awake, because OnAddStaffTile needs both the display's slot and the tile's
    /// member to be set.
    /// </summary>
    protected override void Start()
    {
        if (staff == null) return;
        for (int i = 0; i < slotDisplays.Count && i < staff.StaffSlots.Length; i++)
        {
            var member = staff.StaffSlots[i].CurrentlyAssignedMember;
            if (member == null) continue;
            foreach (var t in staffTiles)
                if (t.Member == member)
                {
                    slotDisplays[i].OnAddStaffTile(t);
                    break;
                }
        }
        OrderTiles();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (staff != null) staff.OnStaffUpdated -= OnStaffUpdated;
    }

    public override void Show()
    {
        base.Show();
        // A slot opens by player level, while the displays listen to boost changes, so a level
        // gained in the meantime is picked up here.
        foreach (var s in slotDisplays) s.UpdateLocked();
        UpdateUnlockedLabel();
    }

    public override void Hide()
    {
        // Leaving while placing cancels it (the tutorial may hold it).
        if (currentlyAssigning != null) CancelAssigning();
        staffContextMenu?.Close();
        // Closing the menu leaves the selection alone; if it stayed, the next tap on that tile
        // would count as a second tap and close the menu instead of opening it.
        StaffUITile.Selected = null;
        base.Hide();
    }

    public void UpdateUnlockedLabel()
    {
        if (unlockedLabel != null && staff != null) unlockedLabel.Value = StaffTexts.Unlocked(staff.UnlockedStaffCount, staff.StaffRoster.Length);
    }

    /// <summary>Unlocked free members first, locked ones last, each in roster order; seated tiles stay in their slots.</summary>
    public void OrderTiles()
    {
        if (tileGridParent == null) return;
        int n = 0;
        foreach (var t in staffTiles)
        {
            if (t.Assigned) continue;
            // With indexOffset 1 and the roster A (level 2), B (level 0), C (level 1), A goes to
            // index 1, B to the end and C to index 2, giving A, C, B.
            if (t.Member is { Level: > 0 }) t.Transform.SetSiblingIndex(indexOffset + n++);
            else t.Transform.SetAsLastSibling();
        }
        // The menu can share the grid's parent; it has to go last again after locked tiles were
        // moved to the end.
        if (staffContextMenu != null && staffContextMenu.Transform.Parent == tileGridParent) staffContextMenu.Transform.SetAsLastSibling();
        UiLayout.MarkDirty();
    }

    public void StartAssigningTile(StaffUITile? tile)
    {
        currentlyAssigning = tile;
        // Seated tiles stay active because they sit in the slots; of the free ones just the chosen
        // tile is left.
        foreach (var t in staffTiles) t.GameObject.SetActive(tile == null || t.Assigned || t == tile);
        tile?.StartWiggle();
        staffContextMenu?.Close();
        if (tileScrollRect != null) tileScrollRect.VerticalNormalizedPosition = 1f;
        unlockedLabel?.GameObject.SetActive(false);
        assignLabel?.SetActive(true);
        OnAssigningStart?.Invoke();
        Tutorial.TutorialManager.Instance?.TryComplete(FirstEquipStep);
        UiLayout.MarkDirty();
    }

    public void StartAssigningTile(string id) => StartAssigningTile(FindTile(id));

    public void FinishAssigning()
    {
        // Start also arrives here through OnAddStaffTile with nothing being placed, so the steps
        // that need the placed tile are skipped then.
        if (currentlyAssigning != null)
        {
            foreach (var t in staffTiles) t.GameObject.SetActive(true);
            if (currentlyAssigning.Member?.ID == TutorialMemberId) Tutorial.TutorialManager.Instance?.TryComplete(TutorialEquipAction);
            currentlyAssigning.StopWiggle();
        }
        unlockedLabel?.GameObject.SetActive(true);
        assignLabel?.SetActive(false);
        currentlyAssigning = null;
        OnAssigningEnd?.Invoke();
        Tutorial.TutorialManager.Instance?.TryComplete(SlotSelectStep);
        UiLayout.MarkDirty();
    }

    public void CancelAssigning()
    {
        // While the tutorial waits for a slot to be chosen, placing can't be cancelled: mode,
        // wiggle and labels stay as they are, also when Hide asks.
        if (TutorialStep == SlotSelectStep) return;
        currentlyAssigning?.StopWiggle();
        foreach (var t in staffTiles) t.GameObject.SetActive(true);
        currentlyAssigning = null;
        unlockedLabel?.GameObject.SetActive(true);
        assignLabel?.SetActive(false);
        OnAssigningEnd?.Invoke();
        UiLayout.MarkDirty();
    }

    /// <summary>Puts a tile back into the grid among the free ones, after the grid's fixed children.</summary>
    public void ReturnTile(StaffUITile tile)
    {
        if (tileGridParent == null) return;
        // A first guess at the place, counting locked tiles too: with A and C free, B seated and D
        // returning, before is 2. OrderTiles then settles the final order.
        int before = 0;
        foreach (var t in staffTiles)
        {
            if (t == tile) break;
            if (!t.Assigned) before++;
        }
        tile.Transform.SetParent(tileGridParent, false);
        tile.Transform.SetSiblingIndex(indexOffset + before);
        // Has to precede OrderTiles, which passes over tiles still marked as assigned.
        tile.OnTileRemoved();
        OrderTiles();
    }

    public void ShowClickPrompt(string id) => FindTile(id)?.clickPrompt?.SetActive(true);

    public void SimulateClick(string id)
    {
        var tile = FindTile(id);
        // Tapping the selected tile again would close its menu, so it is left alone.
        if (tile != null && tile != StaffUITile.Selected) tile.Tap();
    }

    public StaffUITile? FindTile(string id)
    {
        foreach (var t in staffTiles) if (t.Member?.ID == id) return t;
        return null;
    }

    private void OnStaffUpdated()
    {
        UpdateUnlockedLabel();
        OrderTiles();
    }

    private void ShowInterceptors()
    {
        foreach (var s in slotDisplays) s.ShowInterceptor(true);
    }

    private void HideInterceptors()
    {
        foreach (var s in slotDisplays) s.ShowInterceptor(false);
    }
}
