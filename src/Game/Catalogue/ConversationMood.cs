namespace Narrative;

/// <summary>How a speaker feels in one line of a story conversation.</summary>
public enum ConversationMood
{
    Normal = 0,
    Happy = 1,
    Sad = 2,
    Angry = 3,
    Joking = 4,
    Thoughtful = 5,
    Confident = 6,
}
