/*
 * Runs three starts on one shared preference store. The first writes a good board, the test then
 * replaces the text of cell 1, the second start has to restore what it can, and the third shows
 * that the second could save again. The order matters: SaveAll must run before the text is read,
 * and the damage must be in the store before the second start.
 */
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Engine.Preferences;
using Mergeboard;
using Zarn.Save;

namespace Game.Tests.Board;

/// <summary>
/// A saved board with a bad cell: that cell starts empty, every other cell keeps its item, the old text is kept
/// aside, and the board saves normally afterwards. Goes through the public restore path only.
/// </summary>
public class BoardRestoreFaultTests
{
    /// <summary>
    /// Each row pairs a description, shown when the emptiness check fails, with the raw JSON put in
    /// place of one cell. The rows cover levels outside the range, unknown families by name and by
    /// number, a level of the wrong type, and a value that is no object at all.
    /// </summary>
    public static TheoryData<string, string> BadCells => new()
    {
        { "level 99 of its family", """{"itemType":"Burger","itemLevel":99,"locked":false,"hidden":false,"currentCharge":0,"remainingTimerCooldown":0}""" },
        { "a negative level", """{"itemType":"Burger","itemLevel":-3,"locked":false,"hidden":false,"currentCharge":0,"remainingTimerCooldown":0}""" },
        { "an unknown family", """{"itemType":"Pizza","itemLevel":1,"locked":false,"hidden":false,"currentCharge":0,"remainingTimerCooldown":0}""" },
        { "a family number out of range", """{"itemType":999,"itemLevel":1,"locked":false,"hidden":false,"currentCharge":0,"remainingTimerCooldown":0}""" },
        { "a wrong type", """{"itemType":"Burger","itemLevel":"two"}""" },
        { "not an object", "17" },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void A_bad_cell_becomes_empty_the_others_keep_their_items_and_the_board_saves_after(string what, string badCell)
    {
        var store = new MemoryPreferenceStore();
        var first = BoardFixture.Started(store);
        first.Put(0, 0, MergeItemType.Burger, 2);
        first.Put(2, 0, MergeItemType.Hotdog, 1);
        SaveManager.SaveAll();
        var before = first.Board.BuildSaveRecords();

        var cells = JsonNode.Parse(store.GetString(MergeboardManager.MergeSlotDataSaveKey))!.AsArray();
        // Records lie in cell order, so entry 1 is column 1, row 0, right between the two items
        // placed above.
        cells[1] = JsonNode.Parse(badCell);
        string mangled = cells.ToJsonString();
        // The exact text is kept in a variable, because the copy set aside must match it character
        // for character.
        store.SetString(MergeboardManager.MergeSlotDataSaveKey, mangled);

        // Opened before the second start, since the errors are logged while the board is being
        // restored.
        using var log = Log.Capture();
        var again = BoardFixture.Started(store);
        Assert.True(again.Cell(1, 0).IsEmpty, what);
        var after = again.Board.BuildSaveRecords();
        for (int i = 0; i < after.Length; i++)
        {
            if (i == 1) continue;
            // The remaining recharge time is not compared here; family, level and charge are.
            Assert.Equal((before[i].itemType, before[i].itemLevel, before[i].currentCharge), (after[i].itemType, after[i].itemLevel, after[i].currentCharge));
        }
        Assert.NotEmpty(log.Errors);
        Assert.Contains(store.KeptAside, k => k.Key == MergeboardManager.MergeSlotDataSaveKey && k.Text == mangled);

        again.Put(3, 0, MergeItemType.Burger, 3);
        SaveManager.SaveAll();
        var third = BoardFixture.Started(store);
        Assert.Equal((MergeItemType.Burger, 3), (third.Cell(3, 0).TypeOfFood, third.Cell(3, 0).Level));
        Assert.Equal((MergeItemType.Hotdog, 1), (third.Cell(2, 0).TypeOfFood, third.Cell(2, 0).Level));
    }
}
