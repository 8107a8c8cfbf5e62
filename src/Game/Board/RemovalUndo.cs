using Engine.Core;

namespace Mergeboard;

/// <summary>The last item the player removed, kept so that one tap can bring it back until the board next changes.</summary>
public sealed class RemovalUndo
{
    private FoodItemDataHolder? cell;
    private MergeItemType type;
    private int level, charge;
    private double recharge;

    /// <summary>Whether an undo would put something back: the cell is still free.</summary>
    public bool Available => cell.Exists() && cell!.IsEmpty && !cell!.Locked && !cell!.Hidden;

    public void Record(FoodItemDataHolder removed)
    {
        cell = removed;
        type = removed.TypeOfFood;
        level = removed.Level;
        charge = removed.CurrentCharge;
        recharge = removed.RemainingRechargeTime;
    }

    /// <summary>Puts the item back as it was, charges and recharge included; the restored cell, or null.</summary>
    public FoodItemDataHolder? Restore()
    {
        if (!Available) { cell = null; return null; }
        var target = cell!;
        cell = null;
        target.SetData(MergeItemDataAccessor.GetVariantData(type, level), type, level, charge);
        target.SetTimerRemainingCooldown(recharge);
        target.Pop();
        return target;
    }
}
