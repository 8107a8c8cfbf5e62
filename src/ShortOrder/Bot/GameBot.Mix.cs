/*
 * Joins the counters kept by the bot's skills and the story's list of ended steps into one line of
 * text, changing none of them.
 */
using System.Globalization;

namespace ShortOrder.Bot;

public sealed partial class GameBot
{
    /// <summary>What the bot did beyond the board, feature by feature, in one line for the benchmark's notes.</summary>
    public string FeatureMix()
    {
        // The invariant culture keeps the number format the same whatever the machine's locale.
        var c = CultureInfo.InvariantCulture;
        var a = adverts;
        // Story steps are those that ended after StoryBusy hooked the story's event, so a resumed
        // save starts again from 0.
        return string.Create(c,
            $"story steps {stepEnds.Count}; adverts watched {a.Watched}, closed early {a.ClosedEarly} (refills {a.Refills}, boosts {a.BoostsStarted}); " +
            $"daily rewards {daily.RewardsClaimed}, tasks {daily.TasksClaimed}, achievements {daily.AchievementsClaimed}, bonuses {daily.BonusesClaimed}; " +
            $"level-ups {staff.LevelUps}, card boxes {staff.BoxesOpened} ({staff.CardsTurned} cards), crew seated {staff.MembersPlaced}, crew level-ups {staff.MemberLevelUps}, abilities {staff.AbilitiesStarted}; " +
            $"rank-ups {reputation.RankUpsSeen}; shop purchases {shop.Purchases}; stored {storage.Stored}, taken back {storage.Retrieved}; " +
            $"diner visits {diner.Visits}; tutorial taps {tutorial.Taps.Values.Sum()}");
    }
}
