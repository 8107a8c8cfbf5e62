using Engine.Core;

namespace Mergeboard;

/// <summary>The board's one selected cell, and who hears every cell's touches; each board has its own.</summary>
public sealed class BoardSelection
{
    private FoodItemDataHolder? cell;

    /// <summary>The selected cell; none once its scene is gone.</summary>
    public FoodItemDataHolder? Cell => cell.Exists() ? cell : null;

    public ItemHeld? Held { get; set; }
    public ItemDropped? Dropped { get; set; }

    /// <summary>Makes this cell the selected one, taking the frame from the one before.</summary>
    public void Select(FoodItemDataHolder next)
    {
        var previous = Cell;
        cell = next;
        if (previous != null && previous != next) previous.Deselect();
    }

    /// <summary>Forgets the cell if it is the selected one.</summary>
    public void Release(FoodItemDataHolder which)
    {
        if (cell == which) cell = null;
    }
}
