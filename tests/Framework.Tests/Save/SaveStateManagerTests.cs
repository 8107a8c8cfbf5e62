/*
 * Checks saving the game to named state files and restoring them. StateOwner offers a coin count
 * that is grabbed from a live number and a list that is set directly; Start registers it, points
 * the data path at a temporary folder and hooks up the grab function. The tests then write a
 * state, change the live game and load it back, or feed in broken text and names and check that
 * nothing changed.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.Scripting;
using Engine.Testing;
using Zarn.NativeDialog;
using Zarn.Save;
using Zarn.UI;

namespace Framework.Tests.Save;

/// <summary>A game-shaped owner: a count the scene keeps live (grabbed at save time) and a list.</summary>
/// <remarks>Its values live in the run's state, so two test classes using it in parallel keep apart.</remarks>
public static class StateOwner
{
    private sealed class RunState
    {
        public int liveCoins;
        public SaveValueInt? coins;
        public SaveValueListString? names;
    }

    /// <summary>
    /// Resolved on each access, so the properties below reach the state of the run that is current
    /// at that moment.
    /// </summary>
    private static RunState S => EngineRun.Current.State<RunState>();

    public static int liveCoins { get => S.liveCoins; set => S.liveCoins = value; }

    [ManagedSaveValue("StateCoinsSaveKey")]
    public static SaveValueInt? coins { get => S.coins; set => S.coins = value; }

    [ManagedSaveValue("StateNamesSaveKey")]
    public static SaveValueListString? names { get => S.names; set => S.names = value; }

    /// <summary>
    /// Reads coins at once, so it can run only after the value has been created; Start passes it to
    /// the fixture as a start-up step. The function itself reads liveCoins anew on each grab.
    /// </summary>
    public static void Hook() => coins!.SetGrabSaveValueFunction(() => liveCoins);
}

public class SaveStateManagerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own empty
    /// folder and state files cannot leak between them.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("shortorder-states-").FullName;

    private HeadlessHost Start(IDictionary<string, string>? store = null)
    {
        StateOwner.liveCoins = 0;
        var host = Fixture.Start(_ => { }, [typeof(StateOwner)], store, [("Data", () => Application.DataPath = dataDir), ("Grab", StateOwner.Hook)]);
        host.Step();
        return host;
    }

    private static SaveStateInfo Saved(string name) => new(name, SaveStateInfo.Source.DuringGameplaySave);

    [Fact]
    public void A_state_holds_the_live_game_and_restoring_it_brings_back_every_value_it_names()
    {
        var host = Start();
        StateOwner.liveCoins = 250;
        StateOwner.names!.Value = ["Ada", "Bo"];
        // No save-all comes first and coins is not assigned, so the 250 in the file must come from
        // grabbing liveCoins while the state is written.
        SaveStateManager.SaveCurrentState(Saved("rich"));
        Assert.True(File.Exists(Path.Combine(SaveStateManager.PersistentFolder, "rich.txt")));
        Assert.Equal([Saved("rich")], SaveStateManager.GetSaveStateInfos());

        StateOwner.liveCoins = 3;
        StateOwner.names.Value = ["Cy"];
        var scene = SceneManager.ActiveScene;
        Assert.True(SaveStateManager.LoadSaveState(Saved("rich"), null));
        // The values are back as soon as LoadSaveState returns; the new scene only shows after the
        // steps below.
        Assert.Equal(250, StateOwner.coins!.Value);
        Assert.Equal(["Ada", "Bo"], StateOwner.names.Value);
        host.Step(2);
        Assert.NotSame(scene, SceneManager.ActiveScene);
        // Changes must be open again once the reload is done, or later assignments to the value
        // would be ignored.
        Assert.False(StateOwner.coins.BlockChanges);
        // The reload's save-all wrote the state, not the live 3 it replaced.
        Assert.Equal("250", Prefs.Store.GetString("StateCoinsSaveKey"));
    }

    [Fact]
    public void Saving_over_a_state_asks_first_and_cancel_keeps_the_old_file()
    {
        var host = Start();
        StateOwner.liveCoins = 1;
        SaveStateManager.SaveCurrentState(Saved("s"));
        string path = Path.Combine(SaveStateManager.PersistentFolder, "s.txt");
        string before = File.ReadAllText(path);
        StateOwner.liveCoins = 2;
        // The name already exists on disk, so this call opens the dialog and leaves the file alone
        // until a button is chosen.
        SaveStateManager.SaveCurrentState(Saved("s"));
        var dialog = UiController.GetUiCanvas<NativeDialogDesktop>();
        Assert.True(dialog.IsShown);
        Assert.Equal("File Already Exists", dialog.textTitle!.Value);
        // Button 1 is the cancel choice and button 0, tapped further down, confirms the overwrite.
        ScriptRunner.Parse("tap @DialogButton1\nwait 3").Attach();
        host.Step(5);
        Assert.Equal(before, File.ReadAllText(path));

        SaveStateManager.SaveCurrentState(Saved("s"));
        ScriptRunner.Parse("tap @DialogButton0\nwait 3").Attach();
        host.Step(5);
        Assert.Contains("\"StateCoinsSaveKey\": 2", File.ReadAllText(path));
    }

    /// <summary>
    /// Three ways to be broken: a good coins entry next to a list of the wrong type, text cut off
    /// in the middle, and valid JSON without the saveStateEntries object. In the first, the valid 7
    /// must not be applied either, so a restore is all or nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"saveStateEntries":{"StateCoinsSaveKey":7,"StateNamesSaveKey":"not a list"}}""")]
    [InlineData("""{"saveStateEntries":{"StateCoinsSaveKey":7,""")]
    [InlineData("""{"entries":{"StateCoinsSaveKey":7}}""")]
    public void A_state_with_a_broken_entry_restores_nothing(string text)
    {
        Start();
        StateOwner.liveCoins = 5;
        StateOwner.coins!.Value = 5;
        StateOwner.names!.Value = ["Ada"];
        Directory.CreateDirectory(SaveStateManager.PersistentFolder);
        File.WriteAllText(Path.Combine(SaveStateManager.PersistentFolder, "broken.txt"), text);
        string storedBefore = Prefs.Store.GetString("StateCoinsSaveKey");

        Assert.False(SaveStateManager.LoadSaveState(Saved("broken"), null));
        Assert.Equal(5, StateOwner.coins.Value);
        Assert.Equal(["Ada"], StateOwner.names.Value);
        Assert.Equal(storedBefore, Prefs.Store.GetString("StateCoinsSaveKey"));
    }

    [Fact]
    public void An_unknown_key_is_reported_and_the_rest_loads()
    {
        Start();
        using var log = Log.Capture();
        var state = SaveState.Parse("""{"saveStateEntries":{"GoneSaveKey":1,"StateCoinsSaveKey":9}}""");
        // A key that no value answers to gives only a warning and the load still returns true,
        // unlike an entry of the wrong type, which makes the load fail.
        Assert.True(SaveStateManager.LoadSaveState(state, null, null));
        Assert.Equal(9, StateOwner.coins!.Value);
        Assert.Contains(log.Warnings, l => l.Contains(SaveStateManager.NotFoundWarning + "GoneSaveKey", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers a parent path, both kinds of slash, the bare parent name, an empty name and a leading
    /// dot. Each must throw ArgumentException instead of writing a file.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData(".hidden")]
    public void A_state_name_is_a_plain_file_name(string name)
    {
        Start();
        Assert.Throws<ArgumentException>(() => SaveStateManager.SaveCurrentState(Saved(name)));
        Assert.False(Directory.Exists(Path.Combine(dataDir, "outside.txt")));
    }

    [Fact]
    public void A_start_state_is_restored_before_the_first_scene_and_a_broken_one_changes_nothing()
    {
        string good = Path.Combine(dataDir, "good.txt"), bad = Path.Combine(dataDir, "bad.txt");
        File.WriteAllText(good, """{"saveStateEntries":{"StateCoinsSaveKey":42}}""");
        File.WriteAllText(bad, """{"saveStateEntries":{"StateCoinsSaveKey":"forty"}}""");
        // The store already holds 1, which tells the outcomes apart: 42 means the state won, 1
        // means the broken state left things as they were.
        var store = new Dictionary<string, string> { ["StateCoinsSaveKey"] = "1" };

        // LoadAtStart runs as a start-up step here, so the restored value is in place without a
        // scene reload.
        Fixture.Start(_ => { }, [typeof(StateOwner)], store, [("Load", () => SaveStateManager.LoadAtStart(good))]);
        Assert.Equal(42, StateOwner.coins!.Value);

        using var log = Log.Capture();
        Fixture.Start(_ => { }, [typeof(StateOwner)], store, [("Load", () => SaveStateManager.LoadAtStart(bad))]);
        Assert.Equal(1, StateOwner.coins!.Value);
        Assert.Equal("1", Prefs.Store.GetString("StateCoinsSaveKey"));
    }
}
