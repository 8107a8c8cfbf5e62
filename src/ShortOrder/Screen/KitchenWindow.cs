using Engine.Cameras;
using Engine.Core;
using Engine.UI;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>The kitchen (board, orders, panel) as a window over the diner: it hides by its canvas group, so the board's
/// managers and timers on its objects keep running while the diner is shown.</summary>
/// <remarks>In a wide window it stands beside the diner for good: shown, but not a window that back closes.</remarks>
public sealed class KitchenWindow : UIWindow
{
    public CanvasGroup? group;
    /// <summary>Not drawn while the kitchen covers it.</summary>
    public Camera? dinerCamera;
    public GameObject? kitchenButton;
    public GameObject? dinerButton;
    public GameObject? title;

    private bool shown = true;
    // The splash covers the first frame: the diner draws from the second, so the first reaches the screen sooner.
    private bool held = true;

    public override bool IsShown => shown && GameObject.ActiveInHierarchy;

    public bool Wide { get; private set; }

    public override void Hide()
    {
        if (Wide) return;
        base.Hide();
    }

    /// <summary>Beside the diner (wide) or as a window over it (portrait, staying open as it is now).</summary>
    public void SetWide(bool wide)
    {
        if (wide == Wide) return;
        Wide = wide;
        dinerButton?.SetActive(!wide);
        title?.SetActive(!wide);
        if (wide)
        {
            Show();
            ReleaseCurrent();
        }
        else Show();
    }

    protected override void SetShown(bool on)
    {
        shown = on;
        if (group != null)
        {
            group.Alpha = on ? 1f : 0f;
            group.BlocksRaycasts = on;
            group.Interactable = on;
        }
        ApplyCamera();
        kitchenButton?.SetActive(!on && !Wide);
    }

    /// <summary>Lets the diner draw once the first frame is on screen.</summary>
    public void ReleaseDiner()
    {
        held = false;
        ApplyCamera();
    }

    private void ApplyCamera()
    {
        if (dinerCamera != null) dinerCamera.Enabled = !held && (!shown || Wide);
    }
}
