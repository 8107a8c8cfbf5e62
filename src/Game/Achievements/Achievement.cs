namespace Achievements;

/// <summary>A permanent goal on a tracked statistic, with a ladder of steps that pay gems.</summary>
public sealed class Achievement
{
    /// <summary>A composite format: {0} is the step's required value in currency text. Unique among achievements.</summary>
    public string Name = "";
    public string StatToUse = "";
    public AchievementStep[] Thresholds = [];
    public AchievementDisplay? Display;

    /// <summary>The first unclaimed step; null once every step is claimed.</summary>
    public AchievementStep? CurrentStep
    {
        get
        {
            foreach (var s in Thresholds) if (!s.Claimed) return s;
            return null;
        }
    }

    public double StatValue => StatTracking.Instance?.GetStat(StatToUse) ?? 0;

    /// <summary>Whether the statistic reaches the first unclaimed step.</summary>
    public bool ClaimReady => ClaimReadyIn(StatTracking.Instance);

    /// <summary><see cref="ClaimReady"/> with the statistics at hand, for a check of every ladder.</summary>
    public bool ClaimReadyIn(StatTracking? stats) => CurrentStep is { } step && (stats?.GetStat(StatToUse) ?? 0) >= step.RequiredValue;

    /// <summary>Shows the first unclaimed step with this progress, or the completed ladder.</summary>
    /// <returns>Whether the step can be claimed.</returns>
    public bool CheckThresholds(double amount)
    {
        var step = CurrentStep;
        if (step == null)
        {
            if (Thresholds.Length > 0) Display?.SetMaxDisplay(Name, Thresholds[^1]);
            return false;
        }
        Display?.UpdateDisplay(this, amount, step);
        return amount >= step.RequiredValue;
    }
}
