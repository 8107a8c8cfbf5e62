/*
 * Plays two seeded runs through the report writer, then checks both the samples they return and
 * the text and pictures left in a temporary folder. The other tests feed small hand-made numbers
 * to the statistics behind the report, where each expected value can be worked out on paper.
 */
using Engine.Diagnostics;
using ShortOrder.Balance;

namespace EndToEnd.Tests.Balance;

/// <summary>The balance report: the bot finishes the shipped story from a fresh start, and the report shows every step.</summary>
public class BalanceReportTests
{
    [Fact]
    public void Two_seeds_finish_the_story_and_the_report_has_every_step_its_plots_and_the_kept_tuning_notes()
    {
        string dir = Directory.CreateTempSubdirectory("shortorder-balance-test-").FullName;
        // The console switch is static and outlives the test, so its old value is kept and put
        // back in the finally block even when an assertion fails.
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            string report = Path.Combine(dir, BalanceReport.FileName);
            // Seeds an earlier report: text above the kept heading must be replaced, while the
            // heading and the notes below it must survive at the very end.
            File.WriteAllText(report, "# old\n\n" + BalanceMarkdown.KeptHeading + "\n\nWhy the costs moved.\n");
            var runs = BalanceReport.Write(dir, [3, 4], BalanceRun.MostActions);

            foreach (var run in runs)
            {
                Assert.True(run.StoryComplete, $"seed {run.Seed} did not finish the story: {run.StuckReason}");
                // The fresh start, the prologue and one sample per paid step, in story order, totals never falling.
                Assert.Equal(run.Titles.Count + 1, run.Steps.Count);
                // With three titles the samples must be numbered -1, 0, 1, 2.
                Assert.Equal(Enumerable.Range(-1, run.Titles.Count + 1), run.Steps.Select(s => s.Step));
                for (int i = 1; i < run.Steps.Count; i++)
                {
                    var (a, b) = (run.Steps[i - 1], run.Steps[i]);
                    Assert.True(b.Actions >= a.Actions && b.GameSeconds >= a.GameSeconds && b.GoldSpent >= a.GoldSpent && b.Level >= a.Level);
                    // Energy waiting is a part of all waiting, so its growth per step cannot
                    // exceed the whole; 1e-6 allows for rounding in the sums.
                    Assert.InRange(b.EnergyWaitSeconds - a.EnergyWaitSeconds, 0, b.WaitSeconds - a.WaitSeconds + 1e-6);
                }
                Assert.True(run.Steps[^1].GoldSpent >= run.Costs.Sum(), "the steps' costs were not all paid");
            }

            string text = File.ReadAllText(report);
            // The titles include the free prologue, which gets no numbered row in the table.
            int paid = runs[0].Titles.Count - 1;
            Assert.Equal(paid, text.Split('\n').Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\| \d+ \| [A-Z]")));
            Assert.DoesNotContain("# old", text, StringComparison.Ordinal);
            Assert.EndsWith(BalanceMarkdown.KeptHeading + "\n\nWhy the costs moved.\n", text, StringComparison.Ordinal);
            foreach (var (file, _, _, _, _) in BalanceReport.Plots)
            {
                Assert.Contains($"]({BalanceReport.PlotFolder}/{file})", text, StringComparison.Ordinal);
                using var png = SkiaSharp.SKBitmap.Decode(Path.Combine(dir, BalanceReport.PlotFolder, file));
                Assert.Equal((BalancePlots.Width, BalancePlots.Height), (png.Width, png.Height));
            }
        }
        finally
        {
            Log.ConsoleEnabled = console;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Quartiles sit at a fraction of count - 1 in sorted order: for 1, 2, 3, 4 the lower one is at
    /// 0.25 * 3 = 0.75, giving 1.75. NaN values are dropped first, so the last case is 1, 5, 9 with
    /// a count of 3.
    /// </summary>
    [Theory]
    [InlineData(new double[0], double.NaN, double.NaN, double.NaN, 0)]
    [InlineData(new[] { 5.0 }, 5.0, 5.0, 5.0, 1)]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 1.75, 2.5, 3.25, 4)]
    [InlineData(new[] { 9.0, 1, double.NaN, 5 }, 3.0, 5.0, 7.0, 3)]
    public void A_spread_sorts_its_values_and_interpolates_the_quartiles(double[] values, double lower, double median, double upper, int count)
    {
        var s = Spread.Of(values);
        Assert.Equal((lower, median, upper, count), (s.Lower, s.Median, s.Upper, s.Count));
        // Min and Max throw on an empty sequence, hence the guard.
        if (count > 0) Assert.Equal((values.Where(v => !double.IsNaN(v)).Min(), values.Where(v => !double.IsNaN(v)).Max()), (s.Min, s.Max));
    }

    [Fact]
    public void A_step_that_a_seed_never_reached_counts_only_the_seeds_that_did()
    {
        static StepSample At(int step, int actions) => new(step, actions, actions, actions, 0, 0, 1, 0, 0, 0, 0, 0);
        var done = new SeedRun(1, [At(-1, 0), At(0, 10), At(1, 30), At(2, 70)], ["P", "A", "B"], [0, 1, 2], true, false, null, 0);
        var cut = new SeedRun(2, [At(-1, 0), At(0, 20), At(1, 60)], ["P", "A", "B"], [0, 1, 2], false, false, null, 0);
        var f = new StepFigures([done, cut], done.Titles, done.Costs);

        Assert.Equal([1, 2], f.Steps);
        // Samples hold running totals, so a step's value is a difference: 30 - 10 = 20 and 60 - 20
        // = 40. Only the first run has step 2, 70 - 30 = 40.
        Assert.Equal([20.0, 40], f.Values(StepFigures.Actions, 1));
        Assert.Equal([40.0], f.Values(StepFigures.Actions, 2));
        // The whole takes each run's last total, the unfinished one included: the median of 70 and
        // 60 is 65.
        Assert.Equal(65, f.Whole(StepFigures.Actions).Median);
    }
}
