/*
 * Carries one advert event's details; AnalyticsManager may hold the same instance until delivery,
 * so a field changed after reporting reaches the platforms changed.
 */
namespace Zarn.Analytics;

/// <summary>The details of one advert event.</summary>
public sealed class AdvertEventMeta
{
    public string sdkName;
    public string? placement;
    public string error;
    public int duration;

    public AdvertEventMeta(string sdkName, string? placement, string error, int duration)
    {
        this.sdkName = sdkName;
        this.placement = placement;
        this.error = error;
        this.duration = duration;
    }
}
