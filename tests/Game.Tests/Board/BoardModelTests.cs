/*
 * Tests the board's rules on BoardModel alone, with no fixture, pictures or host. Make turns a
 * short text into a 3 × 3 board, and the tests pass drops, spawn points or pair searches to it and
 * compare plain results, where cells are named by index and -1 means none. The last test builds a
 * full 7 × 9 board instead and checks FindDropTarget against a plain search over all cells.
 */
using System.Numerics;
using Mergeboard;

namespace Game.Tests.Board;

public class BoardModelTests
{
    // A 3 × 3 board in cell order; "." is empty, "B2" a burger of level 2, then L for locked and H for hidden.
    // Burgers have four levels, so level 3 cannot merge.
    private static BoardModel Make(string layout)
    {
        // The delegate gives the number of levels per family. Four for each family makes level 3
        // the top, which the "B3" layouts rely on.
        var board = new BoardModel(3, 3, _ => 4);
        var tokens = layout.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            var t = tokens[i];
            var c = board.Cells[i];
            // The flags are read before the empty check below, so ".L" and ".H" give cells that
            // are empty yet locked or hidden.
            c.Locked = t.Contains('L');
            c.Hidden = t.Contains('H');
            if (t[0] == '.') continue;
            c.Family = t[0] == 'B' ? MergeItemType.Burger : MergeItemType.Fries;
            // Reads one digit only: '2' - '0' is 2. A level of 10 or more cannot be written in a
            // layout.
            c.Level = t[1] - '0';
        }
        return board;
    }

    /// <summary>
    /// Cells lie 10 units apart, so (10, 0) is the centre of cell 1. The reach is above 7.07,
    /// because the corner (15, 15) still finds cell 5, and at most 7.2, because -7.2 finds nothing.
    /// With cell 1 hidden, a drop at 14 is 6 from cell 2 and moves there, while a drop at 10 is a
    /// full 10 away and does nothing.
    /// </summary>
    [Theory]
    // layout                      from  at (board units)  block  outcome        target  max level
    [InlineData("B0 B0 . . . . . . .",  0, 10f, 0f, false, DropOutcome.Merge, 1, false)]
    [InlineData("B0 . . . . . . . .",   0, 10f, 0f, false, DropOutcome.Move, 1, false)]
    [InlineData("B0 F0 . . . . . . .",  0, 10f, 0f, false, DropOutcome.Swap, 1, false)]
    [InlineData("B0 B0 . . . . . . .",  0, 10f, 0f, true, DropOutcome.Swap, 1, false)]
    [InlineData("B3 B3 . . . . . . .",  0, 10f, 0f, false, DropOutcome.Swap, 1, true)]
    [InlineData("B2 B2L . . . . . . .", 0, 10f, 0f, false, DropOutcome.Merge, 1, false)]
    [InlineData("B2 F2L . . . . . . .", 0, 10f, 0f, false, DropOutcome.Refuse, 1, false)]
    [InlineData("B2 .L . . . . . . .",  0, 10f, 0f, false, DropOutcome.Move, 1, false)]
    // A hidden cell is passed over for the next one in reach; out of reach of all, nothing happens.
    [InlineData("B0 B0H . . . . . . .", 0, 14f, 0f, false, DropOutcome.Move, 2, false)]
    [InlineData("B0 B0H . . . . . . .", 0, 10f, 0f, false, DropOutcome.None, -1, false)]
    [InlineData("B0 B0 . . . . . . .",  1, -7f, 0f, false, DropOutcome.Merge, 0, false)]
    [InlineData("B0 B0 . . . . . . .",  1, -7.2f, 0f, false, DropOutcome.None, -1, false)]
    // Let go over its own cell, the item goes home; at a corner shared by four cells the earliest wins.
    [InlineData("B0 B0 . B0 . . . . .", 0, 1f, 1f, false, DropOutcome.None, -1, false)]
    [InlineData(". . . . B0 . . . .",   4, 15f, 15f, false, DropOutcome.Move, 5, false)]
    [InlineData("B1 . . . . . . . B1",  8, 5f, 5f, false, DropOutcome.Merge, 0, false)]
    [InlineData(". . . . . . . . B1",   8, 5f, 5f, false, DropOutcome.Move, 0, false)]
    public void A_drop_is_decided_by_the_board_and_where_it_lands(string layout, int from, float x, float y, bool block,
        DropOutcome outcome, int target, bool atMax)
    {
        var board = Make(layout);
        board.BlockMerges = block;
        Assert.Equal(new DropDecision(outcome, target, atMax), board.Decide(new BoardDrop(from, new Vector2(x, y))));
    }

    [Fact]
    public void The_storage_steps_answer_comes_before_any_cell()
    {
        var board = Make("B0 B0 . . . . . . .");
        // The same drop without Stored is the first merge row of the table above, so the flag
        // alone changes the outcome.
        Assert.Equal(DropOutcome.Stored, board.Decide(new BoardDrop(0, new Vector2(10, 0), Stored: true)).Outcome);
    }

    [Fact]
    public void A_spawned_item_lands_in_the_nearest_free_cell_and_the_earlier_wins_a_tie()
    {
        var board = Make(". B0 . .L B0 . . . .");
        // Cells 3, 5 and 7 are empty at distance 1 from the middle. Cell 3 is locked and does not
        // count as free, and 5 comes before 7.
        Assert.Equal(5, board.NearestFree(1, 1));
        Assert.Equal(0, board.NearestFree(0, 1));
        // The one empty cell is hidden, so it does not count as free and the search ends with -1.
        Assert.Equal(-1, Make("B0 B0 B0 B0 B0 B0 B0 B0 .H").NearestFree(1, 1));
    }

    [Fact]
    public void A_suggested_pair_leads_with_a_free_item_and_skips_what_cannot_merge()
    {
        var (a, b) = Make("B2L B2 . . B2 . . . .").FindPair(includeLocked: false);
        // Cell 0 is locked and left out, so the pair is 1 and 4. Which of them leads is open,
        // hence the smaller and larger index are compared.
        Assert.Equal((1, 4), (Math.Min(a, b), Math.Max(a, b)));
        // Cell 0 comes earlier on the board, yet the free cell 1 has to lead.
        Assert.Equal((1, 0), Make("B2L B2 . . . . . . .").FindPair(includeLocked: true));
        // Each possible pair fails for its own reason: B3 is the top level, one of the F1 is
        // hidden, and both B2 are locked.
        Assert.Equal((-1, -1), Make("B3 B3 F1H F1 B2L B2L . . .").FindPair(includeLocked: true));
        // The busy callback takes cell 1 out of the search, which leaves cell 0 without a partner.
        Assert.Equal((-1, -1), Make("B2 B2 . . . . . . .").FindPair(false, busy: i => i == 1));
    }

    [Fact]
    public void The_save_records_are_the_cells_state_in_cell_order()
    {
        var board = Make("B2L . F1H . . . . . .");
        // The layout text has no sign for charges or recharge time, so they are set on the cell
        // directly.
        board.Cells[0].Charges = 3;
        board.Cells[0].Recharge = 12.5;
        var records = board.SaveRecords();
        Assert.Equal(9, records.Length);
        var r = records[0];
        Assert.Equal((MergeItemType.Burger, 2, true, false, 3, 12.5), (r.itemType, r.itemLevel, r.locked, r.hidden, r.currentCharge, r.remainingTimerCooldown));
        Assert.Equal((MergeItemType.Fries, true), (records[2].itemType, records[2].hidden));
        Assert.Equal(MergeItemType.Unassigned, records[1].itemType);
    }

    /// <summary>
    /// With radius 0 no cell is ever in reach, 3 leaves gaps between cells, 7.1 just covers the
    /// corners at 7.07, and 15 and 45 reach past direct neighbours, where a hidden cell must give
    /// way to one further off.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(7.1f)]
    [InlineData(15f)]
    [InlineData(45f)]
    public void The_drop_target_is_the_nearest_cell_in_reach_wherever_the_picture_is_let_go(float radius)
    {
        // A 7 × 9 board with some covers; drop points every 1.3 units over it and a cell beyond its edges.
        var board = new BoardModel(7, 9, _ => 4) { DropRadius = radius };
        foreach (int i in new[] { 3, 10, 11, 30, 62 }) board.Cells[i].Hidden = true;
        // Cell centres run from 0 to 60 across and 0 to 80 down, so the grid of points goes 15
        // units past each edge. The item starts once from the corner cell 0 and once from 24, in
        // column 3 of row 3.
        for (float x = -15f; x <= 75f; x += 1.3f)
            for (float y = -15f; y <= 95f; y += 1.3f)
                foreach (int from in new[] { 0, 24 })
                {
                    var at = new Vector2(x, y);
                    int expected = -1;
                    float best = float.MaxValue;
                    for (int i = 0; i < board.Cells.Length; i++)
                    {
                        var c = board.Cells[i];
                        float d = Vector2.Distance(at, new Vector2(c.Column, c.Row) * BoardModel.UnitsPerCell);
                        // Both comparisons are strict: a cell exactly at the radius is out of
                        // reach, and on a tie the earlier index stays.
                        if (i != from && !c.Hidden && d < radius && d < best) (expected, best) = (i, d);
                    }
                    Assert.True(expected == board.FindDropTarget(from, at), $"at {at}, from {from}");
                }
    }
}
