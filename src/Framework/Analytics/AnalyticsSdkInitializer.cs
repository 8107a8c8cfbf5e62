/*
 * Starts the current run's SDK at most once, and only after the app-tracking request is complete.
 * A call that comes too early subscribes to the tracking state and tries again at its next update;
 * once the SDK has started, InitializeCalledAction tells listeners such as AnalyticsPlatformSdk.
 */
using Engine.Core;
using Zarn.Privacy;

namespace Zarn.Analytics;

/// <summary>Starts the analytics SDK once the app-tracking request is complete.</summary>
public static class AnalyticsSdkInitializer
{
    private sealed class RunState
    {
        public readonly LocalAnalyticsSdk sdk = new();
        public bool hasCalledInitialize;
        public bool waiting;
        public Action? initializeCalled;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static LocalAnalyticsSdk Sdk => S.sdk;

    public static bool HasCalledInitialize => S.hasCalledInitialize;

    public static event Action? InitializeCalledAction { add => S.initializeCalled += value; remove => S.initializeCalled -= value; }

    public static void Initialize()
    {
        var s = S;
        if (s.hasCalledInitialize) return;
        if (PrivacyManager.HasCompletedAppTrackingPermissionRequest)
        {
            s.sdk.Initialize();
            // Set before the handlers run, so one that calls Initialize again returns at once.
            s.hasCalledInitialize = true;
            s.initializeCalled?.Invoke();
            return;
        }
        // Repeated early calls share one subscription.
        if (s.waiting) return;
        s.waiting = true;
        void Again()
        {
            PrivacyManager.AppTrackingPermissionStateUpdatedAction -= Again;
            // Cleared before the retry, which must be able to subscribe afresh if the request is
            // still incomplete.
            s.waiting = false;
            Initialize();
        }
        PrivacyManager.AppTrackingPermissionStateUpdatedAction += Again;
    }
}
