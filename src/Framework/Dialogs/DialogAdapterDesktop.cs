using Zarn.General;
using Zarn.UI;

namespace Zarn.NativeDialog;

/// <summary>The desktop's dialog: a modal of the game's own interface over everything, which takes all input.</summary>
public sealed class DialogAdapterDesktop : DialogAdapter
{
    public override bool ValidOnCurrentPlatform => true;

    public override void Display(string title, string message, string positive, Action? positiveAction, string negative, Action? negativeAction,
        string neutral, Action? neutralAction, DialogButtonNames names) =>
        UiController.GetUiCanvas<NativeDialogDesktop>().OpenDialog(title, message,
            positive, Deferred(positiveAction), negative, Deferred(negativeAction), neutral, Deferred(neutralAction), names);

    // A platform dialog answers on its own thread and the action reaches the game a frame after the tap; the desktop
    // keeps that timing, so callers meet one behaviour everywhere. The tap is handled before this frame's tick, so
    // the action is handed on twice: from this frame's tick to the next one.
    private static Action? Deferred(Action? action) =>
        action == null ? null : () => ThreadSafeCallbackController.CallbackOnThreadSafe(() => ThreadSafeCallbackController.CallbackOnThreadSafe(action));
}
