using Narrative;
using Zarn.Data;

namespace Data;

/// <summary>The conversation of one story step; one asset per step, told apart by <see cref="storyID"/>.</summary>
public sealed class StoryStepDataAsset : DataAsset<StoryStepData>
{
    public string storyID = "";

    public override string Variant => storyID;
}

public sealed class StoryStepData
{
    public string character = "";
    public string copy = "";
    public ConversationMood mood;
    public string specialID = "";
}
