using Engine.Core;
using Engine.UI;
using ShortOrder.Screen;

namespace ShortOrder.Bot;

/// <summary>
/// The bot's daily habits: it opens the calendar when today's reward waits and the clipboard when its badge shows,
/// claims everything that is ready with the screens' own buttons, and closes them again.
/// </summary>
public sealed class DailySkill
{
    public int RewardsClaimed { get; private set; }
    public int TasksClaimed { get; private set; }
    public int AchievementsClaimed { get; private set; }
    public int BonusesClaimed { get; private set; }

    /// <summary>One visit to a screen with something to claim; false when nothing waits.</summary>
    public bool TryClaim() => TryDailyReward() || TryTasks();

    private bool TryDailyReward()
    {
        var daily = SceneManager.FindService<DailyRewardBuilder.DailyScreen>();
        if (daily == null || !daily.Handler.CanClaim) return false;
        daily.Button.Button.OnClick.Invoke();
        daily.Claim.OnClick.Invoke();
        daily.Popup.Hide();
        if (daily.Handler.CanClaim) return false;
        RewardsClaimed++;
        return true;
    }

    private bool TryTasks()
    {
        var tasks = SceneManager.FindService<TasksBuilder.TasksScreen>();
        if (tasks == null || !tasks.Button.BadgeShown) return false;
        tasks.Button.Button.OnClick.Invoke();
        int before = TasksClaimed + AchievementsClaimed + BonusesClaimed;
        TasksClaimed += Press(tasks.TaskClaims);
        AchievementsClaimed += Press(tasks.AchievementClaims);
        if (tasks.BonusClaim.GameObject.ActiveInHierarchy)
        {
            tasks.BonusClaim.OnClick.Invoke();
            BonusesClaimed++;
        }
        tasks.Popup.Hide();
        return TasksClaimed + AchievementsClaimed + BonusesClaimed > before;
    }

    // Each shown claim button once; an achievement's next step shows on the next visit.
    private static int Press(List<Button> buttons)
    {
        int pressed = 0;
        foreach (var b in buttons)
        {
            if (!b.GameObject.ActiveInHierarchy) continue;
            b.OnClick.Invoke();
            pressed++;
        }
        return pressed;
    }
}
