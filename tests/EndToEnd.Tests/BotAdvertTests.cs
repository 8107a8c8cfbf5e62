using Engine.Core;
using Engine.Diagnostics;
using ShortOrder.Adverts;
using ShortOrder.Bot;

namespace EndToEnd.Tests;

/// <summary>The bot's adverts on the real game scene, headless: boosts and refills watched to their end, some closed early.</summary>
public class BotAdvertTests
{
    [Fact]
    public void The_bot_watches_boost_and_refill_adverts_and_closes_some_early_without_an_error()
    {
        string dir = Directory.CreateTempSubdirectory("shortorder-bot-adverts-").FullName;
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            using var log = Log.Capture();
            var bot = GameBot.Start(dir, seed: 3);
            var report = bot.Play(4_000);
            Assert.False(report.Stuck, report.ToString());
            var a = bot.Adverts;
            string seen = $"watched {a.Watched}, closed {a.ClosedEarly}, refills {a.Refills}, boosts {a.BoostsStarted}";
            Assert.True(a.Watched > 2 && a.ClosedEarly > 0 && a.Refills > 0 && a.BoostsStarted > 0, seen);
            // Every watched advert paid once: a boost or a refill.
            Assert.Equal(a.Watched, a.Refills + a.BoostsStarted);
            // One screen serves every advert of the scene, hidden between them.
            var screens = GameObject.FindObjectsOfType<HouseAdvertScreen>(true);
            Assert.Single(screens);
            Assert.False(screens[0].IsShowing);
            bot.Quit();
            Assert.Empty(log.Errors);
        }
        finally
        {
            Log.ConsoleEnabled = console;
            Directory.Delete(dir, recursive: true);
        }
    }
}
