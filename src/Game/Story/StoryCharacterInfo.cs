using Engine.Rendering;

namespace Narrative;

/// <summary>The portraits of one speaker: a default and one per mood it has.</summary>
public sealed class StoryCharacterInfo
{
    public readonly record struct MoodSprite(ConversationMood Mood, Sprite Sprite);

    public string name = "";
    public Sprite? defaultSprite;
    public MoodSprite[] moodSprites = [];

    private Dictionary<ConversationMood, Sprite>? lookup;

    public string Name => name;
    public Sprite? DefaultSprite => defaultSprite;

    /// <summary>The picture of that mood, or the default where the speaker has none for it.</summary>
    public Sprite? GetSprite(ConversationMood mood)
    {
        if (lookup == null)
        {
            lookup = new Dictionary<ConversationMood, Sprite>();
            foreach (var m in moodSprites)
                if (!lookup.TryAdd(m.Mood, m.Sprite)) throw new InvalidOperationException($"{name} has two pictures for the mood {m.Mood}.");
        }
        return lookup.TryGetValue(mood, out var s) ? s : defaultSprite;
    }
}
