namespace ShortOrder.Balance;

/// <summary>A figure of one story step, read from the samples at the step's start and end.</summary>
public sealed record StepFigure(string Name, string Unit, Func<StepSample, StepSample, double> Read);

/// <summary>The figures of every story step over all the seeds.</summary>
public sealed class StepFigures
{
    public static readonly StepFigure Actions = new("actions", "actions", (a, b) => b.Actions - a.Actions);
    public static readonly StepFigure GameMinutes = new("game time", "min", (a, b) => (b.GameSeconds - a.GameSeconds) / 60);
    public static readonly StepFigure PlayerMinutes = new("player time", "min", (a, b) => (b.PlayerSeconds - a.PlayerSeconds) / 60);
    public static readonly StepFigure WaitMinutes = new("all waits", "min", (a, b) => (b.WaitSeconds - a.WaitSeconds) / 60);
    public static readonly StepFigure EnergyWaitMinutes = new("energy waits", "min", (a, b) => (b.EnergyWaitSeconds - a.EnergyWaitSeconds) / 60);
    public static readonly StepFigure GoldEarned = new("gold earned", "gold", (a, b) => b.GoldEarned - a.GoldEarned);
    public static readonly StepFigure GoldSpent = new("gold spent", "gold", (a, b) => b.GoldSpent - a.GoldSpent);
    public static readonly StepFigure Level = new("player level", "level", (_, b) => b.Level);
    public static readonly StepFigure Rank = new("reputation rank", "rank", (_, b) => b.Rank);
    public static readonly StepFigure Orders = new("orders served", "orders", (a, b) => b.Orders - a.Orders);
    public static readonly StepFigure TotalGameHours = new("game time so far", "h", (_, b) => b.GameSeconds / 3600);

    private readonly IReadOnlyList<SeedRun> runs;

    public StepFigures(IReadOnlyList<SeedRun> runs, IReadOnlyList<string> titles, IReadOnlyList<double> costs)
    {
        this.runs = runs;
        Titles = titles;
        Costs = costs;
    }

    /// <summary>Step titles and gold costs in story order (index 0 is the free prologue).</summary>
    public IReadOnlyList<string> Titles { get; }
    public IReadOnlyList<double> Costs { get; }

    public IReadOnlyList<SeedRun> Runs => runs;

    /// <summary>The paid steps some seed finished, in story order.</summary>
    public IEnumerable<int> Steps => Enumerable.Range(1, Math.Max(0, Titles.Count - 1)).Where(s => Values(Actions, s).Any());

    /// <summary>The figure of step <paramref name="step"/> in each seed that finished it.</summary>
    public IEnumerable<double> Values(StepFigure figure, int step)
    {
        foreach (var run in runs)
        {
            int end = IndexOf(run, step);
            if (end > 0) yield return figure.Read(run.Steps[end - 1], run.Steps[end]);
        }
    }

    public Spread Of(StepFigure figure, int step) => Spread.Of(Values(figure, step));

    /// <summary>The figure over a whole seed's story, from the fresh start to its last step.</summary>
    public Spread Whole(StepFigure figure) => Spread.Of(runs.Where(r => r.Steps.Count > 1).Select(r => figure.Read(r.Steps[0], r.Steps[^1])));

    private static int IndexOf(SeedRun run, int step)
    {
        for (int i = 1; i < run.Steps.Count; i++)
            if (run.Steps[i].Step == step) return i;
        return -1;
    }
}
