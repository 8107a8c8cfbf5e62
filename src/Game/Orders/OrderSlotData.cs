/// <summary>One requested item slot of a saved order.</summary>
public sealed class OrderSlotData
{
    public MergeItemType itemType;
    public int itemLevel;
    public StateOfOrderItem slotState;

    public OrderSlotData() { }

    /// <summary>A slot without a family is always empty, whatever state is passed.</summary>
    public OrderSlotData(MergeItemType itemType, int itemLevel, StateOfOrderItem slotState)
    {
        this.itemType = itemType;
        this.itemLevel = itemLevel;
        this.slotState = itemType == MergeItemType.Unassigned ? StateOfOrderItem.Empty : slotState;
    }
}
