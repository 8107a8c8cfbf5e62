using Engine.UI;
using Zarn.Adverts;

/// <summary>A button that shows a rewarded advert and says when it was watched to the end.</summary>
public sealed class AdButton : AdAvailableDependentButton
{
    // Settings
    public string adPlacement = "";
    public readonly UiEvent adWatchedEvent = new();

    protected override void Start()
    {
        base.Start();
        button?.OnClick.AddListener(OnClick);
    }

    private void OnClick() => AdvertManager.DisplayAd(AdType.VideoReward, adPlacement, adWatchedEvent.Invoke, null, null);
}
