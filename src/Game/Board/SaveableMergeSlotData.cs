namespace Mergeboard;

/// <summary>One board cell as saved.</summary>
public sealed class SaveableMergeSlotData
{
    public MergeItemType itemType;
    public int itemLevel;
    public bool locked;
    public bool hidden;
    public int currentCharge;
    /// <summary>Seconds left on the recharge countdown; 0 when none runs.</summary>
    public double remainingTimerCooldown;

    public SaveableMergeSlotData() { }

    public SaveableMergeSlotData(MergeItemType itemType, int itemLevel, bool locked, bool hidden, int currentCharge, double remainingTimerCooldown)
    {
        this.itemType = itemType;
        this.itemLevel = itemLevel;
        this.locked = locked;
        this.hidden = hidden;
        this.currentCharge = currentCharge;
        this.remainingTimerCooldown = remainingTimerCooldown;
    }
}
