using System.Numerics;

namespace Mergeboard;

/// <summary>
/// Room beside the board for items the player keeps. A drop first asks the storage (registered in the scene's
/// services) whether it was let go over its drop target; a full storage shows its warning and the drop goes on as usual.
/// </summary>
public interface IItemStorage
{
    /// <summary>True when a drop released at this point of the 1080 × 1920 reference space lands on the storage.</summary>
    bool IsDropTarget(Vector2 referencePoint);

    /// <summary>Stores the cell's item (charges and recharge with it) and empties the cell; false, with the warning shown, when full.</summary>
    bool TryStore(FoodItemDataHolder cell);
}
