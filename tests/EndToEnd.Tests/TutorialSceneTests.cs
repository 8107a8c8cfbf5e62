/*
 * Starts the game scene inside the test process with preferences that place the player at the
 * IntroEnd step, then steps frames by hand. Rank 2 is either stored beforehand or earned during
 * the test, before or after the button is pressed. All three routes must meet in the same end
 * state: the step complete, no current step, the tutorial inactive and no errors logged.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.Rendering;
using Engine.UI;
using Mergeboard;
using Reputation;
using ShortOrder.Screen;
using Tutorial;
using Zarn.Testing;

namespace EndToEnd.Tests;

/// <summary>The last step in the real game scene: it waits for the second town rank, and a rank reached earlier never
/// leaves it waiting for the next one.</summary>
public class TutorialSceneTests
{
    public enum RankUp { BeforeTheStart, AfterGotIt, WhileShown }

    [Theory]
    [InlineData(RankUp.BeforeTheStart)]
    [InlineData(RankUp.AfterGotIt)]
    [InlineData(RankUp.WhileShown)]
    public void The_last_step_ends_with_rank_2_whenever_rank_2_is_reached(RankUp when)
    {
        using var log = Log.Capture();
        var host = FrameworkHost.Start(GameScene.Build, assemblies: [typeof(MergeboardManager).Assembly],
            hooks: [("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize)],
            before: () =>
            {
                RenderingAssets.Register();
                FirstStart.StoreConsent();
                FirstStart.StorePastPrologue();
                // Marks the steps listed ahead of IntroEnd as complete, so that it is the one to
                // resume. Both tutorial values are stored as JSON, hence the quotes inside the
                // current step's string.
                var done = TutorialBuilder.StepIds.TakeWhile(id => id != "IntroEnd").ToArray();
                Prefs.Store.SetString(TutorialManager.CompletedStepsSaveKey, JsonSerializer.Serialize(done));
                Prefs.Store.SetString(TutorialManager.CurrentStepSaveKey, "\"IntroEnd\"");
                Prefs.Store.SetString(ReputationManager.CurrentRankSaveKey, when == RankUp.BeforeTheStart ? "2" : "1");
            });
        host.Step(FirstStart.SplashFrames + 10);
        var tutorial = TutorialManager.Instance!;
        var reputation = ReputationManager.Instance!;
        void ReachRank2()
        {
            // Adds just the points that are missing: at 30 of 100 it adds 70, landing on the
            // threshold. The frames after it let the game react before the rank is checked.
            reputation.AddReputationPoints(reputation.NextLevelThreshold - reputation.CurrentRep);
            host.Step(2);
            Assert.Equal(2, reputation.CurrentRank);
        }

        // With rank 2 already stored, the start itself passes the step, so there is no button to
        // press and the log entry is the evidence.
        if (when == RankUp.BeforeTheStart)
            Assert.Contains(log.Entries, e => e.Message == "Tutorial step already done by the player: IntroEnd");
        else
        {
            Assert.Equal("IntroEnd", tutorial.CurrentStep);
            var gotIt = GameObject.Find("TutorialOption1")!;
            Assert.True(gotIt.ActiveInHierarchy, "the last step shows no button");
            Assert.Equal("Got it", gotIt.GetComponentInChildren<Text>()!.Value);
            if (when == RankUp.WhileShown) ReachRank2();
            else
            {
                gotIt.GetComponent<Button>()!.OnClick.Invoke();
                host.Step(2);
                // Nodded at, it waits for the rank without showing anything.
                Assert.Equal("IntroEnd", tutorial.CurrentStep);
                // Complete and current at once: the press records the step, but only the rank ends
                // it.
                Assert.True(tutorial.IsStepComplete("IntroEnd"));
                // A missing text object counts as hidden, just like an inactive one.
                Assert.False(GameObject.Find("TutorialText")?.ActiveInHierarchy ?? false);
                ReachRank2();
            }
        }
        Assert.True(tutorial.IsStepComplete("IntroEnd"));
        Assert.Equal("", tutorial.CurrentStep);
        Assert.False(tutorial.IsTutorialActive);
        // The press and the rank can both finish the step, yet it must be recorded only once.
        Assert.Single(tutorial.CompletedSteps, s => s == "IntroEnd");
        Assert.Empty(log.Errors);
    }
}
