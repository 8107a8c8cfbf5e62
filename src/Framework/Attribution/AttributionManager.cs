using Engine.Core;
using Engine.Diagnostics;
using Zarn.Analytics;
using Zarn.Data;
using Zarn.General;
using Zarn.Privacy;

namespace Zarn.Attribution;

/// <summary>The attribution SDK's key: a value of the build's configuration ("Zarn/AttributionSettings"); never logged.</summary>
public sealed class AttributionSettings : BaseDataAsset
{
    public string key = "";
}

/// <summary>
/// The install-attribution SDK of the desktop: it sends nothing anywhere and records its calls in the event file,
/// so their order and the privacy rules can be seen.
/// </summary>
public sealed class LocalAttributionSdk
{
    // Kept only so the instance answers for its key; never written out.
    private readonly string key;

    public LocalAttributionSdk(string key) => this.key = key;

    public bool HasKey => key.Length > 0;

    public void Connect() => EventFile.Record("attribution", "connect", "Attribution: started (nothing leaves this computer)");
    public void OptIn() => EventFile.Record("attribution", "optIn", "Attribution: player opted in");
    public void OptOut() => EventFile.Record("attribution", "optOut", "Attribution: player opted out");
}

/// <summary>Connects the attribution SDK at scene starts and returns, and keeps it in line with the player's consent.</summary>
/// <remarks>Nothing is connected before the privacy requests have completed with consent; a refusal keeps it off.</remarks>
public static class AttributionManager
{
    public const string NoSettingsMessage = "No AttributionSettings found. Create them through the framework's menu: Zarn/Attribution/Settings";

    private sealed class RunState
    {
        public bool initialized;
        public AttributionSettings? settings;
        public LocalAttributionSdk? sdk;
        public bool hasStartHappened;
        public bool isConnected;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static bool HasStartHappened => S.hasStartHappened;

    public static bool IsConnected => S.isConnected;

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        var s = S;
        if (s.initialized) return;
        s.initialized = true;
        SceneLoader.LoadedFirstValidSceneAction += OnFirstValidScene;
    }

    private static void OnFirstValidScene()
    {
        ApplicationEventBroadcaster.SceneStartAction += OnSceneStart;
        ApplicationEventBroadcaster.ApplicationPauseAction += OnPause;
        PrivacyManager.TermsAcceptedStateUpdatedAction += RefreshPrivacy;
    }

    private static void OnSceneStart()
    {
        S.hasStartHappened = true;
        Connect();
    }

    private static void OnPause(bool paused)
    {
        if (!paused) Connect();
    }

    private static bool Allowed => S.hasStartHappened && PrivacyManager.HasCompletedAppTrackingPermissionRequest && PrivacyManager.HasPlayerAcceptedTerms;

    private static void Connect()
    {
        if (!Allowed || Instance() is not { } sdk) return;
        sdk.Connect();
        S.isConnected = true;
    }

    private static void RefreshPrivacy()
    {
        Connect();
        if (Instance() is not { } sdk || !S.hasStartHappened) return;
        if (PrivacyManager.HasPlayerAcceptedTerms) sdk.OptIn();
        else sdk.OptOut();
    }

    private static LocalAttributionSdk? Instance()
    {
        var s = S;
        if (s.sdk != null) return s.sdk;
        s.settings ??= ZarnResourcesHelper.LoadObject<AttributionSettings>();
        if (s.settings == null)
        {
            Log.Error(NoSettingsMessage);
            return null;
        }
        return s.sdk = new LocalAttributionSdk(s.settings.key ?? "");
    }
}
