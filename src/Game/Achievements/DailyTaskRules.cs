namespace Achievements;

/// <summary>Which daily tasks the player can finish now, and the day's bonus draw.</summary>
public static class DailyTaskRules
{
    public const string MergePrefix = "Merge";
    public const string MergeTotal = "MergeTotal";
    public const string ServeCustomers = "ServeCustomers";
    public const string ActivateBoost = "ActivateBoost";

    /// <summary>
    /// A family task needs a generator on the board that makes the family without running out; a boost task needs
    /// boosts in the game. Merging anything and serving are always possible.
    /// </summary>
    public static bool CanComplete(string id, IReadOnlyCollection<MergeItemType> makeableFamilies, bool boostsAvailable)
    {
        if (id == ActivateBoost) return boostsAvailable;
        if (id == MergeTotal || id == ServeCustomers) return true;
        if (id.StartsWith(MergePrefix, StringComparison.Ordinal) && Enum.TryParse<MergeItemType>(id[MergePrefix.Length..], out var family))
            return makeableFamilies.Contains(family);
        return true;
    }

    /// <summary>The pool index to draw: uniformly among the completable templates, or among all when none is.</summary>
    public static int Draw(IReadOnlyList<RepeatableAchievement> pool, Func<string, bool> canComplete, Func<int, int> randomBelow)
    {
        if (pool.Count == 0) return -1;
        int completable = 0;
        for (int i = 0; i < pool.Count; i++) if (canComplete(pool[i].ID)) completable++;
        if (completable == 0) return randomBelow(pool.Count);
        int pick = randomBelow(completable);
        for (int i = 0; i < pool.Count; i++)
            if (canComplete(pool[i].ID) && pick-- == 0) return i;
        return -1;
    }

    /// <summary>The day's bonus: gold 5 × r1 and gems 2 × r2, r1 and r2 from 3 to 5.</summary>
    public static AchievementReward[] DrawBonus(Func<int, int, int> range) =>
    [
        new AchievementReward(AchievementRewardType.Gold, range(3, 6)),
        new AchievementReward(AchievementRewardType.Gems, range(3, 6)),
    ];
}
