using System.Text.Json.Nodes;
using ShortOrder;
using ShortOrder.Screen;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>
/// The splash frame shown as soon as the window opens, before the game is made: it must be the game's first frame
/// exactly, or the start flashes or jumps; and content found damaged meanwhile still stops the game with the save untouched.
/// </summary>
public class EarlySplashWindowTest
{
    [Theory]
    [InlineData("540x960", 1f)] // the default window
    [InlineData("540x960", InterfaceScale.Smallest)] // the splash shrunk about the centre, the bars round it
    [InlineData("1080x1000", 1f)] // wide: the column at the window's right edge
    public void The_early_frame_is_the_game_s_first_frame_pixel_for_pixel(string window, float interfaceSize)
    {
        using var folder = WindowFolder.Create("early-splash");
        if (folder == null) return;
        ReturningPlayer(folder, interfaceSize);
        string early = folder.PathOf("early.png"), first = folder.PathOf("first.png");

        var (code, output) = WindowRun.Run(folder.Dir, null, new Dictionary<string, string> { [EarlySplash.ScreenshotVariable] = early },
            "--window", window, "--frames", "1", "--screenshot", first);

        Assert.True(code == 0, output);
        using var a = SKBitmap.Decode(early);
        using var b = SKBitmap.Decode(first);
        Assert.True(a != null, $"no early frame was written:\n{output}");
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        int differing = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                if (a.GetPixel(x, y) == b.GetPixel(x, y)) continue;
                differing++;
                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
            }
        Assert.True(differing == 0, $"{differing} pixels differ, within ({minX},{minY})-({maxX},{maxY})");
    }

    [Fact]
    public void Damaged_content_found_while_the_early_frame_shows_stops_the_game_with_exit_3_and_the_save_untouched()
    {
        using var folder = WindowFolder.Create("early-damaged");
        if (folder == null) return;
        ReturningPlayer(folder, 1f);
        string dll = ProgramRun.CopyWithContent(folder.Dir);
        string table = Path.Combine(folder.Dir, "content", "data", "Tables", "ItemGeneration.json");
        var node = JsonNode.Parse(File.ReadAllText(table))!;
        node["data"]!.AsArray().Add(node["data"]![0]!.DeepClone());
        File.WriteAllText(table, node.ToJsonString());
        string data = folder.PathOf("data");
        var before = Snapshot(data);
        string early = folder.PathOf("early.png");

        var (code, output) = WindowRun.Run(folder.Dir, dll, new Dictionary<string, string> { [EarlySplash.ScreenshotVariable] = early }, "--frames", "5");

        Assert.True(code == Program.BadContent, $"exit {code}:\n{output}");
        Assert.Contains("ItemGeneration.json", output, StringComparison.Ordinal);
        Assert.True(File.Exists(early), "the check is meant to run beside the early frame");
        Assert.Equal(before, Snapshot(data));
    }

    /// <summary>A save with the terms accepted, so the first frame is the splash alone.</summary>
    private static void ReturningPlayer(WindowFolder folder, float interfaceSize)
    {
        var (code, output) = WindowRun.Run(folder.Dir, "--headless", "--accept-terms", "--frames", "10");
        Assert.True(code == 0, output);
        if (interfaceSize == 1f) return;
        string prefs = folder.PathOf(Path.Combine("data", "prefs.json"));
        var root = JsonNode.Parse(File.ReadAllText(prefs))!;
        (root["floats"] ??= new JsonObject())[InterfaceScale.StoreKey] = interfaceSize;
        File.WriteAllText(prefs, root.ToJsonString());
    }

    // Every file of the data folder but the log, with its bytes.
    private static SortedDictionary<string, string> Snapshot(string dir)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(dir, f);
            if (name.StartsWith("logs", StringComparison.Ordinal)) continue;
            files[name] = Convert.ToBase64String(File.ReadAllBytes(f));
        }
        return files;
    }
}
