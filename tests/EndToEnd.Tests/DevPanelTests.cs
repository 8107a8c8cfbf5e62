/*
 * Drives the developer panel as a user would, with scripted taps, wheel turns and typing, while
 * the test steps the headless game by hand. A script only advances when the host is stepped, so
 * each Attach is followed by enough steps to cover its waits.
 */
using Engine.Core;
using Engine.Scripting;
using ShortOrder;
using ShortOrder.Screen;
using Zarn.UI;

namespace EndToEnd.Tests;

/// <summary>The developer panel of --dev: a later feature's switch, the cheats, and a save state stored and restored.</summary>
public class DevPanelTests
{
    [Fact]
    public void A_feature_s_entry_shows_and_a_state_saved_from_the_panel_brings_the_game_back()
    {
        string dir = Directory.CreateTempSubdirectory("shortorder-dev-").FullName;
        FrameStartup.Apply(new CommandLineOptions { Dev = true, DataDir = dir });
        try
        {
            var host = HeadlessGame.Start(() => Application.DataPath = dir, frames: 0);
            bool on = false;
            // The panel reads and writes the local variable through these two functions, so a tap
            // on the entry can be seen here without any game feature behind it.
            DevPanel.AddToggle("Later feature", () => on, v => on = v);
            host.Step(5 + FirstStart.SplashFrames);

            ScriptRunner.Parse("tap @DevButton\nwait 20").Attach();
            host.Step(22);
            Assert.True(GameObject.Find("DevPanel") != null, "panel open");
            // Control names drop spaces and signs: "Later feature" becomes DevLaterfeature, and
            // "my state!" is stored as mystate. The wheel first brings the lower entries of the
            // list into reach.
            ScriptRunner.Parse("wheel -30 @DevList\nwait 2\ntap @DevLaterfeature\nwait 3\ntap @DevStateName\nwait 2\ntype my state!\nwait 2\nkey enter\nwait 2\ntap @DevSaveState\nwait 3").Attach();
            host.Step(45);
            Assert.True(on);
            Assert.True(File.Exists(Path.Combine(dir, "Zarn", "SaveStates", "mystate.txt")), "the name keeps only letters and digits");

            // The gold and the filled board come after the save, so loading the state has
            // something to undo: the gold must go from 1000 back to 0.
            ScriptRunner.Parse("tap @DevGold1000\nwait 3").Attach();
            host.Step(5);
            Assert.Equal(1000, ResourceManager.Instance!.GetAmount(Resource.Gold));
            Assert.True(DevCheats.FillBoard(MergeItemType.Burger, 0) > 0);

            ScriptRunner.Parse("wheel 30 @DevList\nwait 2\ntap @DevLoadmystate\nwait 3").Attach();
            host.Step(5);
            host.StepSeconds(1);
            Assert.Equal(0, ResourceManager.Instance!.GetAmount(Resource.Gold));
        }
        finally
        {
            // The options are applied process-wide, so the defaults are put back for the tests
            // that follow.
            FrameStartup.Apply(new CommandLineOptions());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
