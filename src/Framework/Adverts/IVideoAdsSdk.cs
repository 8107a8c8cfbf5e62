namespace Zarn.Adverts;

/// <summary>The video-advert service that <see cref="VideoAdsAdvertPlatform"/> adapts: it loads its placements by itself once started.</summary>
public interface IVideoAdsSdk
{
    void AddListener(IVideoAdsListener listener);
    void Initialize(string? appId);
    bool IsInitialized { get; }
    bool IsReady(string placementId);
    void Show(string placementId);
    void BannerHide(bool keep);
}

/// <summary>How the video-advert service reports back; it calls on the main thread.</summary>
public interface IVideoAdsListener
{
    void OnReady(string placementId);
    void OnError(string message);
    void OnFinished(string placementId, ShowResult result);
    void OnStarted(string placementId);
}

public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
