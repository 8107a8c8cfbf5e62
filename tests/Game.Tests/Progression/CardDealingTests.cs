/*
 * Checks how points are dealt over the cards of one reveal screen and how a box's cards are split
 * among its screens, with fixed draw functions passed to Deal so that the results do not depend on
 * chance.
 */
using Loot;

namespace Game.Tests.Progression;

public class CardDealingTests
{
    /// <summary>Every draw low, every draw high, and a fixed mix: the rule must hold for all of them.</summary>
    private static readonly Func<int, int, int>[] Draws = [(lo, _) => lo, (_, hi) => hi, (lo, hi) => (lo + hi + 1) / 2];

    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(10, 3)]
    [InlineData(2, 1)]
    [InlineData(7, 4)]
    public void Every_card_gets_at_least_one_and_the_amounts_sum_to_the_screen(int points, int displays)
    {
        foreach (var draw in Draws)
        {
            var a = CardDealing.Deal(points, displays, draw);
            Assert.Equal(displays, a.Length);
            Assert.All(a, x => Assert.True(x >= 1));
            Assert.Equal(points, a.Sum());
        }
    }

    /// <summary>
    /// The low draw gives 1 and 1 and leaves 3; the high draw gives 2 and 2 and leaves 1. The
    /// middle draw, (1 + 2 + 1) / 2 = 2, repeats the high result, so three draws give two different
    /// deals.
    /// </summary>
    [Fact]
    public void Five_points_on_three_cards_deal_one_or_two_twice_and_the_rest_last()
    {
        var seen = new HashSet<string>();
        foreach (var draw in Draws)
        {
            var a = CardDealing.Deal(5, 3, draw);
            Assert.InRange(a[0], 1, 2);
            Assert.InRange(a[1], 1, 2);
            seen.Add(string.Join(",", a));
        }
        Assert.Equal(["1,1,3", "2,2,1"], seen.Order());
    }

    [Fact]
    public void Fewer_points_than_cards_is_refused_naming_both()
    {
        var e = Assert.Throws<ArgumentException>(() => CardDealing.Deal(2, 3, CardDealing.GameDraw));
        Assert.Contains("2 points", e.Message);
    }

    /// <summary>
    /// Each screen gets the whole quotient and the last one also takes the remainder: 10 / 3 is 3,
    /// so 3, 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(10, 2, new[] { 5, 5 })]
    [InlineData(10, 3, new[] { 3, 3, 4 })]
    [InlineData(3, 1, new[] { 3 })]
    public void A_box_shares_its_cards_among_its_screens_and_loses_none(int cards, int screens, int[] expected)
    {
        var box = new StaffBoxData { CardCount = cards, RevealScreensCount = screens };
        Assert.Equal(expected, Enumerable.Range(0, screens).Select(s => CardDealing.PointsForScreen(box, s)));
    }
}
