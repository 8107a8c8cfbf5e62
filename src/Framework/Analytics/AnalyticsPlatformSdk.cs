/*
 * Translates the events AnalyticsManager delivers into calls on the current run's analytics SDK.
 * Initialize comes first: it sets the A/B group, starts the SDK through AnalyticsSdkInitializer
 * and calls back once it has started; the manager holds events until then. Design events with
 * parameters become colon-joined names, progression events pass their stage as text, and advert
 * events are mapped to the SDK's codes through two lookups built on first use.
 */
using System.Globalization;
using Engine.Diagnostics;
using Zarn.Adverts;
using Zarn.Analytics;

/// <summary>The game's one analytics platform: the events in the analytics SDK's terms.</summary>
public sealed class AnalyticsPlatformSdk : IAnalyticsPlatform
{
    /// <summary>Segments of a parameter event: the name and two key-value pairs.</summary>
    public const int MaxSegments = 5;
    public const int MaxSegmentLength = 16;

    public const string TooManySegmentsMessage = "A segmented analytics event may have at most 5 segments: the name and two parameters of two segments each";
    public const string NameTooLongMessage = "The name of a segmented analytics event may not exceed 16 characters";
    public const string SegmentTooLongMessage = "A segment of an analytics event may not exceed 16 characters";
    public const string ProgressionCountMessage = "Cannot submit progression event that doesn't have 1-3 progression values";

    // The game's own event names that are longer than a segment; they are sent as they are, without an error.
    private static readonly HashSet<string> OwnLongNames = new(StringComparer.Ordinal) { "notification_return" };

    private static Dictionary<AnalyticsAdvertInteractionType, int>? zarnToAdActionLookup;
    private static Dictionary<AdType, int>? zarnToAdTypeLookup;

    /// <summary>
    /// Fetched from the current run at each use; a copy kept in a field would go on pointing at an
    /// earlier run's SDK.
    /// </summary>
    private static LocalAnalyticsSdk Sdk => AnalyticsSdkInitializer.Sdk;

    /// <summary>
    /// FailedToLoad and CancelledByUser have no entry: on a miss NewAdEvent sends the first with an
    /// error reason and drops the second.
    /// </summary>
    private static Dictionary<AnalyticsAdvertInteractionType, int> ZarnToAdActionLookup => zarnToAdActionLookup ??= new()
    {
        [AnalyticsAdvertInteractionType.Request] = AnalyticsSdkCodes.AdActionRequest,
        [AnalyticsAdvertInteractionType.Completed] = AnalyticsSdkCodes.AdActionRewardReceived,
        [AnalyticsAdvertInteractionType.Loaded] = AnalyticsSdkCodes.AdActionLoaded,
        [AnalyticsAdvertInteractionType.StartedToView] = AnalyticsSdkCodes.AdActionShow,
        [AnalyticsAdvertInteractionType.FailedToShow] = AnalyticsSdkCodes.AdActionFailedShow,
    };

    private static Dictionary<AdType, int> ZarnToAdTypeLookup => zarnToAdTypeLookup ??= new()
    {
        [AdType.Banner] = AnalyticsSdkCodes.AdTypeBanner,
        [AdType.Interstitial] = AnalyticsSdkCodes.AdTypeInterstitial,
        [AdType.VideoReward] = AnalyticsSdkCodes.AdTypeRewardedVideo,
    };

    public void Initialize(Action onComplete)
    {
        // InitializeCalledAction is raised once per run, so with the SDK already started a
        // subscription would never fire; the callback runs directly.
        if (AnalyticsSdkInitializer.HasCalledInitialize)
        {
            onComplete();
            return;
        }
        void Once()
        {
            AnalyticsSdkInitializer.InitializeCalledAction -= Once;
            onComplete();
        }
        // The group is set before the SDK starts, so the events held until now carry it too.
        Sdk.SetCustomDimension1(ABTestGroup.Group.ToString());
        // Subscribed before the call, as Initialize raises the action before returning when the
        // tracking request is already complete; a later subscription would miss it and leave
        // events held.
        AnalyticsSdkInitializer.InitializeCalledAction += Once;
        AnalyticsSdkInitializer.Initialize();
    }

    public void NewEvent(string eventName) => Sdk.DesignEvent(eventName);

    public void NewEvent(string eventName, float eventValue) => Sdk.DesignEvent(eventName, eventValue);

    public void NewEvent(string eventName, KeyValuePair<string, object>[] parameters)
    {
        // Each parameter takes two segments beside the name: (5 - 1) / 2 allows 2, so a third is
        // too many.
        bool tooMany = parameters.Length > (MaxSegments - 1) / 2;
        bool anyTooLong = false;
        if (tooMany) Log.Error(TooManySegmentsMessage);
        if (eventName.Length > MaxSegmentLength && !OwnLongNames.Contains(eventName))
        {
            Log.Error(NameTooLongMessage);
            anyTooLong = true;
        }
        foreach (var (key, value) in parameters)
        {
            // Values are measured as the text that is sent; the loop stops at the first long
            // segment, so it logs one error at most.
            if (key.Length <= MaxSegmentLength && Text(value).Length <= MaxSegmentLength) continue;
            Log.Error(SegmentTooLongMessage);
            anyTooLong = true;
            break;
        }
        if (tooMany && !anyTooLong) return;
        var name = new System.Text.StringBuilder(eventName);
        // Name "merge" with level = 3 becomes "merge:level:3".
        foreach (var (key, value) in parameters) name.Append(':').Append(key).Append(':').Append(Text(value));
        Sdk.DesignEvent(name.ToString());
    }

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" in every locale; null becomes an empty segment.
    /// </summary>
    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    public void NewProgressionEvent(AnalyticsProgressionType type, int score, string[] progressionValues)
    {
        // A value outside the named stages would print as its number, 7 as "7"; it is sent as
        // "Undefined" instead.
        if (type is < AnalyticsProgressionType.Start or > AnalyticsProgressionType.Fail) type = AnalyticsProgressionType.Undefined;
        switch (progressionValues.Length)
        {
            case 1:
                Sdk.ProgressionEvent(type.ToString(), progressionValues[0], score);
                break;
            case 2 or 3:
                Sdk.ProgressionEvent(type.ToString(), progressionValues[0], progressionValues[1], score);
                break;
            default:
                Log.Error(ProgressionCountMessage);
                break;
        }
    }

    public void NewAdEvent(AnalyticsAdvertInteractionType type, AdType adType, AdvertEventMeta meta)
    {
        int sdkType = ZarnToAdTypeLookup.TryGetValue(adType, out var t) ? t : AnalyticsSdkCodes.AdTypeUndefined;
        if (ZarnToAdActionLookup.TryGetValue(type, out var action))
        {
            // A duration of zero or less counts as not given and is left out of the call.
            if (meta.duration <= 0) Sdk.AdEvent(action, sdkType, meta.sdkName, meta.placement);
            else Sdk.AdEvent(action, sdkType, meta.sdkName, meta.placement, duration: meta.duration);
            return;
        }
        if (type != AnalyticsAdvertInteractionType.FailedToLoad) return;
        string error = meta.error ?? "";
        // Tested in order and case-sensitively: "NO_FILL" gives no fill even beside
        // "NO_CONNECTION"; a null error or one without these markers stays undefined.
        int reason = error.Contains("FILL", StringComparison.Ordinal) ? AnalyticsSdkCodes.AdErrorNoFill
            : error.Contains("NETWORK_INVALID_STATE", StringComparison.Ordinal) || error.Contains("NO_CONNECTION", StringComparison.Ordinal) ? AnalyticsSdkCodes.AdErrorOffline
            : AnalyticsSdkCodes.AdErrorUndefined;
        Sdk.AdEvent(AnalyticsSdkCodes.AdActionUndefined, sdkType, meta.sdkName, meta.placement, errorReason: reason);
    }

    public void AdImpressionLevelRevenueDataEvent(ImpressionLevelRevenueData data) { }
}
