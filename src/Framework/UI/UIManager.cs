using Engine.Core;
using Engine.Events;

namespace Zarn.UI;

/// <summary>Keeps the stack of shown popups and turns the back key into: close the top popup, else the window, else quit.</summary>
public sealed class UIManager : Component
{
    // State
    private readonly List<UIPopup> popups = new();


    /// <summary>The scene's manager; none when there is no live one.</summary>
    public static UIManager? Instance => SceneManager.FindService<UIManager>();

    /// <summary>True while at least one popup is shown.</summary>
    public bool IsPopupShowing
    {
        get
        {
            DropDestroyedPopups();
            return popups.Count > 0;
        }
    }

    /// <summary>The popups now shown, the last one on top.</summary>
    public IReadOnlyList<UIPopup> Popups => popups;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }
        popups.Clear();
    }

    protected override void Update()
    {
        // A modal (the dialog, the loading screen, the terms) takes the back key with every other input.
        if (Input.BackPressed && !ModalInput.IsShown) Back();
    }

    /// <summary>One step back: hides the top popup, else the current window, else quits.</summary>
    public void Back()
    {
        DropDestroyedPopups();
        if (popups.Count > 0)
        {
            popups[^1].Hide();
            return;
        }
        var window = UIWindow.CurrentWindow;
        if (window != null)
        {
            window.Hide();
            return;
        }
        Application.Quit();
    }

    public void AddPopup(UIPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (!popups.Contains(popup)) popups.Add(popup);
    }

    public void RemovePopup(UIPopup popup) => popups.Remove(popup);

    // A popup destroyed while shown (its scene unloading, say) must not swallow a back press.
    private void DropDestroyedPopups()
    {
        for (int i = popups.Count - 1; i >= 0; i--)
            if (popups[i].IsDestroyed) popups.RemoveAt(i);
    }
}
