using Engine.Diagnostics;
using Reputation;
using ShortOrder.Bot;
using Tutorial;

namespace EndToEnd.Tests;

/// <summary>The bot on a fresh start meets the tutorial as a new player does and is led through all of it.</summary>
public class TutorialBotTests
{
    /// <summary>A person's pace, as the bot's story pacing counts it.</summary>
    private const double SecondsPerAction = 2.4;

    // Steps a first session teaches by their own action; the rest may be passed by what the player already did.
    private static readonly string[] Taught =
        ["OpenKitchen", "GeneratorSpawn", "FirstMerge", "SecondMerge", "SpawnedMerge", "OrderComplete", "StoryStep", "CardBox", "MenuOpen", "FirstEquip", "SlotSelect"];

    [Fact]
    public void A_fresh_bot_follows_every_step_to_the_end_and_reaches_rank_2_within_its_first_half_hour()
    {
        string dir = Directory.CreateTempSubdirectory("shortorder-bot-tutorial-").FullName;
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            using var log = Log.Capture();
            var bot = GameBot.Start(dir, seed: 11);
            var tutorial = TutorialManager.Instance!;
            int actions = 0, rank2At = -1;
            while (actions < 8000 && (tutorial.IsTutorialActive || !tutorial.IsStepComplete("SlotSelect")))
            {
                var r = bot.Play(10);
                Assert.False(r.Stuck, r.ToString());
                actions += 10;
                if (rank2At < 0 && ReputationManager.Instance!.CurrentRank >= 2) rank2At = actions;
            }
            Assert.True(tutorial.IsStepComplete("IntroEnd"), "the tutorial did not reach its end: " + string.Join(", ", tutorial.CompletedSteps));
            Assert.False(tutorial.IsTutorialActive);
            var completed = log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Tutorial step completed: ", StringComparison.Ordinal))
                .Select(m => m["Tutorial step completed: ".Length..]).ToHashSet();
            Assert.All(Taught, id => Assert.Contains(id, completed));
            while (rank2At < 0 && actions < 8000)
            {
                bot.Play(10);
                actions += 10;
                if (ReputationManager.Instance!.CurrentRank >= 2) rank2At = actions;
            }
            Assert.InRange(rank2At * SecondsPerAction / 60, 0, 30);
            Console.WriteLine($"Tutorial done after {actions} actions; rank 2 after {rank2At} actions ({rank2At * SecondsPerAction / 60:0.0} min at a person's pace).");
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
