using Engine.Rendering;
using Engine.UI;

namespace Monetisation.Ads;

/// <summary>One timed boost as the scene configures it: its length, its screen parts and the events that switch its effect.</summary>
public sealed class ExtraBoost
{
    public string ID = "";
    public string Name = "";
    public bool doNotSave;
    public float baseBoostTime;
    public float cooldownTime;
    /// <summary>With {0} for the length in whole minutes.</summary>
    public string Description = "";
    public Sprite? Icon;
    public Text? TimerText;
    public Button? ActivateButton;
    /// <summary>Made by the manager.</summary>
    public VisualTimer? BoostTimer;
    public Text? DescriptionText;
    public readonly UiEvent OnBoostActivated = new();
    public readonly UiEvent OnBoostEnded = new();

    public float BoostTime => baseBoostTime;
    public float CooldownTime => cooldownTime;
}
