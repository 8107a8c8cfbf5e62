using Engine.Core;

namespace Mergeboard;

public sealed partial class MergeboardManager
{
    /// <summary>A random empty cell, covered ones included; null on a full board.</summary>
    public FoodItemDataHolder? FindEmptySlot() => CellAt(model.RandomCell(static c => c.IsEmpty));

    /// <summary>A random empty cell that can take an item (not locked or hidden); null when there is none.</summary>
    public FoodItemDataHolder? FindFreeSlot() => CellAt(model.RandomCell(static c => c.IsFree));

    /// <summary>Whether an item can be placed; a failure counts towards the board-full warning.</summary>
    /// <remarks>Only cells that can take the item count: an empty locked or hidden cell would swallow it.</remarks>
    public bool CanSpawnItem() => CanSpawnItemFrom(null);

    /// <summary>Whether a tap on this generator can place its item; a finite generator's last charge frees its own cell.</summary>
    public bool CanSpawnItemFrom(FoodItemDataHolder? generator)
    {
        if (model.AnyFree()) return true;
        if (generator is { IsFinite: true, CurrentCharge: 1, Locked: false, Hidden: false }) return true;
        CountFailedPlacement();
        return false;
    }

    /// <summary>Places an item in the free cell nearest a grid position (x column, y row); the earlier cell wins a tie.</summary>
    public void SpawnItemOnBoard(MergeItemType type, int itemLevel, (int x, int y) origin)
    {
        int free = model.NearestFree(origin.x, origin.y);
        if (free < 0)
        {
            CountFailedPlacement();
            return;
        }
        var target = allFoodItems[free];
        target.Transform.SetAsFirstSibling();
        // It glides home from the generator and grows as it flies.
        if (GetCell(origin.x, origin.y) is { } from) target.SetPictureWorld(from.PictureHomePosition);
        Place(target, type, itemLevel);
    }

    /// <summary>Places an item in a random free cell; a full board shows its warning at once.</summary>
    public bool SpawnItemOnBoard(MergeItemType type, int itemLevel)
    {
        var target = FindFreeSlot();
        if (target == null)
        {
            boardFullWarning?.Show();
            return false;
        }
        BoardEffects.Spawn("ItemSpawnParticles", target.Transform.Position);
        Place(target, type, itemLevel);
        return true;
    }

    // A new item pops in; the hint and the generator prompt wait, and the orders look again.
    private void Place(FoodItemDataHolder target, MergeItemType type, int itemLevel)
    {
        tapGeneratorPrompt?.SetActive(false);
        lastHint = Time.Elapsed;
        boardFullTaps = 0;
        BoardSounds.Play("ItemSpawn");
        target.SetData(MergeItemDataAccessor.GetVariantData(type, itemLevel), type, itemLevel);
        target.Pop();
        RefreshSelectedRollout();
        UpdateFillableOrders();
        RaiseBoardUpdated();
    }

    /// <summary>Empties a cell by the player's choice (the selection panel's remove button).</summary>
    public void RemoveItem(FoodItemDataHolder cell)
    {
        if (cell.IsEmpty) return;
        var removed = new RemovalUndo();
        removed.Record(cell);
        cell.SetToEmpty();
        UpdateFillableOrders();
        RefreshSelectedRollout();
        RaiseBoardUpdated();
        // Kept only now: the board change this removal raised must not count as the next one.
        lastRemoval = removed;
    }

    /// <summary>Whether the selection panel's undo can bring the last removed item back.</summary>
    public bool CanUndoRemoval => lastRemoval?.Available ?? false;

    /// <summary>Brings the last removed item back to its cell and selects it; nothing once the board has changed since.</summary>
    public void UndoRemoval()
    {
        var cell = lastRemoval?.Restore();
        lastRemoval = null;
        if (cell == null) return;
        BoardSounds.Play("ItemDrop");
        SelectCell(cell);
        UpdateFillableOrders();
        RaiseBoardUpdated();
    }

    // Every change the board reports ends the chance to undo a removal.
    private void RaiseBoardUpdated()
    {
        lastRemoval = null;
        OnBoardUpdated?.Invoke();
    }

    private void CountFailedPlacement()
    {
        boardFullTaps++;
        if (boardFullTaps > 3) boardFullWarning?.Show();
    }
}
