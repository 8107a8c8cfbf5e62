namespace Zarn.Data;

/// <summary>The ordered list of every data asset of the game, loaded from "Zarn/DataStore".</summary>
/// <remarks>On disk: {"dataAssets":[{"class":"SlotDataAsset","path":"Tables/DefaultBoard"}, …]} in store order.</remarks>
public sealed class DataStore
{
    public List<BaseDataAsset> dataAssets = new();
}
