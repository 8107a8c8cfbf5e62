namespace Narrative;

/// <summary>A story task: its conversation, the gold it costs and what it grants when the conversation ends.</summary>
/// <remarks>Rewards are kept as reward strings (kind, family and value joined by underscores); the scene's reward
/// claimer turns each into its payout.</remarks>
public sealed class StoryStep
{
    private readonly string stepID;
    private readonly string title;
    private readonly ConversationSection[] conversationSections;
    private readonly float unlockCost;
    private readonly string[] rewards;

    public StoryStep(string stepID, string title, ConversationSection[] sections, float cost, string[] rewards)
    {
        this.stepID = stepID ?? "";
        this.title = title ?? "";
        conversationSections = sections ?? [];
        unlockCost = cost;
        this.rewards = rewards ?? [];
    }

    public string StepID => stepID;
    public string Title => title;
    public ConversationSection[] ConversationSections => conversationSections;
    public float UnlockCost => unlockCost;
    public string[] Rewards => rewards;
}
