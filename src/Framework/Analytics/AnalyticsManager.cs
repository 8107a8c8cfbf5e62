using Engine;

/// <summary>Where the game reports analytics events.</summary>
/// <remarks>
/// Until the analytics platforms exist this keeps the most recent events in memory, so the game's call sites are
/// final and tests can see what was reported.
/// </remarks>
public static class AnalyticsManager
{
    private sealed class RunState
    {
        public readonly Queue<AnalyticsEvent> recent = new();
        public readonly Queue<AnalyticsAdEvent> recentAdEvents = new();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>How many recent events are kept; older ones are dropped.</summary>
    public const int RecentCapacity = 256;


    /// <summary>The last events reported, oldest first.</summary>
    public static IReadOnlyCollection<AnalyticsEvent> Recent => S.recent;

    public static void NewEvent(string eventName) => Record(new AnalyticsEvent(eventName, null, null, AnalyticsProgressionType.Undefined, 0, null));

    public static void NewEvent(string eventName, float eventValue) =>
        Record(new AnalyticsEvent(eventName, eventValue, null, AnalyticsProgressionType.Undefined, 0, null));

    public static void NewEvent(string eventName, KeyValuePair<string, object>[] parameters) =>
        Record(new AnalyticsEvent(eventName, null, parameters, AnalyticsProgressionType.Undefined, 0, null));

    public static void NewProgressionEvent(AnalyticsProgressionType type, int score, string[] progressionValues) =>
        Record(new AnalyticsEvent("", null, null, type, score, progressionValues));

    public static void NewAdEvent(AnalyticsAdvertInteractionType type, Zarn.Adverts.AdType adType, Zarn.Analytics.AdvertEventMeta meta)
    {
        var q = S.recentAdEvents;
        if (q.Count == RecentCapacity) q.Dequeue();
        q.Enqueue(new AnalyticsAdEvent(type, adType, meta.sdkName, meta.placement, meta.error, meta.duration));
    }

    public static void AdImpressionLevelRevenueDataEvent(Zarn.Adverts.ImpressionLevelRevenueData data) { }

    /// <summary>The last advert events reported, oldest first.</summary>
    public static IReadOnlyCollection<AnalyticsAdEvent> RecentAdEvents => S.recentAdEvents;

    /// <summary>Forgets the recorded events (tests).</summary>
    public static void ClearRecent()
    {
        S.recent.Clear();
        S.recentAdEvents.Clear();
    }

    private static void Record(AnalyticsEvent e)
    {
        if (S.recent.Count == RecentCapacity) S.recent.Dequeue();
        S.recent.Enqueue(e);
    }
}

/// <summary>One reported event: a design event (name, optional value or parameters) or a progression event.</summary>
public sealed record AnalyticsEvent(
    string Name,
    float? Value,
    KeyValuePair<string, object>[]? Parameters,
    AnalyticsProgressionType Progression,
    int Score,
    string[]? ProgressionValues);

/// <summary>One reported advert event.</summary>
public sealed record AnalyticsAdEvent(
    AnalyticsAdvertInteractionType Type,
    Zarn.Adverts.AdType AdType,
    string SdkName,
    string? Placement,
    string Error,
    int Duration);
