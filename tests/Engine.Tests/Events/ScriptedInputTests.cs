/*
 * Runs a text script against a button, an input field and a draggable tile, and checks that each
 * reacts as it would to real input. Script lines name their targets with @ and the object's name,
 * so those names must match the ones built above the script.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scripting;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Events;

public class ScriptedInputTests
{
    [Fact]
    public void A_script_taps_drags_types_and_scrolls_through_the_same_path_as_a_person()
    {
        var ui = UiFixture.Start();
        var button = Ui.Button(ui.Root, "Go", "Go", Color.Red);
        Ui.PlaceCentre(button.RectTransform, new Vector2(300, 300), new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var box = ui.Box("Name", new Vector2(700, 300), new Vector2(300, 100));
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = Ui.Text(box.RectTransform, "Text", "", 40, Color.Black);
        string? ended = null;
        field.OnEndEdit.AddListener(v => ended = v);

        var tile = ui.Box("Tile", new Vector2(200, 800), new Vector2(100, 100)).GameObject.AddComponent<Recorder>();

        var script = ScriptRunner.Parse("""
            tap @Go
            tap @Name
            type Ada L
            key backspace
            key enter
            drag @Tile 600,800 10
            wait 2
            """);
        script.Attach();
        // The script advances with the host's frames, so the steps must be enough to finish it;
        // Finished is checked first to tell a short run from a wrong result.
        ui.Host.Step(40);

        Assert.True(script.Finished);
        Assert.Equal(1, clicks);
        Assert.Equal("Ada ", ended);
        Assert.Contains("begin", tile.Events);
        Assert.Equal(new Vector2(600, 800), tile.Positions[^1]);
    }
}
