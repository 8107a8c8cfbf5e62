/*
 * Turns the figures of a balance run into one Markdown text. Write appends the sections in reading
 * order to a single builder: the introduction, a row per seeded run, the findings, the plot links,
 * a row of medians per step and last the hand-written section carried over from the previous
 * report. The findings come from Findings, a lazy iterator that Write runs through once, and both
 * pass durations to Hours in seconds. Nothing is kept between calls, and the text is returned, not
 * saved.
 */
using System.Globalization;
using System.Text;
using ShortOrder.Bot;

namespace ShortOrder.Balance;

/// <summary>The report's text: the seeds, the whole story's figures, what stands out, the plots and a table per step.</summary>
public static class BalanceMarkdown
{
    /// <summary>A section written by hand (the tuning's reasons): a new report keeps it, from this heading to the end.</summary>
    public const string KeptHeading = "## Tuning";

    /// <summary>A step whose player time is this many times its neighbours' stands out.</summary>
    public const double OutlierRatio = 3;

    /// <summary>Player minutes below which no step is worth a finding, however it compares with its neighbours.</summary>
    public const double WorthNoting = 10;

    /// <summary>
    /// Passed to the number formatting so that decimal points and thousands separators come out the
    /// same whatever the machine's locale.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Needs at least one seed, because the sample command quotes seeds[0]. The previous argument
    /// is the old report's whole text; null means there is nothing to carry over.
    /// </summary>
    public static string Write(StepFigures f, IReadOnlyList<int> seeds, string? previous = null)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Balance report").AppendLine();
        sb.AppendLine(C, $"The bot played a fresh game through the whole story with {seeds.Count} seeds ({string.Join(", ", seeds)}), made by");
        sb.AppendLine(C, $"`ShortOrder --balance-report DIR --seed {seeds[0]}`. Every figure of a step is the median over the seeds; each plot");
        sb.AppendLine("draws the median as a line, the quartiles as the darker band and the lowest to highest seed as the light band.");
        sb.AppendLine(C, $"*Game time* is the engine's clock the bot plays on: a batch of {GameBot.ActionsPerFrame} actions takes one short frame and a wait");
        sb.AppendLine(C, $"passes whole. *Player time* puts a person's {GameBot.PlayerSecondsPerAction:0.0} s on every action and adds the waits. *Energy waits*");
        sb.AppendLine("are waits begun with an empty bar, and the part of a wait for a full bar beyond the generators' recharges.");
        sb.AppendLine();

        sb.AppendLine("## Seeds").AppendLine();
        sb.AppendLine("| seed | story | actions | game time | player time | waits | of them energy | gold earned | gold spent | level | rank | orders |");
        sb.AppendLine("| ---: | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var run in f.Runs)
        {
            // The counters run on through a run, so a total is the last entry minus the first; a
            // run with a single entry shows zeros. Level and rank are states, not sums, and are
            // read from the last entry alone. A run without entries would throw here.
            var a = run.Steps[0];
            var b = run.Steps[^1];
            string story = run.StoryComplete ? "complete" : run.Stuck ? "stuck: " + run.StuckReason : $"step {b.Step + 1} not reached";
            sb.AppendLine(C, $"| {run.Seed} | {story} | {b.Actions - a.Actions:N0} | {Hours(b.GameSeconds - a.GameSeconds)} | {Hours(b.PlayerSeconds - a.PlayerSeconds)} | " +
                $"{Hours(b.WaitSeconds - a.WaitSeconds)} | {Hours(b.EnergyWaitSeconds - a.EnergyWaitSeconds)} | {b.GoldEarned - a.GoldEarned:N0} | " +
                $"{b.GoldSpent - a.GoldSpent:N0} | {b.Level} | {b.Rank} | {b.Orders - a.Orders:N0} |");
        }
        sb.AppendLine();

        sb.AppendLine("## What stands out").AppendLine();
        foreach (string finding in Findings(f)) sb.AppendLine("- " + finding);
        sb.AppendLine();

        sb.AppendLine("## Plots").AppendLine();
        foreach (var (file, title, _, _, _) in BalanceReport.Plots)
            sb.AppendLine(C, $"![{title}]({BalanceReport.PlotFolder}/{file})").AppendLine();

        sb.AppendLine("## Each step (medians over the seeds)").AppendLine();
        sb.AppendLine("| # | step | cost | actions | game min | player min | waits min | energy min | gold earned | level | rank |");
        sb.AppendLine("| ---: | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        // A step's number is also its index into Titles and Costs.
        foreach (int s in f.Steps)
        {
            sb.AppendLine(C, $"| {s} | {f.Titles[s]} | {f.Costs[s]:0} | {f.Of(StepFigures.Actions, s).Median:0} | {f.Of(StepFigures.GameMinutes, s).Median:0.0} | " +
                $"{f.Of(StepFigures.PlayerMinutes, s).Median:0.0} | {f.Of(StepFigures.WaitMinutes, s).Median:0.0} | {f.Of(StepFigures.EnergyWaitMinutes, s).Median:0.0} | " +
                $"{f.Of(StepFigures.GoldEarned, s).Median:0} | {f.Of(StepFigures.Level, s).Median:0.#} | {f.Of(StepFigures.Rank, s).Median:0.#} |");
        }
        // The leading newline makes the heading count only at the start of a line. The slice then
        // begins one character later, at the heading itself, so the blank line added before it
        // doesn't pile up from report to report.
        int kept = previous?.IndexOf("\n" + KeptHeading, StringComparison.Ordinal) ?? -1;
        if (kept >= 0) sb.AppendLine().Append(previous![(kept + 1)..]);
        return sb.ToString();
    }

    /// <summary>What the tuner should look at: steps far slower than their neighbours, where the levels stop, and the
    /// share of the waits the energy bar makes.</summary>
    public static IEnumerable<string> Findings(StepFigures f)
    {
        // Arrays, so that player[i] belongs to steps[i] and neighbours are found by position, not
        // by step number.
        int[] steps = f.Steps.ToArray();
        double[] player = steps.Select(s => f.Of(StepFigures.PlayerMinutes, s).Median).ToArray();
        bool any = false;
        for (int i = 0; i < steps.Length; i++)
        {
            // Up to two steps on either side, without the step itself: position 0 is compared with
            // positions 1 and 2 only.
            var near = Enumerable.Range(i - 2, 5).Where(j => j != i && j >= 0 && j < steps.Length).Select(j => player[j]).ToArray();
            double usual = Spread.Of(near).Median;
            // With a usual time of 5 min, 14 min passes unnoticed and 16 min is reported as 3.2
            // times. With a usual 2 min, 7 min is 3.5 times but stays below WorthNoting. The
            // negated comparison rejects NaN as well as zero, so the division below is sound.
            if (near.Length == 0 || !(usual > 0) || player[i] < OutlierRatio * usual || player[i] < WorthNoting) continue;
            any = true;
            yield return string.Create(C, $"Step {steps[i]} ({f.Titles[steps[i]]}) takes {player[i]:0} min of a player's time, {player[i] / usual:0.0} times its neighbours' {usual:0} min.");
        }
        if (!any && steps.Length > 0) yield return string.Create(C, $"No step of {WorthNoting:0} min or more takes {OutlierRatio:0} times its neighbours' player time.");
        // Everything below reads the last step, so an empty story ends here with no findings.
        if (steps.Length == 0) yield break;

        var levels = steps.Select(s => f.Of(StepFigures.Level, s).Median).ToArray();
        // The first step whose median level equals the final one. Levels 1, 2, 3, 3, 3 give index
        // 2, reported as 2 steps before the end; if only the last step reaches it, that remark is
        // left out.
        int firstTop = Array.IndexOf(levels, levels[^1]);
        string early = firstTop < steps.Length - 1 ? string.Create(C, $", {steps.Length - 1 - firstTop} step{(steps.Length - 1 - firstTop == 1 ? "" : "s")} before the end") : "";
        yield return string.Create(C, $"The median player ends the story at level {levels[^1]:0.#} and reputation rank {f.Of(StepFigures.Rank, steps[^1]).Median:0.#}; " +
            $"level {levels[^1]:0.#} comes at step {steps[firstTop]}{early}.");
        // Each median is taken separately, so play is the difference of two medians, not the
        // median of each run's own difference.
        var waits = f.Whole(StepFigures.WaitMinutes).Median;
        var energy = f.Whole(StepFigures.EnergyWaitMinutes).Median;
        var playerTotal = f.Whole(StepFigures.PlayerMinutes).Median;
        var play = playerTotal - waits;
        yield return string.Create(C, $"The whole story takes a median {Hours(playerTotal * 60)} of a player's time: {Hours(play * 60)} of play and {Hours(waits * 60)} of waiting, " +
            $"{(waits > 0 ? energy / waits : 0):P0} of it for energy.");
        var earned = f.Whole(StepFigures.GoldEarned).Median;
        var spent = f.Whole(StepFigures.GoldSpent).Median;
        double costs = f.Costs.Sum();
        yield return string.Create(C, $"Gold: {earned:N0} earned and {spent:N0} spent (the story's steps cost {costs:N0} of it).");
    }

    /// <summary>
    /// The unit is chosen before rounding: 3599 s prints as "60 min", 5400 s as "1.5 h".
    /// </summary>
    private static string Hours(double seconds) => seconds < 3600
        ? (seconds / 60).ToString("0", C) + " min"
        : (seconds / 3600).ToString("0.0", C) + " h";
}
