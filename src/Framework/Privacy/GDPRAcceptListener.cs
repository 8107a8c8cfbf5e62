/*
 * Sends an analytics event each time consent changes to accepted; Initialize must have run first
 * to subscribe.
 */
using Engine.Core;

namespace Zarn.Privacy;

/// <summary>Reports each acceptance of the terms to analytics.</summary>
public static class GDPRAcceptListener
{
    public const string AcceptEventName = "AcceptGDPR";

    private sealed class RunState
    {
        public bool Initialized;
    }

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        var s = EngineRun.Current.State<RunState>();
        if (s.Initialized) return;
        // Stops a repeated call from subscribing twice, which would report one acceptance as two
        // events.
        s.Initialized = true;
        GDPRManager.ConsentStateChangeAction += OnConsentChanged;
    }

    private static void OnConsentChanged(bool accepted)
    {
        if (accepted) AnalyticsManager.NewEvent(AcceptEventName);
    }
}
