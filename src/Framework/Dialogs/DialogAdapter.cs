namespace Zarn.NativeDialog;

/// <summary>Shows a modal dialog on one platform; <see cref="Dialog"/> keeps the first adapter valid where the game runs.</summary>
public abstract class DialogAdapter
{
    public abstract bool ValidOnCurrentPlatform { get; }

    /// <summary>Shows the dialog; the negative and neutral buttons only when their texts are not empty. Any action may be null.</summary>
    public abstract void Display(string title, string message, string positive, Action? positiveAction, string negative, Action? negativeAction,
        string neutral, Action? neutralAction, DialogButtonNames names);
}

/// <summary>The script names of a dialog's buttons (positive, negative, neutral).</summary>
public readonly record struct DialogButtonNames(string Positive, string Negative, string Neutral = "")
{
    /// <summary>Every dialog but the consent one: DialogButton0, 1, 2 from left to right.</summary>
    public static DialogButtonNames Default { get; } = new("DialogButton0", "DialogButton1", "DialogButton2");
}
