using Engine.Core;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>Keeps a screen that fades in and out by itself (the energy refill) on the popup stack while it is shown,
/// so that back closes it instead of leaving the game.</summary>
public sealed class FadingPopup : UIPopup
{
    // Settings
    /// <summary>How the screen closes itself (its fade out).</summary>
    public Action? close;

    protected override void OnEnable() => UIManager.Instance?.AddPopup(this);

    protected override void OnDisable() => UIManager.Instance?.RemovePopup(this);

    public override void Hide()
    {
        UIManager.Instance?.RemovePopup(this);
        extraCloseAction.Invoke();
        if (close != null) close();
        else GameObject.SetActive(false);
    }
}
