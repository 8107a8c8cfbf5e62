using Data;
using Engine.Core;
using Zarn.Data;

/// <summary>The item families by family: names, pictures and descriptions of every level.</summary>
public static class MergeItemDataAccessor
{
    private sealed class RunState
    {
        public Dictionary<MergeItemType, MergeItemVariantDataAsset> lookup = new();
        public MergeItemType[] MergeItemTypes = Array.Empty<MergeItemType>();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>The resource folder of the family assets, named after the level record class.</summary>
    public const string ResourceFolder = nameof(MergeItemVariantData);

    private static readonly int MemberCount = Enum.GetValues<MergeItemType>().Length;


    /// <summary>The families in the order their assets were loaded.</summary>
    public static MergeItemType[] MergeItemTypes { get => S.MergeItemTypes; private set => S.MergeItemTypes = value; }

    /// <summary>Start-up hook: loads every family asset; a second asset for a family ends it with an error.</summary>
    public static void Initialize()
    {
        SpriteReferenceConverter.Register();
        DataAssetLoader.Register();
        S.lookup = new Dictionary<MergeItemType, MergeItemVariantDataAsset>();
        var assets = Resources.LoadAll<MergeItemVariantDataAsset>(ResourceFolder);
        MergeItemTypes = new MergeItemType[assets.Count];
        for (int i = 0; i < assets.Count; i++)
        {
            var asset = assets[i];
            if (!S.lookup.TryAdd(asset.mergeItemType, asset))
                throw new InvalidOperationException("A second MergeItemVariantDataAsset was found for the family " + asset.mergeItemType);
            MergeItemTypes[i] = asset.mergeItemType;
        }
    }

    /// <summary>The family's asset; a family without one raises.</summary>
    public static MergeItemVariantDataAsset GetMergeItemData(MergeItemType type) =>
        S.lookup.TryGetValue(type, out var asset)
            ? asset
            : throw new KeyNotFoundException("No MergeItemVariantDataAsset was loaded for the family " + type);

    /// <summary>Level <paramref name="level"/> of the family (zero-based); a level outside the family raises.</summary>
    public static MergeItemVariantData GetVariantData(MergeItemType type, int level)
    {
        var datas = GetMergeItemData(type).mergeItemVariantDatas;
        if ((uint)level >= (uint)datas.Length)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"The family {type} has {datas.Length} levels.");
        return datas[level];
    }

    /// <summary>The number of levels of the family; the top level is one less.</summary>
    public static int GetMaxLevelForItemType(MergeItemType type) => GetMergeItemData(type).TotalLevels;

    /// <summary>Any family but Unassigned, uniformly, whether or not it has an asset.</summary>
    public static MergeItemType GetRandomType() => (MergeItemType)GameRandom.Range(1, MemberCount);
}
