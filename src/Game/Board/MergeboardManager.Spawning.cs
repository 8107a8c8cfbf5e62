using Data;
using Engine;

namespace Mergeboard;

public sealed partial class MergeboardManager
{
    private const float SpawnGlideDuration = 0.1f;

    /// <summary>A random empty cell, covered ones included; null on a full board.</summary>
    public FoodItemDataHolder? FindEmptySlot()
    {
        scratch.Clear();
        foreach (var c in allFoodItems)
            if (c.IsEmpty) scratch.Add(c);
        return scratch.Count == 0 ? null : scratch[GameRandom.Range(0, scratch.Count)];
    }

    /// <summary>A random empty cell that can take an item (not locked or hidden); null when there is none.</summary>
    public FoodItemDataHolder? FindFreeSlot()
    {
        scratch.Clear();
        foreach (var c in allFoodItems)
            if (IsFree(c)) scratch.Add(c);
        return scratch.Count == 0 ? null : scratch[GameRandom.Range(0, scratch.Count)];
    }

    /// <summary>Whether an item can be placed; a failure counts towards the board-full warning.</summary>
    /// <remarks>Only cells that can take the item count: an empty locked or hidden cell would swallow it.</remarks>
    public bool CanSpawnItem()
    {
        foreach (var c in allFoodItems)
            if (IsFree(c)) return true;
        CountFailedPlacement();
        return false;
    }

    /// <summary>Whether a tap on this generator can place its item; a finite generator's last charge frees its own cell.</summary>
    public bool CanSpawnItemFrom(FoodItemDataHolder generator)
    {
        foreach (var c in allFoodItems)
            if (IsFree(c)) return true;
        if (generator.IsFinite && generator.CurrentCharge == 1 && !generator.Locked && !generator.Hidden) return true;
        CountFailedPlacement();
        return false;
    }

    /// <summary>Places an item in the free cell nearest a grid position (x column, y row); the earlier cell wins a tie.</summary>
    public void SpawnItemOnBoard(MergeItemType type, int itemLevel, (int x, int y) origin)
    {
        FoodItemDataHolder? target = null;
        int best = int.MaxValue;
        foreach (var c in allFoodItems)
        {
            if (!IsFree(c)) continue;
            int dr = c.Row - origin.y, dc = c.Column - origin.x;
            int d = dr * dr + dc * dc;
            if (d < best) { best = d; target = c; }
        }
        if (target == null)
        {
            CountFailedPlacement();
            return;
        }

        tapGeneratorPrompt?.SetActive(false);
        lastHint = Time.Elapsed;
        boardFullTaps = 0;
        BoardSounds.Play("ItemSpawn");
        target.Transform.SetAsFirstSibling();
        var from = GetCell(origin.x, origin.y);
        if (from != null) target.SetPictureWorld(from.PictureHomePosition);
        target.SetData(MergeItemDataAccessor.GetVariantData(type, itemLevel), type, itemLevel);
        target.GlideHome(SpawnGlideDuration);
        refreshSelected?.Invoke();
        UpdateFillableOrders();
        OnBoardUpdated?.Invoke();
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
        BoardEffects.Spawn("ItemSpawnParticles", target.Transform.Position);
        tapGeneratorPrompt?.SetActive(false);
        lastHint = Time.Elapsed;
        UpdateFillableOrders();
        refreshSelected?.Invoke();
        OnBoardUpdated?.Invoke();
        return true;
    }

    /// <summary>Empties a cell by the player's choice (the selection panel's remove button).</summary>
    public void RemoveItem(FoodItemDataHolder cell)
    {
        cell.SetToEmpty();
        UpdateFillableOrders();
        RefreshSelectedRollout();
        OnBoardUpdated?.Invoke();
    }

    private static bool IsFree(FoodItemDataHolder c) => c.IsEmpty && !c.Locked && !c.Hidden;

    private void CountFailedPlacement()
    {
        boardFullTaps++;
        if (boardFullTaps > 3) boardFullWarning?.Show();
    }
}
