using Engine.Animation;

namespace Narrative;

/// <summary>A cinematic moment of a conversation: its id and the timeline the story plays (none plays nothing).</summary>
public sealed class StoryAnimation
{
    public StoryAnimation(string id, Timeline? animationTimeline)
    {
        this.id = id;
        this.animationTimeline = animationTimeline;
    }

    public readonly string id;
    public readonly Timeline? animationTimeline;
}
