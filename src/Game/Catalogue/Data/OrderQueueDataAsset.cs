using Zarn.Data;

namespace Data;

/// <summary>The scripted orders: record n is the order created once n orders have been served.</summary>
public sealed class OrderQueueDataAsset : DataAsset<OrderQueueData>
{
}

/// <summary>Up to three requested items; a pair whose type is Unassigned is an empty slot.</summary>
public sealed class OrderQueueData
{
    public int item1Level;
    public MergeItemType item1Type;
    public int item2Level;
    public MergeItemType item2Type;
    public int item3Level;
    public MergeItemType item3Type;
}
