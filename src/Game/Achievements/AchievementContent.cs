/*
 * Builds the achievement ladders and the pool of daily tasks from values written in code. Each
 * call to Achievements or TaskPool makes a new list of new objects, so claims and progress held by
 * an earlier result do not carry over. The names are composite formats, which AchievementDisplay
 * fills with the required amount.
 */
namespace Achievements;

/// <summary>The game's achievement ladders and daily-task pool.</summary>
public static class AchievementContent
{
    /// <summary>How many tasks a day has.</summary>
    public const int TaskSlots = 3;

    public const string GeneratorsTappedStat = "GeneratorsTapped";
    public const string StoryStepsCompletedStat = "StoryStepsCompleted";

    /// <summary>The families a "Merge" + family task can name: those that orders ask for.</summary>
    public static readonly MergeItemType[] TaskFamilies =
        [MergeItemType.Burger, MergeItemType.Hotdog, MergeItemType.Drink, MergeItemType.Fries, MergeItemType.Chicken, MergeItemType.IceCream, MergeItemType.Salad];

    /// <summary>
    /// Each pair is a required value and its gems. Values must rise, because CurrentStep takes the
    /// first unclaimed step in array order: once 10 customers is claimed, 50 comes next.
    /// </summary>
    public static List<Achievement> Achievements() =>
    [
        Ladder("Serve {0} customers", "CustomersServed", (10, 2), (50, 5), (200, 10), (1000, 20), (5000, 40)),
        Ladder("Merge {0} items", "ItemsMerged", (25, 2), (100, 5), (500, 10), (2500, 20), (10000, 40)),
        Ladder("Earn {0} gold", "CoinsEarned", (100, 2), (1000, 5), (10000, 10), (100000, 20), (1000000, 40)),
        Ladder("Tap generators {0} times", GeneratorsTappedStat, (50, 2), (250, 5), (1000, 10), (5000, 20), (20000, 40)),
        Ladder("Boosts activated: {0}", "BoostsActivated", (1, 2), (5, 5), (25, 10), (100, 20)),
        Ladder("Story steps finished: {0}", StoryStepsCompletedStat, (1, 2), (5, 5), (10, 10), (20, 20), (40, 40)),
    ];

    public static List<RepeatableAchievement> TaskPool()
    {
        var pool = new List<RepeatableAchievement>
        {
            Task(DailyTaskRules.MergeTotal, "Merge {0} items", 10, 3),
            Task(DailyTaskRules.ServeCustomers, "Serve {0} customers", 3, 3),
            Task(DailyTaskRules.ActivateBoost, "Activate {0} boosts", 1, 2),
        };
        // The enum member's name becomes part of the ID, so renaming a member changes its task's
        // ID.
        foreach (var family in TaskFamilies)
            pool.Add(Task(DailyTaskRules.MergePrefix + family, "Merge {0} " + FamilyWords(family), 4, 3));
        return pool;
    }

    /// <summary>
    /// The fallback turns Drink into "drinks"; without their own entries IceCream would read
    /// "icecreams" and Fries "friess".
    /// </summary>
    private static string FamilyWords(MergeItemType family) => family switch
    {
        MergeItemType.Hotdog => "hot dogs",
        MergeItemType.IceCream => "ice creams",
        MergeItemType.Fries => "fries",
        MergeItemType.Chicken => "chicken dishes",
        MergeItemType.Salad => "salads",
        _ => family.ToString().ToLowerInvariant() + "s",
    };

    /// <summary>
    /// Neither sorts nor checks the steps, so the caller's order is the claiming order. Achievement
    /// passes stat unchanged to GetStat, so it must match the tracked name.
    /// </summary>
    private static Achievement Ladder(string name, string stat, params (double value, int gems)[] steps)
    {
        var thresholds = new AchievementStep[steps.Length];
        for (int i = 0; i < steps.Length; i++) thresholds[i] = new AchievementStep(steps[i].value, steps[i].gems);
        return new Achievement { Name = name, StatToUse = stat, Thresholds = thresholds };
    }

    private static RepeatableAchievement Task(string id, string name, double scaling, int levels) =>
        new() { ID = id, Name = name, requiredAmountScaling = scaling, numberOfDifficultyLevels = levels };
}
