using Engine.Core;
using Engine.UI;
using ShortOrder.Screen;

namespace EndToEnd.Tests.Screen;

/// <summary>Every button of the game's screens says what it does: in words on its face, or in a hint while the mouse rests on it.</summary>
public class ButtonHintTests
{
    // Their labels are written when they show: a choice of the tutorial, the price of the offer shown.
    private static readonly HashSet<string> LabelledWhenShown = new(StringComparer.Ordinal) { "TutorialOption1", "TutorialOption2", "PurchaseConfirm" };

    [Fact]
    public void Every_button_has_words_on_its_face_or_a_hover_hint()
    {
        HeadlessGame.Start();

        var silent = new List<string>();
        foreach (var button in GameObject.FindObjectsOfType<Button>(includeInactive: true))
        {
            if (button.GameObject.GetComponent<HoverHint>() != null || HasWords(button) || LabelledWhenShown.Contains(button.Name)) continue;
            string path = button.Name;
            for (var p = button.Transform.Parent; p != null; p = p.Parent) path = p.GameObject.Name + "/" + path;
            silent.Add(path);
        }
        Assert.True(silent.Count == 0, "Buttons with neither words nor a hint:\n" + string.Join("\n", silent));
    }

    // A word of its own (a number alone, or a nested button's label, does not say what this one does).
    private static bool HasWords(Button button)
    {
        foreach (var text in button.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (OwnerOf(text.Transform) != button) continue;
            if (System.Text.RegularExpressions.Regex.Replace(text.Value, "<[^>]*>", "").Any(char.IsLetter)) return true;
        }
        return false;
    }

    private static Button? OwnerOf(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Button>() is { } b) return b;
        return null;
    }
}
