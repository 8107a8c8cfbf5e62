using Engine.Core;
using Zarn.Save;

namespace Loot;

/// <summary>
/// Card boxes and single cards. A granted box is owed (kept in its own save value, written at once) until the player
/// opens it, since a reward string has no box kind and a quit before opening must not lose it.
/// </summary>
public sealed class LootManager : Component
{
    public const string PendingStaffBoxesSaveKey = "PendingStaffBoxesSaveKey";

    // Settings
    public StaffBoxData[] boxes = Array.Empty<StaffBoxData>();
    public LootUI? lootUI;
    public SingleCardRewardDisplay? singleCardDisplay;
    /// <summary>The game interface and the diner's camera, away while the box is shown by its own camera.</summary>
    public GameObject? gameUI;
    public GameObject? mainCamera;
    public GameObject? boxCamera;

    [ManagedSaveValue(PendingStaffBoxesSaveKey, true)]
    public SaveValueListString? savedPendingBoxes;

    /// <summary>Raised when a box is granted or leaves the owed list.</summary>
    public event Action? OnPendingBoxesChanged;

    public static LootManager? Instance => SceneManager.FindService<LootManager>();

    protected override void Awake()
    {
        if (lootUI != null) lootUI.onHidden = RestoreGame;
        if (boxes.Length == 0)
            boxes = Resources.Load<StaffBoxesData>(StaffBoxesData.ResourcePath)?.boxes
                ?? throw new InvalidOperationException("No StaffBoxesData found at " + StaffBoxesData.ResourcePath + ".");
    }

    /// <summary>The owed boxes' IDs, oldest first.</summary>
    public IReadOnlyList<string> PendingBoxes => Pending;

    public StaffBoxData? FindBox(string id)
    {
        foreach (var b in boxes) if (b.ID == id) return b;
        return null;
    }

    /// <summary>Owes the player one box of this kind; an unknown kind raises naming it.</summary>
    public void GrantBox(string boxId)
    {
        if (FindBox(boxId) == null) throw new ArgumentException($"No card box with the ID \"{boxId}\".", nameof(boxId));
        var list = Pending;
        list.Add(boxId);
        PendingValue.Value = list;
        OnPendingBoxesChanged?.Invoke();
    }

    /// <summary>Takes one owed box of this kind off the list; false when none is owed.</summary>
    public bool TakePendingBox(string boxId)
    {
        var list = Pending;
        if (!list.Remove(boxId)) return false;
        PendingValue.Value = list;
        OnPendingBoxesChanged?.Invoke();
        return true;
    }

    /// <summary>Opens the oldest owed box; false when none is owed.</summary>
    public bool OpenNextPendingBox()
    {
        var list = Pending;
        if (list.Count == 0 || IsOpening) return false;
        string id = list[0];
        StartLootOpening(id);
        return true;
    }

    /// <summary>Whether the box screen is up.</summary>
    public bool IsOpening => lootUI != null && lootUI.GameObject.ActiveSelf;

    /// <summary>Shows the box screen for a box of this kind; its cards are dealt (and granted) now.</summary>
    public void StartLootOpening(string id)
    {
        var box = FindBox(id) ?? throw new ArgumentException($"No card box with the ID \"{id}\".", nameof(id));
        var staff = Staff.StaffManager.Instance ?? throw new InvalidOperationException("Opening a card box needs a StaffManager in the scene.");
        if (lootUI == null) throw new InvalidOperationException("The LootManager has no box screen.");
        lootUI.SetupLootDisplay(box, staff);
        TakePendingBox(id);
        // The points and the owed list are written together, so a quit now neither loses nor repeats the box.
        SaveManager.SaveAll();
        if (boxCamera != null)
        {
            mainCamera?.SetActive(false);
            boxCamera.SetActive(true);
        }
        gameUI?.SetActive(false);
        lootUI.Show();
    }

    public void CompleteLootOpening()
    {
        if (lootUI == null) return;
        lootUI.CloseLootDisplay();
        lootUI.Hide();
    }

    /// <summary>One card of a member drawn evenly from the whole roster.</summary>
    public void OpenRandomSingleCard()
    {
        var staff = Staff.StaffManager.Instance ?? throw new InvalidOperationException("A staff card needs a StaffManager in the scene.");
        var roster = staff.StaffRoster;
        singleCardDisplay?.Setup(roster[GameRandom.Range(0, roster.Length)]);
    }

    /// <summary>One card of this member; an unknown ID raises naming it.</summary>
    public void OpenSpecificCard(string id)
    {
        var staff = Staff.StaffManager.Instance ?? throw new InvalidOperationException("A staff card needs a StaffManager in the scene.");
        var member = staff.FindStaffMember(id) ?? throw new ArgumentException($"No staff member with the ID \"{id}\".", nameof(id));
        singleCardDisplay?.Setup(member);
    }

    private void RestoreGame()
    {
        gameUI?.SetActive(true);
        if (boxCamera == null) return;
        boxCamera.SetActive(false);
        mainCamera?.SetActive(true);
    }

    private List<string> Pending => PendingValue.Value ??= new List<string>();

    private SaveValueListString PendingValue => savedPendingBoxes ??= SaveValue.CreateInstance<SaveValueListString>(PendingStaffBoxesSaveKey)
        ?? throw new InvalidOperationException("No save value for " + PendingStaffBoxesSaveKey);
}
