using Engine.Core;
using Monetisation.Ads;
using Zarn.Adverts;

namespace ShortOrder.Screen;

/// <summary>Lights the boosts button's dot while an advert is ready and a boost is idle.</summary>
public sealed class BoostsBadge : Component
{
    private ScreenButtons.Handle? handle;
    private BoostManager? manager;

    public void Set(ScreenButtons.Handle handle, BoostManager manager)
    {
        this.handle = handle;
        this.manager = manager;
    }

    protected override void Update()
    {
        if (handle == null || manager == null) return;
        bool offer = manager.ActiveBoosts.Count < manager.extraBoosts.Length && AdvertManager.IsAdLoaded(AdType.VideoReward);
        if (handle.BadgeShown != offer) handle.BadgeShown = offer;
    }
}
