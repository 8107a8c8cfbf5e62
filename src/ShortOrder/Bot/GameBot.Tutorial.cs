using Mergeboard;
using Tutorial;

namespace ShortOrder.Bot;

public sealed partial class GameBot
{
    // While a step is shown the bot does what it asks, as a new player following the pointer would: the board steps
    // with the board's own moves, the rest through the tutorial skill's taps.
    private bool TryTutorialStep()
    {
        if (TutorialManager.Instance is not { Current: { } step }) return false;
        // A conversation or a card box covers the step; the bot's other habits see those through first.
        if (Narrative.StoryManager.Instance is { IsShowingStory: true } || Loot.LootManager.Instance is { IsOpening: true }) return false;
        FoodItemDataHolder[] cells;
        switch (step.ID)
        {
            case "GeneratorSpawn":
                cells = Board.GetMergeSlotData();
                Count(cells);
                return TrySpawn(cells);
            case "FirstMerge" or "SecondMerge" or "SpawnedMerge":
                cells = Board.GetMergeSlotData();
                Count(cells);
                return TryMerge(cells) || TrySpawn(cells);
            default:
                return tutorial.TryAct();
        }
    }
}
