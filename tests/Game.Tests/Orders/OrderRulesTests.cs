using Engine.Core;

namespace Game.Tests.Orders;

public class OrderRulesTests
{
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(3, 4f)]
    [InlineData(4, 8f)]
    [InlineData(6, 32f)]
    public void An_item_is_worth_two_to_the_level_less_one(int level, float gold) =>
        Assert.Equal(gold, OrderRules.ItemValue(level));

    [Theory]
    // 16 served: log 4; a level-3 item measures 3, capped at the minimum 2; so 2 up to 6.
    [InlineData(16, 3, 10, 2, 6)]
    // The same draw, capped by a family of five levels.
    [InlineData(16, 3, 5, 2, 4)]
    // One served and nothing on the board: the bound 1 is not above the minimum.
    [InlineData(1, 0, 10, 2, 2)]
    [InlineData(0, 5, 10, 2, 2)]
    // A family shorter than the minimum level still gets a level it has.
    [InlineData(0, 0, 2, 1, 1)]
    public void Random_levels_grow_with_orders_served_and_what_the_board_holds(int served, int measure, int familyLevels, int lowest, int highest)
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 400; seed++)
        {
            GameRandom.Seed(seed);
            seen.Add(OrderRules.DrawLevelWithBoard(served, measure, 2, 100, familyLevels));
        }
        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
    }

    [Fact]
    public void Without_a_board_levels_stay_inside_the_family()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            GameRandom.Seed(seed);
            int level = OrderRules.DrawLevelWithoutBoard(2, 100, 6);
            Assert.InRange(level, 1, 5);
        }
    }
}
