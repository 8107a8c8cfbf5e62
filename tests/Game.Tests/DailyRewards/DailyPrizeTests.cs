/*
 * Pins how a streak picks its prize, wrapping every seven claims (15 gives day 1), and checks the
 * weekly table's amounts and item prizes.
 */
using DailyRewards;

namespace Game.Tests.DailyRewards;

public class DailyPrizeTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 6)]
    [InlineData(7, 0)]
    [InlineData(15, 1)]
    public void The_claim_after_a_streak_pays_that_day_of_the_week_and_the_week_starts_again(int streak, int day) =>
        Assert.Equal(DailyPrizes.Week[day], DailyPrizes.ForStreak(streak));

    [Fact]
    public void The_week_grows_towards_its_last_day_and_every_item_prize_exists()
    {
        Catalogue.CatalogueFixture.StartWithContent();
        foreach (var kind in Enum.GetValues<DailyPrizeKind>())
        {
            // Amounts are compared within one kind, and equal ones pass. Items leave an empty list
            // here, as their prizes are checked below.
            var amounts = DailyPrizes.Week.Where(p => p.Kind == kind && kind != DailyPrizeKind.Item).Select(p => p.Amount).ToArray();
            Assert.Equal(amounts.Order(), amounts);
        }
        Assert.Equal(DailyPrizeKind.Gems, DailyPrizes.Week[^1].Kind);
        foreach (var p in DailyPrizes.Week.Where(p => p.Kind == DailyPrizeKind.Item))
            Assert.NotNull(MergeItemDataAccessor.GetVariantData(p.Family, p.Level).physicalObject);
    }
}
