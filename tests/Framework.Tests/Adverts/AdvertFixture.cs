using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Zarn;
using Zarn.Adverts;
using Zarn.Privacy;

namespace Framework.Tests.Adverts;

/// <summary>The advert framework over a fake service, with consent given in an earlier start unless told otherwise.</summary>
internal sealed class AdvertFixture : IDisposable
{
    public const string Placement = "rewardedVideo";
    public const string Other = "otherVideo";
    public static readonly AdInfo Video = new(AdType.VideoReward, Placement);
    public static readonly AdInfo OtherVideo = new(AdType.VideoReward, Other);

    public readonly FakeVideoAds Sdk = new();
    // The capture hears this test's own lines only; the log's event hears every test running beside it.
    private readonly LogCapture log = Log.Capture();
    public IEnumerable<string> Errors => log.Errors;
    public HeadlessHost Host { get; }

    public AdvertFixture(bool consented = true, AdvertSettings? settings = null, bool noSettings = false)
    {
        settings ??= Settings(Video, OtherVideo);
        var store = consented
            ? new Dictionary<string, string> { [GDPRManager.HasGivenConsentSaveKey] = "true", [AppTracking.HasRequestedAuthorizationSaveKey] = "true" }
            : null;
        var hooks = new List<(string, Action)>(FrameworkHooks.Privacy)
        {
            ("Adverts.Test", () =>
            {
                if (noSettings)
                {
                    // The shipped settings would be found in the content folder: look in an empty one.
                    contentRoot = Resources.ContentRoot;
                    Resources.ContentRoot = Directory.CreateTempSubdirectory("adverts-").FullName;
                }
                else Resources.Add("Zarn/" + nameof(AdvertSettings), settings);
                VideoAdsSdk.Current = Sdk;
            }),
            ("AdvertManager.Initialize", AdvertManager.Initialize),
        };
        AnalyticsManager.ClearRecent();
        Host = Fixture.Start(_ => { }, store: store, hooks: hooks);
        Host.Step();
    }

    private string? contentRoot;

    public void Dispose()
    {
        log.Dispose();
        if (contentRoot != null) Resources.ContentRoot = contentRoot;
    }

    public static AdvertSettings Settings(params AdInfo[] ads) => new()
    {
        displayLoadingWhenDisplayAdCalled = false,
        appIds = [new PlatformAdAppId { platform = AdvertSettings.RunningPlatform, appId = "app" }],
        platformAdInfos =
        [
            new PlatformAdInfo { platform = "Elsewhere", adInfos = [new AdInfo(AdType.Banner, "banner")] },
            new PlatformAdInfo { platform = AdvertSettings.RunningPlatform, adInfos = ads },
        ],
    };

    /// <summary>The service says it is up; the platform's polling notices within a tenth of a second.</summary>
    public void Initialise()
    {
        Sdk.IsInitialized = true;
        Host.StepSeconds(0.2);
    }

    public List<AnalyticsAdEvent> AdEvents => AnalyticsManager.RecentAdEvents.ToList();
}
