using Zarn.Data;

namespace Narrative;

/// <summary>What the story's scene is made of, from "Tables/Story/StoryScene": the steps in order with their prompt
/// anchors, the cast and their mood pictures, the cinematic moments, the special event ids and the step after the end.</summary>
public sealed class StorySceneDataAsset : BaseDataAsset
{
    public const string ResourcePath = "Tables/Story/StoryScene";

    public sealed class Animation
    {
        public string id = "";
        /// <summary>The diner anchor the camera glides to.</summary>
        public string anchor = "";
        public float seconds = 1.2f;
    }

    public sealed class Mood
    {
        public Narrative.ConversationMood mood;
        public string picture = "";
    }

    public sealed class Character
    {
        public string name = "";
        public string picture = "";
        public Mood[] moods = [];
    }

    public sealed class DefaultStep
    {
        public string stepID = "";
        public string title = "";
        public float cost;
        public string[] rewardStringArray = [];
        /// <summary>What the task panel says once the story is over.</summary>
        public string closingLine = "";
    }

    public string[] storyIDs = [];
    /// <summary>The prompt anchor of each step, index = step index.</summary>
    public string[] anchors = [];
    public Animation[] animations = [];
    /// <summary>Every special event id the conversations may fire: Raise_&lt;piece&gt;, Reveal_&lt;area&gt;, Capacity_&lt;n&gt;, Box_&lt;box&gt;.</summary>
    public string[] specialEvents = [];
    public string playerCharacterName = "PLAYER";
    public Character[] characters = [];
    public DefaultStep defaultStep = new();
}
