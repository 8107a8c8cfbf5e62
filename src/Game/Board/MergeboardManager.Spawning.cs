using Engine.Core;

namespace Mergeboard;

public sealed partial class MergeboardManager
{
    private const float SpawnGlideDuration = 0.1f;

    /// <summary>A random empty cell, covered ones included; null on a full board.</summary>
    public FoodItemDataHolder? FindEmptySlot()
    {
        int i = model.RandomCell(static c => c.IsEmpty);
        return i < 0 ? null : allFoodItems[i];
    }

    /// <summary>A random empty cell that can take an item (not locked or hidden); null when there is none.</summary>
    public FoodItemDataHolder? FindFreeSlot()
    {
        int i = model.RandomCell(static c => c.IsFree);
        return i < 0 ? null : allFoodItems[i];
    }

    /// <summary>Whether an item can be placed; a failure counts towards the board-full warning.</summary>
    /// <remarks>Only cells that can take the item count: an empty locked or hidden cell would swallow it.</remarks>
    public bool CanSpawnItem()
    {
        if (model.AnyFree()) return true;
        CountFailedPlacement();
        return false;
    }

    /// <summary>Whether a tap on this generator can place its item; a finite generator's last charge frees its own cell.</summary>
    public bool CanSpawnItemFrom(FoodItemDataHolder generator)
    {
        if (model.AnyFree()) return true;
        if (generator.IsFinite && generator.CurrentCharge == 1 && !generator.Locked && !generator.Hidden) return true;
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

        tapGeneratorPrompt?.SetActive(false);
        lastHint = Time.Elapsed;
        boardFullTaps = 0;
        BoardSounds.Play("ItemSpawn");
        target.Transform.SetAsFirstSibling();
        var from = GetCell(origin.x, origin.y);
        if (from != null) target.SetPictureWorld(from.PictureHomePosition);
        target.SetData(MergeItemDataAccessor.GetVariantData(type, itemLevel), type, itemLevel);
        target.GlideHome(SpawnGlideDuration);
        // It grows out of the generator as it flies.
        target.Pop();
        refreshSelected?.Invoke();
        UpdateFillableOrders();
        RaiseBoardUpdated();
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
        boardFullTaps = 0;
        BoardSounds.Play("ItemSpawn");
        target.SetData(MergeItemDataAccessor.GetVariantData(type, itemLevel), type, itemLevel);
        target.Pop();
        BoardEffects.Spawn("ItemSpawnParticles", target.Transform.Position);
        tapGeneratorPrompt?.SetActive(false);
        lastHint = Time.Elapsed;
        UpdateFillableOrders();
        refreshSelected?.Invoke();
        RaiseBoardUpdated();
        return true;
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
