/*
 * Checks that a game reset reloads the scene at the right moment and that a wiping reset does not
 * bring old progress back. Start boots a scene with a StartCounter, so a second start proves a
 * reload, and can swap in a RecordingStore that notes the coins text at each flush. The tests call
 * ResetGame, step the host and compare start counts, the loading screen's state or the recorded
 * flushes.
 */
using Engine.Core;
using Engine.Preferences;
using Engine.Testing;
using Zarn.General;
using Zarn.Save;
using Zarn.UI;

namespace Framework.Tests.Save;

/// <summary>Counts the scene's starts, so a test sees a reload.</summary>
public sealed class StartCounter : Component
{
    /// <summary>
    /// Static, so the count outlives the component that a reload replaces.
    /// </summary>
    public static int starts;

    protected override void Start() => starts++;
}

public class ResetGameHandlerTests
{
    private sealed class RecordingStore : MemoryPreferenceStore
    {
        public readonly List<string> FlushedCoins = new();

        protected override void Persist() => FlushedCoins.Add(GetString("StateCoinsSaveKey"));
    }

    private static HeadlessHost Start(MemoryPreferenceStore? store = null)
    {
        // These statics carry over between tests and must be cleared before the scene starts.
        StartCounter.starts = 0;
        StateOwner.liveCoins = 0;
        var host = Fixture.Start(_ => new GameObject("Counter").AddComponent<StartCounter>(), [typeof(StateOwner)],
            hooks: [("Store", () => { if (store != null) Prefs.Store = store; }), ("Grab", StateOwner.Hook)]);
        host.Step();
        return host;
    }

    [Fact]
    public void A_reset_without_options_reloads_at_once_and_completes_before_the_new_scene_starts()
    {
        var host = Start();
        int startsWhenComplete = -1;
        ResetGameHandler.ResetGame(false, null, () => startsWhenComplete = StartCounter.starts);
        // The callback has already run inside ResetGame, while only the first scene has started.
        Assert.Equal(1, startsWhenComplete);
        host.Step(2);
        Assert.Equal(2, StartCounter.starts);
    }

    [Fact]
    public void A_reset_with_two_seconds_shows_the_locked_loading_screen_then_reloads_and_hides_it()
    {
        var host = Start();
        ResetGameHandler.ResetGame(false, new ResetGameDisplayOptions(2f, "Just a moment"), null);
        var loading = UiController.GetUiCanvas<LoadingScreen>();
        Assert.True(loading.IsDisplayed);
        Assert.True(loading.DisplayStateIsLocked);
        // The screen is locked, so this request to hide it is ignored.
        LoadingScreenController.Display(false, "");
        // 1.9 seconds is just short of the 2 asked for; the 0.2 further down passes it.
        host.StepSeconds(1.9);
        Assert.True(loading.IsDisplayed);
        Assert.Equal("Just a moment", loading.textLoadingMessage!.Value);
        Assert.Equal(1, StartCounter.starts);
        host.StepSeconds(0.2);
        Assert.Equal(2, StartCounter.starts);
        Assert.False(loading.IsDisplayed);
        Assert.False(loading.DisplayStateIsLocked);
    }

    [Fact]
    public void A_wiping_reset_never_writes_the_old_progress_back_and_leaves_the_store_empty()
    {
        var store = new RecordingStore();
        var host = Start(store);
        StateOwner.liveCoins = 250;
        // Shows that live coins do reach a flush, without which their absence later would prove
        // nothing.
        SaveManager.SaveAll();
        Assert.Equal("250", store.FlushedCoins[^1]);
        // From here on the list holds only flushes made during or after the reset.
        store.FlushedCoins.Clear();
        Prefs.Store.SetString("LooseKey", "x");

        ResetGameHandler.ResetGame(true, null, null);
        host.Step(3);
        // The save-all before the reload grabs the live 250: blocked, it writes nothing.
        Assert.DoesNotContain("250", store.FlushedCoins);
        Assert.Equal("", Prefs.Store.GetString("LooseKey"));
        // At least one flush without coins must have happened, or the check for 250 would pass
        // with nothing written at all.
        Assert.Contains("", store.FlushedCoins);
    }
}
