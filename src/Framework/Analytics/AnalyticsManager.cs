using Engine.Core;
using Engine.Diagnostics;
using Zarn;
using Zarn.Adverts;
using Zarn.Analytics;
using Zarn.Helper;
using Zarn.Privacy;

/// <summary>Where the game reports analytics events; they go to every analytics platform found at start-up.</summary>
/// <remarks>
/// Events reported before the platforms are ready are held and delivered in their order once the last platform has
/// initialised, which happens only after the privacy requests are complete. At most <see cref="HeldCapacity"/> are
/// held: a player who leaves the consent dialog up for an hour of merging must not grow memory without end, so past
/// the cap the oldest are dropped, with one warning per run.
/// </remarks>
public static class AnalyticsManager
{
    public const string NoPlatformsMessage = "No implementations of IAnalyticsPlatform found";

    /// <summary>How many undelivered events are held before the oldest are dropped.</summary>
    public const int HeldCapacity = 500;

    /// <summary>How many recent events are kept for <see cref="Recent"/>.</summary>
    public const int RecentCapacity = 256;

    private sealed class RunState
    {
        public bool initialized;
        public List<IAnalyticsPlatform>? platforms;
        public int totalInitialized;
        public readonly Queue<Action<IAnalyticsPlatform>> held = new();
        public bool warnedDropping;
        // Kept as plain entries and made into records only when read: a spawn or a merge reports an event, and a
        // record for each was a large part of what an action allocated.
        public readonly RecentRing<RecentEvent> recent = new(RecentCapacity);
        public readonly Queue<AnalyticsAdEvent> recentAdEvents = new();
    }

    private readonly record struct RecentEvent(
        string Name,
        float? Value,
        KeyValuePair<string, object>[]? Parameters,
        AnalyticsProgressionType Progression,
        int Score,
        string[]? ProgressionValues);

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>The platforms, null until the first valid scene.</summary>
    public static IReadOnlyList<IAnalyticsPlatform>? AnalyticsPlatforms => S.platforms;

    public static int TotalPlatformsInitialized => S.totalInitialized;

    /// <summary>True once the platform list exists and every platform finished initialising (an empty list counts).</summary>
    public static bool AllPlatformsInitialized => S.platforms is { } p && S.totalInitialized >= p.Count;

    /// <summary>Events waiting for the platforms.</summary>
    public static int HeldCount => S.held.Count;

    /// <summary>The last events reported, oldest first, whether delivered yet or not; a copy made when read.</summary>
    public static IReadOnlyCollection<AnalyticsEvent> Recent
    {
        get
        {
            var s = S;
            var events = new AnalyticsEvent[s.recent.Count];
            for (int i = 0; i < events.Length; i++)
            {
                ref readonly var e = ref s.recent.At(i);
                events[i] = new AnalyticsEvent(e.Name, e.Value, e.Parameters, e.Progression, e.Score, e.ProgressionValues);
            }
            return events;
        }
    }

    /// <summary>The last advert events reported, oldest first.</summary>
    public static IReadOnlyCollection<AnalyticsAdEvent> RecentAdEvents => S.recentAdEvents;

    /// <summary>Forgets the recent events (tests).</summary>
    public static void ClearRecent()
    {
        var s = S;
        s.recent.Clear();
        s.recentAdEvents.Clear();
    }

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        var s = S;
        if (s.initialized) return;
        s.initialized = true;
        SceneLoader.LoadedFirstValidSceneAction += OnFirstValidScene;
    }

    private static void OnFirstValidScene()
    {
        var s = S;
        s.platforms = AssemblyHelper.CreateInstancesOf<IAnalyticsPlatform>(AssemblyHelper.RetrievalOptions.None);
        if (s.platforms.Count == 0)
        {
            Log.Error(NoPlatformsMessage);
            // Nobody to deliver to: what was held goes nowhere, and so does everything later.
            s.held.Clear();
            return;
        }
        PrivacyManager.WhenRequestsComplete(InitializePlatforms);
    }

    private static void InitializePlatforms()
    {
        var s = S;
        foreach (var platform in s.platforms!.ToArray())
        {
            bool done = false;
            platform.Initialize(() =>
            {
                // A platform that reports twice must not count as two.
                if (done) return;
                done = true;
                s.totalInitialized++;
                if (s.platforms != null && s.totalInitialized == s.platforms.Count) DeliverHeld(s);
            });
        }
    }

    private static void DeliverHeld(RunState s)
    {
        while (s.held.TryDequeue(out var delivery)) Deliver(s, delivery);
    }

    public static void NewEvent(string eventName)
    {
        var s = S;
        Remember(s, new RecentEvent(eventName, null, null, AnalyticsProgressionType.Undefined, 0, null));
        // Delivered at once without a closure: this is the event of every spawn and merge. The held delivery's
        // closure is made in its own method, or it would be made on every call.
        if (ReadyNow(s)) Deliver(s, eventName, static (p, name) => p.NewEvent(name));
        else HoldEvent(eventName);
    }

    private static void HoldEvent(string eventName) => CallbackWhenPlatformsAreInitialized(p => p.NewEvent(eventName));

    public static void NewEvent(string eventName, float eventValue)
    {
        var s = S;
        Remember(s, new RecentEvent(eventName, eventValue, null, AnalyticsProgressionType.Undefined, 0, null));
        if (ReadyNow(s)) Deliver(s, (eventName, eventValue), static (p, e) => p.NewEvent(e.eventName, e.eventValue));
        else HoldEvent(eventName, eventValue);
    }

    private static void HoldEvent(string eventName, float eventValue) => CallbackWhenPlatformsAreInitialized(p => p.NewEvent(eventName, eventValue));

    public static void NewEvent(string eventName, KeyValuePair<string, object>[] parameters)
    {
        Remember(S, new RecentEvent(eventName, null, parameters, AnalyticsProgressionType.Undefined, 0, null));
        CallbackWhenPlatformsAreInitialized(p => p.NewEvent(eventName, parameters));
    }

    public static void NewProgressionEvent(AnalyticsProgressionType type, int score, string[] progressionValues)
    {
        Remember(S, new RecentEvent("", null, null, type, score, progressionValues));
        CallbackWhenPlatformsAreInitialized(p => p.NewProgressionEvent(type, score, progressionValues));
    }

    public static void NewAdEvent(AnalyticsAdvertInteractionType type, AdType adType, AdvertEventMeta meta)
    {
        var s = S;
        if (s.recentAdEvents.Count == RecentCapacity) s.recentAdEvents.Dequeue();
        s.recentAdEvents.Enqueue(new AnalyticsAdEvent(type, adType, meta.sdkName, meta.placement, meta.error, meta.duration));
        CallbackWhenPlatformsAreInitialized(p => p.NewAdEvent(type, adType, meta));
    }

    public static void AdImpressionLevelRevenueDataEvent(ImpressionLevelRevenueData data) =>
        CallbackWhenPlatformsAreInitialized(p => p.AdImpressionLevelRevenueDataEvent(data));

    private static void CallbackWhenPlatformsAreInitialized(Action<IAnalyticsPlatform> delivery)
    {
        var s = S;
        if (s.platforms is { Count: 0 }) return;
        if (AllPlatformsInitialized && s.held.Count == 0)
        {
            Deliver(s, delivery);
            return;
        }
        if (s.held.Count == HeldCapacity)
        {
            s.held.Dequeue();
            if (!s.warnedDropping)
            {
                s.warnedDropping = true;
                Log.Warning($"More than {HeldCapacity} analytics events are waiting for consent; the oldest are dropped.");
            }
        }
        s.held.Enqueue(delivery);
    }

    private static void Deliver(RunState s, Action<IAnalyticsPlatform> delivery) =>
        Deliver(s, delivery, static (platform, d) => d(platform));

    // When CallbackWhenPlatformsAreInitialized would deliver at once: every platform ready and nothing held before.
    private static bool ReadyNow(RunState s) => s.platforms is { Count: > 0 } p && s.totalInitialized >= p.Count && s.held.Count == 0;

    private static void Deliver<TArgument>(RunState s, TArgument argument, Action<IAnalyticsPlatform, TArgument> delivery)
    {
        foreach (var platform in s.platforms!)
        {
            try { delivery(platform, argument); }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
            {
                Log.Error($"Analytics platform {platform.GetType().Name} failed: {e.Message}");
            }
        }
    }

    private static void Remember(RunState s, in RecentEvent e)
    {
        s.recent.Add() = e;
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
