namespace Narrative;

/// <summary>One line of a story conversation, or, with the speaker "Event", a cinematic moment named by its copy.</summary>
public sealed class ConversationSection
{
    /// <summary>The speaker of a cinematic section, whose copy names a story animation.</summary>
    public const string EventCharacter = "Event";

    public ConversationSection(string character, string copy, ConversationMood mood, string specialID)
    {
        this.character = character ?? "";
        this.copy = copy ?? "";
        this.mood = mood;
        this.specialID = specialID ?? "";
    }

    private readonly string character;
    private readonly string copy;
    private readonly ConversationMood mood;
    private readonly string specialID;

    public string Character => character;
    public string Copy => copy;
    public ConversationMood Mood => mood;
    /// <summary>The special event fired when this section is shown; empty for none.</summary>
    public string SpecialID => specialID;

    public bool IsEvent => character == EventCharacter;
}
