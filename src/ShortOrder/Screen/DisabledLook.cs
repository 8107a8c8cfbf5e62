using Engine.Core;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>
/// A control that cannot be used turns a flat light grey whatever its colour, and its label turns dark, so that it
/// reads as off and stays legible (a white label on a faded colour does neither).
/// </summary>
public sealed class DisabledLook : Component
{
    public static readonly Color Back = Color.Hex("#E9E1D6");
    public static readonly Color Label = Color.Hex("#6E5753");

    // Settings
    public Selectable? control;
    /// <summary>Recoloured while disabled; null where another component owns the label's colour (a price).</summary>
    public Text? label;

    // State
    private Color enabledLabel;
    private bool shownDisabled;

    /// <summary>Gives a button the disabled look; its label too unless something else colours it.</summary>
    public static DisabledLook Apply(Button button, bool recolourLabel = true)
    {
        button.DisabledColor = Back;
        var look = button.GameObject.AddComponent<DisabledLook>();
        look.control = button;
        look.label = recolourLabel ? button.GetComponentInChildren<Text>() : null;
        return look;
    }

    protected override void LateUpdate()
    {
        if (control == null || label == null) return;
        bool disabled = !control.IsInteractable();
        if (disabled == shownDisabled) return;
        if (disabled) enabledLabel = label.Color;
        label.Color = disabled ? Label : enabledLabel;
        shownDisabled = disabled;
    }
}
