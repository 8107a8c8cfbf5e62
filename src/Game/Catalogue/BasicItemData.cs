/// <summary>One item kind (family and level) with the weight it has in a generator's draw.</summary>
public struct BasicItemData
{
    public int Level;
    public MergeItemType ItemType;
    public float SpawnWeighting;

    public BasicItemData(MergeItemType itemType, int level, float spawnWeighting = 1f)
    {
        ItemType = itemType;
        Level = level;
        SpawnWeighting = spawnWeighting;
    }
}
