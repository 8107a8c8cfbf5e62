/*
 * Records what is asked of the video-advert SDK and passes outcomes to the listener when a test
 * calls Load, Error or Finish. AddListener must come before those three, which use the listener
 * unchecked. Show uses up the placement's readiness and reports nothing by itself.
 */
using Zarn.Adverts;

namespace Framework.Tests.Adverts;

/// <summary>A video-advert service that does what the test tells it, when it tells it.</summary>
public sealed class FakeVideoAds : IVideoAdsSdk
{
    public IVideoAdsListener? Listener;
    public readonly HashSet<string> Ready = new(StringComparer.Ordinal);
    public readonly List<string> Shown = new();
    public string? AppId;

    public bool IsInitialized { get; set; }

    public void AddListener(IVideoAdsListener listener) => Listener = listener;
    public void Initialize(string? appId) => AppId = appId;
    public bool IsReady(string placementId) => Ready.Contains(placementId);

    public void Show(string placementId)
    {
        Shown.Add(placementId);
        Ready.Remove(placementId);
    }

    public void BannerHide(bool keep) { }

    public void Load(string placementId)
    {
        // Readiness is set first, so a listener that calls IsReady from within OnReady gets true.
        Ready.Add(placementId);
        Listener!.OnReady(placementId);
    }

    public void Error(string message) => Listener!.OnError(message);
    public void Finish(string placementId, ShowResult result) => Listener!.OnFinished(placementId, result);
}
