/*
 * Turns analytics calls into EventFile.Record calls, each with a category, a name, a readable
 * sentence and, where there is more data, a callback that writes extra JSON fields. Each event
 * method passes CustomDimension1 as it stands at that moment, so events sent before
 * SetCustomDimension1 carry null. Ad events arrive as integer codes, which AnalyticsSdkCodes turns
 * into names for both the sentence and the fields. Initialize only raises a flag, which the event
 * methods do not consult.
 */
using System.Globalization;

namespace Zarn.Analytics;

/// <summary>The analytics SDK's calls, with the SDK's own numbering of ad actions, ad types and error reasons.</summary>
public static class AnalyticsSdkCodes
{
    public const int AdTypeUndefined = 0, AdTypeRewardedVideo = 2, AdTypeInterstitial = 4, AdTypeBanner = 6;
    public const int AdActionUndefined = 0, AdActionShow = 2, AdActionFailedShow = 3, AdActionRewardReceived = 4, AdActionRequest = 5, AdActionLoaded = 6;
    public const int AdErrorUndefined = 0, AdErrorOffline = 2, AdErrorNoFill = 3;

    /// <summary>
    /// A code without a case, 0 included, gives "Undefined" instead of raising, so a new constant
    /// needs its own case here too.
    /// </summary>
    public static string AdTypeName(int code) => code switch
    {
        AdTypeRewardedVideo => "RewardedVideo",
        AdTypeInterstitial => "Interstitial",
        AdTypeBanner => "Banner",
        _ => "Undefined",
    };

    public static string AdActionName(int code) => code switch
    {
        AdActionShow => "Show",
        AdActionFailedShow => "FailedShow",
        AdActionRewardReceived => "RewardReceived",
        AdActionRequest => "Request",
        AdActionLoaded => "Loaded",
        _ => "Undefined",
    };

    public static string AdErrorName(int code) => code switch
    {
        AdErrorOffline => "Offline",
        AdErrorNoFill => "NoFill",
        _ => "Undefined",
    };
}

/// <summary>
/// The analytics SDK of the desktop: each call becomes one line of the local event file, tagged with the custom
/// dimension (the A/B group) once it is set.
/// </summary>
public sealed class LocalAnalyticsSdk
{
    public bool IsInitialized { get; private set; }

    /// <summary>Custom dimension 1: the A/B group's name.</summary>
    public string? CustomDimension1 { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void SetCustomDimension1(string value) => CustomDimension1 = value;

    /// <summary>
    /// The raw name is recorded beside its wording: "customersServed_5" stays the event's name and
    /// reads "Customers served: 5".
    /// </summary>
    public void DesignEvent(string name) => EventFile.Record("design", name, Words(name), null, CustomDimension1);

    /// <summary>
    /// Invariant culture keeps the decimal point whatever the system's language: ("LevelUp", 1.5f)
    /// reads "Level up: 1.5".
    /// </summary>
    public void DesignEvent(string name, float value) =>
        EventFile.Record("design", name, Words(name) + ": " + value.ToString(CultureInfo.InvariantCulture), j => j.WriteNumber("value", value), CustomDimension1);

    // The game's own names in words a player reads; anything else shows as it is.
    private static string Words(string name) => name switch
    {
        "AcceptGDPR" => "Terms accepted",
        "SpawnItem" => "A generator made an item",
        "MergeItems" => "Two items merged",
        "LevelUp" => "Level up",
        "DailyRewardsClaimed" => "Daily rewards claimed",
        "AllStoryComplete" => "The whole story told",
        _ when name.StartsWith("customersServed_", StringComparison.Ordinal) => "Customers served: " + name["customersServed_".Length..],
        _ when name.StartsWith("Task_Complete:", StringComparison.Ordinal) => "Task done: " + name["Task_Complete:".Length..],
        _ when name.StartsWith("notification_return", StringComparison.Ordinal) => "Came back through a notification",
        _ when name.StartsWith("CheatDetected", StringComparison.Ordinal) => "The computer's clock was set back",
        _ => name,
    };

    public void ProgressionEvent(string status, string first, int score) =>
        EventFile.Record("progression", first, $"{status} {first} (score {score})", j =>
        {
            j.WriteString("status", status);
            j.WriteNumber("score", score);
        }, CustomDimension1);

    /// <summary>
    /// The record's name is still first alone, as in the shorter overload; second appears only in
    /// the sentence and its own field.
    /// </summary>
    public void ProgressionEvent(string status, string first, string second, int score) =>
        EventFile.Record("progression", first, $"{status} {first} {second} (score {score})", j =>
        {
            j.WriteString("status", status);
            j.WriteString("second", second);
            j.WriteNumber("score", score);
        }, CustomDimension1);

    /// <summary>
    /// Null for duration or errorReason means not given; a duration of 0 is a value and is still
    /// recorded.
    /// </summary>
    public void AdEvent(int action, int adType, string sdkName, string? placement, int? duration = null, int? errorReason = null)
    {
        string actionName = AnalyticsSdkCodes.AdActionName(action), typeName = AnalyticsSdkCodes.AdTypeName(adType);
        // Optional parts are appended only when present: action 3, type 2, placement "shop", no
        // duration and reason 3 read "Advert FailedShow, RewardedVideo for shop, NoFill".
        string words = $"Advert {actionName}, {typeName}" + (string.IsNullOrEmpty(placement) ? "" : " for " + placement)
            + (duration is int d ? $", {d} s" : "") + (errorReason is int r ? ", " + AnalyticsSdkCodes.AdErrorName(r) : "");
        EventFile.Record("ad", actionName, words, j =>
        {
            j.WriteString("adType", typeName);
            j.WriteString("sdk", sdkName);
            j.WriteString("placement", placement ?? "");
            // Duration and reason are left out of the record when null, whereas placement is
            // always written, as empty text if missing.
            if (duration is int seconds) j.WriteNumber("duration", seconds);
            if (errorReason is int reason) j.WriteString("reason", AnalyticsSdkCodes.AdErrorName(reason));
        }, CustomDimension1);
    }
}
