/*
 * Starts the real program as a child process and judges it by its exit code, its saved preferences
 * and, for the window runs, the colours of chosen pixels in screenshots. FirstStartTest runs two
 * scripts one after the other on the same folder, so the second start finds what the first one
 * saved. StartSwitchesTest needs no window and checks the switches that replace those steps for
 * automation: one accepts the terms, the other loads a prepared state. The pixel positions are
 * tied to the window's layout and have to move with it.
 */
using System.Numerics;
using System.Text.Json;
using SkiaSharp;
using Zarn.Privacy;
using static EndToEnd.Tests.WindowRun;

namespace EndToEnd.Tests;

/// <summary>
/// The real program's first start in a window: the splash covers the game, the consent dialog asks, the terms open
/// and close, "Accept" lets the bar fill and the splash fade; music is switched off in the options. The second start
/// shows no dialog and music is still off.
/// </summary>
public class FirstStartTest
{
    /// <summary>
    /// These three colours tell the screens apart: teal for the splash and a switch that is on,
    /// cream for the panels, mustard for the filled part of the bar. They are compared through
    /// Near, not for equality.
    /// </summary>
    private static readonly SKColor Teal = SKColor.Parse("#2BB5A8");
    private static readonly SKColor Cream = SKColor.Parse("#FFF4E0");
    private static readonly SKColor Mustard = SKColor.Parse("#F5B82E");

    // Inside the dialog's panel, clear of its texts; on the splash when no dialog is shown.
    private static readonly Vector2 DialogCorner = new(150, 700);
    // Inside the terms panel, under the text's last line.
    private static readonly Vector2 TermsPanel = new(540, 1580);
    // The splash bar fills from x 194 to 886, about y 1538.
    private static readonly Vector2 BarEarly = new(300, 1538), BarLate = new(820, 1538);
    // The music switch's left half: teal while on.
    private static readonly Vector2 MusicSwitch = new(800, 605);

    [Fact]
    public void The_first_start_asks_once_the_splash_fades_and_music_stays_off_after_a_restart()
    {
        // Where no window can be opened, the test returns here and passes without checking
        // anything.
        if (!Available()) return;
        string dir = Directory.CreateTempSubdirectory("shortorder-first-").FullName;
        try
        {
            string Shot(string name) => Path.Combine(dir, name + ".png");
            string first = Path.Combine(dir, "first.txt"), second = Path.Combine(dir, "second.txt");
            // The prologue that follows the consent would cover the options; this test is about what comes before it.
            FirstStart.PastPrologue(dir);
            // The pictures depend on the waits. Fifty frames after Accept the bar should be part
            // way, and the further SplashFrames let the splash finish before the options button is
            // tapped. The musicOn picture is taken before the switch is tapped, so it shows the
            // starting state.
            File.WriteAllText(first, $"""
                wait 5
                screenshot {Shot("dialog")}
                tap @ConsentViewTerms
                wait 5
                screenshot {Shot("terms")}
                tap @TermsClose
                wait 5
                screenshot {Shot("again")}
                tap @ConsentAccept
                wait 50
                screenshot {Shot("filling")}
                wait {FirstStart.SplashFrames}
                screenshot {Shot("game")}
                tap @OptionsButton
                wait 30
                screenshot {Shot("musicOn")}
                tap @MusicToggle
                wait 5
                quit
                """);
            // No consent is tapped here: the picture after 20 frames must catch the splash still
            // up, and a dialog would show in it. After the splash the options are only looked at,
            // never changed, so what they show comes from the save.
            File.WriteAllText(second, $"""
                wait 20
                screenshot {Shot("second")}
                wait {FirstStart.SplashFrames}
                tap @OptionsButton
                wait 30
                screenshot {Shot("musicOff")}
                quit
                """);

            var (code, output) = Run(dir, "--script", first);
            Assert.True(code == 0, $"the first run exited with {code}:\n{output}");
            // The block closes the document before the second run starts. Consent is stored as the
            // text "true" and the music switch as a number, 0 being off.
            using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "data", "prefs.json"))))
            {
                Assert.Equal("true", prefs.RootElement.GetProperty("strings").GetProperty(GDPRManager.HasGivenConsentSaveKey).GetString());
                Assert.Equal(0, prefs.RootElement.GetProperty("ints").GetProperty("MusicOn").GetInt32());
            }
            (code, output) = Run(dir, "--script", second);
            Assert.True(code == 0, $"the second run exited with {code}:\n{output}");

            // The pictures are opened only after both runs have ended with code 0, so a failed run
            // is reported with its output rather than as a missing image.
            using var dialog = SKBitmap.Decode(Shot("dialog"));
            using var terms = SKBitmap.Decode(Shot("terms"));
            using var again = SKBitmap.Decode(Shot("again"));
            using var filling = SKBitmap.Decode(Shot("filling"));
            using var game = SKBitmap.Decode(Shot("game"));
            using var musicOn = SKBitmap.Decode(Shot("musicOn"));
            using var secondStart = SKBitmap.Decode(Shot("second"));
            using var musicOff = SKBitmap.Decode(Shot("musicOff"));
            // The same point is read in several pictures: cream there means the dialog, teal the
            // splash, and neither of them the game or another panel.
            Assert.True(Near(Pixel(dialog, DialogCorner), Cream), "the consent dialog should show at the first start");
            Assert.False(Near(Pixel(terms, DialogCorner), Cream), "the dialog should give way to the terms");
            Assert.True(Near(Pixel(terms, TermsPanel), Cream), "the terms should show");
            Assert.True(Near(Pixel(again, DialogCorner), Cream), "the dialog should come back once the terms close");
            Assert.True(Near(Pixel(filling, DialogCorner), Teal), "the splash should cover the game after Accept");
            // The two points bracket the bar's progress. On a bar from 194 to 886, x 300 lies
            // about 15 percent along and x 820 about 90 percent, so any filling between those
            // passes; a much shorter or longer wait after Accept would break one of the two
            // checks.
            Assert.True(Near(Pixel(filling, BarEarly), Mustard), "the bar should have filled its first part");
            Assert.False(Near(Pixel(filling, BarLate), Mustard), "the bar should not be full yet");
            Assert.False(Near(Pixel(game, DialogCorner), Teal), "the splash should have faded");
            Assert.True(Near(Pixel(musicOn, MusicSwitch), Teal), "music starts on");
            // The teal does two jobs: the splash is up, and no cream dialog covers it, so the
            // consent given in the first run was remembered.
            Assert.True(Near(Pixel(secondStart, DialogCorner), Teal), "the second start shows the splash and no dialog");
            Assert.False(Near(Pixel(musicOff, MusicSwitch), Teal), "music should still be off after the restart");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static (int code, string output) Headless(string data, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ShortOrder.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + err.Result);
    }
}

/// <summary>The program's switches for automation and developers, headless.</summary>
public class StartSwitchesTest
{
    [Fact]
    public void Load_state_starts_from_the_state_and_accept_terms_skips_the_dialog()
    {
        string dir = Directory.CreateTempSubdirectory("shortorder-state-").FullName;
        try
        {
            string state = Path.Combine(dir, "rich.txt");
            // In a state file the resources are a plain nested object, whereas the preference file
            // holds them as text; that is why the value is parsed a second time below.
            File.WriteAllText(state, """{"saveStateEntries":{"ResourcesSaveKey":{"Gold":777,"Gems":5}}}""");
            string data = Path.Combine(dir, "data");
            // The data folder is new, so both the gold and the consent found afterwards must come
            // from these switches. Ten frames bring the run to an end without a script.
            var (code, output) = Headless(data, "--headless", "--frames", "10", "--accept-terms", "--load-state", state);
            Assert.True(code == 0, output);
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            var strings = prefs.RootElement.GetProperty("strings");
            using (var gold = JsonDocument.Parse(strings.GetProperty("ResourcesSaveKey").GetString()!))
                Assert.Equal(777, gold.RootElement.GetProperty("Gold").GetDouble());
            Assert.Equal("true", strings.GetProperty(GDPRManager.HasGivenConsentSaveKey).GetString());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs the program built beside the tests and returns its exit code with both output streams
    /// joined, standard output first.
    /// </summary>
    private static (int code, string output) Headless(string data, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ShortOrder.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read in the background, so neither pipe can fill up and stall the
        // child, and the wait below can still time out if the child hangs.
        var err = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // After two minutes the child and its own children are killed. The code -1 then fails the
        // caller's check for 0, with "timed out" as its message.
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + err.Result);
    }
}
