using Zarn.Data;

namespace Data;

/// <summary>The requested items of one order seat, one record per slot.</summary>
public sealed class FirstOrderDataAsset : DataAsset<FirstOrderData>
{
    public string personOrderingID = "";

    public override string Variant => personOrderingID;
}

public sealed class FirstOrderData
{
    public int itemLevel;
    public MergeItemType itemType;
}
