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
    /// <summary>The card box completing the level grants (a box kind's ID), or empty: reward strings have no box kind.</summary>
    public string staffBoxID = "";
}
