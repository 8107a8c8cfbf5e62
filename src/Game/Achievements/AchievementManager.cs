using Engine;

namespace Achievements;

/// <summary>Daily tasks and achievements of the game scene.</summary>
/// <remarks>
/// For now it only takes the progress reports (task id and amount) and keeps the most recent ones, so the callers
/// are final and tests can see what was reported.
/// </remarks>
public sealed class AchievementManager : Component
{
    /// <summary>How many recent progress reports are kept.</summary>
    public const int RecentCapacity = 256;

    private readonly Queue<(string id, double amount)> recentProgress = new();

    /// <summary>The scene's manager, or null when the scene has none.</summary>
    public static AchievementManager? Instance => SceneManager.FindService<AchievementManager>();

    /// <summary>The last progress reports, oldest first.</summary>
    public IReadOnlyCollection<(string id, double amount)> RecentProgress => recentProgress;

    protected override void Awake()
    {
        if (Instance is { } other && other != this) { Destroy(this); return; }
    }


    /// <summary>Progress for the active daily task with this id.</summary>
    public void AddToDailyAchievement(string _id, double _amount)
    {
        if (recentProgress.Count == RecentCapacity) recentProgress.Dequeue();
        recentProgress.Enqueue((_id, _amount));
    }

    /// <summary>The summed progress reported for a task id among the recent reports.</summary>
    public double ReportedTotal(string id)
    {
        double sum = 0;
        foreach (var (i, a) in recentProgress) if (i == id) sum += a;
        return sum;
    }
}
