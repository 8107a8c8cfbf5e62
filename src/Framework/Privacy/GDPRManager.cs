using Engine.Core;
using Zarn.Helper;
using Zarn.NativeDialog;
using Zarn.Save;

namespace Zarn.Privacy;

/// <summary>The player's acceptance of the terms of service, and the dialog that asks for it.</summary>
[SaveCategory("GDPR")]
public static class GDPRManager
{
    public const string HasGivenConsentSaveKey = "GDPRHasGivenConsentSaveKey";
    public const string ConsentTitle = "Welcome";
    public const string ConsentMessage = "Before starting please accept our terms of service";
    public const string AcceptLabel = "Accept";
    public const string ViewTermsLabel = "View Terms";

    /// <summary>Script names of the consent dialog's two buttons.</summary>
    public const string AcceptButtonName = "ConsentAccept";
    public const string ViewTermsButtonName = "ConsentViewTerms";

    private sealed class RunState
    {
        public SaveValueBool? SavedHasGivenConsent;
        public bool UseNativeConsentDialogue = true;
        public Action<bool>? ConsentStateChange;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    [ManagedSaveValue(HasGivenConsentSaveKey, false)]
    public static SaveValueBool? SavedHasGivenConsent { get => S.SavedHasGivenConsent; set => S.SavedHasGivenConsent = value; }

    /// <summary>Raised with the new consent whenever it changes.</summary>
    public static event Action<bool>? ConsentStateChangeAction
    {
        add => S.ConsentStateChange += value;
        remove => S.ConsentStateChange -= value;
    }

    public static bool HasGivenConsent => SavedHasGivenConsent is { Value: true };

    public static bool UseNativeConsentDialogue => S.UseNativeConsentDialogue;

    /// <summary>Start-up hook: an in-game consent screen, where the program has one, replaces the native dialog.</summary>
    public static void Initialize() =>
        S.UseNativeConsentDialogue = AssemblyHelper.GetConcreteDerivedTypes(typeof(IGDPRConsent), AssemblyHelper.RetrievalOptions.None).Count == 0;

    public static void RequestGDPRConsent()
    {
        if (UseNativeConsentDialogue) ShowNativeConsentScreen();
        else ShowCustomGDPRScreen();
    }

    public static void UpdateConsentState(bool hasGivenConsent)
    {
        if (SavedHasGivenConsent == null || SavedHasGivenConsent.Value == hasGivenConsent) return;
        SavedHasGivenConsent.Value = hasGivenConsent;
        // Into the store at once: consent is the one answer a player must never be asked twice for.
        SavedHasGivenConsent.Save();
        S.ConsentStateChange?.Invoke(SavedHasGivenConsent.Value);
    }

    private static void ShowNativeConsentScreen()
    {
        if (HasGivenConsent) return;
        Dialog.OpenDialog(ConsentTitle, ConsentMessage, AcceptLabel, () => UpdateConsentState(true), ViewTermsLabel,
            () => ViewTerms(ShowNativeConsentScreen), "", null,
            new DialogButtonNames(AcceptButtonName, ViewTermsButtonName));
    }

    private static void ShowCustomGDPRScreen()
    {
        if (HasGivenConsent) return;
        var consent = SceneManager.ActiveScene.GetComponents<IGDPRConsent>() is { Count: > 0 } found ? found[0] : null;
        consent?.DisplayConsentScreen(UpdateConsentState, () => ViewTerms(null));
    }

    // Offline there is no browser to send the player to: the terms open in the game, and the consent dialog comes back
    // once they are closed, not on top of them.
    private static void ViewTerms(Action? afterClose)
    {
        var settings = ZarnResourcesHelper.LoadObject<PrivacySettings>();
        TermsScreen.Show(settings?.termsAddress ?? "", afterClose);
    }
}
