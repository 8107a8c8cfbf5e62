/*
 * Pins down the order in which the engine calls components through boot, frames, scene loads,
 * focus changes and shutdown. Most tests attach a Recorder to named objects, drive frames through
 * a headless host or Application.Tick, and compare the shared journal with an exact list. Clearing
 * the journal midway limits the next comparison to what follows. Tests that call EngineRun.Begin
 * themselves register scenes before Application.Boot, since booting builds the first one.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Preferences;
using Engine.Testing;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private static List<string> J => Recorder.Journal;

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with an empty journal. Reading it
    /// here also creates the list in the test's own flow before engine code writes to it.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Scene_objects_awake_after_the_builder_and_before_the_scene_change_then_start_before_update()
    {
        EngineRun.Begin();
        // Subscribed before Boot, otherwise the change to the first scene would be missed.
        SceneManager.ActiveSceneChanged += (_, s) => J.Add($"changed:{s.Name}");
        SceneManager.Register("First", _ =>
        {
            var a = new GameObject("A");
            a.AddComponent<Recorder>();
            // These marks sit after AddComponent, so an Awake run at once during the build would
            // land before them and break the expected order.
            J.Add("built A");
            new GameObject("B", new Transform(), a.Transform).AddComponent<Recorder>();
            J.Add("built B");
        });
        Time.FixedStep = 0.1f;
        Application.Boot(new HeadlessPlatform());
        Assert.Equal(new[] { "built A", "built B", "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "changed:First" }, J);

        J.Clear();
        Application.Tick();
        // The second tick shows that Start is not repeated: the first gives both starts and then
        // both updates, the second just the updates.
        Application.Tick();
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Update", "B.Update", "A.Update", "B.Update" }, J);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var host = HeadlessHost.Start();
        var go = new GameObject("X");
        var r = go.AddComponent<Recorder>();
        bool aliveAfterCall = false;
        // Both checks run inside the same Update, after Destroy has been called, and the result is
        // kept in a local because the object is gone once Step returns.
        r.OnUpdate = self => { self.GameObject.Destroy(); aliveAfterCall = !self.IsDestroyed && go.GetComponent<Recorder>() != null; };
        host.Step();
        Assert.True(aliveAfterCall);
        Assert.True(go.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.False(go.Exists());
        Assert.Equal(new[] { "X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.OnDisable", "X.OnDestroy" }, J);
        Assert.Null(GameObject.Find("X"));
        host.Step();
        // Still the six entries from the first frame, so the destroyed object gets no further
        // calls.
        Assert.Equal(6, J.Count);
    }

    [Fact]
    public void Inactive_objects_get_no_update_and_awake_on_first_activation()
    {
        var host = HeadlessHost.Start();
        var parent = new GameObject("P");
        // The parent is switched off before the child gets its Recorder, so the child is never
        // active in the hierarchy and even Awake is held back.
        parent.SetActive(false);
        var child = new GameObject("C", new Transform(), parent.Transform);
        child.AddComponent<Recorder>();
        host.Step(2);
        Assert.Empty(J);

        parent.SetActive(true);
        // Activation calls Awake and OnEnable at once, inside SetActive; Start waits for the next
        // frame.
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, J);
        host.Step();
        Assert.Equal(new[] { "C.Awake", "C.OnEnable", "C.Start", "C.Update" }, J);

        J.Clear();
        parent.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "C.OnDisable" }, J);
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame_and_start_runs_once()
    {
        var host = HeadlessHost.Start();
        var go = new GameObject("A");
        var r = go.AddComponent<Recorder>();
        r.OnUpdate = self =>
        {
            // Limits the spawn to the first frame; without it the second step would create another
            // Late and add its entries to the journal.
            if (Time.FrameCount != 1) return;
            new GameObject("Late").AddComponent<Recorder>();
        };
        host.Step();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update", "Late.Awake", "Late.OnEnable" }, J);
        J.Clear();
        // Toggling Enabled calls OnDisable and OnEnable straight away, before the step, and must
        // not bring a second Start for A.
        r.Enabled = false;
        r.Enabled = true;
        host.Step();
        // Re-enabling puts A after Late in the update order.
        Assert.Equal(new[] { "A.OnDisable", "A.OnEnable", "Late.Start", "Late.Update", "A.Update" }, J);
    }

    [Fact]
    public void Single_load_replaces_scenes_keeps_persistent_objects_and_additive_load_adds()
    {
        EngineRun.Begin();
        SceneManager.Register("One", _ =>
        {
            new GameObject("Local").AddComponent<Recorder>();
            var keep = new GameObject("Kept");
            keep.AddComponent<Recorder>();
            GameObject.DontDestroyOnLoad(keep);
        });
        SceneManager.Register("Two", _ => new GameObject("Other").AddComponent<Recorder>());
        Application.Boot(new HeadlessPlatform());
        Application.Tick();

        SceneManager.LoadScene("Two");
        // The load is only queued: Local is still there until the next tick carries out the swap.
        Assert.NotNull(GameObject.Find("Local"));
        Application.Tick();
        Assert.Null(GameObject.Find("Local"));
        Assert.NotNull(GameObject.Find("Kept"));
        Assert.NotNull(GameObject.Find("Other"));
        Assert.Contains("Local.OnDestroy", J);
        // Kept was moved out of scene One by DontDestroyOnLoad, so unloading that scene must not
        // destroy it.
        Assert.DoesNotContain("Kept.OnDestroy", J);
        Assert.Equal("Two", SceneManager.ActiveScene.Name);

        // Index 0 is One, the scene registered first. Its builder runs again on the next tick,
        // which is why Local can be found once more.
        var op = SceneManager.LoadSceneAsync(0, LoadSceneMode.Additive);
        Assert.False(op.IsDone);
        Application.Tick();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "Two", "One" }, SceneManager.LoadedScenes.Select(s => s.Name));
        // An additive load appends to the loaded scenes but leaves the active scene as it was.
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Other"));
        Assert.NotNull(GameObject.Find("Local"));
    }

    [Fact]
    public void Components_of_a_scene_enumerate_in_hierarchy_order_including_inactive_ones()
    {
        var host = HeadlessHost.Start(_ =>
        {
            var a = new GameObject("A");
            var b = new GameObject("B", new Transform(), a.Transform);
            b.AddComponent<Recorder>();
            b.SetActive(false);
            new GameObject("C", new Transform(), a.Transform).AddComponent<Recorder>();
            // A gets its Recorder after B and C have theirs, so a list in order of adding would
            // put A third; the expected order comes from walking the tree.
            a.AddComponent<Recorder>();
            new GameObject("D").AddComponent<Recorder>();
        });
        var names = SceneManager.ActiveScene.GetComponents<Recorder>().Select(r => r.Name);
        Assert.Equal(new[] { "A", "B", "C", "D" }, names);
        // This search leaves out B, which is inactive, while the scene's own GetComponents
        // includes it.
        Assert.Equal(new[] { "A", "C", "D" }, GameObject.FindObjectsOfType<Recorder>().Select(r => r.Name));
        host.Step();
    }

    [Fact]
    public void Hooks_run_once_in_order_before_the_first_scene()
    {
        var order = new List<string>();
        HeadlessHost.Start(_ => order.Add("scene"), new (string, Action)[] { ("one", () => order.Add("hook1")), ("two", () => order.Add("hook2")) });
        // Start has already run the hooks, so this extra call must add nothing to the list.
        StartupHooks.RunAll();
        Assert.Equal(new[] { "hook1", "hook2", "scene" }, order);
    }

    [Fact]
    public void Application_messages_follow_the_hierarchy_as_it_is_when_sent()
    {
        var host = HeadlessHost.Start(_ =>
        {
            var a = new GameObject("A");
            a.AddComponent<Recorder>();
            var b = new GameObject("B", new Transform(), a.Transform);
            new GameObject("C", new Transform(), a.Transform).AddComponent<Recorder>();
            // D is created after C but sits under B, the earlier sibling. A depth-first walk
            // therefore reaches D first, giving A, D, C, E; Off is inactive and gets no message.
            new GameObject("D", new Transform(), b.Transform).AddComponent<Recorder>();
            new GameObject("E").AddComponent<Recorder>();
            new GameObject("Off").AddComponent<Recorder>().GameObject.SetActive(false);
        });
        host.Step();
        J.Clear();
        host.SetFocus(false);
        // SetFocus also runs a frame, so the journal holds Update entries too and has to be
        // filtered.
        Assert.Equal(new[] { "A.Focus(False)", "D.Focus(False)", "C.Focus(False)", "E.Focus(False)" }, J.Where(e => e.Contains("Focus")));

        // Reordered, reparented, switched on, destroyed and added since the last message.
        GameObject.Find("C")!.Transform.SetAsFirstSibling();
        GameObject.Find("E")!.Transform.SetParent(GameObject.Find("D")!.Transform);
        var off = SceneManager.ActiveScene.RootObjects.First(g => g.Name == "Off");
        off.SetActive(true);
        // The component goes at the end of a frame, hence the step before the next message. D
        // itself stays, and still leads the walk to E below it.
        Component.Destroy(GameObject.Find("D")!.GetComponent<Recorder>()!);
        new GameObject("F", new Transform(), GameObject.Find("C")!.Transform).AddComponent<Recorder>();
        host.Step();
        J.Clear();
        host.SetFocus(true);
        // The tree is now A with C (holding F) and B (holding D, which holds E), then Off. Walking
        // it gives A, C, F, E, Off, with B and D silent for lack of a Recorder.
        Assert.Equal(new[] { "A.Focus(True)", "C.Focus(True)", "F.Focus(True)", "E.Focus(True)", "Off.Focus(True)" }, J.Where(e => e.Contains("Focus")));
    }

    private sealed class Bare : Component { }

    [Fact]
    public void Cached_component_lookups_follow_adds_removals_moves_and_reordering()
    {
        var host = HeadlessHost.Start(_ =>
        {
            var a = new GameObject("A");
            new GameObject("B", new Transform(), a.Transform).AddComponent<Recorder>();
            new GameObject("C", new Transform(), a.Transform).AddComponent<Recorder>().GameObject.SetActive(false);
        });
        host.Step();
        var found = new List<Recorder>();
        // One list serves all the lookups, so it is emptied first to keep names from an earlier
        // call out of the result.
        string Names() { found.Clear(); SceneManager.ActiveScene.GetComponentsCached(found); return string.Join(",", found.Select(r => r.Name)); }
        Assert.Equal("B,C", Names());
        // Asked again with nothing changed, the lookup must give the same answer. Each change
        // below must then show in the next call.
        Assert.Equal("B,C", Names());

        GameObject.Find("A")!.AddComponent<Recorder>();
        Assert.Equal("A,B,C", Names());
        SceneManager.ActiveScene.RootObjects.First(g => g.Name == "A").Transform.Find("C")!.SetAsFirstSibling();
        Assert.Equal("A,C,B", Names());
        Component.Destroy(GameObject.Find("B")!.GetComponent<Recorder>()!);
        host.Step();
        Assert.Equal("A,C", Names());
        // The move takes A's whole tree along, so the active scene has no Recorder left and the
        // persistent scene has two, on A and the inactive C.
        GameObject.DontDestroyOnLoad(GameObject.Find("A")!);
        Assert.Equal("", Names());
        found.Clear();
        SceneManager.PersistentScene.GetComponentsCached(found);
        Assert.Equal(2, found.Count);

        // An object made or destroyed with the kind deep in its tree, among objects without it.
        var d = new GameObject("D");
        // The Recorder sits two levels below D, and neither D nor Plain has one, so the lookup has
        // to notice a component deep inside a new tree.
        new GameObject("E", new Transform(), new GameObject("Plain", new Transform(), d.Transform).Transform).AddComponent<Recorder>();
        Assert.Equal("E", Names());
        // Adding a component of another kind must leave the Recorder lookup unchanged.
        d.AddComponent<Bare>();
        Assert.Equal("E", Names());
        // Destroying the root D must also drop E, though D has no Recorder of its own.
        d.Destroy();
        host.Step();
        Assert.Equal("", Names());
    }

    [Fact]
    public void Window_transitions_become_lifecycle_calls_and_minimised_time_stands_still()
    {
        var host = HeadlessHost.Start(_ => new GameObject("A").AddComponent<Recorder>(), step: 0.5f);
        host.Step(2);
        J.Clear();

        host.SetFocus(false);
        host.SetFocus(true);
        // Each focus change is followed by an Update, so the object keeps running while unfocused,
        // unlike when minimised.
        Assert.Equal(new[] { "A.Focus(False)", "A.Update", "A.Focus(True)", "A.Update" }, J);

        J.Clear();
        // Taken before minimising: ten steps of 0.5 would otherwise add 5 seconds and ten frames.
        double scaled = Time.Elapsed, unscaled = Time.UnscaledElapsed;
        int frames = Time.FrameCount;
        host.SetMinimised(true);
        host.Step(10);
        // Minimising takes focus away first and then pauses; restoring undoes these in the reverse
        // order.
        Assert.Equal(new[] { "A.Focus(False)", "A.Pause(True)" }, J);
        Assert.Equal(scaled, Time.Elapsed);
        Assert.Equal(unscaled, Time.UnscaledElapsed);
        Assert.Equal(frames, Time.FrameCount);

        J.Clear();
        host.SetMinimised(false);
        Assert.Equal(new[] { "A.Pause(False)", "A.Focus(True)", "A.Update" }, J);
        // Only the one frame run on restoring counts, 0.5 seconds; the time spent minimised is not
        // caught up.
        Assert.Equal(unscaled + 0.5, Time.UnscaledElapsed, 6);
    }

    [Fact]
    public void Quit_is_delivered_once_and_the_store_is_flushed_last()
    {
        var host = HeadlessHost.Start(_ => new GameObject("A").AddComponent<Recorder>());
        var store = (MemoryPreferenceStore)Prefs.Store;
        // Records the flush count at the moment of quitting, so the 0 expected below proves the
        // flush comes after this event.
        Application.Quitting += () => J.Add($"quitting, flushed {store.FlushCount}");
        host.Step();
        J.Clear();
        host.Close();
        host.Close();
        // Once closed, Tick returns false and adds nothing to the journal.
        Assert.False(Application.Tick());
        Assert.Equal(new[] { "A.Quit", "quitting, flushed 0" }, J);
        Assert.Equal(1, store.FlushCount);
    }
}

public class EngineResetTests
{
    [Fact]
    public void Objects_of_a_previous_run_read_as_gone_after_a_reset()
    {
        HeadlessHost.Start(_ => new GameObject("Old").AddComponent<Recorder>());
        var old = GameObject.Find("Old");
        var recorder = old!.GetComponent<Recorder>();
        // Starting a new host resets the engine without Old being destroyed by the test, yet
        // references still held from the first run must read as gone.
        HeadlessHost.Start();
        Assert.False(old.Exists());
        Assert.False(recorder.Exists());
    }
}
