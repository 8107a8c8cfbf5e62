/*
 * Runs the tutorial manager and its display in a headless scene with a small fixed set of steps.
 * Tests move the manager with TryComplete, TryTriggerNext and SetCurrentTutorialStep, then check
 * the current step, the completed list and the order in which step actions ran. Fixture.Start
 * builds the scene and runs one frame; Restart saves and builds a new scene on the same store.
 * Preferences, input and recent analytics are static, so the fixture started last is the one they
 * serve.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Preferences;
using Engine.Testing;
using Engine.UI;
using Tutorial;
using Zarn.Save;
using Zarn.Testing;

namespace Game.Tests.Story.Tutorial;

public class TutorialManagerTests
{
    private sealed class Fixture
    {
        public HeadlessHost Host = null!;
        public TutorialManager Manager = null!;
        public TutorialDisplay Display = null!;
        public StoryFixture.Finger Touch { get; } = new();
        /// <summary>
        /// Restart hands this same list to the new run, so entries from before and after a restart
        /// sit in one log. Tests clear it first when they want the replay alone.
        /// </summary>
        public List<string> Events { get; private init; } = new();
        /// <summary>
        /// Read from the static on each call, so it gives the store in place now, not one kept by
        /// this fixture.
        /// </summary>
        public IPreferenceStore Store => Prefs.Store;

        public TutorialStep Step(string id) => Manager.FindStep(id)!;

        public void Restart()
        {
            // Saving must come first, because the new run sees only what reached the store. The
            // fixture then takes over the new host, manager and display, so a test can go on using
            // the same variable.
            SaveManager.SaveAll();
            var store = Store;
            var again = Start(store, passed: passedAtStart, events: Events);
            Host = again.Host;
            Manager = again.Manager;
            Display = again.Display;
        }

        /// <summary>
        /// Kept only so that Restart can give the new run the same predicate.
        /// </summary>
        private Func<TutorialStep, bool>? passedAtStart;

        /// <summary>A → B (waits for a trigger) → C; D and E are a second chain; R skips on return to E.</summary>
        public static Fixture Start(IPreferenceStore? store = null, Func<TutorialStep, bool>? passed = null, Action<List<TutorialStep>>? change = null, List<string>? events = null)
        {
            var f = new Fixture { passedAtStart = passed, Events = events ?? new List<string>() };
            // Recent analytics outlive a fixture, so without this an event from an earlier run
            // could satisfy a check.
            AnalyticsManager.ClearRecent();
            f.Host = FrameworkHost.Start(scene =>
            {
                var box = Ui.Object(Canvas.Create("Canvas").RectTransform, "Box");
                f.Display = box.GameObject.AddComponent<TutorialDisplay>();
                f.Display.instructionText = Ui.Text(box, "TutorialText", "", 40, Color.White);
                var go = new GameObject("Tutorial");
                var m = go.AddComponent<TutorialManager>();
                List<TutorialStep> steps =
                [
                    new() { ID = "A", Instructions = "Tap here now", NextStep = "B", DisplayToUse = f.Display },
                    new() { ID = "B", Instructions = "Wait", NextStep = "C", WaitForNextStepTrigger = true },
                    new() { ID = "C", Instructions = "Last" },
                    new() { ID = "D", Instructions = "Other", NextStep = "E" },
                    new() { ID = "E", Instructions = "Other end" },
                    new() { ID = "R", Instructions = "Gift", NextStep = "E", SkipOnReturn = true },
                    new() { ID = "W", Instructions = "Wait and skip", NextStep = "C", SkipOnReturn = true, WaitForNextStepTrigger = true },
                ];
                // Changes are applied before the steps are added and built, so an altered step is
                // built like the others.
                change?.Invoke(steps);
                m.tutorialSteps.AddRange(steps);
                m.BuildSteps();
                m.isAlreadyPassed = passed;
                foreach (var s in m.tutorialSteps)
                {
                    var id = s.ID;
                    s.StartActions.AddListener(() => f.Events.Add("start " + id));
                    s.EndActions.AddListener(() => f.Events.Add("end " + id));
                    s.CompleteActions.AddListener(() => f.Events.Add("complete " + id));
                }
                scene.Services.Register(m);
                f.Manager = m;
            }, assemblies: [typeof(TutorialManager).Assembly], before: () => { if (store != null) Prefs.Store = store; });
            // Input comes from this fixture's finger before the first frame runs, so a tap made by
            // a test reaches this scene.
            Input.Source = f.Touch;
            f.Host.Step();
            return f;
        }
    }

    /// <summary>
    /// A missing key reads as the JSON null, which deserializes to null and becomes an empty array.
    /// A missing list and a stored [] therefore look the same here; the raw string has to be
    /// checked to tell them apart.
    /// </summary>
    private static string[] Saved(IPreferenceStore store) =>
        System.Text.Json.JsonSerializer.Deserialize<string[]>(store.GetString(TutorialManager.CompletedStepsSaveKey, "null")) ?? [];

    [Fact]
    public void A_new_player_starts_the_first_step_and_the_chain_runs_through_a_waiting_step_to_its_end()
    {
        var f = Fixture.Start();
        Assert.Equal("A", f.Manager.CurrentStep);
        Assert.True(f.Manager.IsTutorialActive);
        // The empty list is stored at once, so the next start knows this player.
        Assert.Equal("[]", f.Store.GetString(TutorialManager.CompletedStepsSaveKey, ""));

        // Completing a step that is not current is ignored, so A stays.
        f.Manager.TryComplete("B");
        Assert.Equal("A", f.Manager.CurrentStep);
        f.Manager.TryComplete("A");
        Assert.Equal("B", f.Manager.CurrentStep);
        // The next step starts before the finished one's end and complete actions run.
        Assert.Equal(["start A", "start B", "end A", "complete A"], f.Events);
        Assert.Contains(AnalyticsManager.Recent, e => e.Name == "Tutorial:A");

        // A trigger that arrives before B is completed is dropped, not remembered. B needs
        // completion first and the trigger second, and between the two it stays current and the
        // tutorial stays active.
        f.Manager.TryTriggerNext("B");
        Assert.Equal("B", f.Manager.CurrentStep);
        f.Manager.TryComplete("B");
        Assert.Equal("B", f.Manager.CurrentStep);
        Assert.True(f.Manager.IsTutorialActive);
        // Asking to start meanwhile queues, once.
        f.Manager.SetCurrentTutorialStep("D");
        f.Manager.SetCurrentTutorialStep("D");
        Assert.Equal(["D"], f.Manager.BufferedSteps);
        // B is completed but still current, so a repeated completion must not add it to the list
        // again.
        f.Manager.TryComplete("B");
        Assert.Equal(1, f.Manager.CompletedSteps.Count(s => s == "B"));

        f.Manager.TryTriggerNext("B");
        Assert.Equal("C", f.Manager.CurrentStep);
        f.Manager.TryComplete("C");
        // C ends its chain, so the queued step starts.
        Assert.Equal("D", f.Manager.CurrentStep);
        f.Manager.TryComplete("D");
        f.Manager.TryComplete("E");
        Assert.Equal("", f.Manager.CurrentStep);
        Assert.False(f.Manager.IsTutorialActive);
        // A is already completed, so asking for it starts nothing and the current step stays
        // empty.
        f.Manager.SetCurrentTutorialStep("A");
        Assert.Equal("", f.Manager.CurrentStep);

        SaveManager.SaveAll();
        Assert.Equal(["A", "B", "C", "D", "E"], Saved(f.Store));
        Assert.Equal("\"\"", f.Store.GetString(TutorialManager.CurrentStepSaveKey, ""));
    }

    [Fact]
    public void A_restart_resumes_the_saved_step_and_replays_the_complete_actions_of_finished_steps_and_their_prerequisites()
    {
        var f = Fixture.Start();
        f.Manager.TryComplete("A");
        f.Manager.TryComplete("B");
        // Drops the first run's entries, leaving only what the restart itself causes.
        f.Events.Clear();
        f.Restart();
        Assert.Equal("B", f.Manager.CurrentStep);
        // Still completed and waiting: no second start, no second completion; the trigger moves on.
        Assert.Equal(["complete A", "complete B"], f.Events);
        Assert.Equal(["A", "B"], f.Manager.CompletedSteps);
        f.Manager.TryTriggerNext("B");
        Assert.Equal("C", f.Manager.CurrentStep);

        SaveManager.SaveAll();
        f.Events.Clear();
        f.Restart();
        Assert.Equal("C", f.Manager.CurrentStep);
        // The resumed step starts before the finished steps' complete actions are replayed. C gets
        // a start here, unlike B above, because C was not yet completed when saved.
        Assert.Equal(["start C", "complete A", "complete B"], f.Events);
    }

    [Fact]
    public void Skip_on_return_completes_once_and_a_waiting_one_is_not_completed_again_on_later_starts()
    {
        var f = Fixture.Start();
        f.Manager.TryComplete("A");
        // This trigger comes too early and has no effect, so it is repeated after B is completed.
        f.Manager.TryTriggerNext("B");
        f.Manager.TryComplete("B");
        f.Manager.TryTriggerNext("B");
        f.Manager.TryComplete("C");
        f.Manager.SetCurrentTutorialStep("R");
        Assert.Equal("R", f.Manager.CurrentStep);
        // Cleared so that the Tutorial:R event found below can only come from the restart.
        AnalyticsManager.ClearRecent();
        f.Restart();
        // Completed at once on the start, with its analytics event; its next step starts.
        Assert.Equal("E", f.Manager.CurrentStep);
        Assert.Contains(AnalyticsManager.Recent, e => e.Name == "Tutorial:R");
        f.Manager.TryComplete("E");

        // W both skips on return and waits for a trigger. The first restart completes it but
        // leaves it current; later restarts find it in the completed list and must not add it
        // again.
        f.Manager.SetCurrentTutorialStep("W");
        f.Restart();
        Assert.Equal("W", f.Manager.CurrentStep);
        Assert.Equal(1, f.Manager.CompletedSteps.Count(s => s == "W"));
        f.Restart();
        f.Restart();
        Assert.Equal("W", f.Manager.CurrentStep);
        Assert.Equal(1, f.Manager.CompletedSteps.Count(s => s == "W"));
        // The trigger leads on to C, which was completed earlier, so the chain ends with no
        // current step.
        f.Manager.TryTriggerNext("W");
        Assert.Equal("", f.Manager.CurrentStep);
    }

    /// <summary>
    /// The unknown ID stands in turn in the completed list, as the current step, and in the list
    /// with no current step. Only the first case has a usable step to resume. In the last, a stored
    /// list marks a returning player, so A is not started as it would be for a new one.
    /// </summary>
    [Theory]
    [InlineData("[\"A\",\"Gone\"]", "\"B\"", "B")]
    [InlineData("[\"A\"]", "\"Gone\"", "")]
    [InlineData("[\"Gone\"]", "\"\"", "")]
    public void Saved_ids_that_name_no_step_are_logged_and_skipped(string completed, string current, string expected)
    {
        // Capture begins before the fixture starts, because the saved IDs are read and the
        // warnings logged during that start.
        using var log = Log.Capture();
        var store = new MemoryPreferenceStore();
        store.SetString(TutorialManager.CompletedStepsSaveKey, completed);
        store.SetString(TutorialManager.CurrentStepSaveKey, current);
        var f = Fixture.Start(store);
        Assert.Equal(expected, f.Manager.CurrentStep);
        Assert.Contains(log.Warnings, w => w.EndsWith("Gone", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Steps_already_behind_the_player_are_recorded_without_teaching_and_the_chain_goes_on()
    {
        // B normally waits for a trigger, but a step already passed is recorded and left without
        // one, so C is current after the first frame.
        var f = Fixture.Start(passed: s => s.ID is "A" or "B");
        Assert.Equal("C", f.Manager.CurrentStep);
        Assert.Equal(["A", "B"], f.Manager.CompletedSteps);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("start A", StringComparison.Ordinal));
        Assert.Contains("start C", f.Events);
    }

    [Fact]
    public void The_instruction_fades_in_four_characters_at_a_time_at_a_hundredth_of_a_second_each_and_a_tap_shows_it_whole()
    {
        var f = Fixture.Start();
        var text = f.Display.instructionText!;
        Assert.True(f.Display.Revealing);
        f.Host.Step();
        // The newest character faintest, the three before it brighter, the rest hidden.
        f.Host.Step(3);
        // The leading group takes however many characters are already whole, so this fixes the
        // shape of the fade and not how far it has got. Four characters are partly visible, from
        // 99 down to 33, and what follows is at 00.
        Assert.Matches("^[^<]*<alpha=#99>.<alpha=#77>.<alpha=#55>.<alpha=#33>.<alpha=#00>", text.Value);
        Assert.Contains("<alpha=#00>", text.Value);
        // The tap is only read on the next frame. After it the text equals the plain instruction,
        // so the alpha tags must be gone too.
        f.Touch.Tap();
        f.Host.Step();
        Assert.False(f.Display.Revealing);
        Assert.Equal("Tap here now", text.Value);

        // Untouched, the line is whole after its characters' time (spaces take none) and a few frames.
        f.Manager.TryComplete("A");
        f.Manager.TryComplete("B");
        f.Manager.TryTriggerNext("B");
        var g = Fixture.Start();
        // Without its two spaces the line has 3 + 4 + 3 = 10 characters, so the wait is ten times
        // SecondsPerCharacter plus four frames at 60 per second. The extra frames let the last
        // characters finish fading.
        g.Host.StepSeconds("Tap here now".Replace(" ", "").Length * TutorialDisplay.SecondsPerCharacter + 4 / 60.0);
        Assert.Equal("Tap here now", g.Display.instructionText!.Value);
    }
}
