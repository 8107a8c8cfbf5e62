namespace Zarn.Privacy;

/// <summary>An in-game consent screen; where a class implements it, it replaces the native consent dialog.</summary>
public interface IGDPRConsent
{
    void DisplayConsentScreen(Action<bool> onConsentGiven, Action onRequestViewTerms);
}
