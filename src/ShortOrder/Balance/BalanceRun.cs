using System.Diagnostics;
using Energy;
using LevelSystem;
using Mergeboard;
using Narrative;
using Reputation;
using ShortOrder.Bot;

namespace ShortOrder.Balance;

/// <summary>Plays one seed from a fresh start through the whole story with the bot, one action at a time, and keeps
/// where the game stood each time a story step ended.</summary>
/// <remarks>The bot itself is left as it plays: the run watches the game's managers (gold changes, step ends) and, before
/// each action, what a wait would be for, so it can tell the energy bar's share of the waits.</remarks>
public sealed class BalanceRun
{
    /// <summary>Actions after which a seed that has not finished the story is given up (the story takes some 20,000).</summary>
    public const int MostActions = 400_000;

    private readonly GameBot bot;
    private readonly List<StepSample> steps = new();
    private ResourceManager? resources;
    private double gold, earned, spent;
    private double waited, energyWaited;

    private BalanceRun(GameBot bot) => this.bot = bot;

    /// <summary>A fresh game in <paramref name="dataDir"/> played with <paramref name="seed"/> until the story is
    /// complete, the bot is stuck or <paramref name="mostActions"/> ran out.</summary>
    public static SeedRun Play(string dataDir, int seed, int mostActions = MostActions)
    {
        var wall = Stopwatch.StartNew();
        var bot = GameBot.Start(dataDir, seed);
        var run = new BalanceRun(bot);
        run.Watch();
        run.steps.Add(run.Sample(-1));
        var story = StoryManager.Instance;
        var titles = story?.StorySteps.Select(s => s.Title).ToArray() ?? [];
        var costs = story?.StorySteps.Select(s => (double)s.UnlockCost).ToArray() ?? [];
        while (story is { IsStoryComplete: false } && !bot.Stuck && bot.Actions < mostActions) run.Step();
        var last = bot.Report();
        bool complete = story?.IsStoryComplete == true;
        bot.Quit();
        return new SeedRun(seed, run.steps, titles, costs, complete, last.Stuck, last.StuckReason, wall.Elapsed.TotalSeconds);
    }

    private void Watch()
    {
        resources = ResourceManager.Instance;
        gold = resources?.GetAmount(Resource.Gold) ?? 0;
        if (resources != null) resources.OnResourceUpdate += OnGold;
        if (StoryManager.Instance is { } story) story.OnStepCompleted += index => steps.Add(Sample(index));
    }

    // Every change of the gold, earned or spent, passes here, however many one action makes.
    private void OnGold()
    {
        double now = resources?.GetAmount(Resource.Gold) ?? 0;
        if (now > gold) earned += now - gold;
        else spent += gold - now;
        gold = now;
    }

    /// <summary>One successful action, and the waits the bot needed before it.</summary>
    private void Step()
    {
        var (recharge, energyNeed, barEmpty) = WaitNeeds();
        var before = bot.Report();
        bot.Play(1);
        var after = bot.Report();
        double away = after.AwaySeconds - before.AwaySeconds;
        // A call plays one action, so its other frames (a settle, a conversation's animation) stay under a minute:
        // whole idle frames are what is left of the frame time.
        double frameTime = after.GameSeconds - before.GameSeconds - away;
        double idle = Math.Floor(frameTime / GameBot.IdleFrameSeconds) * GameBot.IdleFrameSeconds;
        double wait = away + idle;
        if (wait <= 0) return;
        waited += wait;
        energyWaited += barEmpty ? wait : Math.Min(wait, Math.Max(0, energyNeed - recharge));
    }

    /// <summary>What the bot's next wait, should one come, would be for: the longest generator recharge, and the time to
    /// a full bar when the bot waits for one (below half a bar, past the first session).</summary>
    private (double recharge, double energy, bool barEmpty) WaitNeeds()
    {
        double recharge = 0;
        if (MergeboardManager.Instance is { } board)
            foreach (var c in board.GetMergeSlotData())
                if (!c.Hidden) recharge = Math.Max(recharge, c.RemainingRechargeTime);
        var energy = EnergyManager.Instance;
        if (energy == null) return (recharge, 0, false);
        double need = energy.CurrentEnergy * 2 < energy.maxEnergy && bot.PlayerSeconds >= GameBot.FirstSessionSeconds
            ? (energy.maxEnergy - energy.CurrentEnergy) * (double)energy.energyRechargeRate
            : 0;
        return (recharge, need, energy.CurrentEnergy <= 0);
    }

    private StepSample Sample(int step) => new(
        step,
        bot.Actions,
        bot.GameSeconds,
        bot.PlayerSeconds,
        earned,
        spent,
        (LevelManager.Instance?.CurrentLevel ?? 0) + 1,
        ReputationManager.Instance?.CurrentRank ?? 0,
        ReputationManager.Instance?.CurrentRep ?? 0,
        waited,
        energyWaited,
        bot.CompletedOrders);
}
