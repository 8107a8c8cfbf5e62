namespace Narrative;

/// <summary>A scene event a conversation fires by id: what raises a diner piece or reveals an area.</summary>
public sealed class StorySpecialEvent
{
    public StorySpecialEvent(string eventID, Action specialEvent)
    {
        this.eventID = eventID;
        this.specialEvent = specialEvent;
    }

    public readonly string eventID;
    public readonly Action specialEvent;
}
