namespace ShortOrder.Balance;

/// <summary>Where one seed's game stood when a story step ended (Step; 0 is the free prologue, -1 the fresh start),
/// as running totals since the fresh start. Level is the one the badge shows (levels completed + 1); WaitSeconds are
/// game seconds in which the bot could do nothing and let time pass, EnergyWaitSeconds the part of them the energy bar
/// made (waits begun with the bar empty, and the stretch of a wait for the bar beyond the generators' recharges).</summary>
public sealed record StepSample(
    int Step,
    int Actions,
    double GameSeconds,
    double PlayerSeconds,
    double GoldEarned,
    double GoldSpent,
    int Level,
    int Rank,
    double Reputation,
    double WaitSeconds,
    double EnergyWaitSeconds,
    int Orders);

/// <summary>One seed's play through the story, with the story's step titles and gold costs in story order.</summary>
public sealed record SeedRun(int Seed, IReadOnlyList<StepSample> Steps, IReadOnlyList<string> Titles, IReadOnlyList<double> Costs, bool StoryComplete, bool Stuck, string? StuckReason, double WallSeconds);
