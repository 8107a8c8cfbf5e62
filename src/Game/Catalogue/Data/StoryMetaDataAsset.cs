using Zarn.Data;

namespace Data;

/// <summary>The story steps in order, with their gold cost and rewards.</summary>
public sealed class StoryMetaDataAsset : DataAsset<StoryMetaData>
{
}

public sealed class StoryMetaData
{
    public string stepID = "";
    public string title = "";
    public float cost;
    public string[] rewardStringArray = Array.Empty<string>();
}
