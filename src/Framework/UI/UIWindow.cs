using Engine.Core;
using Engine.UI;

namespace Zarn.UI;

/// <summary>A full screen; showing one hides every other, so at most one is current.</summary>
public class UIWindow : Component
{
    private sealed class RunState
    {
        public UIWindow? currentWindow;
        public Action<UIWindow>? OnWindowChanged;
    }

    private static RunState S => EngineRun.Current.State<RunState>();


    /// <summary>Raised by <see cref="Show"/> with the window that becomes current; every prepared window listens.</summary>
    public static event Action<UIWindow>? OnWindowChanged { add => S.OnWindowChanged += value; remove => S.OnWindowChanged -= value; }

    // Settings
    /// <summary>Runs when this window is hidden while current (not when another window replaces it).</summary>
    public readonly UiEvent extraCloseAction = new();

    // State
    private bool ready;
    private Action<UIWindow>? handler;

    /// <summary>The window now shown; none after it was hidden or destroyed.</summary>
    public static UIWindow? CurrentWindow => S.currentWindow.Exists() ? S.currentWindow : null;

    public static bool IsWindowActive => CurrentWindow != null;

    public bool Ready => ready;

    protected override void Awake() => Prepare();

    protected override void OnDestroy()
    {
        if (handler != null) S.OnWindowChanged -= handler;
        handler = null;
        ready = false;
        if (S.currentWindow == this) S.currentWindow = null;
    }

    /// <summary>Makes this the current window and shows it; the others hide without their close actions.</summary>
    public virtual void Show()
    {
        // Subscribed before raising, so a window shown for the first time takes part like the others.
        if (!ready) Prepare();
        S.OnWindowChanged?.Invoke(this);
        SetShown(true);
    }

    public virtual void Hide()
    {
        SetShown(false);
        if (S.currentWindow != this) return;
        S.currentWindow = null;
        extraCloseAction.Invoke();
    }

    /// <summary>Stays shown but is no longer the current window (nothing for back to close).</summary>
    protected void ReleaseCurrent()
    {
        if (S.currentWindow == this) S.currentWindow = null;
    }

    /// <summary>Whether a window shows by being active; a window whose objects must keep running hides another way.</summary>
    protected virtual void SetShown(bool shown) => GameObject.SetActive(shown);

    /// <summary>Whether it is shown now.</summary>
    public virtual bool IsShown => GameObject.ActiveInHierarchy;

    private void Prepare()
    {
        if (ready) return;
        handler = WindowChanged;
        S.OnWindowChanged += handler;
        ready = true;
    }

    private void WindowChanged(UIWindow shown)
    {
        // Windows of an earlier engine run (tests) are still subscribed; they leave quietly.
        if (!this.Exists())
        {
            S.OnWindowChanged -= handler;
            return;
        }
        S.currentWindow = shown;
        if (shown != this) Hide();
    }
}
