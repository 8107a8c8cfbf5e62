using Zarn.Adverts;
using Zarn.Analytics;

/// <summary>An analytics service that the manager forwards every event to; found at start-up, never named.</summary>
public interface IAnalyticsPlatform
{
    void Initialize(Action onComplete);
    void NewEvent(string eventName);
    void NewEvent(string eventName, float eventValue);
    void NewEvent(string eventName, KeyValuePair<string, object>[] parameters);
    void NewProgressionEvent(AnalyticsProgressionType type, int score, string[] progressionValues);
    void NewAdEvent(AnalyticsAdvertInteractionType type, AdType adType, AdvertEventMeta meta);
    void AdImpressionLevelRevenueDataEvent(ImpressionLevelRevenueData data);
}
