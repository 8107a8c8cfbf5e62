using Engine.Core;

namespace Mergeboard;

/// <summary>The board's one selected cell, and who hears every cell's touches; each run has its own.</summary>
public sealed class BoardSelection
{
    private FoodItemDataHolder? cell;

    /// <summary>The selection of the run in progress.</summary>
    public static BoardSelection Current => EngineRun.Current.State<BoardSelection>();

    /// <summary>The selected cell; none once its scene is gone.</summary>
    public FoodItemDataHolder? Cell
    {
        get => cell.Exists() ? cell : null;
        set => cell = value;
    }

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
