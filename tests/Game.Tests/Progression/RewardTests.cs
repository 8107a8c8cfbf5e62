/*
 * Tests how a reward is read from its text and what claiming it pays. The text has three parts
 * joined by underscores: type, item family and a whole number, which is an amount for currencies
 * and XP and an item level for items. Currency and XP claims are checked on the ProgressionGame
 * scene, item claims on a BoardFixture, whose queue receives them.
 */
using System.Numerics;
using Game.Tests.Board;
using Rewards;

namespace Game.Tests.Progression;

public class RewardTests
{
    [Theory]
    [InlineData("SoftCurrency_Unassigned_250", RewardType.SoftCurrency, MergeItemType.Unassigned, 250)]
    [InlineData("XP_Unassigned_40", RewardType.XP, MergeItemType.Unassigned, 40)]
    [InlineData("Item_Burger_3", RewardType.Item, MergeItemType.Burger, 3)]
    [InlineData("1_0_5", RewardType.HardCurrency, MergeItemType.Unassigned, 5)]
    [InlineData("3_Burger_0", RewardType.Item, MergeItemType.Burger, 0)]
    public void Reward_strings_read_by_name_or_number(string text, RewardType type, MergeItemType family, int value)
    {
        var r = new Reward(text);
        Assert.Equal((type, family, value), (r.rewardType, r.itemRewardType, r.RewardValue));
        Assert.Equal(type != RewardType.Item, r.ShowValue);
    }

    /// <summary>
    /// One fault per row: unknown type, unknown family, missing value, fraction, negative value,
    /// undefined type number, empty family, empty text. The 9 needs a check of its own, since
    /// Enum.Parse accepts undefined numbers, and Assert.Throws takes FormatException exactly, not
    /// another exception type.
    /// </summary>
    [Theory]
    [InlineData("Gold_Unassigned_5")]
    [InlineData("SoftCurrency_Pizza_5")]
    [InlineData("SoftCurrency_Unassigned")]
    [InlineData("SoftCurrency_Unassigned_2.5")]
    [InlineData("SoftCurrency_Unassigned_-5")]
    [InlineData("9_0_5")]
    [InlineData("XP__5")]
    [InlineData("")]
    public void A_malformed_reward_string_raises_naming_it(string text)
    {
        var e = Assert.Throws<FormatException>(() => new Reward(text));
        Assert.Contains(text, e.Message);
    }

    [Fact]
    public void Claims_pay_gold_gems_and_XP_with_and_without_their_shower()
    {
        var game = ProgressionGame.Start();
        new Reward("SoftCurrency_Unassigned_250").Claim();
        new Reward("HardCurrency_Unassigned_4").Claim(new Vector3(100, 100, 0));
        new Reward("XP_Unassigned_15").Claim();
        new Reward("XP_Unassigned_3").Claim(Vector3.Zero);
        // No frame is stepped after the claims, so the amounts must be paid at once and not when a
        // shower lands. The XP adds up to 18, below the 20 of the first level, so none is spent on
        // a level-up.
        Assert.Equal(250, game.Wallet.GetAmount(Resource.Gold));
        Assert.Equal(4, game.Wallet.GetAmount(Resource.Gems));
        Assert.Equal(18, game.Levels.CurrentXP);
        Assert.Equal(0, game.Levels.CurrentLevel);
    }

    [Fact]
    public void A_gold_reward_of_zero_claims_nothing_visible()
    {
        var game = ProgressionGame.Start();
        var blast = new Engine.Core.GameObject("Blast").AddComponent<CurrencyBlast>();
        game.Wallet.currencyBlasters = [blast, null];
        new Reward("SoftCurrency_Unassigned_0").Claim(new Vector3(10, 10, 0));
        // A frame passes first, so coins launched a frame late would be counted too.
        game.Host.Step();
        Assert.Equal(0, blast.CoinsInFlight);
        Assert.Equal(0, game.Wallet.GetAmount(Resource.Gold));
    }

    [Fact]
    public void An_item_reward_queues_one_item_for_the_board_with_or_without_a_position()
    {
        var board = BoardFixture.Empty();
        new Reward("Item_Burger_3").Claim();
        new Reward("Item_Fries_0").Claim(new Vector3(5, 5, 0));
        Assert.Equal(2, board.Queue.Count);
        // The queue is first in, first out: the burger, claimed first, is next.
        Assert.Equal((MergeItemType.Burger, 3), (board.Queue.Next!.itemType, board.Queue.Next.itemLevel));
    }
}
