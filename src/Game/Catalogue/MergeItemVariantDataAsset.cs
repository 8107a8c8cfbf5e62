using Zarn.Data;

/// <summary>One item family: its levels in order, level 0 first.</summary>
/// <remarks>Loaded by the catalogue from the folder named after the record class, not through the data store.</remarks>
public sealed class MergeItemVariantDataAsset : BaseDataAsset
{
    public MergeItemType mergeItemType;
    public MergeItemVariantData[] mergeItemVariantDatas = Array.Empty<MergeItemVariantData>();

    public int TotalLevels => mergeItemVariantDatas.Length;

    public void SetMergeItemVariantDatas(MergeItemVariantData[] datas) => mergeItemVariantDatas = datas;
}
