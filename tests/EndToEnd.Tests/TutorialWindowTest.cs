using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>
/// The real program in a window on a fresh folder: the consent, the free prologue, then the tutorial played by its own
/// pointer ("TutorialTarget", "TutorialSource") with a screenshot at each pointer; the game is closed in the middle and
/// the second start resumes at the same step, on the diner, pointing the way back to the kitchen.
/// </summary>
public class TutorialWindowTest
{
    private const string Tap = "tap 540,260\nwait 12\n";

    /// <summary>Where the screenshots are kept when the variable names a folder (for looking at them).</summary>
    private const string ShotsVariable = "SHORTORDER_TUTORIAL_SHOTS";

    [Fact]
    public void A_fresh_start_is_led_by_the_pointer_through_the_first_merges_and_a_restart_in_the_middle_resumes_the_same_step()
    {
        if (!WindowRun.Available()) return;
        string dir = Directory.CreateTempSubdirectory("shortorder-tutorial-").FullName;
        try
        {
            string Shot(string name) => Path.Combine(dir, name + ".png");
            File.WriteAllText(Path.Combine(dir, "first.txt"), FirstStart.Accept + string.Concat(Enumerable.Repeat(Tap, 16)) + $"""
                wait 60
                tap @RankUpClose
                wait 40
                tap @StoryClose
                wait 90
                screenshot {Shot("1-kitchen")}
                tap @TutorialTarget
                wait 60
                screenshot {Shot("2-generator")}
                tap @TutorialTarget
                wait 30
                tap @TutorialTarget
                wait 30
                tap @TutorialTarget
                wait 30
                screenshot {Shot("3-merge")}
                drag @TutorialSource @TutorialTarget
                wait 60
                screenshot {Shot("4-second-merge")}
                wait 2
                quit
                """);
            var (code, output) = WindowRun.Run(dir, "--seed", "3", "--script", Path.Combine(dir, "first.txt"));
            Assert.True(code == 0, $"the first run exited with {code}:\n{output}");
            var saved = Prefs(dir);
            Assert.Equal("\"SecondMerge\"", saved["CurrentTutorialStepSaveKey"]);
            Assert.Equal(["OpenKitchen", "GeneratorSpawn", "FirstMerge"], JsonSerializer.Deserialize<string[]>(saved["CompletedTutorialStepsSaveKey"])!);

            File.WriteAllText(Path.Combine(dir, "second.txt"), FirstStart.Later + $"""
                wait 90
                screenshot {Shot("5-resumed")}
                tap @TutorialTarget
                wait 120
                screenshot {Shot("6-second-merge")}
                wait 2
                quit
                """);
            (code, output) = WindowRun.Run(dir, "--seed", "4", "--script", Path.Combine(dir, "second.txt"));
            Assert.True(code == 0, $"the second run exited with {code}:\n{output}");
            saved = Prefs(dir);
            // Nothing was done in the second run but opening the kitchen: the same step is still the current one.
            Assert.Equal("\"SecondMerge\"", saved["CurrentTutorialStepSaveKey"]);
            Assert.Equal(["OpenKitchen", "GeneratorSpawn", "FirstMerge"], JsonSerializer.Deserialize<string[]>(saved["CompletedTutorialStepsSaveKey"])!);
            string log = File.ReadAllText(Path.Combine(dir, "data", "logs", "game.log"));
            // The second start names the step it resumed.
            Assert.Contains("[Info] Tutorial step started: SecondMerge", log);
            Assert.DoesNotContain("[Error]", log);

            // Each pointer screen differs from the one before: the pointer moved on and the board changed.
            string[] shots = ["1-kitchen", "2-generator", "3-merge", "4-second-merge", "5-resumed", "6-second-merge"];
            for (int i = 1; i < shots.Length; i++)
                Assert.True(Difference(Shot(shots[i - 1]), Shot(shots[i])) > 0.01, $"{shots[i]} looks like {shots[i - 1]}");
        }
        finally
        {
            KeepShots(dir);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void With_a_fixed_seed_one_script_follows_the_pointer_through_the_board_lessons_to_the_serve_and_the_story_step()
    {
        if (!WindowRun.Available()) return;
        string dir = Directory.CreateTempSubdirectory("shortorder-tutorial-board-").FullName;
        try
        {
            string Shot(int i) => Path.Combine(dir, $"board-{i}.png");
            // The same seed makes the same spawns, so one blind round per pointer (tap it, then drag along its glide)
            // meets each lesson on the same board every run; a tap lesson ignores the drag and a merge lesson the tap. The
            // serve lesson is last and tapped alone, since the story step after it has no pointer until there is gold.
            const int Rounds = 6;
            string rounds = string.Concat(Enumerable.Range(0, Rounds).Select(i => $"""
                screenshot {Shot(i)}
                tap @TutorialTarget
                wait 40
                drag @TutorialSource @TutorialTarget
                wait 60

                """));
            File.WriteAllText(Path.Combine(dir, "board.txt"), FirstStart.Accept + string.Concat(Enumerable.Repeat(Tap, 16)) + """
                wait 60
                tap @RankUpClose
                wait 40
                tap @StoryClose
                wait 90

                """ + rounds + $"""
                screenshot {Shot(Rounds)}
                tap @TutorialTarget
                wait 90
                screenshot {Shot(Rounds + 1)}
                wait 2
                quit
                """);
            var (code, output) = WindowRun.Run(dir, "--seed", "3", "--script", Path.Combine(dir, "board.txt"));
            Assert.True(code == 0, $"the run exited with {code}:\n{output}");
            var saved = Prefs(dir);
            Assert.Equal("\"StoryStep\"", saved["CurrentTutorialStepSaveKey"]);
            Assert.Equal(["OpenKitchen", "GeneratorSpawn", "FirstMerge", "SecondMerge", "SpawnedMerge", "SpawnedMerge2", "OrderComplete"],
                JsonSerializer.Deserialize<string[]>(saved["CompletedTutorialStepsSaveKey"])!);
            string log = File.ReadAllText(Path.Combine(dir, "data", "logs", "game.log"));
            // The order was served through the serve lesson itself, not passed over as already done.
            Assert.Contains("[Info] Tutorial step completed: OrderComplete", log);
            Assert.DoesNotContain("[Error]", log);
            for (int i = 1; i <= Rounds + 1; i++)
                Assert.True(Difference(Shot(i - 1), Shot(i)) > 0.005, $"board-{i} looks like board-{i - 1}");
        }
        finally
        {
            KeepShots(dir);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void KeepShots(string dir)
    {
        if (Environment.GetEnvironmentVariable(ShotsVariable) is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
    }

    private static Dictionary<string, string> Prefs(string dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "data", "prefs.json")));
        return doc.RootElement.GetProperty("strings").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    // Share of sampled pixels that changed noticeably.
    private static double Difference(string a, string b)
    {
        using var x = SkiaSharp.SKBitmap.Decode(a);
        using var y = SkiaSharp.SKBitmap.Decode(b);
        int changed = 0, total = 0;
        for (int py = 0; py < x.Height; py += 8)
            for (int px = 0; px < x.Width; px += 8)
            {
                total++;
                var p = x.GetPixel(px, py);
                var q = y.GetPixel(px, py);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 40) changed++;
            }
        return changed / (double)total;
    }
}
