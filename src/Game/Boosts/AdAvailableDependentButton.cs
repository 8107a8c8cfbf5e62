/*
 * Polls the advert manager in Update and lets the button found in Start be pressed only while a
 * rewarded video is loaded and Interactable is true.
 */
using Engine.Core;
using Engine.UI;
using Zarn.Adverts;

/// <summary>A button that can be pressed only while a rewarded advert is ready.</summary>
public class AdAvailableDependentButton : Component
{
    // Settings
    public Text? label;
    public string adString = "";
    public string rewardString = "";

    // State
    protected Button? button;

    public bool Interactable { get; set; }

    protected override void OnEnable()
    {
        if (label != null) label.Value = adString + rewardString;
    }

    protected override void Start()
    {
        button = GetComponent<Button>();
        Interactable = true;
    }

    protected override void Update()
    {
        if (button == null) return;
        bool on = Interactable && AdvertManager.IsAdLoaded(AdType.VideoReward);
        // Assigned only on a change, so the button's setter does not run on each update.
        if (button.Interactable != on) button.Interactable = on;
    }
}
