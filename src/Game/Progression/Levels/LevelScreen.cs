/*
 * Keeps the level screen's labels, rewards and button in step with the LevelManager through two
 * events, one for the level and one for XP. Start subscribes and then asks for a Refresh, and
 * OnDestroy removes both handlers if a manager was found.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Rewards;

namespace LevelSystem;

/// <summary>The level screen: this level and the next, XP progress, the next rewards and the level-up button.</summary>
public sealed class LevelScreen : Component
{
    // Settings
    public Text? levelLabel;
    public Text? nextLevelLabel;
    public Text? xpProgressLabel;
    public Button? levelUpButton;
    public RewardDisplay[] rewardDisplays = Array.Empty<RewardDisplay>();

    private LevelManager? levels;

    protected override void Start()
    {
        levels = LevelManager.Instance;
        if (levels == null) return;
        levels.OnLevelShown += ShowLevel;
        levels.OnXPUpdated += ShowXP;
        levels.Refresh();
    }

    protected override void OnDestroy()
    {
        if (levels == null) return;
        levels.OnLevelShown -= ShowLevel;
        levels.OnXPUpdated -= ShowXP;
    }

    private void ShowLevel(int level)
    {
        // Levels count from zero: level 4 reads 5 here and 6 as the next, while the rewards are
        // looked up with the raw 4.
        if (levelLabel != null) levelLabel.Value = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (nextLevelLabel != null) nextLevelLabel.Value = (level + 2).ToString(CultureInfo.InvariantCulture);
        if (levels != null) RewardDisplay.Fill(rewardDisplays, levels.GetRewardsForLevel(level));
    }

    private void ShowXP(double current, double required)
    {
        if (xpProgressLabel != null)
            xpProgressLabel.Value = Math.Round(current).ToString(CultureInfo.InvariantCulture) + "/" + Math.Round(required).ToString(CultureInfo.InvariantCulture);
        // Compares the unrounded values, so 99.6 of 100 reads "100/100" with the button still
        // disabled.
        if (levelUpButton != null) levelUpButton.Interactable = required <= current;
    }
}
