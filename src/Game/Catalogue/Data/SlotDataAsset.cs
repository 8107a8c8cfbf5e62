using Zarn.Data;

namespace Data;

/// <summary>The default board, one record per cell in cell order (row × 7 + column).</summary>
public sealed class SlotDataAsset : DataAsset<SlotData>
{
}

public sealed class SlotData
{
    public MergeItemType itemType;
    public int itemLevel;
    public bool hiddenState;
    public bool lockedState;
}
