/*
 * Plays the story with the bot once per seed and turns the runs into a Markdown report with plots
 * beside it. Run is the command-line way in: it finds and checks the game's content, picks the
 * seeds and prints progress, then leaves the work to Write. Write plays the seeds one after
 * another, gathers the runs into one StepFigures, and both the plots and the Markdown text read
 * their numbers from that.
 */
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;

namespace ShortOrder.Balance;

/// <summary>
/// The --balance-report run: the bot plays a fresh game through the whole story with several seeds, and the report
/// (DIR/balance.md with its plots in DIR/balance/) shows per story step how the seeds spread.
/// </summary>
public static class BalanceReport
{
    public const int DefaultSeeds = 10;
    public const string PlotFolder = "balance";
    public const string FileName = "balance.md";

    /// <summary>The plots, each a file name, a title, the y axis and its lines.</summary>
    public static readonly (string file, string title, string yLabel, BalancePlots.Line[] lines, double? logFloor)[] Plots =
    [
        ("gold.png", "Gold earned and spent in each story step", "gold",
            [new(StepFigures.GoldEarned, BalancePlots.Mustard), new(StepFigures.GoldSpent, BalancePlots.Cherry)], null),
        ("level.png", "Player level when each story step ends", "level",
            [new(StepFigures.Level, BalancePlots.Teal)], null),
        ("reputation.png", "Reputation rank when each story step ends", "rank",
            [new(StepFigures.Rank, BalancePlots.Cherry)], null),
        ("waits.png", "Waiting in each story step (under 0.1 min sits on the axis)", "minutes of game time",
            [new(StepFigures.WaitMinutes, BalancePlots.Chocolate), new(StepFigures.EnergyWaitMinutes, BalancePlots.Teal)], 0.1),
        ("time.png", "Game time and a player's time for each story step", "minutes",
            [new(StepFigures.GameMinutes, BalancePlots.Chocolate), new(StepFigures.PlayerMinutes, BalancePlots.Mustard)], 0.1),
        ("actions.png", "Actions for each story step", "successful actions",
            [new(StepFigures.Actions, BalancePlots.Teal)], 1),
    ];

    /// <summary>From the command line: seeds from --seed (default 1) on; exit code 1 when a seed did not finish.</summary>
    public static int Run(CommandLineOptions options, string outputDir)
    {
        // The content root has to be settled first, since the plots later load their font from it.
        // The program's own folder is tried before the working directory; if neither leads to
        // content, the root stays as it was.
        if (Resources.FindContentRoot(AppContext.BaseDirectory) is string content) Resources.ContentRoot = content;
        else if (Resources.FindContentRoot(Environment.CurrentDirectory) is string cwdContent) Resources.ContentRoot = cwdContent;
        if (StartupChecks.ContentFaults() is string contentProblem)
        {
            Console.Error.WriteLine(contentProblem);
            return Program.BadContent;
        }
        int first = options.Seed ?? 1;
        // Seeds are consecutive: a first seed of 5 plays 5 to 14.
        var seeds = Enumerable.Range(first, DefaultSeeds).ToArray();
        // The log's console switch is shared by the whole process, so its old value is kept and
        // put back in the finally, even when a seed throws.
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            // Two samples are not paid steps, the fresh start (-1) and the prologue (0), so 12
            // samples print as 10. The action count is the one at the last finished step; actions
            // played after it are not in it.
            var runs = Write(outputDir, seeds, BalanceRun.MostActions, run =>
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"seed {run.Seed}: {run.Steps.Count - 2} paid steps, {run.Steps[^1].Actions} actions, {run.WallSeconds:0.0} s{(run.StoryComplete ? "" : ", story not finished")}")));
            Console.WriteLine("The report is in " + Path.Combine(Path.GetFullPath(outputDir), FileName));
            // The report is already written here, so exit code 1 still leaves one to read.
            return runs.All(r => r.StoryComplete) ? 0 : 1;
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }
    }

    /// <summary>Plays every seed in a temporary folder of its own and writes the report into <paramref name="outputDir"/>.</summary>
    public static IReadOnlyList<SeedRun> Write(string outputDir, IReadOnlyList<int> seeds, int mostActions, Action<SeedRun>? played = null)
    {
        var runs = new List<SeedRun>();
        foreach (int seed in seeds)
        {
            string dir = Directory.CreateTempSubdirectory("shortorder-balance-").FullName;
            try
            {
                var run = BalanceRun.Play(dir, seed, mostActions);
                runs.Add(run);
                played?.Invoke(run);
            }
            finally
            {
                // A folder that can't be deleted is left behind, so that a file still held open
                // doesn't cost the seeds already played.
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
            }
        }
        // Titles and costs come from the first run and stand for every seed; without runs both are
        // empty and the figures have no steps.
        var figures = new StepFigures(runs, runs.Count > 0 ? runs[0].Titles : [], runs.Count > 0 ? runs[0].Costs : []);
        string plots = Path.Combine(outputDir, PlotFolder);
        // This also creates the output folder itself, which the report needs below.
        Directory.CreateDirectory(plots);
        foreach (var (file, title, yLabel, lines, log) in Plots)
            BalancePlots.Draw(Path.Combine(plots, file), title, yLabel, figures, lines, log);
        string report = Path.Combine(outputDir, FileName);
        // The old report is read in full before the write replaces it; a first run passes null.
        File.WriteAllText(report, BalanceMarkdown.Write(figures, seeds, File.Exists(report) ? File.ReadAllText(report) : null));
        return runs;
    }
}
