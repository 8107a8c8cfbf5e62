using Engine;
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

    [ManagedSaveValue(PendingStaffBoxesSaveKey, true)]
    public SaveValueListString? savedPendingBoxes;

    /// <summary>Raised when a box is granted or leaves the owed list.</summary>
    public event Action? OnPendingBoxesChanged;

    public static LootManager? Instance => SceneManager.FindService<LootManager>();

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

    private List<string> Pending => PendingValue.Value ??= new List<string>();

    private SaveValueListString PendingValue => savedPendingBoxes ??= SaveValue.CreateInstance<SaveValueListString>(PendingStaffBoxesSaveKey)
        ?? throw new InvalidOperationException("No save value for " + PendingStaffBoxesSaveKey);
}
