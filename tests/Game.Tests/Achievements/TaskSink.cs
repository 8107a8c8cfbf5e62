using Achievements;
using Engine.Core;

namespace Game.Tests.Achievements;

/// <summary>A tasks manager for scenes of other features: one task per id, so every report has a task to land on.</summary>
public static class TaskSink
{
    public static AchievementManager Add(Scene scene, GameObject go, params string[] ids)
    {
        var m = go.AddComponent<AchievementManager>();
        scene.Services.Register(m);
        foreach (var id in ids)
            m.dailyAchivementPool.Add(new RepeatableAchievement { ID = id, Name = id + " {0}", requiredAmountScaling = 1000, numberOfDifficultyLevels = 1 });
        return m;
    }

    /// <summary>The progress of the active task with this id.</summary>
    public static double Progress(this AchievementManager m, string id)
    {
        foreach (var t in m.GetActiveDailies()) if (t?.ID == id) return t.CurrentAmount;
        throw new InvalidOperationException("No active task " + id);
    }
}
