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

    /// <summary>The round whose serve (the third) reaches the second town rank; its celebration covers the game.</summary>
    private const int RankUpRound = 16;

    [Fact]
    public void With_a_fixed_seed_one_script_follows_the_pointer_through_the_board_the_story_step_and_the_crew_lesson_of_the_first_card_box()
    {
        if (!WindowRun.Available()) return;
        string dir = Directory.CreateTempSubdirectory("shortorder-tutorial-whole-").FullName;
        try
        {
            var shots = new List<string>();
            var firsts = new HashSet<int>();
            var script = new System.Text.StringBuilder();
            void Shot(string name)
            {
                shots.Add(Path.Combine(dir, name + ".png"));
                script.Append($"screenshot {shots[^1]}\n");
            }
            void Follow(string name, int wait = 40)
            {
                Shot(name);
                script.Append($"tap @TutorialTarget\nwait {wait}\n");
            }
            void Taps(int n) => script.Append(string.Concat(Enumerable.Repeat(Tap, n)));
            void Session(string name, params string[] args)
            {
                script.Append("wait 2\nquit\n");
                File.WriteAllText(Path.Combine(dir, name + ".txt"), script.ToString());
                var (code, output) = WindowRun.Run(dir, [.. args, "--seed", "3", "--script", Path.Combine(dir, name + ".txt")]);
                Assert.True(code == 0, $"the {name} session exited with {code}:\n{output}\n{LogTail(dir)}");
                script.Clear();
                script.Append(FirstStart.Later);
                firsts.Add(shots.Count);
            }
            void Owe(string key, string value)
            {
                string prefs = Path.Combine(dir, "data", "prefs.json");
                var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(prefs))!;
                root["strings"]![key] = value;
                File.WriteAllText(prefs, root.ToJsonString());
            }

            // The same seed makes the same spawns, so one blind round per pointer (tap it, then drag along its glide)
            // meets each lesson on the same board every run; a tap lesson ignores the drag and a merge lesson the tap.
            // After the first serve the story step's hand shows the next move towards its gold.
            script.Append(FirstStart.Accept);
            Taps(16);
            script.Append("wait 60\ntap @RankUpClose\nwait 40\ntap @StoryClose\nwait 90\n");
            for (int i = 0; i < RankUpRound; i++)
            {
                Shot($"board-{i:00}");
                script.Append("tap @TutorialTarget\nwait 30\ndrag @TutorialSource @TutorialTarget\nwait 50\n");
            }
            Follow($"board-{RankUpRound}", 30);
            script.Append("tap @RankUpClose\nwait 40\n");
            Shot($"board-{RankUpRound + 1}");
            Session("first");
            var saved = Prefs(dir);
            Assert.Equal("\"StoryStep\"", saved["CurrentTutorialStepSaveKey"]);
            Assert.Equal(["OpenKitchen", "GeneratorSpawn", "FirstMerge", "SecondMerge", "SpawnedMerge", "SpawnedMerge2", "OrderComplete"],
                JsonSerializer.Deserialize<string[]>(saved["CompletedTutorialStepsSaveKey"])!);
            Assert.Equal("2", saved["CurrentRankSaveKey"]);
            string log = File.ReadAllText(LogPath(dir));
            // The order was served through the serve lesson itself, not passed over as already done.
            Assert.Contains("[Info] Tutorial step completed: OrderComplete", log);

            // Later the player has the story step's gold (earning it is minutes of play and waiting on generators).
            Owe("ResourcesSaveKey", "{\"Gold\":20,\"Gems\":0}");
            Follow("story-1-scroll");
            Follow("story-2-complete");
            Taps(16);
            script.Append("wait 30\ntap @StoryClose\nwait 60\n");
            Shot("story-3-done");
            Session("story");
            saved = Prefs(dir);
            Assert.Equal("\"\"", saved["CurrentTutorialStepSaveKey"]);
            Assert.Equal("2", saved["StoryStepIndex"]);
            Assert.Contains("[Info] Tutorial step completed: StoryStep", File.ReadAllText(LogPath(dir)));

            // The first card box comes some story steps later; here the same player is owed one on the next start.
            Owe("PendingStaffBoxesSaveKey", "[\"StarterBox\"]");
            Follow("crew-1-staff-button");
            Follow("crew-2-open-box", 60);
            Shot("crew-3-box");
            script.Append("tap @BoxOpen\nwait 90\ntap @Card0\nwait 40\ntap @Card1\nwait 40\ntap @Card2\nwait 40\n");
            Shot("crew-4-cards");
            script.Append("tap @CardsClose\nwait 60\n");
            Follow("crew-5-staff-button");
            Follow("crew-6-card");
            Follow("crew-7-seat");
            Follow("crew-8-slot");
            Shot("crew-9-seated");
            Session("crew");
            saved = Prefs(dir);
            log = File.ReadAllText(LogPath(dir));
            foreach (var id in new[] { "CardBox", "MenuOpen", "FirstEquip", "SlotSelect" })
                Assert.Contains("[Info] Tutorial step completed: " + id, log);
            // One seat is open at level 1, so Buck's seat is behind the player.
            Assert.Contains("[Info] Tutorial step already done by the player: GemimaEquip", log);
            // The boost lesson comes only for a member with an ability to start; the box deals at random.
            if (saved["CurrentTutorialStepSaveKey"] == "\"StaffBoost\"")
            {
                Follow("crew-10-kitchen", 60);
                Follow("crew-11-boost", 60);
                Shot("crew-12-done");
                Session("boost");
                saved = Prefs(dir);
                Assert.Contains("[Info] Tutorial step completed: StaffBoost", File.ReadAllText(LogPath(dir)));
            }
            Assert.Equal("\"\"", saved["CurrentTutorialStepSaveKey"]);
            var completed = JsonSerializer.Deserialize<string[]>(saved["CompletedTutorialStepsSaveKey"])!;
            Assert.Equal(["CardBox", "MenuOpen", "FirstEquip", "SlotSelect", "GemimaEquip", "StaffBoost", "IntroEnd"], completed[8..]);
            log = File.ReadAllText(LogPath(dir));
            // Rank 2 came with the third serve, so the last word is behind the player.
            Assert.Contains("[Info] Tutorial step already done by the player: IntroEnd", log);
            Assert.DoesNotContain("[Error]", log);

            // Each pointer screen differs from the one before: the pointer moved on, the board or the screen changed.
            for (int i = 1; i < shots.Count; i++)
                if (!firsts.Contains(i))
                    Assert.True(Difference(shots[i - 1], shots[i]) > 0.005, $"{Path.GetFileName(shots[i])} looks like {Path.GetFileName(shots[i - 1])}");
        }
        finally
        {
            KeepShots(dir);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string LogPath(string dir) => Path.Combine(dir, "data", "logs", "game.log");

    private static string LogTail(string dir) =>
        File.Exists(LogPath(dir)) ? string.Join("\n", File.ReadLines(LogPath(dir)).TakeLast(12)) : "";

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
