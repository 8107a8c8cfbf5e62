using Engine.Diagnostics;
using LevelSystem;
using Loot;
using ShortOrder.Bot;
using Staff;

namespace EndToEnd.Tests;

/// <summary>The bot with a crew: it levels up, opens a box card by card, seats members and starts their abilities; served orders raise its rank.</summary>
public class BotStaffTests
{
    [Fact]
    public void Given_XP_and_a_box_the_bot_opens_it_seats_the_crew_and_uses_their_abilities()
    {
        string dir = Directory.CreateTempSubdirectory("shortorder-bot-staff-").FullName;
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            using var log = Log.Capture();
            var bot = GameBot.Start(dir, seed: 11);
            LootManager.Instance!.GrantBox("CrewBox");
            LevelManager.Instance!.AddXP(100);
            var report = bot.Play(3_000);
            Assert.False(report.Stuck, report.ToString());
            var s = bot.Staff;
            Assert.True(s.LevelUps >= 3, $"level-ups {s.LevelUps}");
            // The box, and the one the third level grants.
            Assert.True(s.BoxesOpened >= 2 && s.CardsTurned >= 9, $"boxes {s.BoxesOpened}, cards {s.CardsTurned}");
            Assert.True(s.MembersPlaced >= 2, $"placed {s.MembersPlaced}");
            Assert.True(s.AbilitiesStarted >= 2, $"abilities {s.AbilitiesStarted}");
            Assert.Contains(StaffManager.Instance!.StaffSlots, slot => slot.CurrentlyAssignedMember != null);
            Assert.Empty(LootManager.Instance.PendingBoxes);
            // Serving earns reputation: a few thousand actions serve enough orders for the first ranks.
            Assert.True(Reputation.ReputationManager.Instance!.CurrentRank >= 2, $"rank {Reputation.ReputationManager.Instance.CurrentRank}");
            Assert.True(bot.Reputation.RankUpsSeen >= 2 && bot.Reputation.RankingsViewed >= 2, $"rank-ups seen {bot.Reputation.RankUpsSeen}");
            bot.Quit();
            Assert.Empty(log.Errors);
        }
        finally
        {
            Log.ConsoleEnabled = console;
            // A failed run may still be writing its backups; the folder is only a temporary one.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
