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

    /// <summary>Whether the two records save the same text: every field above, the countdown by its bits.</summary>
    public bool SameAs(SaveableMergeSlotData other) =>
        itemType == other.itemType && itemLevel == other.itemLevel && locked == other.locked && hidden == other.hidden
        && currentCharge == other.currentCharge
        && BitConverter.DoubleToInt64Bits(remainingTimerCooldown) == BitConverter.DoubleToInt64Bits(other.remainingTimerCooldown);
}
