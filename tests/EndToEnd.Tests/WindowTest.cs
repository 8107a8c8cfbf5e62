using System.Numerics;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>Runs the real program in a window under Xvfb, drives the placeholder scene by script and probes the screenshots.</summary>
/// <remarks>
/// Probed reference points (the screenshot is scaled from 1080 × 1920 to its own size): the button at (340, 520) turns
/// from cherry to teal when tapped; the tile's lower-left area at (210, 860) is mustard before the drag and cream after,
/// and (750, 860) the other way round; the list at (500, 1160) and (500, 1320) shows teal and white rows before three
/// wheel notches down (240 units) and white and teal after. A second run opens at the size stored by the first.
/// </remarks>
public class WindowTest
{
    private static readonly Color Cherry = new(0xE8, 0x43, 0x4B), Teal = new(0x2B, 0xB5, 0xA8), Mustard = new(0xF5, 0xB8, 0x2E);
    private static readonly Color Cream = new(0xFF, 0xF4, 0xE0), White = new(0xFF, 0xFF, 0xFF);

    private readonly record struct Color(byte R, byte G, byte B);

    [Fact]
    public void Tap_drag_and_wheel_change_what_the_window_shows()
    {
        if (!WindowRun.Available()) return;
        string dir = Directory.CreateTempSubdirectory("shortorder-window-").FullName;
        try
        {
            string before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png");
            string script = Path.Combine(dir, "script.txt");
            // The placeholder scene is a first scene like the game's: the consent dialog comes first.
            File.WriteAllText(script, $"""
                tap @ConsentAccept
                wait 10
                screenshot {before}
                tap @PlaceholderButton
                wait 3
                drag 270,800 810,800 20
                wait 3
                wheel -3 @PlaceholderList
                wait 5
                screenshot {after}
                wait 2
                quit
                """);
            var (code, output) = Run(dir, script);
            Assert.True(code == 0, $"the program exited with {code}:\n{output}");
            Assert.True(File.Exists(before) && File.Exists(after), $"screenshots missing:\n{output}");

            using var a = SKBitmap.Decode(before);
            using var b = SKBitmap.Decode(after);
            AssertPixel(a, new Vector2(340, 520), Cherry, "button before the tap");
            AssertPixel(b, new Vector2(340, 520), Teal, "button after the tap");
            AssertPixel(a, new Vector2(210, 860), Mustard, "tile at its start");
            AssertPixel(a, new Vector2(750, 860), Cream, "tile's goal before the drag");
            AssertPixel(b, new Vector2(210, 860), Cream, "tile's start after the drag");
            AssertPixel(b, new Vector2(750, 860), Mustard, "tile at its new place");
            AssertPixel(a, new Vector2(500, 1160), Teal, "first row before scrolling");
            AssertPixel(a, new Vector2(500, 1320), White, "second row before scrolling");
            AssertPixel(b, new Vector2(500, 1160), White, "list top after scrolling");
            AssertPixel(b, new Vector2(500, 1320), Teal, "list below after scrolling");
            Assert.Equal(540, a.Width);

            // The window remembers its size in the store: a stored 720 × 1280 opens the next run at that size.
            string prefs = Path.Combine(dir, "data", "prefs.json");
            string stored = File.ReadAllText(prefs);
            Assert.Contains("\"window.width\":540", stored);
            File.WriteAllText(prefs, stored.Replace("\"window.width\":540", "\"window.width\":720").Replace("\"window.height\":960", "\"window.height\":1280"));
            string again = Path.Combine(dir, "again.png");
            File.WriteAllText(script, $"wait 3\nscreenshot {again}\nwait 2\nquit\n");
            (code, output) = Run(dir, script);
            Assert.True(code == 0 && File.Exists(again), $"second run:\n{output}");
            using var c = SKBitmap.Decode(again);
            Assert.Equal((720, 1280), (c.Width, c.Height));
            AssertPixel(c, new Vector2(340, 520), Cherry, "button in the remembered window");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void AssertPixel(SKBitmap shot, Vector2 reference, Color expected, string what)
    {
        var c = WindowRun.Pixel(shot, reference);
        Assert.True(WindowRun.Near(c, new SKColor(expected.R, expected.G, expected.B)),
            $"{what}: reference {reference} is #{c.Red:X2}{c.Green:X2}{c.Blue:X2}, expected #{expected.R:X2}{expected.G:X2}{expected.B:X2}");
    }

    private static (int code, string output) Run(string dir, string script) => WindowRun.Run(dir, "--scene", "Placeholder", "--script", script);
}
