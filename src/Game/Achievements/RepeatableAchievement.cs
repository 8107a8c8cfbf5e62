/*
 * Holds a task's target, progress and reward, both as a pool template and as the live task in a
 * day's slot. The manager copies a template into a slot, feeds it progress through IncreaseTotal
 * and pays it through Claim. A claimed task stays in its slot, while OnComplete puts a fresh copy
 * back in the pool.
 */
using System.Numerics;
using Engine.Core;
using Zarn.UI;

namespace Achievements;

/// <summary>A daily task: a template of the pool, or a task drawn from one with its difficulty and reward.</summary>
public sealed class RepeatableAchievement
{
    /// <summary>The progress key the game reports ("MergeTotal", "ServeCustomers", "Merge" + family, …).</summary>
    public string ID = "";
    /// <summary>A composite format: {0} is the target in currency text.</summary>
    public string Name = "";
    public double requiredAmountScaling = 1;
    public int numberOfDifficultyLevels = 1;
    public int Difficulty = 1;
    public AchievementReward Reward = new();
    public bool Claimed;
    public AchievementDisplay? Display;
    public Action? OnComplete;

    private double currentAmount;

    public RepeatableAchievement() { }

    public RepeatableAchievement(RepeatableAchievement toCopy) : this(toCopy, null) { }

    /// <summary>
    /// Range excludes its upper bound, hence the + 1: three levels draw 1 to 3, and zero levels
    /// still draw 1.
    /// </summary>
    public RepeatableAchievement(RepeatableAchievement toCopy, AchievementDisplay? display)
        : this(toCopy, GameRandom.Range(1, Math.Max(1, toCopy.numberOfDifficultyLevels) + 1), display) { }

    /// <summary>
    /// Progress, claim flag and callback start fresh. The reward kind is random here, so restoring
    /// a saved task sets Reward again afterwards.
    /// </summary>
    public RepeatableAchievement(RepeatableAchievement toCopy, int difficulty, AchievementDisplay? display)
    {
        ID = toCopy.ID;
        Name = toCopy.Name;
        requiredAmountScaling = toCopy.requiredAmountScaling;
        numberOfDifficultyLevels = toCopy.numberOfDifficultyLevels;
        Difficulty = Math.Max(1, difficulty);
        Reward = new AchievementReward(Difficulty);
        Display = display;
    }

    public double CurrentAmount => currentAmount;
    /// <summary>
    /// A scaling of 10 at difficulty 3 needs 30.
    /// </summary>
    public double RequiredAmount => requiredAmountScaling * Difficulty;
    public bool ClaimReady => currentAmount >= RequiredAmount && !Claimed;

    public void IncreaseTotal(double amount)
    {
        currentAmount += amount;
        Display?.UpdateDisplay(this);
        if (ClaimReady) AchievementManager.Instance?.ShowClaimReadyIndicator();
    }

    /// <summary>
    /// Pays without checking ClaimReady; the caller must check it first.
    /// </summary>
    public void Claim(Vector3 position)
    {
        Reward.Claim(position);
        AudioManager.Instance?.Play("AchievementComplete");
        AnalyticsManager.NewEvent("Task_Complete:" + ID);
        currentAmount = 0;
        // Set before the display update, which reads this task's state.
        Claimed = true;
        Display?.UpdateDisplay(this);
        OnComplete?.Invoke();
    }
}
