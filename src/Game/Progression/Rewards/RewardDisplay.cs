using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Rewards;

/// <summary>One reward on a screen: its icon, and its amount unless it is an item.</summary>
public sealed class RewardDisplay : Component
{
    // Settings
    public Image? icon;
    public Text? label;

    public Reward? Shown { get; private set; }

    public void Display(Reward reward)
    {
        Shown = reward;
        if (icon != null) icon.Sprite = reward.GetSprite();
        if (label != null) label.Value = reward.ShowValue ? reward.rewardValue.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>Shows display i with reward i and hides the displays beyond the rewards.</summary>
    public static void Fill(RewardDisplay[] displays, Reward[] rewards)
    {
        for (int i = 0; i < displays.Length; i++)
        {
            bool shown = i < rewards.Length;
            displays[i].GameObject.SetActive(shown);
            if (shown) displays[i].Display(rewards[i]);
        }
    }
}
