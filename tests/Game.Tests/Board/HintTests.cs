/*
 * Checks which pair the board hints at, or which generator it points to, once the player has been
 * idle. Each test starts an order fixture with one open order through WithOrder, lays out items,
 * and calls Idle to let the hint delay run out. What it reads then is HintedPair and, for the
 * generator, GetAvailableGenerator and the prompt object.
 */
using Engine.Core;
using Game.Tests.Orders;
using Mergeboard;
using static Game.Tests.Orders.OrderFixture;

namespace Game.Tests.Board;

/// <summary>The idle hint and the generator pointer lead a new player to what the open orders wait for.</summary>
public class HintTests
{
    private static OrderFixture WithOrder(MergeItemType type, int level)
    {
        var f = Start();
        f.SetOrders(Order((type, level)));
        return f;
    }

    /// <summary>
    /// The fillable orders are refreshed first, so the hint is chosen against the items just put
    /// down. The extra 1.5 seconds carry the wait well past the delay.
    /// </summary>
    private static void Idle(OrderFixture f)
    {
        f.Board.UpdateFillableOrders();
        f.Host.StepSeconds(f.Board.hintDelay + 1.5);
    }

    [Fact]
    public void The_hint_nudges_a_pair_that_grows_into_an_awaited_request_before_any_other()
    {
        var f = WithOrder(MergeItemType.Burger, 2);
        // Several pairs nothing asks for, in every order the shuffle may give them.
        for (int c = 0; c < 6; c++) { f.Put(c, 0, MergeItemType.Fries, 0); f.Put(c, 1, MergeItemType.Drink, 1); }
        // Two level 1 burgers make the level 2 the order asks for. One is locked, so a locked cell
        // has to count as half of a pair.
        var buns = (f.Put(2, 6, MergeItemType.Burger, 1), f.Put(5, 7, MergeItemType.Burger, 1, locked: true));
        Idle(f);
        var (a, b) = f.Board.HintedPair;
        Assert.True(new HashSet<FoodItemDataHolder?> { a, b }.SetEquals([buns.Item1, buns.Item2]));
    }

    [Fact]
    public void With_no_pair_towards_the_orders_the_pointer_shows_the_generator_that_makes_what_they_want()
    {
        var f = WithOrder(MergeItemType.Drink, 0);
        f.Board.tapGeneratorPrompt = new GameObject("GeneratorPrompt");
        f.Board.tapGeneratorPrompt.SetActive(false);
        f.Put(0, 0, MergeItemType.Fries, 0);
        f.Put(1, 0, MergeItemType.Fries, 0);
        // A second generator that stands earlier on the board but does not make drinks: picking
        // just any generator would fail the test.
        f.Put(3, 3, MergeItemType.Grill, 0);
        var machine = f.Put(5, 5, MergeItemType.DrinkMachine, 0);
        Idle(f);
        Assert.Equal((null, null), f.Board.HintedPair);
        Assert.True(f.Board.tapGeneratorPrompt.ActiveSelf);
        Assert.Same(machine, f.Board.GetAvailableGenerator());
    }

    [Fact]
    public void Without_orders_that_wait_the_hint_is_any_pair_as_before()
    {
        var f = WithOrder(MergeItemType.Drink, 0);
        // This drink already meets the order, so nothing is awaited any more. It has no partner,
        // which leaves the fries as the one possible pair.
        f.Put(6, 8, MergeItemType.Drink, 0);
        var fries = (f.Put(0, 0, MergeItemType.Fries, 0), f.Put(1, 0, MergeItemType.Fries, 0));
        Idle(f);
        Assert.Contains(f.Board.HintedPair.first, new[] { fries.Item1, fries.Item2 });
    }
}
