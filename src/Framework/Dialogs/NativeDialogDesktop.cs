/*
 * Shows one modal question at a time and runs the action of whichever button is pressed. Awake
 * wires the three buttons once; each OpenDialog then stores that question's actions, fills in the
 * texts and activates the screen. Press hides the screen again and invokes the stored action.
 */
using Engine.Core;
using Engine.UI;
using Zarn.UI;

namespace Zarn.NativeDialog;

/// <summary>The dialog modal: title, message and up to three buttons; it cannot be dismissed but by a button.</summary>
public sealed class NativeDialogDesktop : UiCanvas
{
    // Settings
    public GameObject? screenObject;
    public Text? textTitle;
    public Text? textMessage;
    public Button? okButton;
    public Button? noButton;
    public Button? neutralButton;

    // State
    private Action? okActionCached;
    private Action? noActionCached;
    private Action? neutralActionCached;

    public bool IsShown => screenObject is { ActiveSelf: true };

    protected override void Awake()
    {
        if (screenObject != null) ModalInput.Register(screenObject);
        // The lambda reads the cached field when pressed, not now, so this single registration
        // serves every later OpenDialog.
        okButton?.OnClick.AddListener(() => Press(okActionCached));
        noButton?.OnClick.AddListener(() => Press(noActionCached));
        neutralButton?.OnClick.AddListener(() => Press(neutralActionCached));
    }

    public void OpenDialog(string title, string message, string ok, Action? okAction, string no, Action? noAction, string neutral, Action? neutralAction,
        DialogButtonNames names)
    {
        // Only one set of actions is held: opening again before an answer replaces it. A null
        // action leaves a button that just closes the dialog.
        okActionCached = okAction;
        noActionCached = noAction;
        neutralActionCached = neutralAction;
        if (textTitle != null) textTitle.Value = title;
        if (textMessage != null) textMessage.Value = message;
        Setup(okButton, ok, names.Positive, true);
        // An empty label hides the button, whereas the OK button is shown whatever its label.
        Setup(noButton, no, names.Negative, no.Length > 0);
        Setup(neutralButton, neutral, names.Neutral.Length > 0 ? names.Neutral : DialogButtonNames.Default.Neutral, neutral.Length > 0);
        // Comes after the Setup calls, once labels and visibility are final.
        FrameworkScreens.LayOutDialogButtons(this);
        screenObject?.SetActive(true);
    }

    private static void Setup(Button? button, string label, string name, bool shown)
    {
        if (button == null) return;
        button.GameObject.Name = name;
        if (button.GetComponentInChildren<Text>(true) is Text t) t.Value = label;
        button.GameObject.SetActive(shown);
    }

    // Hide first: an action may open the next dialog at once.
    private void Press(Action? action)
    {
        screenObject?.SetActive(false);
        action?.Invoke();
    }
}
