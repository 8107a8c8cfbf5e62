/*
 * Reads the shipped story's scene asset and step tables and checks that their cross references
 * hold. Step IDs, anchors, special events, animations and portraits are tied together by strings
 * or by position, so a slip in the data would not show at compile time. The constructor loads the
 * content, and Steps() pairs each step ID with its lines for the tests to walk through.
 */
using Data;
using Engine.Core;
using Engine.Rendering;
using Game.Tests.Catalogue;
using Narrative;
using Zarn.Data;

namespace Game.Tests.Story;

/// <summary>The shipped story, loaded as the game loads it, checked for what the story manager takes on trust.</summary>
public sealed class StoryContentTests
{
    private readonly StorySceneDataAsset scene;
    private readonly StoryMetaData[] meta;

    /// <summary>
    /// xUnit makes a new instance for each test, so the content is started afresh each time. It has
    /// to come before the two loads, which read from it.
    /// </summary>
    public StoryContentTests()
    {
        CatalogueFixture.StartWithContent();
        scene = Resources.Load<StorySceneDataAsset>(StorySceneDataAsset.ResourcePath)!;
        meta = DataAccessor.GetData<StoryMetaDataAsset>().Data;
    }

    /// <summary>
    /// Lazy: a step's lines are fetched by ID as the sequence is walked, so an ID without data
    /// shows up inside the test that enumerates it.
    /// </summary>
    private IEnumerable<(string id, StoryStepData[] lines)> Steps() =>
        scene.storyIDs.Select(id => (id, DataAccessor.GetData<StoryStepDataAsset>(id).Data));

    [Fact]
    public void The_story_has_forty_steps_in_catalogue_order_each_with_an_anchor_and_a_conversation()
    {
        Assert.True(scene.storyIDs.Length >= 40, $"{scene.storyIDs.Length} steps");
        // Compares order as well as content, which lets the last test take meta's final entry as
        // the final step. Anchors pair with the IDs by position, hence the equal lengths below.
        Assert.Equal(meta.Select(m => m.stepID), scene.storyIDs);
        Assert.Equal(scene.storyIDs.Length, scene.storyIDs.Distinct().Count());
        Assert.Equal(scene.storyIDs.Length, scene.anchors.Length);
        Assert.All(scene.anchors, a => Assert.StartsWith("Anchor", a));
        foreach (var (id, lines) in Steps())
        {
            // Event lines play an animation and are not speech, so they do not count towards the
            // two to six.
            int spoken = lines.Count(l => l.character != ConversationSection.EventCharacter);
            Assert.True(spoken is >= 2 and <= 6, $"{id} has {spoken} spoken lines");
        }
    }

    [Fact]
    public void Every_special_id_names_an_event_every_event_names_an_animation_and_every_step_changes_the_diner()
    {
        var events = scene.specialEvents.ToHashSet();
        var animations = scene.animations.Select(a => a.id).ToHashSet();
        // A set drops repeats silently; comparing the counts is what catches an event listed
        // twice.
        Assert.Equal(scene.specialEvents.Length, events.Count);
        Assert.All(scene.specialEvents, e => Assert.True(StorySpecialEventId.TryParse(e, out _), e));
        Assert.All(scene.animations, a => Assert.StartsWith("Anchor", a.anchor));
        foreach (var (id, lines) in Steps())
        {
            foreach (var l in lines)
            {
                // An empty special ID means the line triggers nothing. In an event line the copy
                // field holds an animation ID, not text to show.
                if (l.specialID.Length > 0) Assert.True(events.Contains(l.specialID), $"{id}: {l.specialID} names no event");
                if (l.character == ConversationSection.EventCharacter) Assert.True(animations.Contains(l.copy), $"{id}: {l.copy} names no animation");
            }
            // A step changes the diner when at least one of its lines raises or reveals something,
            // told by the prefix of its special ID.
            Assert.True(lines.Any(l => l.specialID.StartsWith("Raise_", StringComparison.Ordinal) || l.specialID.StartsWith("Reveal_", StringComparison.Ordinal)),
                $"{id} leaves the diner as it was");
        }
    }

    [Fact]
    public void Every_speaker_has_a_portrait_in_each_mood_and_no_line_carries_rich_text()
    {
        // ToDictionary throws on a repeated name, so two characters called the same fail here.
        var cast = scene.characters.ToDictionary(c => c.name);
        Assert.True(cast.Count >= 6, "the lead and at least five others");
        Assert.Contains(scene.playerCharacterName, cast.Keys);
        foreach (var c in scene.characters)
        {
            Assert.NotEqual(SpriteKind.Missing, Sprite.Load(c.picture).Kind);
            // Distinct moods are counted, so a mood entered twice cannot stand in for a missing
            // one.
            Assert.Equal(6, c.moods.Select(m => m.mood).Distinct().Count());
            Assert.All(c.moods, m => Assert.NotEqual(SpriteKind.Missing, Sprite.Load(m.picture).Kind));
        }
        foreach (var (id, lines) in Steps())
            foreach (var l in lines.Where(l => l.character != ConversationSection.EventCharacter))
            {
                Assert.True(cast.ContainsKey(l.character), $"{id}: {l.character} has no portraits");
                // The typed reveal inserts its own tags; one in a line would be torn apart.
                Assert.DoesNotContain('<', l.copy);
                // At a fiftieth of a second per character, 110 characters take at most 2.2 s to
                // type.
                Assert.True(l.copy.Length <= 110, $"{id}: a line of {l.copy.Length} characters");
            }
    }

    [Fact]
    public void The_step_after_the_end_invites_the_player_to_keep_serving()
    {
        var d = scene.defaultStep;
        Assert.False(string.IsNullOrWhiteSpace(d.title));
        Assert.False(string.IsNullOrWhiteSpace(d.closingLine));
        // The closing step may not cost less than the last real one, so the price does not drop
        // once the story is over.
        Assert.True(d.cost >= meta[^1].cost);
        Assert.NotEmpty(d.rewardStringArray);
    }
}
