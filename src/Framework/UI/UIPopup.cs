using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Zarn.UI;

/// <summary>A panel shown above the windows; popups stack, and back closes the most recent.</summary>
public class UIPopup : Component
{
    /// <summary>Seconds of the pop-in of <see cref="panel"/>.</summary>
    public const float PopDuration = 0.25f;

    // Settings
    /// <summary>Runs every time the popup is hidden.</summary>
    public readonly UiEvent extraCloseAction = new();

    /// <summary>When set, pops in (scale 0 to 1, overshooting a little) each time the popup is shown.</summary>
    public Transform? panel;

    public bool IsShowing => GameObject.ActiveSelf && UIManager.Instance?.Popups.Contains(this) == true;

    protected override void OnDestroy() => UIManager.Instance?.RemovePopup(this);

    public virtual void Show()
    {
        UIManager.Instance?.AddPopup(this);
        GameObject.SetActive(true);
        if (panel != null)
        {
            Tween.Kill(panel);
            panel.LocalScale = Vector3.Zero;
            panel.TweenScale(1f, PopDuration).SetEase(Ease.OutBack).SetUnscaledTime();
        }
    }

    public virtual void Hide()
    {
        UIManager.Instance?.RemovePopup(this);
        extraCloseAction.Invoke();
        if (panel != null)
        {
            Tween.Kill(panel);
            panel.LocalScale = Vector3.One;
        }
        GameObject.SetActive(false);
    }
}
