using System.Numerics;
using System.Text.Json;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>
/// The real program in a window: from the diner a script opens the kitchen, merges two buns into the patty the first
/// customers want, taps a grill, serves the order, goes back to the diner, pans and zooms it and quits; a second run
/// must show the same board, orders, gold and energy, and the diner pieces at the levels saved (raised in between, as
/// the story would).
/// </summary>
/// <remarks>
/// Probed reference points (cell centres of the default board, from the game's layout): Cell24 and Cell38 hold buns
/// at the start; after the merge and the serve both look like the empty Cell17, and still do after the restart. The
/// saved prefs.json is read for the rest.
/// </remarks>
public class ServeAndRestartTest
{
    private static readonly Vector2 Cell17 = CellCentre(17), Cell24 = CellCentre(24), Cell38 = CellCentre(38);

    private static Vector2 CellCentre(int index)
    {
        var board = ShortOrder.Screen.GameLayout.Board;
        float cell = ShortOrder.Screen.GameLayout.Cell;
        return new Vector2(board.X + (index % 7 + 0.5f) * cell, board.Y + (index / 7 + 0.5f) * cell);
    }

    private static readonly string[] Keys =
        ["MergeSlotDataSaveKey", "OrderDatasSaveKey", "CompletedOrderCountSaveKey", "ResourcesSaveKey", "SavedGlobalEnergy"];

    [Fact]
    public void From_the_diner_to_the_kitchen_and_back_a_served_order_the_board_the_energy_and_the_diner_s_levels_survive_a_restart()
    {
        using var folder = WindowFolder.Create("serve");
        if (folder == null) return;
        string start = folder.PathOf("start.png"), served = folder.PathOf("served.png"), again = folder.PathOf("again.png");
        string dinerBefore = folder.PathOf("diner1.png"), dinerAfter = folder.PathOf("diner2.png");
        FirstStart.PastPrologue(folder.Dir);
        string first = FirstStart.Accept + $"""
            wait 30
            tap @KitchenButton
            wait 10
            screenshot {start}
            drag @Cell24 @Cell38 20
            wait 20
            tap @Cell30
            wait 5
            tap @Cell30
            wait 30
            tap @ServeButton0
            wait 180
            screenshot {served}
            tap @DinerButton
            wait 10
            drag 540,900 700,1000 20
            wheel 2 540,900
            wait 5
            screenshot {dinerBefore}
            wait 2
            quit
            """;
        string second = FirstStart.Later + $"""
            wait 30
            screenshot {dinerAfter}
            tap @KitchenButton
            wait 10
            screenshot {again}
            wait 2
            quit
            """;

        folder.Play(first, "--seed", "7");
        var saved = ReadPrefs(folder);
        var levels = JsonSerializer.Deserialize<List<int>>(saved[LevelsKey])!;
        Assert.Equal(ShortOrder.Screen.DinerBuilder.ComponentIds.Length, levels.Count);
        Assert.All(levels, l => Assert.Equal(0, l));
        // Between the runs the story raises the counter, its stools and opens the booths.
        var raised = levels.Select((l, i) => ShortOrder.Screen.DinerBuilder.ComponentIds[i] is "CounterTop" or "AreaBooths" or "DinerFloor" || ShortOrder.Screen.DinerBuilder.ComponentIds[i].StartsWith("CounterStool", StringComparison.Ordinal) ? 2 : l).ToList();
        folder.SetSavedString(LevelsKey, JsonSerializer.Serialize(raised));
        folder.Play(second, "--seed", "7");
        var resaved = ReadPrefs(folder);
        Assert.Equal(JsonSerializer.Serialize(raised.Select((l, i) => Math.Min(l, ShortOrder.Screen.DinerBuilder.ComponentIds[i].StartsWith("Area", StringComparison.Ordinal) ? 1 : l))), resaved[LevelsKey]);

        Assert.Equal(1, JsonSerializer.Deserialize<int>(saved["CompletedOrderCountSaveKey"]));
        using (var gold = JsonDocument.Parse(saved["ResourcesSaveKey"])) Assert.Equal(1, gold.RootElement.GetProperty("Gold").GetDouble());
        Assert.Equal(149, JsonSerializer.Deserialize<int>(saved["SavedGlobalEnergy"]));
        using (var orders = JsonDocument.Parse(saved["OrderDatasSaveKey"])) Assert.Equal(3, orders.RootElement.GetArrayLength());
        using (var board = JsonDocument.Parse(saved["MergeSlotDataSaveKey"]))
        {
            Assert.Equal("Unassigned", board.RootElement[24].GetProperty("itemType").GetString());
            Assert.Equal("Unassigned", board.RootElement[38].GetProperty("itemType").GetString());
        }
        // The second run changed nothing it did not touch: the same values come back out.
        foreach (var key in Keys) Assert.Equal(saved[key], resaved[key]);

        using var a = SKBitmap.Decode(start);
        using var b = SKBitmap.Decode(served);
        using var c = SKBitmap.Decode(again);
        Assert.False(Near(Pixel(a, Cell24), Pixel(a, Cell17)), "Cell24 should show a bun at the start");
        Assert.False(Near(Pixel(a, Cell38), Pixel(a, Cell17)), "Cell38 should show a bun at the start");
        using (var d1 = SKBitmap.Decode(dinerBefore))
        using (var d2 = SKBitmap.Decode(dinerAfter))
            Assert.True(Differing(d1, d2) > 0.05, "the raised pieces should change how the diner looks");
        foreach (var (shot, when) in new[] { (b, "after serving"), (c, "after the restart") })
        {
            Assert.True(Near(Pixel(shot, Cell24), Pixel(shot, Cell17)), $"Cell24 should be empty {when}");
            Assert.True(Near(Pixel(shot, Cell38), Pixel(shot, Cell17)), $"Cell38 should be empty {when}");
        }
    }

    private const string LevelsKey = "UpgradeLevelsSaveKey";

    /// <summary>The share of sampled pixels that differ between two shots of the same size.</summary>
    private static double Differing(SKBitmap a, SKBitmap b)
    {
        int n = 0, differ = 0;
        for (int y = 0; y < a.Height; y += 8)
            for (int x = 0; x < a.Width; x += 8, n++)
                if (!Near(a.GetPixel(x, y), b.GetPixel(x, y))) differ++;
        return differ / (double)n;
    }

    private static Dictionary<string, string> ReadPrefs(WindowFolder folder)
    {
        var values = folder.SavedStrings();
        foreach (var key in Keys.Append(LevelsKey)) Assert.True(values.ContainsKey(key), $"prefs.json has no {key}");
        return values;
    }

    private static SKColor Pixel(SKBitmap shot, Vector2 reference) => WindowRun.Pixel(shot, reference);

    private static bool Near(SKColor a, SKColor b) => WindowRun.Near(a, b);
}
