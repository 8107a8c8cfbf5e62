using System.Numerics;
using Achievements;
using Engine.Core;
using Engine.Events;
using Tutorial;

namespace Mergeboard;

public sealed partial class MergeboardManager
{
    private const float DropGlideDuration = 0.1f;

    /// <summary>The board model: the cells' state and the rules on it.</summary>
    public BoardModel Model => model;

    /// <summary>Carries out the board model's decision on a drop (merge, move, swap or nothing); the pictures then settle.</summary>
    /// <param name="dropped">The cell whose picture was let go.</param>
    /// <param name="dragHandler">The handler that carried the picture; the board does not call it back, the cells settle themselves.</param>
    public DropDecision ReportItemDropped(FoodItemDataHolder dropped, DragHandler? dragHandler = null)
    {
        model.BlockMerges = BlockMerges;
        model.DropRadius = minDistance;
        var decision = model.Decide(new BoardDrop(IndexOf(dropped), DropPoint(dropped), TryStore(dropped)));
        var target = decision.Target >= 0 ? allFoodItems[decision.Target] : null;
        switch (decision.Outcome)
        {
            case DropOutcome.Merge or DropOutcome.Move:
                MergeOrMove(dropped, target!);
                break;
            case DropOutcome.Refuse:
                SelectCell(dropped);
                break;
            case DropOutcome.Swap:
                if (decision.AtMaxLevel) maxLevelWarning?.Show();
                target!.Swap(dropped);
                target.itemTouchDownAction?.Invoke(target);
                break;
        }

        UpdateFillableOrders();
        CompleteSpawnedMerge2();
        RaiseBoardUpdated();
        // A merged picture is gone from the dropped cell, so it is home at once; any other glides back.
        if (decision.Outcome == DropOutcome.Merge) dropped.SnapHome();
        else dropped.GlideHome(DropGlideDuration);
        return decision;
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
        model.DropRadius = minDistance;
        int t = model.FindDropTarget(IndexOf(dropped), DropPoint(dropped));
        return t >= 0 ? allFoodItems[t] : null;
    }

    private static int IndexOf(FoodItemDataHolder cell) => cell.Row * gridXCount + cell.Column;

    // Where the picture is, in board units from the first cell's rest position; rows may run either way on screen.
    private Vector2 DropPoint(FoodItemDataHolder dropped)
    {
        var p = dropped.Picture.Position;
        var h = allFoodItems[0].PictureHomePosition;
        float unitsPerPixel = BoardModel.UnitsPerCell / cellPitch;
        float rowSign = allFoodItems.Length > gridXCount && allFoodItems[gridXCount].PictureHomePosition.Y < h.Y ? -1f : 1f;
        float columnSign = allFoodItems.Length > 1 && allFoodItems[1].PictureHomePosition.X < h.X ? -1f : 1f;
        return new Vector2((p.X - h.X) * columnSign, (p.Y - h.Y) * rowSign) * unitsPerPixel;
    }

    private void MergeOrMove(FoodItemDataHolder dropped, FoodItemDataHolder target)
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
            dropped.SnapHome();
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
