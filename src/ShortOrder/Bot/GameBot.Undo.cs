/*
 * Follows a successful removal in TryRemove with an occasional undo and a second removal, which is
 * not counted again.
 */
using Mergeboard;

namespace ShortOrder.Bot;

public sealed partial class GameBot
{
    /// <summary>Every fourth removal the bot has second thoughts: undo, then remove once more.</summary>
    private void TryUndoRemoval(FoodItemDataHolder removed, Engine.UI.Button remove)
    {
        // TryRemove has already raised the count, so removals 4, 8 and 12 go on from here.
        if (removals % 4 != 0) return;
        var undo = Board.selectionPanel?.undoButton;
        if (undo == null || !Board.CanUndoRemoval) return;
        undo.OnClick.Invoke();
        if (removed.IsEmpty) throw new InvalidOperationException("Undo did not bring the removed item back.");
        if (Board.selectionPanel!.Shown == removed && remove.GameObject.ActiveSelf) remove.OnClick.Invoke();
        else Board.RemoveItem(removed);
    }
}
