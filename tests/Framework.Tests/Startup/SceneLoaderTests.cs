/*
 * Tests the events around scene loads: SceneLoader raises one before a load it starts itself, one
 * for the first valid scene and one for each loaded scene. ApplicationEventBroadcaster adds scene
 * start and passes on focus, pause and quit. The engine carries out a requested load during
 * host.Step, so tests call the loader, step the host and then compare the recorded events.
 * Listeners for the launch scene have to be attached through the hooks given to the start call,
 * since that scene is already loaded when the call returns.
 */
using Engine.Core;
using Zarn;
using Zarn.General;

namespace Framework.Tests.Startup;

public class SceneLoaderTests
{
    private readonly List<string> events = new();

    /// <summary>
    /// Returns a named startup hook and subscribes nothing until the hook runs. The innermost
    /// listener is added by the first-scene event, so "late-loaded" also proves that this event
    /// fired, and fired once.
    /// </summary>
    private (string, Action) Recorder() => ("Recorder", () =>
    {
        SceneLoader.BeforeSceneLoadAction += () => events.Add("before");
        SceneLoader.LoadedFirstValidSceneAction += () =>
        {
            events.Add("first");
            // Attached during the first-valid-scene raise: still part of this scene's loaded raise.
            SceneLoader.LoadedSceneAction += () => events.Add("late-loaded");
        };
        SceneLoader.LoadedSceneAction += () => events.Add("loaded");
    });

    /// <summary>
    /// The launch scene does not go through SceneLoader.LoadScene, so no "before" is raised, and
    /// the strict check must still let it pass. Permission is not left open afterwards.
    /// </summary>
    [Fact]
    public void The_launch_scene_raises_first_then_loaded_even_with_unauthorised_load_errors_on()
    {
        Fixture.Start(s => new GameObject("x"), hooks: new[] { ("Strict", (Action)SceneLoader.EnableUnauthorizedSceneLoadErrors), Recorder() });
        Assert.Equal(new[] { "first", "loaded", "late-loaded" }, events);
        Assert.True(SceneLoader.HasLoadedValidScene);
        Assert.False(SceneLoader.PermissionToLoadSceneGiven);
    }

    [Fact]
    public void A_second_load_raises_before_then_only_loaded()
    {
        var host = Fixture.Start(s => new GameObject("x"), hooks: new[] { Recorder() });
        events.Clear();
        SceneLoader.LoadScene(0);
        // "before" is raised inside the LoadScene call itself, while "loaded" has to wait for the
        // step. "first" does not come again.
        Assert.Equal(new[] { "before" }, events);
        host.Step();
        Assert.Equal(new[] { "before", "loaded", "late-loaded" }, events);
        Assert.True(SceneLoader.HasLoadedValidScene);
    }

    [Fact]
    public void Every_load_operation_runs_the_before_step_and_reaches_the_engine()
    {
        var host = Fixture.Start(s => new GameObject("x"), hooks: new[] { Recorder() });
        // Covers scene by name and by index, each alone, with a mode and with parameters, both
        // direct and async. One step has to be enough for the async ones too.
        var ops = new Action[]
        {
            () => SceneLoader.LoadScene("Test"), () => SceneLoader.LoadScene("Test", LoadSceneMode.Single), () => SceneLoader.LoadScene("Test", new LoadSceneParameters()),
            () => SceneLoader.LoadScene(0), () => SceneLoader.LoadScene(0, LoadSceneMode.Single), () => SceneLoader.LoadScene(0, new LoadSceneParameters()),
            () => SceneLoader.LoadSceneAsync(0), () => SceneLoader.LoadSceneAsync(0, LoadSceneMode.Single), () => SceneLoader.LoadSceneAsync(0, new LoadSceneParameters()),
            () => SceneLoader.LoadSceneAsync("Test"), () => SceneLoader.LoadSceneAsync("Test", LoadSceneMode.Single), () => SceneLoader.LoadSceneAsync("Test", new LoadSceneParameters()),
        };
        foreach (var op in ops)
        {
            events.Clear();
            op();
            host.Step();
            Assert.Equal(new[] { "before", "loaded", "late-loaded" }, events);
        }
    }

    [Fact]
    public void A_scene_without_a_name_raises_nothing()
    {
        // Without a scene builder the active scene has no name. Setting it active again gives the
        // loader a scene change to react to, and it must not count that scene as valid.
        Fixture.Start(null, hooks: new[] { Recorder() });
        SceneManager.SetActiveScene(SceneManager.ActiveScene);
        Assert.Empty(events);
        Assert.False(SceneLoader.HasLoadedValidScene);
    }

    [Fact]
    public void A_direct_engine_load_raises_the_error_only_when_enabled_and_someone_listens_before_loads()
    {
        // Only the loader: no service listens before loads yet.
        EngineRun.Begin();
        var host = Engine.Testing.HeadlessHost.Start(s => new GameObject("x"), new[] { ("SceneLoader", (Action)SceneLoader.Initialize), ("Strict", (Action)SceneLoader.EnableUnauthorizedSceneLoadErrors) });
        // The strict check is on, but nobody listens before loads, so a direct load has nothing to
        // miss and passes.
        SceneManager.LoadScene(0);
        host.Step();

        events.Clear();
        // This listener is what turns the same direct load into an error.
        SceneLoader.BeforeSceneLoadAction += () => events.Add("before");
        SceneLoader.LoadedSceneAction += () => events.Add("loaded");
        SceneManager.LoadScene(0);
        // The exception comes out of the step, where the load is carried out, not out of
        // LoadScene. It is raised before the loaded event, so no event is recorded.
        var e = Assert.Throws<SystemException>(() => host.Step());
        Assert.StartsWith("Scene load detected that wasn't initialised through SceneLoader. Some components rely on its events. Please use SceneLoader.LoadScene instead of", e.Message, StringComparison.Ordinal);
        Assert.EndsWith("SceneManager.LoadScene", e.Message, StringComparison.Ordinal);
        Assert.Empty(events);
    }

    [Fact]
    public void Scene_start_is_raised_once_per_scene_after_its_objects_exist_and_the_trigger_goes()
    {
        int starts = 0;
        bool sawObject = false;
        // The listener looks for the object at the moment of the event, which proves that the
        // scene was already built by then.
        var host = Fixture.Start(s => new GameObject("Thing"), hooks: new[] { ("Listen", (Action)(() => ApplicationEventBroadcaster.SceneStartAction += () => { starts++; sawObject = GameObject.Find("Thing") != null; })) });
        // Three steps with a single raise show that the event does not repeat each frame. The
        // trigger object is gone after one more step, and the next load brings a second raise.
        host.Step(3);
        Assert.Equal(1, starts);
        Assert.True(sawObject);
        host.Step();
        Assert.Null(GameObject.Find(nameof(SceneStartTrigger)));
        SceneLoader.LoadScene(0);
        host.Step(3);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void The_broadcaster_survives_loads_and_relays_the_engine_messages()
    {
        var seen = new List<string>();
        var host = Fixture.Start(s => new GameObject("x"), hooks: new[] { ("Listen", (Action)(() =>
        {
            ApplicationEventBroadcaster.ApplicationFocusAction += f => seen.Add("focus " + f);
            ApplicationEventBroadcaster.ApplicationPauseAction += p => seen.Add("pause " + p);
            ApplicationEventBroadcaster.ApplicationQuitAction += () => seen.Add("quit");
        })) });
        // The instance is held across a load: the same reference must still be current, and must
        // not be an object the engine has destroyed.
        var broadcaster = ApplicationEventBroadcaster.Instance;
        Assert.NotNull(broadcaster);
        SceneLoader.LoadScene(0);
        host.Step(2);
        Assert.Same(broadcaster, ApplicationEventBroadcaster.Instance);
        Assert.False(broadcaster!.IsDestroyed);
        host.SetFocus(false);
        host.SetFocus(true);
        host.SetMinimised(true);
        host.SetMinimised(false);
        host.Close();
        // Five calls give seven entries, because minimising also takes the focus and restoring
        // gives it back. The order mirrors: focus goes before the pause starts and returns after
        // it ends.
        Assert.Equal(new[] { "focus False", "focus True", "focus False", "pause True", "pause False", "focus True", "quit" }, seen);
    }
}
