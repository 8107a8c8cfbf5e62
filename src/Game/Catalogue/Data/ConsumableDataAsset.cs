using Zarn.Data;

namespace Data;

/// <summary>What tapping an item of a family and level pays out.</summary>
public sealed class ConsumableDataAsset : DataAsset<ConsumableData>
{
}

public sealed class ConsumableData
{
    public MergeItemType itemType;
    public int itemLevel;
    public double rewardValue;
}
