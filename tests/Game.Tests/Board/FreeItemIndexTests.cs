/*
 * Checks the board's index of free items against a plain scan of its cells. A seeded random run
 * applies changes drawn from a fixed list, and after each one AssertIndexMatchesBoard works out
 * the expected sets from the cells' own state and compares them with what FreeItems.Of returns. A
 * last merge goes through a real drag, so the board's own merge path is held to the same rule.
 */
using Mergeboard;

namespace Game.Tests.Board;

public class FreeItemIndexTests
{
    private static readonly MergeItemType[] Families = [MergeItemType.Burger, MergeItemType.Fries, MergeItemType.Grill];

    [Fact]
    public void The_index_holds_exactly_the_free_items_of_each_kind_through_every_kind_of_change()
    {
        var f = BoardFixture.Empty();
        var cells = f.Board.GetMergeSlotData();
        // The fixed seed repeats the same run, so the step number in a failure message leads back
        // to the same change.
        var random = new Random(26);
        // The last change merges a filled a into an empty or matching b, and empties a only if b
        // holds a's family afterwards.
        var changes = new Action<FoodItemDataHolder, FoodItemDataHolder>[]
        {
            (a, _) => f.Put(a.Column, a.Row, Families[random.Next(Families.Length)], random.Next(3)),
            (a, _) => a.SetToEmpty(),
            (a, _) => a.SetLockedState(!a.Locked),
            (a, _) => a.SetHiddenState(!a.Hidden),
            (a, _) => a.Reveal(),
            (a, _) => a.Unlock(),
            (a, b) => a.Swap(b),
            (a, b) => { if (!a.IsEmpty && (b.IsEmpty || b.TypeOfFood == a.TypeOfFood && b.Level == a.Level)) { b.LevelUpViaMerge(a); if (b.TypeOfFood == a.TypeOfFood) a.SetToEmpty(); } },
        };
        for (int step = 0; step < 600; step++)
        {
            var a = cells[random.Next(cells.Length)];
            var b = cells[random.Next(cells.Length)];
            if (a == b) continue;
            changes[random.Next(changes.Length)](a, b);
            AssertIndexMatchesBoard(f.Board, step);
        }
        // A real drag merges through the board's own path.
        var g = BoardFixture.Empty();
        var x = g.Put(0, 0, MergeItemType.Burger, 1);
        var y = g.Put(1, 0, MergeItemType.Burger, 1);
        g.Drop(x, y);
        AssertIndexMatchesBoard(g.Board, -1);
        Assert.Equal([y], g.Board.FreeItems.Of(MergeItemType.Burger, 2).ToArray());
    }

    private static void AssertIndexMatchesBoard(MergeboardManager board, int step)
    {
        var cells = board.GetMergeSlotData();
        int indexed = 0;
        foreach (var family in Families)
            for (int level = 0; level < 5; level++)
            {
                var expected = cells.Where(c => !c.IsEmpty && !c.Locked && !c.Hidden && c.TypeOfFood == family && c.Level == level).ToHashSet();
                var found = board.FreeItems.Of(family, level).ToArray();
                // SetEquals ignores repeats, so the length is compared too: a cell listed twice
                // would fail here.
                Assert.True(expected.SetEquals(found) && found.Length == expected.Count, $"step {step}: {family} {level}");
                indexed += found.Length;
            }
        // A free item of another family, or above level 4, is counted here but was looked up
        // nowhere, so it fails the test instead of going unchecked.
        Assert.Equal(cells.Count(c => !c.IsEmpty && !c.Locked && !c.Hidden), indexed);
    }
}
