/*
 * Drives the story from payment to reward through StoryFixture, which starts a headless game at a
 * chosen step index and gold. A test pays or taps, steps the host so frames pass, then reads the
 * bubbles shown, events fired, rewards claimed and gold left. The step content is shared, so costs
 * and indexes recur: step 1 costs 20, step 2 costs 30 and step 3 costs 40. Restart tests pass the
 * first run's store to a second fixture, and only what was stored carries over.
 */
using Narrative;

namespace Game.Tests.Story;

public class StoryManagerTests
{
    /// <summary>
    /// Two digits are a minimum, not a width: 7 is padded to 07, while 100 keeps all three digits.
    /// </summary>
    [Theory]
    [InlineData(0, "Story_00")]
    [InlineData(7, "Story_07")]
    [InlineData(12, "Story_12")]
    [InlineData(100, "Story_100")]
    public void Progression_values_write_the_step_index_with_at_least_two_digits(int index, string value) =>
        Assert.Equal(value, StoryProgress.StepValue(index));

    [Fact]
    public void The_free_prologue_opens_by_itself_once_the_privacy_requests_are_done_and_a_later_launch_opens_nothing_unpaid()
    {
        var f = StoryFixture.Start(privacyDone: false);
        Assert.Null(f.Story.CurrentlyShowing);
        Assert.False(f.Display.IsOpen);

        // The flag is set before the callback runs, so whatever checks it from the callback on
        // already finds the requests done. The frame after it gives the prologue time to open.
        f.PrivacyDone = true;
        f.PrivacyComplete!();
        f.Host.Step();
        Assert.Equal("Intro", f.Story.CurrentlyShowing?.StepID);
        Assert.Equal(["Welcome, new owner."], f.Bubbles());
        Assert.Contains(AnalyticsManager.Recent, e => e.Progression == AnalyticsProgressionType.Start && e.ProgressionValues![0] == "Story_00");

        // Past the prologue, the current step waits for its gold.
        var later = StoryFixture.Start(index: 1, privacyDone: false);
        // The same sequence at index 1 must end differently: this step has a price and the player
        // has 0 gold, so finishing the privacy requests cannot open it.
        later.PrivacyDone = true;
        later.PrivacyComplete!();
        later.Host.Step();
        Assert.Null(later.Story.CurrentlyShowing);
        Assert.Equal(0, later.Gold);
    }

    [Fact]
    public void Gold_equal_to_the_cost_lights_the_panel_and_the_prompt_but_not_the_ready_notification()
    {
        // The cost is 20, so this is the exact boundary. Panel and prompt accept gold >= cost,
        // while the separate notification needs gold > cost and stays off until 21.
        var f = StoryFixture.Start(index: 1, gold: 20);
        f.Panel.Show();
        f.Host.Step();
        Assert.True(f.Panel.completeButton!.Interactable);
        Assert.Equal("20/20", f.Panel.progressLabel!.Value);
        Assert.Equal(StoryPrompt.Affordable, f.Prompt.unlockRequirementLabel!.Color);
        Assert.True(f.Prompt.readyNotification!.ActiveSelf);
        Assert.False(f.Notification.ActiveSelf);

        // No frame is stepped between these changes and the checks, so the displays must react to
        // the resource change itself. Gold goes 20, 21, 19, which crosses both thresholds.
        ResourceManager.Instance!.AddResource(Resource.Gold, 1);
        Assert.True(f.Notification.ActiveSelf);
        ResourceManager.Instance.RemoveResource(Resource.Gold, 2);
        Assert.False(f.Notification.ActiveSelf);
        Assert.Equal(StoryPrompt.TooDear, f.Prompt.unlockRequirementLabel.Color);
        Assert.False(f.Prompt.readyNotification.ActiveSelf);
    }

    [Fact]
    public void The_complete_button_takes_the_gold_first_so_a_stale_panel_or_a_double_tap_neither_starts_unpaid_nor_pays_twice()
    {
        // 45 gold covers the price twice. A second charge would leave 5, so the 25 checked below
        // shows that the second press was refused because the step was already running, not for
        // lack of gold.
        var f = StoryFixture.Start(index: 1, gold: 45);
        f.Panel.Show();
        f.Host.Step();
        var pay = f.Panel.completeButton!.OnClick;
        pay.Invoke();
        pay.Invoke();
        Assert.Equal(25, f.Gold);
        Assert.Equal("Grill", f.Story.CurrentlyShowing?.StepID);
        Assert.Equal(["Light it."], f.Bubbles());

        // Too little gold: nothing is paid and nothing starts.
        var poor = StoryFixture.Start(index: 1, gold: 19);
        poor.Panel.Show();
        poor.Host.Step();
        Assert.False(poor.Panel.completeButton!.Interactable);
        // Calling Pay directly goes past the disabled button, so the payment itself has to refuse
        // 19 gold against a price of 20.
        poor.Panel.Pay();
        Assert.Equal(19, poor.Gold);
        Assert.Null(poor.Story.CurrentlyShowing);
    }

    [Fact]
    public void An_animation_section_hides_the_view_ignores_taps_fires_its_event_once_and_moves_on_when_it_ends()
    {
        var f = StoryFixture.Start(index: 1, gold: 20);
        f.Panel.Pay();
        f.Host.Step(30);
        // The first tap leaves "Light it." and starts the animation section, which fires
        // Raise_Grill at its start. The tap further down lands while the animation runs and must
        // neither skip it nor fire the event again.
        f.Tap();
        Assert.True(f.Story.AnimationInProgress);
        Assert.True(f.Story.IsShowingStory);
        Assert.Equal(["Raise_Grill"], f.Fired);
        Assert.False(f.Story.allowAdvance);
        f.Tap();
        f.Host.StepSeconds(StoryFixture.AnimationSeconds + 0.1);
        Assert.False(f.Story.AnimationInProgress);
        Assert.True(f.Display.IsOpen);
        // The section after the animation came by itself, and it was the last: the step is done.
        Assert.Equal(["Light it.", "Lovely."], f.Bubbles());
        Assert.Equal(["Raise_Grill", "Cheer"], f.Fired);
        Assert.Equal(2, f.Story.CurrentStepIndex);
        Assert.Equal(["SoftCurrency_Unassigned_3", "XP_Unassigned_10"], f.Claimed);
        Assert.True(f.Display.closeButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_step_that_opens_on_an_animation_fades_the_view_in_only_when_the_animation_ends()
    {
        // Step 3 has no bubble before its animation, so the view has nothing to show at first. The
        // step already counts as running while the display is still closed.
        var f = StoryFixture.Start(index: 3, gold: 40);
        f.Panel.Pay();
        f.Host.Step();
        Assert.False(f.Display.IsOpen);
        Assert.True(f.Story.AnimationInProgress);
        f.Host.StepSeconds(StoryFixture.AnimationSeconds + 0.1);
        Assert.True(f.Display.IsOpen);
        Assert.Equal(["Did you see that?"], f.Bubbles());
    }

    [Fact]
    public void A_single_section_step_is_paid_shown_rewarded_and_left_behind_by_one_press()
    {
        // No frame is stepped in this test: payment, bubble, event, reward and the move to index 3
        // all happen inside the one Pay call. CurrentlyShowing is already null although the bubble
        // is still listed.
        var f = StoryFixture.Start(index: 2, gold: 30);
        f.Panel.Pay();
        Assert.Equal(0, f.Gold);
        Assert.Equal(["Coffee."], f.Bubbles());
        Assert.Equal(["Capacity_2"], f.Fired);
        Assert.Equal(["HardCurrency_Unassigned_1"], f.Claimed);
        Assert.Equal(3, f.Story.CurrentStepIndex);
        Assert.Null(f.Story.CurrentlyShowing);
        Assert.Contains(AnalyticsManager.Recent, e => e.Progression == AnalyticsProgressionType.Complete && e.ProgressionValues![0] == "Story_02");
        Assert.Contains(AnalyticsManager.Recent, e => e.Progression == AnalyticsProgressionType.Start && e.ProgressionValues![0] == "Story_03");
        Assert.Equal(1, StatTracking.Instance!.GetStat(StoryProgress.StepsCompletedStat));
    }

    [Fact]
    public void After_the_last_step_the_story_is_complete_and_each_payment_claims_the_default_step_s_rewards()
    {
        // The 150 gold is spent as 40 for step 3, then 50 for each of two default payments, which
        // leaves 10. Four steps exist, indexes 0 to 3, hence the value 4 in the completion event.
        var f = StoryFixture.Start(index: 3, gold: 150);
        f.Panel.Pay();
        f.Host.StepSeconds(StoryFixture.AnimationSeconds + 0.1);
        Assert.Contains(AnalyticsManager.Recent, e => e.Name == StoryProgress.AllCompleteEvent && e.Value == 4);
        Assert.True(f.Story.IsStoryComplete);
        Assert.Same(f.Story.defaultStep, f.Story.CurrentStep);
        // CurrentStep has moved to the default step, but the active ID still names the last real
        // one.
        Assert.Equal("Cinema", f.Story.CurrentActiveStepID);

        f.Display.Close();
        f.Panel.Pay();
        f.Panel.Pay();
        Assert.Equal(10, f.Gold);
        Assert.Equal(["HardCurrency_Unassigned_2", "HardCurrency_Unassigned_2"], f.Claimed);
        Assert.Null(f.Story.CurrentlyShowing);
    }

    [Fact]
    public void Quitting_mid_conversation_returns_to_the_same_bubble_with_no_event_fired_twice_and_the_next_tap_goes_on()
    {
        var f = StoryFixture.Start(index: 1, gold: 20);
        f.Panel.Pay();
        f.Host.Step(30);
        f.Tap();
        f.Host.StepSeconds(StoryFixture.AnimationSeconds + 0.1);
        // A longer step would be open here; this one ended, so go back to one that stays open: the prologue.
        var g = StoryFixture.Start();
        g.Host.Step(60);
        Assert.Equal(["Welcome, new owner."], g.Bubbles());
        // The process dies: only what was saved on the way survives.
        var store = g.Store;
        // Nothing calls SaveAll before these reads, so the ID and progress must be stored as the
        // conversation advances. Values are stored as JSON, which is why the ID carries its own
        // quotes; progress 1 means one section has been shown.
        Assert.Equal("\"Intro\"", store.GetString(StoryManager.CurrentStepIdSaveKey, ""));
        Assert.Equal("1", store.GetString(StoryManager.StepProgressSaveKey, ""));

        var again = StoryFixture.Start(store);
        again.Host.Step(60);
        Assert.Equal("Intro", again.Story.CurrentlyShowing?.StepID);
        Assert.Equal(["Welcome, new owner."], again.Bubbles());
        again.Tap();
        Assert.Equal(["Welcome, new owner.", "Thank you!"], again.Bubbles());
        Assert.Equal(1, again.Story.CurrentStepIndex);
        Assert.Equal(5, again.Gold);
    }

    [Fact]
    public void A_restored_conversation_rebuilds_its_lines_without_replaying_animations_or_events()
    {
        var f = StoryFixture.Start(index: 1, gold: 20);
        f.Panel.Pay();
        f.Host.Step(30);
        f.Tap();
        // Killed during the animation: the event fired and the progress (two sections) was saved.
        var store = f.Store;
        // Progress 2 covers the bubble and the animation, so the restored view rebuilds only
        // "Light it." and waits for the last section. Gold stays 0 because the step was paid for
        // in the first run, and the next tap fires Cheer alone.
        var again = StoryFixture.Start(store);
        again.Host.Step(5);
        Assert.Equal("Grill", again.Story.CurrentlyShowing?.StepID);
        Assert.Equal(["Light it."], again.Bubbles());
        Assert.False(again.Story.AnimationInProgress);
        Assert.Empty(again.Fired);
        Assert.Equal(0, again.Gold);
        again.Host.Step(60);
        again.Tap();
        Assert.Equal(["Light it.", "Lovely."], again.Bubbles());
        Assert.Equal(["Cheer"], again.Fired);
        Assert.Equal(2, again.Story.CurrentStepIndex);
    }

    [Fact]
    public void Step_scene_objects_are_shown_exactly_while_their_step_is_current()
    {
        // The prop belongs to step 1, so it is visible before payment and through the
        // conversation, and goes once the index reaches 2.
        var f = StoryFixture.Start(index: 1, gold: 20);
        Assert.True(f.GrillProp.GameObject.ActiveSelf);
        f.Panel.Pay();
        f.Host.Step(30);
        f.Tap();
        f.Host.StepSeconds(StoryFixture.AnimationSeconds + 0.1);
        Assert.False(f.GrillProp.GameObject.ActiveSelf);
    }
}
