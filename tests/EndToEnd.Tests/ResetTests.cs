/*
 * Plays a progress reset through the real options buttons in a headless game and inspects every
 * flush the preference store makes on the way. The test first saves recognisable progress (500
 * gold and an emptied cell 24), then resets, accepts the consent dialog again and saves once more.
 * RecordingStore keeps a snapshot per flush, and each snapshot must be wholly the old progress or
 * wholly free of it.
 */
using Engine.Core;
using Engine.Preferences;
using Engine.Scripting;
using Mergeboard;
using ShortOrder;
using ShortOrder.Screen;
using Zarn.General;
using Zarn.Privacy;

namespace EndToEnd.Tests;

/// <summary>"Reset progress" from the options: a fresh start, and never a mix of old and fresh on disk.</summary>
public class ResetTests
{
    /// <summary>Keeps what each flush would leave on disk; a kill at any moment leaves one of these.</summary>
    private sealed class RecordingStore : MemoryPreferenceStore
    {
        public readonly List<Dictionary<string, string>> Flushed = new();

        /// <summary>
        /// Copies the values, because the live dictionaries go on changing after the flush.
        /// Integers get an "int:" prefix so that they cannot overwrite a string stored under the
        /// same key.
        /// </summary>
        protected override void Persist()
        {
            var all = new Dictionary<string, string>(Strings, StringComparer.Ordinal);
            foreach (var (k, v) in Ints) all["int:" + k] = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Flushed.Add(all);
        }
    }

    private const string Resources = "ResourcesSaveKey";
    private const string Board = "MergeSlotDataSaveKey";

    private static bool Cell24Empty(string board)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(board);
        return doc.RootElement[24].GetProperty("itemType").GetString() == "Unassigned";
    }

    [Fact]
    public void A_reset_from_the_options_is_a_fresh_start_and_every_write_on_the_way_is_old_or_fresh_never_a_mix()
    {
        var store = new RecordingStore();
        var host = HeadlessGame.Start(() => Prefs.Store = store, frames: 0);
        // The starter is static and would leak into other tests, so the finally block puts it
        // back.
        var starter = ResetGameHandler.FreshRunStarter;
        ResetGameHandler.FreshRunStarter = Startup.BeginFreshRun;
        try
        {
            host.Step(5 + FirstStart.SplashFrames);
            // Progress: gold, and a board that differs from the default one.
            ResourceManager.Instance!.AddResource(Resource.Gold, 500);
            // The default board has an item in this cell, so an empty cell 24 marks a saved board
            // as the old one.
            MergeboardManager.Instance!.GetMergeSlotData()[24].SetToEmpty();
            Zarn.Save.SaveManager.SaveAll();
            var old = store.Flushed[^1];
            Assert.Contains("500", old[Resources], StringComparison.Ordinal);
            Assert.True(Cell24Empty(old[Board]));
            // Only flushes from the reset onwards are judged; the last one before it stays in old.
            store.Flushed.Clear();

            ScriptRunner.Parse("tap @OptionsButton\nwait 30\ntap @ResetButton\nwait 5\ntap @DialogButton0\nwait 5").Attach();
            // The script's waits add up to 40 frames, so 45 lets all three taps happen while the
            // loading screen is still up.
            host.Step(45);
            var loading = GameObject.FindObjectOfType<Zarn.UI.LoadingScreen>(includeInactive: true);
            Assert.True(loading is { IsDisplayed: true }, "the loading screen should cover the reset");
            host.StepSeconds(OptionsBuilder.ResetLoadingSeconds + 0.5);

            // A fresh start: the consent dialog, no gold, the default board.
            Assert.NotNull(GameObject.Find(GDPRManager.AcceptButtonName));
            Assert.False(PrivacyManager.HasRaisedRequestsComplete);
            Assert.Equal(0, ResourceManager.Instance!.GetAmount(Resource.Gold));
            Assert.False(MergeboardManager.Instance!.GetMergeSlotData()[24].IsEmpty);
            Assert.DoesNotContain(GameObject.FindObjectsOfType<Zarn.UI.LoadingScreen>(includeInactive: true), l => l.IsDisplayed);

            ScriptRunner.Parse("tap @ConsentAccept\nwait 5").Attach();
            host.Step(5 + FirstStart.SplashFrames);
            Assert.True(PrivacyManager.HasRaisedRequestsComplete);
            Zarn.Save.SaveManager.SaveAll();

            Assert.NotEmpty(store.Flushed);
            foreach (var state in store.Flushed)
            {
                // Old needs all three marks together: the gold, the emptied cell and the consent.
                // Gold of 500 beside a default board is neither old nor fresh, and fails.
                bool isOld = state.TryGetValue(Resources, out var r) && r.Contains("500", StringComparison.Ordinal) && Cell24Empty(state[Board])
                    && state.ContainsKey(GDPRManager.HasGivenConsentSaveKey);
                // A missing key counts as fresh, so a completely wiped store passes here.
                bool isFresh = (!state.TryGetValue(Resources, out var f) || !f.Contains("500", StringComparison.Ordinal))
                    && (!state.TryGetValue(Board, out var b) || !Cell24Empty(b));
                Assert.True(isOld || isFresh, $"flush {store.Flushed.IndexOf(state)} of {store.Flushed.Count} left a mix of old and fresh progress: gold {state.GetValueOrDefault(Resources)}, old board {state.TryGetValue(Board, out var ob) && Cell24Empty(ob)}, consent {state.ContainsKey(GDPRManager.HasGivenConsentSaveKey)}");
            }
            // The wipe itself must reach the disk: at least one flush holds no strings and no
            // integers.
            Assert.Contains(store.Flushed, s => s.Count == 0);
            Assert.Equal("true", store.Flushed[^1][GDPRManager.HasGivenConsentSaveKey]);
        }
        finally
        {
            ResetGameHandler.FreshRunStarter = starter;
        }
    }
}
