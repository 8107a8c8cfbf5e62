using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Achievements;

/// <summary>One achievement's step or one daily task: name, progress bar and text, reward, claim button.</summary>
public sealed class AchievementDisplay : Component
{
    public static readonly Color MaxColour = new(1f, 0.75f, 0f, 1f);

    // Settings
    public Text? nameLabel;
    public Text? progressLabel;
    public Image? progressBar;
    public Color progressColour = Color.White;
    public GameObject? rewardHolder;
    public Text? rewardLabel;
    public Image? rewardImage;
    public Button? claimButton;
    public Text? claimLabel;
    public GameObject? claimedUI;
    /// <summary>Where the display squashes when claimed (the whole row by default).</summary>
    public Transform? squashTarget;

    // Every update skips a display that is not shown: the screen refreshes them all when it opens, and the ladders
    // would otherwise format their texts on every merge and serve.

    /// <summary>The step view: claimable once the progress reaches the step.</summary>
    public void UpdateDisplay(Achievement achievement, double progress, AchievementStep step)
    {
        if (!GameObject.ActiveInHierarchy) return;
        bool ready = progress >= step.RequiredValue;
        SetText(nameLabel, Format(achievement.Name, step.RequiredValue));
        if (progressBar != null)
        {
            progressBar.FillAmount = step.RequiredValue > 0 ? (float)(progress / step.RequiredValue) : 1f;
            progressBar.Color = progressColour;
        }
        SetText(rewardLabel, step.RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (rewardImage != null) rewardImage.Sprite = AchievementManager.Instance?.GetRewardSprite(AchievementRewardType.Gems) ?? rewardImage.Sprite;
        SetText(claimLabel, "Claim <sprite=1>" + step.RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(progressLabel, ProgressText(progress, step.RequiredValue));
        rewardHolder?.SetActive(!ready);
        claimButton?.GameObject.SetActive(ready);
        if (claimButton != null) claimButton.Interactable = true;
        claimedUI?.SetActive(false);
    }

    /// <summary>The completed ladder: "MAX" and a full golden bar.</summary>
    public void SetMaxDisplay(string name, AchievementStep finalStep)
    {
        if (!GameObject.ActiveInHierarchy) return;
        SetText(progressLabel, "MAX");
        SetText(nameLabel, Format(name, finalStep.RequiredValue));
        claimButton?.GameObject.SetActive(false);
        rewardHolder?.SetActive(false);
        if (progressBar != null)
        {
            progressBar.FillAmount = 1f;
            progressBar.Color = MaxColour;
        }
        claimedUI?.SetActive(false);
    }

    /// <summary>The task view.</summary>
    public void UpdateDisplay(RepeatableAchievement task)
    {
        if (!GameObject.ActiveInHierarchy) return;
        claimedUI?.SetActive(task.Claimed);
        if (task.Claimed)
        {
            claimButton?.GameObject.SetActive(false);
            rewardHolder?.SetActive(false);
            if (progressBar != null) progressBar.FillAmount = 1f;
            SetText(progressLabel, "Done");
            return;
        }
        SetText(nameLabel, Format(task.Name, task.RequiredAmount));
        if (progressBar != null)
        {
            progressBar.FillAmount = task.RequiredAmount > 0 ? (float)(task.CurrentAmount / task.RequiredAmount) : 1f;
            progressBar.Color = progressColour;
        }
        SetText(rewardLabel, task.Reward.RewardAmount > 1 ? ResourceManager.CurrencyToString(task.Reward.RewardAmount) : "");
        if (rewardImage != null) rewardImage.Sprite = AchievementManager.Instance?.GetRewardSprite(task.Reward.RewardType) ?? rewardImage.Sprite;
        SetText(progressLabel, ProgressText(task.CurrentAmount, task.RequiredAmount));
        bool ready = task.ClaimReady;
        claimButton?.GameObject.SetActive(ready);
        rewardHolder?.SetActive(!ready);
        if (ready) SetText(claimLabel, "Claim " + task.Reward);
    }

    /// <summary>The squash of a claim.</summary>
    public void Squash()
    {
        var t = squashTarget ?? Transform;
        Tween.Kill(t);
        t.LocalScale = Vector3.One;
        t.TweenPunchScale(new Vector3(-0.2f, -0.2f, -0.2f), 0.75f, 5, 0.25f);
    }

    public static string Format(string name, double value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, name, ResourceManager.CurrencyToString(value));

    public static string ProgressText(double progress, double required) =>
        ResourceManager.CurrencyToString(progress) + "/" + ResourceManager.CurrencyToString(required);

    // Text is laid out again only when it changes.
    private static void SetText(Text? label, string value)
    {
        if (label != null && label.Value != value) label.Value = value;
    }
}
