using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Achievements;

/// <summary>Equal to <see cref="Resource"/> and to the sprite numbers of reward texts.</summary>
public enum AchievementRewardType { Gold = 0, Gems = 1 }

/// <summary>What a daily task or the day's bonus pays: gold 5 × difficulty, gems 2 × difficulty.</summary>
public sealed class AchievementReward
{
    public AchievementRewardType RewardType;
    public double RewardAmount;

    public AchievementReward() : this(AchievementRewardType.Gold, 1) { }

    /// <summary>Gold or gems, equally likely.</summary>
    public AchievementReward(int difficultyValue) : this(GameRandom.Range(0, 2) == 0 ? AchievementRewardType.Gold : AchievementRewardType.Gems, difficultyValue) { }

    public AchievementReward(AchievementRewardType rewardType, int difficultyValue)
    {
        RewardType = rewardType;
        RewardAmount = Amount(rewardType, difficultyValue);
    }

    public static double Amount(AchievementRewardType type, int difficulty) => type == AchievementRewardType.Gold ? 5 * difficulty : 2 * difficulty;

    public void Claim(Vector3 position) =>
        ResourceManager.Instance?.AddResourceWithBlast((Resource)(int)RewardType, RewardAmount, position, 3);

    public override string ToString() => "<sprite=" + (int)RewardType + ">" + RewardAmount.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One rung of an achievement's ladder: reach the value, claim the gems.</summary>
public sealed class AchievementStep
{
    public double RequiredValue;
    public int RewardAmount;
    public bool Claimed;

    public AchievementStep() { }

    public AchievementStep(double requiredValue, int rewardAmount)
    {
        RequiredValue = requiredValue;
        RewardAmount = rewardAmount;
    }
}
