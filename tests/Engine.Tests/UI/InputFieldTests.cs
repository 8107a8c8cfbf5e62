/*
 * Runs one input field through its whole editing cycle, with text and keys fed to the fixture's
 * fake pointer and handled on the next step.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    [Fact]
    public void A_clicked_field_takes_typed_text_backspace_and_ends_on_enter_or_a_press_elsewhere()
    {
        var ui = UiFixture.Start();
        var box = ui.Box("Field", new Vector2(540, 500), new Vector2(600, 100));
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = Ui.Text(box.RectTransform, "Text", "", 40, Color.Black);
        field.TextComponent.RectTransform.Stretch();
        // The limit cuts typed text short: after "ab1", typing "defgh" leaves room for three more
        // characters, so the value ends as "ab1def".
        field.CharacterLimit = 6;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        // Nothing has focus yet, so this text must be dropped, not held back until the tap below.
        ui.Pointer.Typed = "ignored";
        ui.Step();
        Assert.Equal("", field.Value);

        ui.Tap(new Vector2(540, 500));
        Assert.True(field.IsFocused);
        ui.Pointer.Typed = "ab1c";
        ui.Step();
        ui.Pointer.Keys.Add("Backspace");
        ui.Step();
        ui.Pointer.Typed = "defgh";
        ui.Step();
        Assert.Equal("ab1def", field.Value);
        Assert.Equal("ab1def", field.TextComponent.Value);
        Assert.Equal(new[] { "ab1c", "ab1", "ab1def" }, changes);

        ui.Pointer.Keys.Add("Enter");
        ui.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ab1def" }, ends);

        // A second edit starts here; the next tap lands outside the field, which spans 240 to 840
        // across, and must end it with another OnEndEdit.
        ui.Tap(new Vector2(540, 500));
        ui.Tap(new Vector2(100, 1500));
        Assert.False(field.IsFocused);
        Assert.Equal(2, ends.Count);
    }
}
