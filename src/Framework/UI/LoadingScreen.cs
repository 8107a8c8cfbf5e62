using Engine.Core;
using Engine.UI;

namespace Zarn.UI;

/// <summary>The screen over everything while the game loads or resets; it takes all input while shown.</summary>
public class LoadingScreen : UiCanvas
{
    // Settings
    public GameObject? screenObject;
    public Text? textLoadingMessage;

    // State
    private bool displayStateIsLocked;

    public bool IsDisplayed => screenObject is { ActiveSelf: true };

    public bool DisplayStateIsLocked => displayStateIsLocked;

    protected override void Awake()
    {
        if (screenObject != null) ModalInput.Register(screenObject);
    }

    public virtual void Display(bool display, string displayMessage)
    {
        if (displayStateIsLocked) return;
        OnDisplay(display);
        if (textLoadingMessage != null) textLoadingMessage.Value = displayMessage ?? "";
    }

    /// <summary>While locked, every Display call changes nothing.</summary>
    public void LockCurrentDisplayState(bool lockDisplayState) => displayStateIsLocked = lockDisplayState;

    protected virtual void OnDisplay(bool display) => screenObject?.SetActive(display);
}
