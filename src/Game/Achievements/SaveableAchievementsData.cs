using Achievements;
using Zarn.Serialization;

namespace Save;

/// <summary>The persisted achievements and the day's tasks.</summary>
public sealed class SaveableAchievementsData
{
    public Dictionary<string, List<bool>> AchievementClaimHistory = new(StringComparer.Ordinal);
    public AchievementReward[] DailyRewards = [];
    public List<RepeatableInfo> CurrentRepeatables = new();
    public SerializableDateTime PreviousDate = new(DateTime.MinValue);
    public bool DailyRewardsClaimed;
}

/// <summary>One day's task; the reward amount follows from type and difficulty.</summary>
public sealed class RepeatableInfo
{
    public string RepeatableID = "";
    public double Progress;
    public AchievementRewardType RewardType;
    public int Difficulty;
    public bool Claimed;
}
