using Zarn.Data;

namespace Data;

/// <summary>The generator table: what each generating family makes, level by level.</summary>
public sealed class DataAssetItemGeneration : DataAsset<DataItemGeneration>
{
    /// <summary>The first record of the family, if there is one.</summary>
    public bool TryGetItemGenerationData(MergeItemType type, out DataItemGeneration generation)
    {
        foreach (var record in data)
        {
            if (record.mergeItemType != type) continue;
            generation = record;
            return true;
        }
        generation = null!;
        return false;
    }
}

/// <summary>One generating family; <see cref="generatorLevels"/> is indexed by the generator item's own level.</summary>
public sealed class DataItemGeneration
{
    public MergeItemType mergeItemType;
    public DataItemGenerationLevel[] generatorLevels = Array.Empty<DataItemGenerationLevel>();
    public bool destroyOnEmpty;
}

/// <summary>What one generator level makes, how many taps it holds and how long it takes to refill.</summary>
public sealed class DataItemGenerationLevel
{
    public BasicItemData[] generatesItems = Array.Empty<BasicItemData>();
    public int maxCharges;
    public float rechargeTime;
}
