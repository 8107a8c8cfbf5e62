/*
 * Routes the game's advert calls to the single AdvertPlatform found in the assembly and wraps its
 * callbacks with analytics, the loading screen and re-requesting. Initialize has to run first: it
 * reads the settings, picks the placements and leaves starting the platform to PrivacyManager's
 * completion. Until the platform is initialised no advert counts as loaded. After that
 * RefreshAutoCache requests placements, DisplayAd uses one up, and the end of the display runs
 * RefreshAutoCache again. Overloads that take an AdType resolve to that type's default placement.
 * State sits in a RunState fetched from the current engine run.
 */
using Engine.Core;
using Engine.Diagnostics;
using Zarn.Analytics;
using Zarn.Helper;
using Zarn.Privacy;
using Zarn.UI;

namespace Zarn.Adverts;

/// <summary>
/// The game's way to adverts: whether one is ready, loading them ahead, showing them with callbacks for watched,
/// cancelled and failed. It reports every step to analytics and keeps each placement of the running platform
/// requested, so an advert is ready when the player asks for one. Nothing reaches the service before the privacy
/// requests are complete.
/// </summary>
public static class AdvertManager
{
    public const string DummyAdPath = "Canvas(DummyAd)";
    public const float AutoCacheRetrySeconds = 3f;

    private sealed class RunState
    {
        public AdvertSettings? Settings;
        public AdvertPlatform? Platform;
        /// <summary>
        /// The settings asset's own array, not a copy, so a change to it through AdPlacementInfos
        /// changes the settings too. Empty until Initialize finds an entry for the running
        /// platform.
        /// </summary>
        public AdInfo[] Placements = [];
        /// <summary>
        /// The first placement of each type in settings order; a type without placements has no
        /// entry. With two VideoReward placements a and b, in that order, the default is a.
        /// </summary>
        public readonly Dictionary<AdType, AdInfo> Defaults = new();
        public Template? DummyTemplate;
        /// <summary>
        /// One flag for all placements: a dummy request sets it and ShowDummy clears it.
        /// </summary>
        public bool HasDummyAd;
        public bool HasInitialized;
        public bool UseDummyAds;
        /// <summary>
        /// Overwritten by each request passed to the platform; dummy requests return before it is
        /// set.
        /// </summary>
        public double StartRequestTime;
        public DateTime StartDisplayDateTime;
        public Action? InitializeComplete, DisplayStart, DisplayEnd;
        public Action<string>? RequestFailed;
    }

    /// <summary>
    /// Looked up anew on each access. A method's local s keeps the state it started with, while a
    /// callback that reads S gets the run that is current when it fires.
    /// </summary>
    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>
    /// These events store their handlers in the run's state and not in static fields, so a
    /// subscription belongs to the run in which it was made.
    /// </summary>
    public static event Action? InitializeCompleteAction { add => S.InitializeComplete += value; remove => S.InitializeComplete -= value; }
    public static event Action<string>? AdRequestFailedAction { add => S.RequestFailed += value; remove => S.RequestFailed -= value; }
    public static event Action? AdDisplayStartAction { add => S.DisplayStart += value; remove => S.DisplayStart -= value; }
    public static event Action? AdDisplayEndAction { add => S.DisplayEnd += value; remove => S.DisplayEnd -= value; }

    public static AdvertSettings? AdvertSettings => S.Settings;
    public static AdvertPlatform? AdvertPlatform => S.Platform;
    public static AdInfo[] AdPlacementInfos => S.Placements;
    public static IReadOnlyDictionary<AdType, AdInfo> DefaultAdInfos => S.Defaults;
    public static bool HasDummyAd => S.HasDummyAd;
    public static bool HasInitialized => S.HasInitialized;
    public static double StartRequestTime => S.StartRequestTime;
    public static DateTime StartDisplayDateTime => S.StartDisplayDateTime;

    /// <summary>
    /// The developer's switch: the dummy advert, which grants rewards without an advert, stands in for the service.
    /// Off unless the developer panel turns it on.
    /// </summary>
    public static bool UseDummyAds
    {
        get => S.UseDummyAds;
        set => S.UseDummyAds = value;
    }

    // The switch is the developer's own choice, so it holds whatever the platform would prefer.
    private static bool UsesDummy => S.UseDummyAds && S.Platform != null;

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        var s = S;
        // A repeated call does nothing once settings were found. Missing settings leave both
        // fields null, so a later call tries again; a failed platform search does not, because the
        // settings are set by then.
        if (s.Settings != null || s.Platform != null) return;
        s.Settings = ZarnResourcesHelper.LoadObject<AdvertSettings>();
        if (s.Settings == null)
        {
            Log.Error("No AdvertSettings found. Create settings through the Zarn menu");
            return;
        }
        // The built-in look is registered only when nothing sits at this path, so a template
        // already there takes its place.
        if (Resources.Load<Template>(DummyAdPath) == null) Resources.Add(DummyAdPath, new Template("DummyAd", DummyAd.Build));
        s.DummyTemplate = Resources.Load<Template>(DummyAdPath);
        // A missing id is logged but doesn't stop start-up: the platform is later initialised with
        // the null or empty id.
        if (string.IsNullOrEmpty(s.Settings.AppIdForCurrentPlatform))
            Log.Error("App ID for current platform isn't assigned. Set it in AdvertSettings asset");

        // The first entry for the running platform wins; further entries with the same platform
        // name are ignored.
        foreach (var p in s.Settings.PlatformAdInfos)
            if (p.platform == AdvertSettings.RunningPlatform) { s.Placements = p.adInfos; break; }
        if (s.Placements.Length == 0) Log.Error(AdvertSettings.NoPlacementsMessage);
        foreach (AdType t in Enum.GetValues<AdType>())
            foreach (var a in s.Placements)
                if (a.AdType == t) { s.Defaults[t] = a; break; }

        var platforms = AssemblyHelper.CreateInstancesOf<AdvertPlatform>(AssemblyHelper.RetrievalOptions.TypesWithNoSubClasses);
        // With no platform or several, Platform stays null: adverts report as not loaded, requests
        // fail with a message, and the dummy is unavailable too, since UsesDummy needs a platform.
        if (platforms.Count > 1)
        {
            Log.Error("More than one advert platform detected in assembly. Ensure only one is available");
            return;
        }
        if (platforms.Count == 0)
        {
            Log.Error("No IAdvertPlatform implementations found in assembly. Required for ad system");
            return;
        }
        s.Platform = platforms[0];
        // Hooked up before the platform is started, so revenue data reported during its
        // initialisation is forwarded as well.
        s.Platform.receivedImpressionLevelRevenueDataAction += AnalyticsManager.AdImpressionLevelRevenueDataEvent;
        PrivacyManager.WhenRequestsComplete(InitializeAdvertPlatform);
    }

    private static void InitializeAdvertPlatform() => S.Platform?.Initialize(S.Settings?.AppIdForCurrentPlatform, OnAdvertPlatformInitializationComplete);

    // Runs inside the platform's completion, before the platform counts itself initialised.
    private static void OnAdvertPlatformInitializationComplete()
    {
        if (SceneLoader.HasLoadedValidScene) RefreshAutoCache();
        S.HasInitialized = true;
        S.InitializeComplete?.Invoke();
        // Hands over the consent as it stands now; the subscription below passes on later changes.
        S.Platform?.OnGrantedDataCollectionConsent(PrivacyManager.HasPlayerAcceptedTerms);
        PrivacyManager.PrivacyStateUpdatedAction += PassConsent;
    }

    private static void PassConsent() => S.Platform?.OnGrantedDataCollectionConsent(PrivacyManager.HasPlayerAcceptedTerms);

    /// <summary>Requests every placement that is neither loaded nor requested; a failure tries again a little later.</summary>
    public static void RefreshAutoCache()
    {
        foreach (var ad in S.Placements)
        {
            // The dummy never reaches the service, so what the service has requested does not hold it back.
            if (IsAdLoaded(ad) || (!UsesDummy && IsAdOfTypeRequested(ad))) continue;
            // The timer repeats the whole pass instead of this one request, so the checks above
            // run again and placements that became ready in the meantime are skipped.
            RequestAd(ad, null, _ => SetTimer.StartTimer(AutoCacheRetrySeconds, RefreshAutoCache, "", false, true));
        }
    }

    public static bool IsInitialized => S.Platform?.IsInitialized ?? false;

    /// <summary>
    /// Queries by type answer false, or an empty provider name, when the type has no default
    /// placement; no error is logged.
    /// </summary>
    public static bool IsAdOfTypeRequested(AdType adType) => Default(adType) is { } a && IsAdOfTypeRequested(a);
    public static bool IsAdOfTypeRequested(AdInfo adInfo) => S.Platform?.IsAdOfTypeRequested(adInfo) ?? false;

    public static bool IsAdLoaded(AdType adType) => Default(adType) is { } a && IsAdLoaded(a);

    /// <summary>
    /// In dummy mode the placement is ignored and the shared flag answers: after one dummy request
    /// for a banner, a rewarded video counts as loaded too. The platform must be initialised in
    /// both modes.
    /// </summary>
    public static bool IsAdLoaded(AdInfo adInfo)
    {
        var p = S.Platform;
        if (p == null || !p.IsInitialized) return false;
        return UsesDummy ? S.HasDummyAd : p.HasAd(adInfo);
    }

    public static bool IsDisplayAd(AdType adType) => Default(adType) is { } a && IsDisplayAd(a);
    public static bool IsDisplayAd(AdInfo adInfo) => S.Platform?.IsDisplayingAd(adInfo) ?? false;

    public static bool IsHidingAd(AdType adType) => Default(adType) is { } a && IsHidingAd(a);
    public static bool IsHidingAd(AdInfo adInfo) => S.Platform?.IsHidingAd(adInfo) ?? false;

    public static string GetCurrentAdProviderName(AdType adType) => Default(adType) is { } a ? GetCurrentAdProviderName(a) : "";
    public static string GetCurrentAdProviderName(AdInfo adInfo) => S.Platform?.GetCurrentAdProviderName(adInfo) ?? "";

    /// <summary>
    /// A type without a placement is reported through failed, so the caller still gets an answer.
    /// </summary>
    public static void RequestAd(AdType adType, Action? complete, Action<string>? failed)
    {
        if (Default(adType) is { } a) RequestAd(a, complete, failed);
        else failed?.Invoke(NoPlacement(adType));
    }

    /// <summary>
    /// Passes the request to the platform and reports its outcome to analytics and the caller. A
    /// call made before the platform is initialised gets failed at once, and complete can still
    /// follow it when the load succeeds.
    /// </summary>
    public static void RequestAd(AdInfo adInfo, Action? complete, Action<string>? failed)
    {
        var s = S;
        var platform = s.Platform;
        if (platform == null)
        {
            failed?.Invoke("Request Ad failed. No advert platform");
            return;
        }
        // The first auto-cache pass runs before the platform counts itself initialised and still goes on.
        if (!platform.IsInitialized) failed?.Invoke("Request Ad failed. Platform not initialized yet");
        if (UsesDummy)
        {
            // Lets the failure path be tried out: while the setting is on and no dummy is held, a
            // request from RefreshAutoCache fails and starts the retry timer again.
            if (s.Settings?.EditorFailRequestDummyAds == true) failed?.Invoke("Forced Dummy Ad Fail");
            else
            {
                s.HasDummyAd = true;
                complete?.Invoke();
            }
            return;
        }
        s.StartRequestTime = Time.Elapsed;
        // Read once here and captured, so the Request event and the outcome event carry the same
        // provider name.
        string provider = platform.GetCurrentAdProviderName(adInfo);
        AnalyticsManager.NewAdEvent(AnalyticsAdvertInteractionType.Request, adInfo.AdType, new AdvertEventMeta(provider, "", "", 0));
        // The first outcome wins: if the platform reports loaded and later an error for the same
        // request, the error is dropped and neither analytics nor the caller hears of it.
        bool ended = false;
        platform.RequestAd(adInfo, () =>
        {
            if (ended) return;
            ended = true;
            AnalyticsManager.NewAdEvent(AnalyticsAdvertInteractionType.Loaded, adInfo.AdType, new AdvertEventMeta(provider, "", "", RequestSeconds()));
            complete?.Invoke();
        }, error =>
        {
            // Refusals by the platform end here too, such as a second request for a placement
            // still marked as requested, whose message then becomes the error text.
            if (ended) return;
            ended = true;
            AnalyticsManager.NewAdEvent(AnalyticsAdvertInteractionType.FailedToLoad, adInfo.AdType, new AdvertEventMeta(provider, "", error, RequestSeconds()));
            failed?.Invoke(error);
            // Raised after the caller's own callback and just for errors from the platform; a
            // missing platform, a missing placement or a forced dummy failure reaches the caller
            // alone.
            S.RequestFailed?.Invoke(error);
        });
    }

    public static void DisplayAd(AdType adType, string? placementDescription, Action? adFullyWatched, Action? userCancelled, Action<string>? completionError)
    {
        if (Default(adType) is { } a) DisplayAd(a, placementDescription, adFullyWatched, userCancelled, completionError);
        else completionError?.Invoke(NoPlacement(adType));
    }

    /// <summary>
    /// Shows a loaded advert and calls at most one of the three callbacks for it. The order is
    /// DisplayStart, the display itself, the outcome's analytics event, the caller's callback, then
    /// Finish.
    /// </summary>
    public static void DisplayAd(AdInfo adInfo, string? placementDescription, Action? adFullyWatched, Action? userCancelled, Action<string>? completionError)
    {
        var s = S;
        // An advert that isn't loaded ends here, before the loading screen, the start event and
        // analytics, so listeners don't see a start without an end. This check also guarantees
        // that Platform is not null below.
        if (!IsAdLoaded(adInfo))
        {
            completionError?.Invoke("No ad cached: " + adInfo);
            return;
        }
        var platform = s.Platform!;
        // Remembers whether this call raised the loading screen, so Finish leaves alone one that
        // was raised elsewhere.
        bool showedLoading = false;
        if (adInfo.AdType != AdType.Banner && s.Settings?.DisplayLoadingWhenDisplayAdCalled == true)
        {
            LoadingScreenController.Display(true, "");
            showedLoading = true;
        }
        s.DisplayStart?.Invoke();
        s.StartDisplayDateTime = Clock.Current.Now;
        string provider = platform.GetCurrentAdProviderName(adInfo);
        bool ended = false;

        // Answers true for the first outcome and false afterwards. If the service reports finished
        // and then an error, Watched goes through and Failed returns at once, so one display can't
        // both reward and fail.
        bool End()
        {
            if (ended) return false;
            ended = true;
            return true;
        }
        // Runs after the caller's callback. The display has used up the advert and cleared its
        // requested mark, so the refresh can ask for a new one before DisplayEnd listeners run.
        void Finish()
        {
            if (showedLoading) LoadingScreenController.Display(false, "");
            RefreshAutoCache();
            S.DisplayEnd?.Invoke();
        }
        void Watched()
        {
            if (!End()) return;
            AnalyticsManager.NewAdEvent(AnalyticsAdvertInteractionType.Completed, adInfo.AdType, new AdvertEventMeta(provider, placementDescription, "", DisplaySeconds()));
            // The one place where the reward callback is called, behind the End check, so a
            // repeated report doesn't grant it twice.
            adFullyWatched?.Invoke();
            Finish();
        }
        void Cancelled()
        {
            if (!End()) return;
            AnalyticsManager.NewAdEvent(AnalyticsAdvertInteractionType.CancelledByUser, adInfo.AdType, new AdvertEventMeta(provider, placementDescription, "", DisplaySeconds()));
            userCancelled?.Invoke();
            Finish();
        }
        void Failed(string error)
        {
            if (!End()) return;
            AnalyticsManager.NewAdEvent(AnalyticsAdvertInteractionType.FailedToShow, adInfo.AdType, new AdvertEventMeta(provider, placementDescription, error, DisplaySeconds()));
            completionError?.Invoke(error);
            Finish();
        }

        // The dummy bypasses the platform, so its marks stay untouched, and no StartedToView event
        // is sent; the outcome is reported as for a real advert.
        if (UsesDummy)
        {
            ShowDummy(Watched, Cancelled, Failed);
            return;
        }
        AnalyticsManager.NewAdEvent(AnalyticsAdvertInteractionType.StartedToView, adInfo.AdType, new AdvertEventMeta(provider, placementDescription, "", 0));
        platform.DisplayAd(adInfo, Watched, Cancelled, Failed);
    }

    /// <summary>
    /// Hiding or closing a type without a default placement does nothing.
    /// </summary>
    public static void HideAd(AdType adType) { if (Default(adType) is { } a) HideAd(a); }
    public static void HideAd(AdInfo adInfo) => S.Platform?.HideAd(adInfo);

    public static void CloseAd(AdType adType) { if (Default(adType) is { } a) CloseAd(a); }
    public static void CloseAd(AdInfo adInfo) => S.Platform?.CloseAd(adInfo);

    /// <summary>
    /// Puts up the dummy and wires its three buttons to the outcome functions of DisplayAd.
    /// </summary>
    private static void ShowDummy(Action watched, Action cancelled, Action<string> failed)
    {
        var s = S;
        // Cleared before any button can be pressed, so the refresh at the end finds no dummy
        // loaded and requests the next one.
        s.HasDummyAd = false;
        var go = (s.DummyTemplate ?? new Template("DummyAd", DummyAd.Build)).Instantiate();
        var dummy = go.GetComponentInChildren<DummyAd>(true) ?? throw new InvalidOperationException("The DummyAd template has no DummyAd component.");
        // The dummy is closed before the outcome is passed on, because the callback may start
        // another display.
        dummy.completeAction = () => { dummy.Close(); watched(); };
        dummy.closeEarlyAction = () => { dummy.Close(); cancelled(); };
        dummy.failedAction = () => { dummy.Close(); failed("Dummy Ad Failed"); };
    }

    /// <summary>
    /// Null means that the settings hold no placement of this type for the running platform.
    /// </summary>
    private static AdInfo? Default(AdType adType) => S.Defaults.TryGetValue(adType, out var a) ? a : null;

    private static string NoPlacement(AdType adType) => "No placement for ad type: " + adType;

    /// <summary>
    /// Rounds to whole seconds with halves going up: 2.5 becomes 3, where Math.Round's default
    /// would give 2.
    /// </summary>
    private static int RequestSeconds() => (int)Math.Round(Time.Elapsed - S.StartRequestTime, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Cuts off the fraction instead of rounding, so 2.9 seconds are reported as 2.
    /// </summary>
    private static int DisplaySeconds() => (int)(Clock.Current.Now - S.StartDisplayDateTime).TotalSeconds;
}
