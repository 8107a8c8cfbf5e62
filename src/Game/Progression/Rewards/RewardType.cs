namespace Rewards;

/// <summary>What a reward hands out; the numbers are the reward strings' numeric forms.</summary>
public enum RewardType
{
    SoftCurrency = 0,
    HardCurrency = 1,
    XP = 2,
    Item = 3,
}
