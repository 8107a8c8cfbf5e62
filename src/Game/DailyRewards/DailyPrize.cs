using System.Globalization;
using Energy;
using Rewards;

namespace DailyRewards;

/// <summary>What a day of the streak pays.</summary>
public enum DailyPrizeKind { Gold, Gems, Energy, Item }

/// <summary>One day's prize: an amount of gold, gems or energy, or an item of a family and level.</summary>
public readonly record struct DailyPrize(DailyPrizeKind Kind, int Amount, MergeItemType Family = MergeItemType.Unassigned, int Level = 0)
{
    /// <summary>A short label for the calendar ("50 gold", "Meal Box").</summary>
    public string Label => Kind switch
    {
        DailyPrizeKind.Gold => Amount.ToString(CultureInfo.InvariantCulture) + " gold",
        DailyPrizeKind.Gems => Amount.ToString(CultureInfo.InvariantCulture) + " gems",
        DailyPrizeKind.Energy => Amount.ToString(CultureInfo.InvariantCulture) + " energy",
        _ => MergeItemDataAccessor.GetVariantData(Family, Level).name,
    };

    /// <summary>The picture of the prize (the item, or the currency's icon).</summary>
    public string Art => Kind switch
    {
        DailyPrizeKind.Gold => "coin",
        DailyPrizeKind.Gems => "gem-stone",
        DailyPrizeKind.Energy => "high-voltage",
        _ => "",
    };

    /// <summary>Pays the prize: gold, gems and items as rewards, energy above the bar's maximum if need be.</summary>
    public void Grant(System.Numerics.Vector3 position)
    {
        switch (Kind)
        {
            case DailyPrizeKind.Gold: new Reward(RewardType.SoftCurrency, Amount).Claim(position); break;
            case DailyPrizeKind.Gems: new Reward(RewardType.HardCurrency, Amount).Claim(position); break;
            case DailyPrizeKind.Energy: EnergyManager.Instance?.AddEnergy(Amount); break;
            // An item reward names a family and a level.
            case DailyPrizeKind.Item: new Reward(RewardType.Item, Level, Family).Claim(position); break;
        }
        Zarn.Save.SaveManager.RequestSoon("DailyReward");
    }
}

/// <summary>The week of daily prizes, growing towards the seventh day; the week starts again after it.</summary>
public static class DailyPrizes
{
    public static readonly DailyPrize[] Week =
    [
        new(DailyPrizeKind.Gold, 50),
        new(DailyPrizeKind.Energy, 20),
        new(DailyPrizeKind.Gems, 5),
        new(DailyPrizeKind.Item, 1, MergeItemType.MealBox, 0),
        new(DailyPrizeKind.Gold, 200),
        new(DailyPrizeKind.Energy, 50),
        new(DailyPrizeKind.Gems, 25),
    ];

    /// <summary>The prize a claim pays with this many days already in the streak.</summary>
    public static DailyPrize ForStreak(int streakBeforeClaim) => Week[((streakBeforeClaim % Week.Length) + Week.Length) % Week.Length];
}
