/*
 * Tests the named timers that OfflineTimerManager keeps through restarts and scene loads. Timers
 * are restored from a saved list while the host starts, and the time away reported by the idle
 * logic is then taken off them in the first frames. Saving goes the other way, turning active
 * timers into SaveOfflineTimerInfo entries. A completed timer stays registered under its key for
 * the rest of the run, though it no longer counts as active and is not saved.
 */
using Engine.Core;
using Engine.Preferences;
using Zarn.IdleTime;
using Zarn.Save;
using Zarn.Serialization;

namespace Framework.Tests.Time;

public class OfflineTimerManagerTests
{
    private static string Infos(params SaveOfflineTimerInfo[] infos) => Serializer.Serialize(infos.ToList());

    [Fact]
    public void Saved_timers_come_back_with_whole_seconds_and_time_away_completes_them()
    {
        // 400 seconds away uses up Chest's 302 and leaves Long with 500 - 400 = 100.
        string idle = Serializer.Serialize(new SerializableDateTime(Fixture.T0.AddSeconds(-400)));
        var store = new Dictionary<string, string>
        {
            [OfflineTimerManager.TimerInfosSaveKey] = Infos(new SaveOfflineTimerInfo("Chest", 600, 302), new SaveOfflineTimerInfo("Long", 600, 500)),
            [IdleTimeManager.IdleDateTimeSaveKey] = idle,
        };
        var host = Fixture.Start(s => { }, store: store);
        Assert.True(OfflineTimerManager.TryGetTimer("Chest", out var chest));
        Assert.Equal(302, chest!.TimeRemaining);
        int completions = 0;
        // Subscribed before the steps, because the time away has not been applied yet and the
        // completion would otherwise be missed.
        chest.TimerCompleteAction += () => completions++;
        host.Step(2);
        Assert.Equal(1, completions);
        Assert.True(chest.IsComplete);
        // Completion does not free the key; GetActiveTimers is what leaves Chest out.
        Assert.True(OfflineTimerManager.HasTimer("Chest"));
        Assert.Equal(100, OfflineTimerManager.Timers["Long"].TimeRemaining, 1);
        Assert.Equal(new[] { "Long" }, OfflineTimerManager.GetActiveTimers().Keys);
    }

    [Fact]
    public void Save_all_writes_active_timers_rounded_up_and_leaves_completed_ones_out()
    {
        var host = Fixture.Start(s => { });
        host.Step();
        // 301.4 seconds is saved as 302, so rounding never shortens the wait.
        OfflineTimerManager.CreateAndStartTimer("Chest", 600, 301.4f);
        // With 0 seconds remaining it counts as completed at once, so the saved list has a single
        // entry.
        OfflineTimerManager.CreateAndStartTimer("Done", 10, 0);
        SaveManager.SaveAll();
        var saved = Serializer.Deserialize<List<SaveOfflineTimerInfo>>(Prefs.Store.GetString(OfflineTimerManager.TimerInfosSaveKey));
        var only = Assert.Single(saved);
        Assert.Equal(("Chest", 600f, 302.0), (only.TimerKey, only.Duration, only.TimeRemaining));
        Assert.Same(SaveManager.ManagedSaveValueInstanceLookup[OfflineTimerManager.TimerInfosSaveKey], OfflineTimerManager.SaveValueOfflineTimerInfosInstance);
    }

    [Fact]
    public void A_key_can_be_used_once_per_run_even_after_its_timer_completed()
    {
        var host = Fixture.Start(s => { });
        OfflineTimerManager.CreateAndStartTimer("Box", 1);
        host.StepSeconds(2);
        Assert.True(OfflineTimerManager.Timers["Box"].IsComplete);
        // The one second timer is long finished, yet its key is still refused; callers have to
        // check for the key first.
        var e = Assert.Throws<InvalidOperationException>(() => OfflineTimerManager.CreateAndStartTimer("Box", 1));
        Assert.Equal("Timer with key: Box already exists. Check if timer exists before creating", e.Message);
    }

    [Fact]
    public void Timers_live_under_one_object_kept_across_scene_loads()
    {
        var host = Fixture.Start(s => { });
        var t = OfflineTimerManager.CreateAndStartTimer("Keep", 100);
        Zarn.SceneLoader.LoadScene(0);
        host.Step(2);
        // The timer must outlive the scene it was created in, which it does through its parent in
        // the persistent scene.
        Assert.False(t.IsDestroyed);
        Assert.Equal("OfflineTimers", t.Transform.Parent!.GameObject.Name);
        Assert.Equal(SceneManager.PersistentScene, t.GameObject.Scene);
    }
}
