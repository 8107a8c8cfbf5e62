using Zarn.Data;

namespace Data;

/// <summary>The player levels: XP needed to complete each and the reward strings it grants.</summary>
public sealed class LevelDataAsset : DataAsset<LevelData>
{
}

public sealed class LevelData
{
    public double xpRequired;
    public string[] rewardStringArray = Array.Empty<string>();
}
