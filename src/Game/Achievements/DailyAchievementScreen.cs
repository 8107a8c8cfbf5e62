/*
 * Shows the bonus for the day's tasks and a countdown to the next local midnight. The achievement
 * manager owns the task and bonus state and pushes it in through UpdateDisplay; opening the popup
 * asks the manager for that push, so the texts are current when seen. The countdown runs by itself
 * from the shared second tick, subscribed on first enable and released on destroy. The number of
 * task displays listed here also sets how many task slots the manager creates at its start.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Zarn.IdleTime;
using Zarn.UI;

namespace Achievements;

/// <summary>The day's tasks with their bonus, and how long until they reset; shown as a popup.</summary>
public sealed class DailyAchievementScreen : UIPopup
{
    public const string ResetPrefix = "Tasks Reset in: ";
    public const string ClaimText = "Claim Rewards\n";
    public const string WaitingText = "Here's ya daily tasks darlin!\nRewards: ";

    // Settings
    public Button? claimButton;
    public Text? claimLabel;
    public GameObject? speechHolder;
    public Text? speechLabel;
    public Text? nextAvailableLabel;
    public string completedDialog = "That's the lot for today, hon. See you tomorrow!";
    public List<AchievementDisplay> dailyAchievementDisplays = new();
    public readonly UiEvent onDailyClaim = new();

    // State
    private DelayedUpdateManager? ticks;
    private int shownSeconds = -1;

    protected override void OnEnable()
    {
        // OnEnable can run many times; the kept reference makes the subscription happen once, so a
        // tick never refreshes twice.
        if (ticks == null)
        {
            ticks = DelayedUpdateManager.Instance;
            if (ticks != null) ticks.SecondTickUpdate += RefreshResetTime;
        }
        RefreshResetTime();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ticks != null) ticks.SecondTickUpdate -= RefreshResetTime;
    }

    public override void Show()
    {
        base.Show();
        AchievementManager.Instance?.RefreshDisplays();
    }

    /// <summary>The bonus: a claim button once every task is claimed, the speech bubble before, a farewell after.</summary>
    public void UpdateDisplay(AchievementReward[] dailyRewards, bool claimReady, bool alreadyClaimed)
    {
        if (alreadyClaimed)
        {
            speechHolder?.SetActive(true);
            if (speechLabel != null) speechLabel.Value = completedDialog;
            claimButton?.GameObject.SetActive(false);
            return;
        }
        // Bubble and button are exclusive, and both labels get the same text because only one of
        // them shows.
        speechHolder?.SetActive(!claimReady);
        claimButton?.GameObject.SetActive(claimReady);
        string text = (claimReady ? ClaimText : WaitingText) + RewardsText(dailyRewards);
        if (speechLabel != null) speechLabel.Value = text;
        if (claimLabel != null) claimLabel.Value = text;
    }

    /// <summary>
    /// Gold at difficulty 3 and gems at 4 give sprite 0 with 15, a space, then sprite 1 with 8.
    /// </summary>
    public static string RewardsText(AchievementReward[] rewards)
    {
        var parts = new string[rewards.Length];
        for (int i = 0; i < rewards.Length; i++) parts[i] = rewards[i].ToString();
        return string.Join(" ", parts);
    }

    /// <summary>"Tasks Reset in: HH:MM:SS" until the next local midnight.</summary>
    public static string ResetText(DateTime now)
    {
        var left = now.Date.AddDays(1) - now;
        // Total hours, since exactly at midnight a whole day is left and the Hours part would read
        // 00 instead of 24. At 22:58:30 the text ends in 01:01:30.
        return ResetPrefix + string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds);
    }

    private void RefreshResetTime()
    {
        // The tick stays subscribed while the popup is hidden, so hidden ticks stop here.
        if (nextAvailableLabel == null || !GameObject.ActiveInHierarchy) return;
        var now = TamperResistantClock.Now;
        int seconds = (int)(now - now.Date).TotalSeconds;
        // The second of the day last written; its initial -1 matches no time, so the first refresh
        // writes.
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        nextAvailableLabel.Value = ResetText(now);
    }

    /// <summary>The bonus claim button.</summary>
    public void ClaimBonus()
    {
        AchievementManager.Instance?.ClaimDailyRewards();
        onDailyClaim.Invoke();
    }
}
