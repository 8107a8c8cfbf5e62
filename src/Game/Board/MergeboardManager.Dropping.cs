using System.Numerics;
using Achievements;
using Engine.Core;
using Engine.Events;
using Tutorial;

namespace Mergeboard;

public sealed partial class MergeboardManager
{
    private const float DropGlideDuration = 0.1f;

    /// <summary>Carries out the board model's decision on a drop (merge, move, swap or nothing); the pictures then settle.</summary>
    /// <param name="dropped">The cell whose picture was let go.</param>
    /// <param name="dragHandler">The handler that carried the picture; the board does not call it back, the cells settle themselves.</param>
    public DropDecision ReportItemDropped(FoodItemDataHolder dropped, DragHandler? dragHandler = null)
    {
        model.BlockMerges = BlockMerges;
        model.DropRadius = minDistance;
        var decision = model.Decide(new BoardDrop(IndexOf(dropped), DropPoint(dropped), TryStore(dropped)));
        var target = CellAt(decision.Target);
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
        if (decision.Outcome == DropOutcome.Merge) dropped.View.SnapHome();
        else dropped.View.GlideHome(DropGlideDuration);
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
        return CellAt(model.FindDropTarget(IndexOf(dropped), DropPoint(dropped)));
    }

    private static int IndexOf(FoodItemDataHolder cell) => cell.Row * gridXCount + cell.Column;

    // Where the picture is, in board units from the first cell's rest position (rows run down the screen).
    private Vector2 DropPoint(FoodItemDataHolder dropped)
    {
        var d = dropped.Picture.Position - allFoodItems[0].PictureHomePosition;
        return new Vector2(d.X, d.Y) * (BoardModel.UnitsPerCell / cellPitch);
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
            target.View.Vanish();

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
                effect.Setup(sprite, target.View.Reappear, effect.ResetAction);
                effect.PlaceAt(target.Transform.Position);
            }
            else target.View.Reappear();

            var tasks = AchievementManager.Instance;
            tasks?.AddToDailyAchievement(MergeTaskId(family), 1);
            tasks?.AddToDailyAchievement("MergeTotal", 1);
            StatTracking.Instance?.ModifyStat("ItemsMerged", 1);

            dropped.SetToEmpty();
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

    // Made once per family rather than on every merge.
    private readonly Dictionary<MergeItemType, string> mergeTaskIds = new();

    private string MergeTaskId(MergeItemType family)
    {
        if (!mergeTaskIds.TryGetValue(family, out var id)) mergeTaskIds[family] = id = "Merge" + family;
        return id;
    }

    /// <summary>Reveals hidden cells left, right, above and below; rows do not wrap.</summary>
    private void RevealNeighbours(FoodItemDataHolder target)
    {
        foreach (var (dc, dr) in Neighbours)
            if (GetCell(target.Column + dc, target.Row + dr) is { Hidden: true } c) c.Reveal();
    }

    private static readonly (int dc, int dr)[] Neighbours = [(-1, 0), (1, 0), (0, -1), (0, 1)];
}
