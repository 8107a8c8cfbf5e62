using System.Numerics;
using Achievements;
using Engine;
using Tutorial;

namespace Mergeboard;

public sealed partial class MergeboardManager
{
    /// <summary>Decides what a drop means: merge, move, swap or nothing; the picture then glides home.</summary>
    public void ReportItemDropped(FoodItemDataHolder dropped, DragHandler? dragHandler)
    {
        var target = TryStore(dropped) ? null : FindDropTarget(dropped);
        if (target != null)
        {
            if (target.IsEmpty || CanMerge(dropped, target))
            {
                MergeOrMove(dropped, target, dragHandler);
            }
            else if (target.Locked)
            {
                SelectCell(dropped);
            }
            else
            {
                if (target.TypeOfFood == dropped.TypeOfFood && target.Level == dropped.Level
                    && target.Level >= MergeItemDataAccessor.GetMaxLevelForItemType(target.TypeOfFood) - 1)
                    maxLevelWarning?.Show();
                target.Swap(dropped);
                target.itemTouchDownAction?.Invoke(target);
            }
        }

        UpdateFillableOrders();
        CompleteSpawnedMerge2();
        RaiseBoardUpdated();
        dragHandler?.ResetDragPos();
    }

    // The storage beside the board takes an item let go over it; a full one has shown its warning and the drop goes on.
    private static bool TryStore(FoodItemDataHolder dropped)
    {
        if (dropped.IsEmpty || SceneManager.FindService<IItemStorage>() is not { } storage) return false;
        var p = dropped.Picture.Position;
        return storage.IsDropTarget(new Vector2(p.X, p.Y)) && storage.TryStore(dropped);
    }

    /// <summary>Tells the tutorial that a drop left an order ready while it waits for that.</summary>
    private static void CompleteSpawnedMerge2()
    {
        var tutorial = TutorialManager.Instance;
        if (tutorial != null && tutorial.CurrentStep == "SpawnedMerge2" && OrderManager.Instance?.FindReadyOrder() != null)
            tutorial.TryComplete("SpawnedMerge2");
    }

    /// <summary>The nearest cell other than the dropped one, not hidden, within the drop radius; the earlier cell wins a tie.</summary>
    public FoodItemDataHolder? FindDropTarget(FoodItemDataHolder dropped)
    {
        var p = dropped.Picture.Position;
        var from = new Vector2(p.X, p.Y);
        float unitsPerPixel = 10f / cellPitch;
        FoodItemDataHolder? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in allFoodItems)
        {
            if (c == dropped || c.Hidden) continue;
            var h = c.PictureHomePosition;
            float d = Vector2.Distance(from, new Vector2(h.X, h.Y)) * unitsPerPixel;
            if (d < minDistance && d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    private bool CanMerge(FoodItemDataHolder dropped, FoodItemDataHolder target) =>
        !BlockMerges
        && target.TypeOfFood == dropped.TypeOfFood
        && target.Level == dropped.Level
        && target.Level < MergeItemDataAccessor.GetMaxLevelForItemType(target.TypeOfFood) - 1;

    private void MergeOrMove(FoodItemDataHolder dropped, FoodItemDataHolder target, DragHandler? dragHandler)
    {
        target.itemTappedAction?.Invoke(target);
        var sprite = target.GetMyMergeData()?.physicalObject;
        if (target.LevelUpViaMerge(dropped))
        {
            var family = target.TypeOfFood;
            int newLevel = target.Level;
            // Only the picture goes: the tile and the highlights stay while the effect plays.
            target.Picture.GameObject.SetActive(false);

            var tutorial = TutorialManager.Instance;
            if (tutorial != null)
            {
                tutorial.TryComplete("SecondMerge");
                tutorial.TryComplete("FirstMerge");
                if (tutorial.CurrentStep == "SpawnedMerge") tutorial.TryComplete("SpawnedMerge");
            }

            var effect = TakeMergeAnimation();
            if (effect != null)
            {
                effect.Setup(sprite, ShowCellAction(target), effect.ResetAction);
                effect.PlaceAt(target.Transform.Position);
            }
            else ShowCell(target);

            var tasks = AchievementManager.Instance;
            tasks?.AddToDailyAchievement(MergeTaskId(family), 1);
            tasks?.AddToDailyAchievement("MergeTotal", 1);
            StatTracking.Instance?.ModifyStat("ItemsMerged", 1);

            dropped.SetToEmpty();
            dragHandler?.InstantReset();
            OnMerge?.Invoke();
            RevealNeighbours(target);

            // Strictly below: a chance of 0 must never pay.
            if (GameRandom.Value < hardCurrencySpawnChance + Boosts.GameModifiers.ApplyTo("MergeGemChance", 0))
            {
                var pointer = Input.Pointers.Count > 0 ? Input.Pointers[0].Position : new Vector2(target.Transform.Position.X, target.Transform.Position.Y);
                ResourceManager.Instance?.AddResourceWithBlast(Resource.Gems, 1, new Vector3(pointer, 0), 2);
            }

            SelectCell(target);
            AnalyticsManager.NewEvent("MergeItems");
            if (newLevel > highestLevelDictionary.GetValueOrDefault(family))
            {
                highestLevelDictionary[family] = newLevel;
                AnalyticsManager.NewProgressionEvent(AnalyticsProgressionType.Complete, 0, [family.ToString(), newLevel + "_Merge"]);
            }
        }
        else
        {
            SelectCell(target);
            dropped.SetToEmpty();
        }
        lastHint = Time.Elapsed;
    }

    // Made once per cell and family rather than on every merge.
    private readonly Dictionary<FoodItemDataHolder, Action> showCellActions = new();
    private readonly Dictionary<MergeItemType, string> mergeTaskIds = new();

    private Action ShowCellAction(FoodItemDataHolder cell)
    {
        if (!showCellActions.TryGetValue(cell, out var a)) showCellActions[cell] = a = () => ShowCell(cell);
        return a;
    }

    private string MergeTaskId(MergeItemType family)
    {
        if (!mergeTaskIds.TryGetValue(family, out var id)) mergeTaskIds[family] = id = "Merge" + family;
        return id;
    }

    private static void ShowCell(FoodItemDataHolder cell)
    {
        if (cell.IsDestroyed) return;
        cell.Picture.GameObject.SetActive(true);
        cell.Pop();
    }

    /// <summary>Reveals hidden cells left, right, above and below; rows do not wrap.</summary>
    private void RevealNeighbours(FoodItemDataHolder target)
    {
        RevealAt(target.Column - 1, target.Row);
        RevealAt(target.Column + 1, target.Row);
        RevealAt(target.Column, target.Row - 1);
        RevealAt(target.Column, target.Row + 1);
    }

    private void RevealAt(int column, int row)
    {
        var c = GetCell(column, row);
        if (c != null && c.Hidden) c.Reveal();
    }
}
