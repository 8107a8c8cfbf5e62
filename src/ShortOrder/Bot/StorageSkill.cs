using Engine.Core;
using Mergeboard;
using ShortOrder.Screen;

namespace ShortOrder.Bot;

/// <summary>
/// The bot's use of the storage: on a clogged board it drops its lowest plain food on the tray; once the board has
/// room again it taps a filled slot to take it back.
/// </summary>
public sealed class StorageSkill
{
    /// <summary>Free cells the board needs before a stored item comes back.</summary>
    public const int RoomToRetrieve = 6;

    public int Stored { get; private set; }
    public int Retrieved { get; private set; }

    public bool TryAct(MergeboardManager board, FoodItemDataHolder[] cells)
    {
        var storage = SceneManager.FindService<StorageBuilder.Storage>();
        if (storage == null) return false;
        int free = 0;
        foreach (var c in cells) if (c.IsEmpty && !c.Locked && !c.Hidden) free++;
        if (free == 0) return TryStore(board, storage, cells);
        if (free >= RoomToRetrieve) return TryRetrieve(storage);
        return false;
    }

    private bool TryStore(MergeboardManager board, StorageBuilder.Storage storage, FoodItemDataHolder[] cells)
    {
        if (!storage.Manager.HasRoom) return false;
        FoodItemDataHolder? pick = null;
        foreach (var c in cells)
        {
            if (c.IsEmpty || c.Hidden || c.Locked || c.IsSpawner || c.ItemsCanGenerate.Length > 0) continue;
            if (c.TypeOfFood is MergeItemType.Energy or MergeItemType.SoftCurrency or MergeItemType.HardCurrency) continue;
            if (pick == null || c.Level < pick.Level) pick = c;
        }
        if (pick == null) return false;
        var handler = pick.GetComponent<DragHandler>();
        pick.OnPointerDown();
        pick.OnDrag();
        pick.SetPictureWorld(storage.Button.Transform.Position);
        pick.OnPointerUp();
        board.ReportItemDropped(pick, handler);
        if (!pick.IsEmpty) return false;
        Stored++;
        return true;
    }

    private bool TryRetrieve(StorageBuilder.Storage storage)
    {
        foreach (var slot in storage.Slots)
        {
            if (slot.IsEmpty || slot.Locked) continue;
            slot.button?.OnClick.Invoke();
            if (!slot.IsEmpty) return false;
            Retrieved++;
            return true;
        }
        return false;
    }
}
