/*
 * Checks how the story restores itself when the stored step index cannot be used. Each damaged
 * case plays a first run, saves it, overwrites only the index key, then starts a second run on the
 * same store. Saving again afterwards shows whether the second run replaced the stored step ID.
 */
using Narrative;
using Zarn.Save;

namespace Game.Tests.Story;

/// <summary>A damaged step index in the save costs the index only: the saved conversation is neither replaced nor lost.</summary>
public class StorySaveTests
{
    /// <summary>
    /// Covers text that does not parse, JSON of the wrong type, and numbers out of range. -1 and 99
    /// are valid integers, so parsing alone cannot reject them.
    /// </summary>
    public static readonly TheoryData<string> BadIndexes = new() { "", "x", "null", "{}", "[1,2", "1e400", "true", "-1", "-2147483648", "99" };

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void A_bad_index_with_no_conversation_open_does_not_open_the_prologue_over_the_saved_one(string index)
    {
        var first = StoryFixture.Start(index: 2);
        first.Host.Step(30);
        SaveManager.SaveAll();
        var store = first.Store;
        string id = store.GetString(StoryManager.CurrentStepIdSaveKey);
        store.SetString(StoryManager.StepIndexSaveKey, index);

        var again = StoryFixture.Start(store);
        again.Host.Step(60);
        Assert.Null(again.Story.CurrentlyShowing);
        // Both ends are inclusive, so the index one past the last step is also accepted.
        Assert.InRange(again.Story.CurrentStepIndex, 0, StoryFixture.Steps.Length);
        SaveManager.SaveAll();
        Assert.Equal(id, store.GetString(StoryManager.CurrentStepIdSaveKey));
    }

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void A_bad_index_mid_conversation_follows_the_saved_step_and_the_conversation_goes_on(string index)
    {
        var first = StoryFixture.Start(index: 1, gold: 20);
        first.Panel.Pay();
        first.Host.Step(30);
        SaveManager.SaveAll();
        var store = first.Store;
        Assert.Equal("\"Grill\"", store.GetString(StoryManager.CurrentStepIdSaveKey));
        store.SetString(StoryManager.StepIndexSaveKey, index);

        // The stored ID Grill decides here: it belongs to index 1, so the index is recovered from
        // it.
        var again = StoryFixture.Start(store);
        again.Host.Step(60);
        Assert.Equal("Grill", again.Story.CurrentlyShowing?.StepID);
        Assert.Equal(1, again.Story.CurrentStepIndex);
        SaveManager.SaveAll();
        Assert.Equal("\"Grill\"", store.GetString(StoryManager.CurrentStepIdSaveKey));
    }

    /// <summary>
    /// Guards the other side: refusing damaged indexes must not stop a real beginning.
    /// </summary>
    [Fact]
    public void A_fresh_start_and_a_stored_zero_still_open_the_free_prologue()
    {
        var fresh = StoryFixture.Start();
        fresh.Host.Step(60);
        Assert.Equal("Intro", fresh.Story.CurrentlyShowing?.StepID);
        var zero = StoryFixture.Start(index: 0);
        zero.Host.Step(60);
        Assert.Equal("Intro", zero.Story.CurrentlyShowing?.StepID);
    }
}
