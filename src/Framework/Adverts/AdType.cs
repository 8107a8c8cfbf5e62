/*
 * Sorts adverts into kinds, which placements, defaults and analytics events go by.
 */
namespace Zarn.Adverts;

public enum AdType
{
    Interstitial = 0,
    VideoReward = 1,
    Banner = 2,
}
