using Engine;

namespace Zarn.UI;

/// <summary>A panel shown above the windows; popups stack, and back closes the most recent.</summary>
public class UIPopup : Component
{
    // Settings
    /// <summary>Runs every time the popup is hidden.</summary>
    public readonly UiEvent extraCloseAction = new();

    public bool IsShowing => GameObject.ActiveSelf && UIManager.Instance?.Popups.Contains(this) == true;

    protected override void OnDestroy() => UIManager.Instance?.RemovePopup(this);

    public virtual void Show()
    {
        UIManager.Instance?.AddPopup(this);
        GameObject.SetActive(true);
    }

    public virtual void Hide()
    {
        UIManager.Instance?.RemovePopup(this);
        extraCloseAction.Invoke();
        GameObject.SetActive(false);
    }
}
