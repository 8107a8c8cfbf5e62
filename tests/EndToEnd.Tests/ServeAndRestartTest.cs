using System.Numerics;
using System.Text.Json;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>
/// The real program in a window: a script merges two buns into the patty the first customers want, taps a grill,
/// serves the order and quits; a second run must show the same board, orders, gold and energy.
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
    public void A_served_order_its_gold_the_board_and_the_energy_survive_a_restart()
    {
        if (!WindowRun.Available()) return;
        string dir = Directory.CreateTempSubdirectory("shortorder-serve-").FullName;
        try
        {
            string start = Path.Combine(dir, "start.png"), served = Path.Combine(dir, "served.png"), again = Path.Combine(dir, "again.png");
            string first = Path.Combine(dir, "first.txt"), second = Path.Combine(dir, "second.txt");
            FirstStart.PastPrologue(dir);
            File.WriteAllText(first, FirstStart.Accept + $"""
                wait 30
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
                wait 2
                quit
                """);
            File.WriteAllText(second, FirstStart.Later + $"""
                wait 30
                screenshot {again}
                wait 2
                quit
                """);

            var (code, output) = Run(dir, first);
            Assert.True(code == 0, $"the first run exited with {code}:\n{output}");
            var saved = ReadPrefs(dir);
            (code, output) = Run(dir, second);
            Assert.True(code == 0, $"the second run exited with {code}:\n{output}");
            var resaved = ReadPrefs(dir);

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
            foreach (var (shot, when) in new[] { (b, "after serving"), (c, "after the restart") })
            {
                Assert.True(Near(Pixel(shot, Cell24), Pixel(shot, Cell17)), $"Cell24 should be empty {when}");
                Assert.True(Near(Pixel(shot, Cell38), Pixel(shot, Cell17)), $"Cell38 should be empty {when}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static Dictionary<string, string> ReadPrefs(string dir)
    {
        string path = Path.Combine(dir, "data", "prefs.json");
        Assert.True(File.Exists(path), $"no {path}");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var values = new Dictionary<string, string>();
        // Save values live among the store's strings: {"strings":{key: JSON text},"ints":{…},"floats":{…}}.
        foreach (var p in doc.RootElement.GetProperty("strings").EnumerateObject()) values[p.Name] = p.Value.GetString()!;
        foreach (var key in Keys) Assert.True(values.ContainsKey(key), $"prefs.json has no {key}");
        return values;
    }

    private static SKColor Pixel(SKBitmap shot, Vector2 reference) => WindowRun.Pixel(shot, reference);

    private static bool Near(SKColor a, SKColor b) => WindowRun.Near(a, b);

    private static (int code, string output) Run(string dir, string script) => WindowRun.Run(dir, "--seed", "7", "--script", script);
}
