using Engine;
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

            var again = GameBot.Start(dir, seed: 8);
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
}
