/*
 * Tracks the state of each advert around the abstract Process methods that a concrete service
 * fills in. Public calls check and update the marks first, then call the matching Process method
 * with callbacks that update the marks again before they reach the caller. An advert goes from
 * requested to loaded, and a display clears both marks and sets displaying until an outcome, a
 * close or an expiry. Initialize should complete before adverts are used.
 */
using Engine.Diagnostics;

namespace Zarn.Adverts;

/// <summary>
/// The one advert service behind <see cref="AdvertManager"/>. The base keeps which adverts are requested, loaded,
/// displaying and hidden, so an implementation only translates calls to and from its SDK.
/// </summary>
public abstract class AdvertPlatform
{
    public Action<AdInfo>? AdExpiredAction;
    public Action<ImpressionLevelRevenueData>? receivedImpressionLevelRevenueDataAction;

    /// <summary>
    /// The sets compare adverts by type and placement id, so a new AdInfo with equal values
    /// matches. Changing the fields of a stored one would alter its hash and make it unfindable.
    /// </summary>
    private readonly HashSet<AdInfo> adRequestedMap = new();
    private readonly HashSet<AdInfo> adLoadedMap = new();
    private readonly HashSet<AdInfo> adDisplayingMap = new();
    private readonly HashSet<AdInfo> adHiddenMap = new();

    public bool IsInitialized { get; protected set; }

    protected abstract void ProcessInitialize(string? appId, Action onComplete);

    /// <summary>When true, the developer's dummy advert may stand in for the service.</summary>
    public virtual bool RequiresDummyAdInEditor => true;

    public virtual bool AutoAddsSDKAdNetworkIdsToPList => true;

    public virtual Action? SkAdNetworkFetchRequest => null;

    /// <summary>
    /// An override may ask its SDK instead, and the loaded set then no longer decides whether
    /// DisplayAd goes ahead.
    /// </summary>
    public virtual bool HasAd(AdInfo adInfo) => adLoadedMap.Contains(adInfo);

    protected abstract void ProcessRequestAd(AdInfo adInfo, Action complete, Action<string> failed);

    public abstract void OnGrantedDataCollectionConsent(bool consentGiven);

    protected abstract void ProcessDisplayAd(AdInfo adInfo, Action adFullyWatched, Action userCancelled, Action<string> completionError);

    protected abstract void ProcessHideAd(AdInfo adInfo);

    public virtual BannerPosition BannerPosition
    {
        get => BannerPosition.Top;
        set { }
    }

    protected abstract void ProcessCloseAd(AdInfo adInfo);

    public abstract string GetCurrentAdProviderName(AdInfo adInfo);

    public void Initialize(string? appId, Action? onComplete) => ProcessInitialize(appId, () =>
    {
        // The callback runs while IsInitialized is still false; AdvertManager's first request pass
        // depends on that order being tolerated.
        onComplete?.Invoke();
        IsInitialized = true;
    });

    public bool IsAdOfTypeRequested(AdInfo adInfo) => adRequestedMap.Contains(adInfo);
    public bool IsDisplayingAd(AdInfo adInfo) => adDisplayingMap.Contains(adInfo);
    public bool IsHidingAd(AdInfo adInfo) => adHiddenMap.Contains(adInfo);

    public void RequestAd(AdInfo adInfo, Action? complete, Action<string>? failed)
    {
        if (adRequestedMap.Contains(adInfo))
        {
            string message = "Cannot request ad that has already been requested: " + adInfo;
            Log.Error(message);
            failed?.Invoke(message);
            return;
        }
        // Marked before the call because an implementation may complete at once, inside
        // ProcessRequestAd.
        adRequestedMap.Add(adInfo);
        // A failed load stays requested: only a display or an expiry clears it.
        ProcessRequestAd(adInfo, () =>
        {
            // Marked before the callback, so code run by complete already sees the advert as
            // loaded.
            adLoadedMap.Add(adInfo);
            complete?.Invoke();
        }, error => failed?.Invoke(error));
    }

    public void DisplayAd(AdInfo adInfo, Action? adFullyWatched, Action? userCancelled, Action<string>? completionError)
    {
        if (!HasAd(adInfo))
        {
            Log.Error("Ad: " + adInfo + " has not been loaded");
            return;
        }
        // Add returns false when the advert is already in the set, so the check and the mark are
        // one step.
        if (!adDisplayingMap.Add(adInfo))
        {
            Log.Error("Ad: " + adInfo + ": is already being displayed");
            return;
        }
        adHiddenMap.Remove(adInfo);
        // Cleared before the service is called, since the outcome may arrive during that call and
        // its callback may request the same advert again.
        adRequestedMap.Remove(adInfo);
        adLoadedMap.Remove(adInfo);
        ProcessDisplayAd(adInfo,
            () => { adDisplayingMap.Remove(adInfo); adFullyWatched?.Invoke(); },
            () => { adDisplayingMap.Remove(adInfo); userCancelled?.Invoke(); },
            error => { adDisplayingMap.Remove(adInfo); completionError?.Invoke(error); });
    }

    /// <summary>
    /// A hidden advert still counts as displaying, so it can be closed afterwards.
    /// </summary>
    public void HideAd(AdInfo adInfo)
    {
        if (!adDisplayingMap.Contains(adInfo))
        {
            Log.Error("Hide ad called but ad was not displaying");
            return;
        }
        adHiddenMap.Add(adInfo);
        ProcessHideAd(adInfo);
    }

    public void CloseAd(AdInfo adInfo)
    {
        if (adDisplayingMap.Remove(adInfo)) ProcessCloseAd(adInfo);
        else Log.Error("Tried to close ad but wasn't displaying ad: " + adInfo);
    }

    /// <summary>
    /// For implementations to call when a loaded advert lapses. Every mark is gone before the
    /// listeners hear of it, so they can request the advert again.
    /// </summary>
    protected void OnAdExpired(AdInfo adInfo)
    {
        adRequestedMap.Remove(adInfo);
        adLoadedMap.Remove(adInfo);
        adDisplayingMap.Remove(adInfo);
        adHiddenMap.Remove(adInfo);
        AdExpiredAction?.Invoke(adInfo);
    }
}
