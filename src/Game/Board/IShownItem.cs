namespace Mergeboard;

/// <summary>An item the information pop-up can describe: a board cell's, or an order's requested one.</summary>
public interface IShownItem
{
    MergeItemVariantData? GetMyMergeData();

    /// <summary>What the item makes when tapped; nothing for most.</summary>
    BasicItemData[] ItemsCanGenerate { get; }

    /// <summary>Locked on the board, so that the pop-up says how it opens.</summary>
    bool Locked { get; }

    /// <summary>Hidden on the board: the pop-up must not give it away.</summary>
    bool Hidden { get; }
}
