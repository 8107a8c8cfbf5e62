using Zarn.Data;

namespace Zarn.Adverts;

/// <summary>The advert service's application ids and placements per platform ("Zarn/AdvertSettings").</summary>
public sealed class AdvertSettings : BaseDataAsset
{
    /// <summary>The platform identifier this build runs on.</summary>
    public const string RunningPlatform = "Desktop";
    public const string NoPlacementsMessage = "Couldn't find ad info for current platform. Check Ad Settings: (Zarn/Adverts/Settings)";

    public bool displayLoadingWhenDisplayAdCalled = true;
    public PlatformAdAppId[] appIds = [];
    public PlatformAdInfo[] platformAdInfos = [];
    public bool editorFailRequestDummyAds;

    public bool DisplayLoadingWhenDisplayAdCalled => displayLoadingWhenDisplayAdCalled;
    public PlatformAdAppId[] AppIds => appIds;
    public PlatformAdInfo[] PlatformAdInfos => platformAdInfos;
    public bool EditorFailRequestDummyAds => editorFailRequestDummyAds;

    public string? AppIdForCurrentPlatform
    {
        get
        {
            foreach (var a in appIds) if (a.platform == RunningPlatform) return a.appId;
            return null;
        }
    }
}

/// <summary>The placements used on one platform.</summary>
public sealed class PlatformAdInfo
{
    public string platform = "";
    public AdInfo[] adInfos = [];
}

/// <summary>The service's application id on one platform.</summary>
public sealed class PlatformAdAppId
{
    public string platform = "";
    public string appId = "";

    public void SetAppId(string appId) => this.appId = appId;
}
