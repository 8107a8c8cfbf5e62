using System.Numerics;
using Engine.Core;
using Engine.UI;
using Zarn.Save;
using Zarn.UI;

namespace Mergeboard;

/// <summary>
/// The storage beside the board: a drop on its button puts the item into the first open empty slot; the slots and
/// whether they were bought persist. The board asks it first on every drop (<see cref="IItemStorage"/>).
/// </summary>
public sealed class ItemStorageManager : Component, IItemStorage
{
    public sealed class SaveValueStorageSlots : SaveValue<StorageSlotData[]> { }

    public const string SavedStorageSlotDataKey = "SavedStorageSlotData";

    // Settings
    public List<ItemStorageSlot> storageSlots = new();
    public BoardWarning? storageFullWarning;
    /// <summary>The drop target (the storage button).</summary>
    public RectTransform? dropTarget;

    [ManagedSaveValue(SavedStorageSlotDataKey, false)]
    public SaveValueStorageSlots? savedStorageSlotData;

    public static ItemStorageManager? Instance => SceneManager.FindService<ItemStorageManager>();

    /// <summary>A slot was filled, emptied or bought.</summary>
    public event Action? OnStorageChanged;

    protected override void Start()
    {
        if (savedStorageSlotData?.Value is { } saved)
            for (int i = 0; i < saved.Length && i < storageSlots.Count; i++)
                if (saved[i] != null) storageSlots[i].SetItem(saved[i]);
        savedStorageSlotData?.SetGrabSaveValueFunction(() =>
        {
            var data = new StorageSlotData[storageSlots.Count];
            for (int i = 0; i < data.Length; i++) data[i] = storageSlots[i].GetSlotData();
            return data;
        });
    }

    public bool IsDropTarget(Vector2 referencePoint) =>
        dropTarget != null && dropTarget.GameObject.ActiveInHierarchy && dropTarget.ContainsWorldPoint(referencePoint);

    public bool TryStore(FoodItemDataHolder cell) => AddItemToStorage(cell);

    /// <summary>Stores the cell's item in the first open empty slot and empties the cell; false, with the warning, when none is.</summary>
    public bool AddItemToStorage(FoodItemDataHolder cell)
    {
        ItemStorageSlot? target = null;
        foreach (var s in storageSlots)
            if (s.Available) { target = s; break; }
        if (target == null)
        {
            storageFullWarning?.Show();
            return false;
        }
        target.SetItem(cell);
        // The panel would otherwise go on describing the item that left the board.
        if (cell.IsSelected) MergeboardManager.Instance?.ClearSelection();
        cell.SetToEmpty();
        AudioManager.Instance?.Play("StorageAdd");
        ReportChanged();
        return true;
    }

    /// <summary>Only the first locked slot offers its buy button.</summary>
    public void UpdateNextPurchasableSlot()
    {
        bool offered = false;
        foreach (var s in storageSlots)
        {
            bool offer = s.Locked && !offered;
            offered |= offer;
            s.UnlockButton?.GameObject.SetActive(offer);
        }
        ReportChanged();
    }

    /// <summary>The first locked slot, the next one a purchase opens; null when all are open.</summary>
    public ItemStorageSlot? NextLockedSlot
    {
        get
        {
            foreach (var s in storageSlots) if (s.Locked) return s;
            return null;
        }
    }

    public bool HasStoredItem
    {
        get
        {
            foreach (var s in storageSlots) if (!s.IsEmpty) return true;
            return false;
        }
    }

    public bool HasRoom
    {
        get
        {
            foreach (var s in storageSlots) if (s.Available) return true;
            return false;
        }
    }

    internal void ReportChanged() => OnStorageChanged?.Invoke();
}
