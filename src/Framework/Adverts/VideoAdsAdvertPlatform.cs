/*
 * Turns the listener reports of a service that loads by itself into the per-call callbacks
 * AdvertPlatform expects. The listener methods pass each report to a delegate, to which pending
 * requests and the current display have added handlers; a handler reacts to its own placement and
 * then removes itself. Readiness comes straight from the SDK, and initialisation is noticed by
 * polling it. When no SDK is installed, adverts stay unready.
 */
namespace Zarn.Adverts;

/// <summary>The game's advert platform over a video-advert service with a listener.</summary>
public sealed class VideoAdsAdvertPlatform : AdvertPlatform, IVideoAdsListener
{
    public const string ProviderName = "HouseVideoAds";

    /// <summary>
    /// Shared by pending loads and the current display, so one error message reaches all of them
    /// and each picks out its own by placement id.
    /// </summary>
    private Action<string>? adErrorAction;
    private Action<string>? placementReadyAction;
    private Action<string, ShowResult>? adFinishedAction;
    // The handlers of the display under way; a new display drops the ones of an earlier display that never ended.
    private Action<string, ShowResult>? displayFinished;
    private Action<string>? displayError;

    public override bool RequiresDummyAdInEditor => false;
    public override bool AutoAddsSDKAdNetworkIdsToPList => true;

    private static IVideoAdsSdk? Sdk => VideoAdsSdk.Current;

    /// <summary>
    /// Asks the service and not the base's loaded set, so an advert it loaded unasked counts as
    /// ready.
    /// </summary>
    public override bool HasAd(AdInfo adInfo) => Sdk?.IsReady(adInfo.PlacementId) ?? false;

    public override string GetCurrentAdProviderName(AdInfo adInfo) => ProviderName;

    public override void OnGrantedDataCollectionConsent(bool consentGiven) { }

    protected override void ProcessInitialize(string? appId, Action onComplete)
    {
        var sdk = Sdk;
        // Registered before Initialize, so reports sent during initialisation already find a
        // listener.
        sdk?.AddListener(this);
        sdk?.Initialize(appId);
        // Without a service the loop keeps checking and adverts stay unavailable.
        _ = new TimerWhileLoop(() => Sdk?.IsInitialized ?? false, onComplete, true);
    }

    /// <summary>
    /// Sends nothing to the service: it completes at once if the placement is ready, or else waits
    /// for the next matching ready or error report.
    /// </summary>
    protected override void ProcessRequestAd(AdInfo adInfo, Action complete, Action<string> failed)
    {
        if (Sdk?.IsReady(adInfo.PlacementId) == true)
        {
            complete();
            return;
        }
        // Declared before the lambdas because each of them removes both; otherwise an ended
        // request would still react to later reports.
        Action<string>? ready = null;
        Action<string>? error = null;
        ready = id =>
        {
            if (!string.Equals(id, adInfo.PlacementId, StringComparison.Ordinal)) return;
            placementReadyAction -= ready;
            adErrorAction -= error;
            complete();
        };
        error = message =>
        {
            // Error reports carry no placement id of their own, so the message text is searched.
            // An error that doesn't mention this placement leaves the request waiting.
            if (!message.Contains(adInfo.PlacementId, StringComparison.Ordinal)) return;
            placementReadyAction -= ready;
            adErrorAction -= error;
            failed(message);
        };
        placementReadyAction += ready;
        adErrorAction += error;
    }

    protected override void ProcessDisplayAd(AdInfo adInfo, Action adFullyWatched, Action userCancelled, Action<string> completionError)
    {
        // A banner is reported as watched immediately, without a Show call or any handlers.
        if (adInfo.AdType == AdType.Banner)
        {
            adFullyWatched();
            return;
        }
        DropDisplayHandlers();
        string placement = adInfo.PlacementId;
        Action<string, ShowResult>? finished = null;
        Action<string>? error = null;
        finished = (id, result) =>
        {
            // Only this advert's own end pays: a late report of another placement must not.
            if (!string.Equals(id, placement, StringComparison.Ordinal)) return;
            // Dropped before the outcome is passed on: the callback may start a new display, whose
            // handlers a later drop would remove.
            DropDisplayHandlers();
            switch (result)
            {
                case ShowResult.Finished: adFullyWatched(); break;
                case ShowResult.Skipped: userCancelled(); break;
                // Takes Failed and any unknown result value, so neither can grant a reward.
                default: completionError("Failed to show ad: " + placement); break;
            }
        };
        error = message =>
        {
            if (!message.Contains(placement, StringComparison.Ordinal)) return;
            DropDisplayHandlers();
            completionError(message);
        };
        displayFinished = finished;
        displayError = error;
        // Added before Show, so a report made during that call isn't missed.
        adFinishedAction += finished;
        adErrorAction += error;
        Sdk?.Show(placement);
    }

    private void DropDisplayHandlers()
    {
        // Removing a null handler changes nothing, so this can be called when no display is under
        // way.
        adFinishedAction -= displayFinished;
        adErrorAction -= displayError;
        displayFinished = null;
        displayError = null;
    }

    /// <summary>
    /// Serves closing as well, since ProcessCloseAd forwards here; any type but a banner throws.
    /// </summary>
    protected override void ProcessHideAd(AdInfo adInfo)
    {
        if (adInfo.AdType != AdType.Banner) throw new NotImplementedException("Closing not supported on ads of type: " + adInfo.AdType);
        Sdk?.BannerHide(true);
    }

    protected override void ProcessCloseAd(AdInfo adInfo) => ProcessHideAd(adInfo);

    /// <summary>
    /// Reports that arrive while nobody waits are dropped; a later request still succeeds because
    /// it asks IsReady first.
    /// </summary>
    void IVideoAdsListener.OnReady(string placementId) => placementReadyAction?.Invoke(placementId);
    void IVideoAdsListener.OnError(string message) => adErrorAction?.Invoke(message);
    void IVideoAdsListener.OnFinished(string placementId, ShowResult result) => adFinishedAction?.Invoke(placementId, result);
    void IVideoAdsListener.OnStarted(string placementId) { }
}
