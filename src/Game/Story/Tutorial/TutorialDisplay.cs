/*
 * Types a tutorial instruction into a text field and shows the option buttons that have a label.
 * TutorialManager activates the object and calls UpdateDisplay when a step starts, then Hide when
 * it completes. The typing state is position: StartReveal sets it to 0, Update moves it along the
 * line, and FinishReveal or Hide puts it back to -1. TextReveal supplies the fade markup for each
 * character.
 */
using System.Text;
using Engine.Core;
using Engine.Events;
using Engine.UI;
using Narrative;
using Zarn.UI;

namespace Tutorial;

/// <summary>The instruction box: one short line typed in, and up to two option buttons.</summary>
public sealed class TutorialDisplay : Component
{
    public const float SecondsPerCharacter = 0.01f;
    public const string PopSound = "BubblePop";

    // Settings
    public Text? instructionText;
    public Button? optionOneButton;
    public Text? optionOneLabel;
    public Button? optionTwoButton;
    public Text? optionTwoLabel;

    // State
    private readonly StringBuilder frame = new();
    private string line = "";
    /// <summary>
    /// Index in line of the next character to type, up to line.Length; -1 while nothing is being
    /// typed.
    /// </summary>
    private int position = -1;
    private float wait;

    /// <summary>Whether the line is still being typed.</summary>
    public bool Revealing => position >= 0;

    public string Instruction => line;

    public void UpdateDisplay(string instruction, string optionOne, string optionTwo, bool animateText)
    {
        line = instruction;
        if (instructionText != null) instructionText.Value = instruction;
        if (animateText) StartReveal();
        else position = -1;
        SetOption(optionOneButton, optionOneLabel, optionOne);
        SetOption(optionTwoButton, optionTwoLabel, optionTwo);
        UiLayout.MarkDirty();
    }

    public void Hide()
    {
        // Otherwise a box hidden in mid-line would go on typing once its object is active again.
        position = -1;
        GameObject.SetActive(false);
    }

    private static void SetOption(Button? button, Text? label, string text)
    {
        if (label != null) label.Value = text;
        // An empty label means the step has no such option, so its button is hidden.
        button?.GameObject.SetActive(text.Length > 0);
    }

    private void StartReveal()
    {
        AudioManager.Instance?.Play(PopSound);
        position = 0;
        wait = 0;
        Show(TextReveal.Hidden + line);
    }

    protected override void Update()
    {
        if (position < 0) return;
        if (TapWentDown())
        {
            FinishReveal();
            return;
        }
        wait -= Time.UnscaledDeltaTime;
        // Several characters may fit in one frame at this speed; each still gets its own frame of fade in order.
        while (wait <= 0 && position >= 0)
        {
            // Reached one pass after the last character, to swap the fade markup for the plain
            // line; an empty line ends here on its first update.
            if (position >= line.Length)
            {
                FinishReveal();
                return;
            }
            Show(TextReveal.Frame(line, position, frame));
            char c = line[position++];
            if (c != ' ')
            {
                wait += SecondsPerCharacter;
                // A space adds no wait and skips this break, so in "a b" the space and the b
                // appear in the same update.
                break;
            }
        }
    }

    /// <summary>Shows the whole line at once, as a tap does.</summary>
    public void FinishReveal()
    {
        position = -1;
        Show(line);
    }

    private void Show(string text)
    {
        if (instructionText == null) return;
        instructionText.Value = text;
        UiLayout.MarkDirty();
    }

    private static bool TapWentDown()
    {
        var pointers = Input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Phase == PointerPhase.Began) return true;
        return false;
    }
}
