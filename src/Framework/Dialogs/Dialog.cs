using Engine.Core;
using Zarn.Helper;

namespace Zarn.NativeDialog;

/// <summary>A modal dialog with a title, a message and one to three buttons, each with its own action.</summary>
/// <remarks>Button actions run on the main thread one frame tick after the tap, as they would coming from a platform thread.</remarks>
public static class Dialog
{
    public const string SomethingWentWrongTitle = "Oops!";
    public const string SomethingWentWrongMessage = "Something went wrong. Please check your internet connection";

    private sealed class RunState
    {
        public DialogAdapter? Adapter;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>The adapter chosen for this platform; none when no adapter is valid here.</summary>
    public static DialogAdapter? DialogAdapter => S.Adapter;

    /// <summary>Start-up hook: the first registered adapter that is valid on this platform.</summary>
    public static void Initialize()
    {
        S.Adapter = null;
        foreach (var adapter in AssemblyHelper.CreateInstancesOf<DialogAdapter>(AssemblyHelper.RetrievalOptions.None))
        {
            if (!adapter.ValidOnCurrentPlatform) continue;
            S.Adapter = adapter;
            return;
        }
    }

    public static void OpenDialog(string title, string message, string positive, Action? positiveAction,
        string negative = "", Action? negativeAction = null, string neutral = "", Action? neutralAction = null, DialogButtonNames? names = null)
    {
        var adapter = S.Adapter ?? throw new InvalidOperationException(
            "No DialogAdapter is valid on this platform. Run Dialog.Initialize as a start-up hook with the framework's classes registered.");
        adapter.Display(title, message, positive, positiveAction, negative ?? "", negativeAction, neutral ?? "", neutralAction, names ?? DialogButtonNames.Default);
    }

    public static void DisplayGenericSomethingWentWrongCheckInternetDialog() =>
        OpenDialog(SomethingWentWrongTitle, SomethingWentWrongMessage, "OK", null);
}
