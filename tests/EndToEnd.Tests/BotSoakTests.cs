/*
 * Plays the game through its bot in two ways: inside the test process with GameBot, and as a child
 * dotnet process started with the bot option. The soak plays and quits, measures the event files
 * left on disk, then starts a second bot on the same folder to show that the first one's progress
 * was saved. The child run is judged from outside, by its exit code, its printed figures and the
 * files it leaves. Both tests work in a temporary folder of their own and delete it in a finally
 * block.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using ShortOrder.Bot;

namespace EndToEnd.Tests;

/// <summary>The bot on the real game scene, headless, for a long session and a restart from what it saved.</summary>
public class BotSoakTests
{
    [Fact]
    public void A_hundred_thousand_actions_log_no_error_and_the_saved_game_plays_on_after_a_restart()
    {
        string dir = Directory.CreateTempSubdirectory("shortorder-bot-soak-").FullName;
        bool console = Log.ConsoleEnabled;
        // The switch is static and so shared by the whole test process; its old value is kept
        // above and put back in the finally block even when an assertion throws.
        Log.ConsoleEnabled = false;
        try
        {
            using var log = Log.Capture();
            var bot = GameBot.Start(dir, seed: 7);
            var report = bot.Play(100_000);
            Assert.False(report.Stuck, report.ToString());
            Assert.Equal(100_000, report.Actions);
            // A bot that only spawned and merged would not have played the loop.
            Assert.True(report.OrdersServed > 100 && report.GoldEarned > 0 && report.Removals > 0 && report.AwayVisits > 0, report.ToString());
            bot.Quit();
            // Every delivered event is a line of the local file, and the file keeps to its cap however long the play.
            string events = Path.Combine(dir, Zarn.Analytics.EventFile.FolderName, Zarn.Analytics.EventFile.FileName);
            // The ".1" file must exist too, which shows the play was long enough to reach the cap;
            // otherwise the size checks below would prove little.
            Assert.True(File.Exists(events) && File.Exists(events + ".1"), "the soak left no rotated event file");
            Assert.InRange(new FileInfo(events).Length, 1, Zarn.Analytics.EventFile.DefaultMaxFileBytes + 1024);
            Assert.InRange(new FileInfo(events + ".1").Length, 1, Zarn.Analytics.EventFile.DefaultMaxFileBytes + 1024);

            var again = GameBot.Start(dir, seed: 8);
            // The report counts the orders of one play while CompletedOrders is a running total,
            // so the first bot's starting count is taken off: from 0 at the start and 500 served,
            // the second bot must begin at 500. This has to be read before the second bot plays,
            // as its own orders would add to the total.
            Assert.Equal(report.OrdersServed, again.CompletedOrders - bot.CompletedOrdersAtStart);
            var more = again.Play(2_000);
            Assert.False(more.Stuck, more.ToString());
            again.Quit();

            Assert.Empty(log.Errors);
        }
        finally
        {
            Log.ConsoleEnabled = console;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_program_plays_headless_with_the_bot_option_and_prints_its_figures()
    {
        string dir = Directory.CreateTempSubdirectory("shortorder-bot-cli-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "ShortOrder.dll"), "--bot", "3000", "--seed", "5", "--data-dir", dir })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // The error stream is drained in the background while standard output is read to its
            // end; otherwise a child that filled the error pipe would block, and both processes
            // would wait for each other.
            var stderr = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the bot run did not end");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{output}\n{stderr.Result}");
            // Group 1 is the seconds of play and group 2 the seconds since the process started;
            // both are printed with a dot, hence the invariant culture when they are parsed below.
            var line = System.Text.RegularExpressions.Regex.Match(output,
                @"3000 actions in ([0-9.]+) s: [0-9]+ actions per second; [0-9]+ orders served, [0-9]+ gold earned, [0-9.:]+ game time played .*; ([0-9.]+) s from the process's start: [0-9]+ actions per second");
            Assert.True(line.Success, output);
            // The whole run holds the play, and the runtime's and the game's start besides.
            Assert.True(double.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture) > double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture), line.Value);
            Assert.DoesNotContain("[Error]", output + stderr.Result);
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), "the bot's game was not saved");
            Assert.Contains("\"name\":\"SpawnItem\"", File.ReadAllText(Path.Combine(dir, "analytics", "events.jsonl")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
