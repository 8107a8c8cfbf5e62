using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>A backdrop that covers the whole screen however small the interface size makes its canvas.</summary>
/// <remarks>
/// The interface size scales each canvas about the screen's centre, so a backdrop stretched over its canvas would
/// leave a bright frame round a shrunk one. Its parent is taken to fill the canvas.
/// </remarks>
public sealed class ScreenFill : Component
{
    /// <summary>Stretches the backdrop over the screen and keeps it so when the interface size changes.</summary>
    public static void Cover(RectTransform backdrop)
    {
        backdrop.Stretch();
        if (backdrop.GameObject.GetComponent<ScreenFill>() == null) backdrop.GameObject.AddComponent<ScreenFill>();
    }

    /// <summary>
    /// For a shade that is also its pop-up's root: its colour moves to a backdrop behind its children that covers the
    /// screen, and the shade itself goes clear, so its children keep their places.
    /// </summary>
    public static void Behind(Image shade)
    {
        var backdrop = Ui.Image(shade.RectTransform, shade.Name + "Backdrop", shade.Color);
        backdrop.Transform.SetSiblingIndex(0);
        Cover(backdrop.RectTransform);
        shade.Color = Color.Clear;
    }

    /// <summary>Whether a tap on this object counts as a tap on the shade it stands behind.</summary>
    public static bool IsBackdropOf(GameObject? hovered, GameObject shade) =>
        hovered != null && hovered.Transform.Parent == shade.Transform && hovered.GetComponent<ScreenFill>() != null;

    protected override void Awake() => Fit(InterfaceScale.Stored);

    /// <summary>Reaches out by as much as the canvas is shrunk, so its edges meet the screen's.</summary>
    public void Fit(float scale)
    {
        if (Transform is not RectTransform rt) return;
        var reach = scale < 1f ? UiSpace.ReferenceSize / 2f * (1f / scale - 1f) : Vector2.Zero;
        rt.Stretch(-reach.X, -reach.Y, -reach.X, -reach.Y);
    }
}
