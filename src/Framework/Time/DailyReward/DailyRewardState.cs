using Zarn.Serialization;

namespace Zarn.IdleTime.DailyReward;

/// <summary>The persisted streak of one daily reward; replaced on every change, never edited.</summary>
public sealed class DailyRewardState
{
    public int collectStreak;
    public SerializableDateTime nextClaimDate = new(DateTime.MinValue);

    public DailyRewardState() { }

    public DailyRewardState(DateTime nextClaimDate, int collectStreak)
    {
        this.nextClaimDate = new SerializableDateTime(nextClaimDate);
        this.collectStreak = collectStreak;
    }

    public int CollectStreak => collectStreak;
    public DateTime NextClaimDate => nextClaimDate.DateTime;
}

/// <summary>What a claim would report: the streak.</summary>
public sealed class DailyRewardClaimInfo
{
    public DailyRewardClaimInfo(int rewardStreak) => RewardStreak = rewardStreak;

    public int RewardStreak { get; }
}
