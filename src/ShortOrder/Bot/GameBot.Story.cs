using System.Globalization;
using System.Text;
using Energy;
using Engine.Core;
using Narrative;

namespace ShortOrder.Bot;

/// <summary>The bot's story: it pays each step as soon as the gold is there, taps through the conversation (waiting
/// out its animations) and closes it, and keeps the game time at which every step ended for the pacing report.</summary>
public sealed partial class GameBot
{
    /// <summary>Frames of an animation's wait; several make one animation.</summary>
    private const float AnimationFrameSeconds = 0.25f;
    private const int MostAnimationFrames = 200;
    /// <summary>The stretch of a new player's first session whose waits the pacing report watches.</summary>
    public const double FirstSessionSeconds = 30 * 60;
    public const int PacedSteps = 15;
    /// <summary>A player's pace: the bot plays a batch of actions in one frame, a person takes about this long for a
    /// tap, a drag or a line of a conversation (an energy bar of some 100 taps, merges and serves lasts 8 minutes).</summary>
    public const double PlayerSecondsPerAction = 2.4;

    private readonly List<double> stepEnds = new();
    private readonly List<(int actions, double away)> stepMarks = new();
    private StoryTaskDisplay? taskPanel;
    private bool storyHooked;
    private double storyGoldSpent;
    private double storyStartSeconds = -1;
    private double longestFirstSessionWait;
    private double firstEnergyWait = -1;

    /// <summary>Game seconds at which each story step ended, in story order, for steps completed in this run.</summary>
    public IReadOnlyList<double> StoryStepEnds => stepEnds;

    /// <summary>The story's turn: true while a conversation is open (the board is covered) or when a step was paid now.</summary>
    private bool StoryBusy(out bool acted)
    {
        acted = false;
        var story = StoryManager.Instance;
        if (story == null) return false;
        if (!storyHooked)
        {
            storyHooked = true;
            storyStartSeconds = GameSeconds;
            stepMarks.Add((actions, awaySeconds));
            story.OnStepCompleted += _ =>
            {
                stepEnds.Add(GameSeconds);
                stepMarks.Add((actions, awaySeconds));
            };
        }
        if (story.AnimationInProgress)
        {
            for (int i = 0; i < MostAnimationFrames && story.AnimationInProgress; i++) Frame(AnimationFrameSeconds, BotPhase.Story);
            acted = !story.AnimationInProgress;
            return true;
        }
        if (story.CurrentlyShowing != null)
        {
            story.Tap();
            acted = true;
            return true;
        }
        var display = story.Display;
        if (display != null && display.IsOpen && display.closeButton is { } close && close.GameObject.ActiveInHierarchy)
        {
            close.OnClick.Invoke();
            acted = true;
            return true;
        }
        if (story.IsStoryComplete || ResourceManager.Instance is not { } resources) return false;
        float cost = story.CurrentStep.UnlockCost;
        double gold = resources.GetAmount(Resource.Gold);
        if (gold < cost) return false;
        taskPanel ??= GameObject.FindObjectOfType<StoryTaskDisplay>(includeInactive: true);
        if (taskPanel == null) return false;
        taskPanel.Show();
        taskPanel.completeButton?.OnClick.Invoke();
        if (resources.GetAmount(Resource.Gold) >= gold && story.CurrentlyShowing == null) return false;
        storyGoldSpent += gold - resources.GetAmount(Resource.Gold);
        acted = true;
        return true;
    }

    /// <summary>Before a wait: the least a player would wait for the next thing, watched over the first session of
    /// play; and when energy first ran low enough that the bot waits for the bar.</summary>
    private void NoteWait()
    {
        double played = PlayerSeconds;
        var energy = EnergyManager.Instance;
        if (energy != null && energy.CurrentEnergy <= 0 && firstEnergyWait < 0) firstEnergyWait = played;
        if (played > FirstSessionSeconds) return;
        double need = double.MaxValue;
        foreach (var c in Board.GetMergeSlotData())
            if (!c.Hidden && c.RemainingRechargeTime > 0) need = Math.Min(need, c.RemainingRechargeTime);
        // Low on energy a player plays on until it is gone; out of it, the next point is the wait.
        if (energy != null && energy.CurrentEnergy <= 0) need = Math.Min(need, energy.energyRechargeRate);
        if (need != double.MaxValue) longestFirstSessionWait = Math.Max(longestFirstSessionWait, need);
    }

    /// <summary>In a new player's first session the bot plays on while energy lasts instead of leaving for a full bar,
    /// so its waits there are the ones a new player meets.</summary>
    private bool InFirstSession => PlayerSeconds < FirstSessionSeconds;

    /// <summary>A player's time so far: the actions at a person's pace and the waits.</summary>
    public double PlayerSeconds => actions * PlayerSecondsPerAction + awaySeconds;

    /// <summary>The story's pacing at a player's pace: the play and the waits of each of the first steps, the whole
    /// story, and the first session's longest wait.</summary>
    public string StoryPacing()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var story = StoryManager.Instance;
        int total = story?.StorySteps.Count ?? 0;
        sb.Append(c, $"Story: {stepEnds.Count} of {total} steps at {PlayerSecondsPerAction:0.0} s an action");
        for (int i = 1; i < stepMarks.Count && i <= PacedSteps; i++)
        {
            var (a0, w0) = stepMarks[i - 1];
            var (a1, w1) = stepMarks[i];
            sb.Append(c, $"{(i == 1 ? ": " : ", ")}{i - 1} {Minutes((a1 - a0) * PlayerSecondsPerAction)}+{Minutes(w1 - w0)} waiting");
        }
        if (stepMarks.Count > 1)
        {
            var (a, w) = stepMarks[^1];
            var (a0, w0) = stepMarks[0];
            sb.Append(c, $"; {stepEnds.Count} steps took {Played((a - a0) * PlayerSecondsPerAction + (w - w0))} ({Played((a - a0) * PlayerSecondsPerAction)} of play)");
        }
        if (story != null && story.IsStoryComplete) sb.Append(", the whole story");
        sb.Append(c, $". Longest wait in the first {FirstSessionSeconds / 60:0} minutes: {Minutes(longestFirstSessionWait)}");
        sb.Append(firstEnergyWait < 0 ? "; energy never ran out." : string.Create(c, $"; energy first ran out after {Minutes(firstEnergyWait)}."));
        return sb.ToString();
    }

    private static string Minutes(double seconds) => (seconds / 60).ToString("0.0", CultureInfo.InvariantCulture) + " min";

    private static string Played(double seconds) => TimeSpan.FromSeconds(seconds).ToString(@"d\.hh\:mm\:ss", CultureInfo.InvariantCulture);
}
