using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Rewards;

namespace LevelSystem;

/// <summary>The level-up screen: the level just left and the one reached, with the rewards just claimed.</summary>
public sealed class LevelUpAnimation : Component
{
    // Settings
    public Text? previousLevelLabel;
    public Text? newLevelLabel;
    public RewardDisplay[] rewardDisplays = Array.Empty<RewardDisplay>();
    public Transform? panel;

    private LevelManager? levels;

    /// <summary>The level completed last, as the player saw it.</summary>
    public int ShownLevel { get; private set; }

    /// <summary>Listens from the start, though the screen stays inactive (and so unawoken) until its first level-up.</summary>
    public void Listen(LevelManager manager)
    {
        if (levels != null) levels.OnLevelCompleted -= Show;
        levels = manager;
        levels.OnLevelCompleted += Show;
    }

    protected override void OnEnable()
    {
        if (panel == null) return;
        Tween.Kill(panel);
        panel.LocalScale = new Vector3(0.3f);
        panel.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
    }

    protected override void OnDestroy()
    {
        if (levels != null) levels.OnLevelCompleted -= Show;
    }

    private void Show(int level)
    {
        ShownLevel = level + 1;
        if (previousLevelLabel != null) previousLevelLabel.Value = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (newLevelLabel != null) newLevelLabel.Value = (level + 2).ToString(CultureInfo.InvariantCulture);
        if (levels != null) RewardDisplay.Fill(rewardDisplays, levels.GetRewardsForLevel(level));
    }
}
