/*
 * Starts the game headless past the prologue and checks the story scene asset against the diner
 * that was built. Anchors and step counts are looked up directly. The story lines are then walked
 * in order as a dry run that counts raises per piece in a local table, without changing the diner.
 */
using Data;
using Diner;
using Engine.Core;
using Narrative;
using ShortOrder.Screen;
using Zarn.Data;

namespace EndToEnd.Tests;

/// <summary>The shipped story against the real diner: every anchor, piece and area it names is there, and played in
/// story order no step raises a piece past its top look.</summary>
public class StoryOnTheDinerTests
{
    [Fact]
    public void The_story_names_only_what_the_diner_has_and_never_raises_a_piece_past_its_top()
    {
        HeadlessGame.Start(FirstStart.StorePastPrologue, frames: 5);
        var scene = Resources.Load<StorySceneDataAsset>(StorySceneDataAsset.ResourcePath)!;
        var diner = DinerManager.Instance!;
        // Maps each piece to its top level; ToDictionary throws if two pieces share an ID.
        var pieces = UpgradeManager.Instance!.Components.ToDictionary(c => c.ID, c => c.TopLevel);
        Assert.All(scene.anchors, a => Assert.True(diner.FindAnchor(a) != null, $"no anchor {a}"));
        Assert.All(scene.animations, a => Assert.True(diner.FindAnchor(a.anchor) != null, $"no anchor {a.anchor}"));
        var story = StoryManager.Instance!;
        Assert.Equal(scene.storyIDs.Length, story.StorySteps.Count);
        Assert.All(story.storyPromptAnchors, Assert.NotNull);

        var level = pieces.Keys.ToDictionary(k => k, _ => 0);
        foreach (var id in scene.storyIDs)
            foreach (var line in DataAccessor.GetData<StoryStepDataAsset>(id).Data)
            {
                if (!StorySpecialEventId.TryParse(line.specialID, out var e)) continue;
                // Revealing area X counts as raising the piece "AreaX". Other kinds of event give
                // an empty name and are skipped.
                string piece = e.What switch
                {
                    StorySpecialEventId.Kind.Raise => e.Target,
                    StorySpecialEventId.Kind.Reveal => "Area" + e.Target,
                    _ => "",
                };
                if (piece.Length == 0) continue;
                Assert.True(pieces.ContainsKey(piece), $"{id}: the diner has no piece {piece}");
                // Counts before comparing: with a top of 2, raises one and two pass and the third
                // fails.
                Assert.True(++level[piece] <= pieces[piece], $"{id} raises {piece} past its top");
            }
        // Exactly 1 means that each area is revealed once, neither left out nor repeated.
        Assert.All(DinerBuilder.Areas, a => Assert.Equal(1, level["Area" + a]));
    }
}
