using System.Globalization;
using System.Text;
using Energy;
using Engine;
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

    private readonly List<double> stepEnds = new();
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
            story.OnStepCompleted += _ => stepEnds.Add(GameSeconds);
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

    /// <summary>Before a wait: the least a player would have to wait for the next thing, watched over the first session.</summary>
    private void NoteWait()
    {
        double need = double.MaxValue;
        foreach (var c in Board.GetMergeSlotData())
            if (!c.Hidden && c.RemainingRechargeTime > 0) need = Math.Min(need, c.RemainingRechargeTime);
        var energy = EnergyManager.Instance;
        if (energy != null && energy.CurrentEnergy <= 0)
        {
            need = Math.Min(need, energy.energyRechargeRate);
            if (firstEnergyWait < 0) firstEnergyWait = GameSeconds;
        }
        if (need == double.MaxValue || GameSeconds > FirstSessionSeconds) return;
        longestFirstSessionWait = Math.Max(longestFirstSessionWait, need);
    }

    /// <summary>The story's pacing: game time of each of the first steps, the whole story, and the first session's waits.</summary>
    public string StoryPacing()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var story = StoryManager.Instance;
        int total = story?.StorySteps.Count ?? 0;
        sb.Append(c, $"Story: {stepEnds.Count} steps completed of {total}");
        double previous = Math.Max(0, storyStartSeconds);
        for (int i = 0; i < stepEnds.Count && i < PacedSteps; i++)
        {
            sb.Append(c, $"{(i == 0 ? ": " : ", ")}{i} {Minutes(stepEnds[i] - previous)}");
            previous = stepEnds[i];
        }
        if (stepEnds.Count > 0) sb.Append(c, $"; last step ended at {Played(stepEnds[^1])}");
        if (story != null && story.IsStoryComplete) sb.Append(" (the whole story)");
        sb.Append(c, $". Longest wait in the first {FirstSessionSeconds / 60:0} minutes: {Minutes(longestFirstSessionWait)}");
        sb.Append(firstEnergyWait < 0 ? "; energy never ran out." : string.Create(c, $"; energy first ran out at {Played(firstEnergyWait)}."));
        return sb.ToString();
    }

    private static string Minutes(double seconds) => (seconds / 60).ToString("0.0", CultureInfo.InvariantCulture) + " min";

    private static string Played(double seconds) => TimeSpan.FromSeconds(seconds).ToString(@"d\.hh\:mm\:ss", CultureInfo.InvariantCulture);
}
