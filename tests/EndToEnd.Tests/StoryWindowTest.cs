using System.Diagnostics;
using System.Text.Json;
using Narrative;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>
/// The story in the real program: from a save with gold enough, a script pays the counter's step, taps through its
/// conversation and the counter is raised; a second game is killed mid-conversation and its restart goes on from the
/// same bubble without paying again.
/// </summary>
public class StoryWindowTest
{
    private const string StepId = "PolishTheCounter";
    private const double StartGold = 100;
    private const int CounterTop = 6;
    // Taps land on the diner's sky, where nothing else answers them.
    private const string Tap = "tap 540,260\nwait 12\n";

    private static string Taps(int n) => string.Concat(Enumerable.Repeat(Tap, n));

    [Fact]
    public void A_paid_step_raises_the_counter_and_a_kill_in_its_conversation_resumes_without_paying_again()
    {
        if (!WindowRun.Available()) return;
        string dir = Directory.CreateTempSubdirectory("shortorder-story-").FullName;
        string killed = Directory.CreateTempSubdirectory("shortorder-story-kill-").FullName;
        try
        {
            string before = Path.Combine(dir, "before.png"), talking = Path.Combine(dir, "talking.png"), after = Path.Combine(dir, "after.png");
            Prepare(dir);
            File.WriteAllText(Path.Combine(dir, "play.txt"), FirstStart.Later + $"""
                wait 30
                screenshot {before}
                tap @StoryButton
                wait 30
                tap @StoryComplete
                wait 40
                screenshot {talking}
                {Taps(16)}
                wait 60
                tap @StoryClose
                wait 90
                screenshot {after}
                wait 150
                quit
                """);
            var (code, output) = WindowRun.Run(dir, "--script", Path.Combine(dir, "play.txt"));
            Assert.True(code == 0, $"the run exited with {code}:\n{output}");
            var saved = Prefs(dir);
            Assert.Equal(2, JsonSerializer.Deserialize<int>(saved[StoryManager.StepIndexSaveKey]));
            Assert.Equal("", JsonSerializer.Deserialize<string>(saved[StoryManager.CurrentStepIdSaveKey]));
            Assert.Equal(1, JsonSerializer.Deserialize<int[]>(saved["UpgradeLevelsSaveKey"])![CounterTop]);
            using (var gold = JsonDocument.Parse(saved["ResourcesSaveKey"])) Assert.True(gold.RootElement.GetProperty("Gold").GetDouble() < StartGold);
            // The diner looks different once the counter is patched and the camera has come to it.
            using (var a = SKBitmap.Decode(before))
            using (var b = SKBitmap.Decode(after))
                Assert.True(Difference(a, b) > 0.05, "the diner looks the same after the step");
            using (var t = SKBitmap.Decode(talking))
                Assert.True(Difference(t, SKBitmap.Decode(before)) > 0.05, "no conversation shows");

            // Killed while the conversation runs: the debounced save has kept the paid, open step.
            Prepare(killed);
            File.WriteAllText(Path.Combine(killed, "kill.txt"), FirstStart.Later + $"""
                wait 30
                tap @StoryButton
                wait 30
                tap @StoryComplete
                wait 30
                {Taps(2)}
                wait 100000
                """);
            using (var p = WindowRun.Launch(killed, "--script", Path.Combine(killed, "kill.txt")))
            {
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed < TimeSpan.FromSeconds(90) && !ShowsStep(killed)) Thread.Sleep(200);
                Thread.Sleep(500);
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            var dead = Prefs(killed);
            Assert.Equal(StepId, JsonSerializer.Deserialize<string>(dead[StoryManager.CurrentStepIdSaveKey]));
            int progress = JsonSerializer.Deserialize<int>(dead[StoryManager.StepProgressSaveKey]);
            Assert.InRange(progress, 1, 2);

            string resumed = Path.Combine(killed, "resumed.png");
            File.WriteAllText(Path.Combine(killed, "again.txt"), FirstStart.Later + $"""
                wait 30
                screenshot {resumed}
                {Taps(16)}
                wait 60
                tap @StoryClose
                wait 150
                quit
                """);
            (code, output) = WindowRun.Run(killed, "--script", Path.Combine(killed, "again.txt"));
            Assert.True(code == 0, $"the restart exited with {code}:\n{output}");
            var again = Prefs(killed);
            Assert.Equal(2, JsonSerializer.Deserialize<int>(again[StoryManager.StepIndexSaveKey]));
            Assert.Equal(1, JsonSerializer.Deserialize<int[]>(again["UpgradeLevelsSaveKey"])![CounterTop]);
            using var paidOnce = JsonDocument.Parse(again["ResourcesSaveKey"]);
            // Paid once: the cost left, the step's own rewards hold no gold.
            Assert.Equal(StartGold - Cost(), paidOnce.RootElement.GetProperty("Gold").GetDouble());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            try { Directory.Delete(killed, true); } catch (IOException) { }
        }
    }

    /// <summary>The step's cost as the shipped catalogue has it.</summary>
    private static double Cost()
    {
        string root = Engine.Core.Resources.FindContentRoot(AppContext.BaseDirectory)!;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "data", "Tables", "Story", "StoryMeta.json")));
        return doc.RootElement.GetProperty("data").EnumerateArray().First(e => e.GetProperty("stepID").GetString() == StepId).GetProperty("cost").GetDouble();
    }

    /// <summary>A player past the prologue with consent given and gold for the next step.</summary>
    private static void Prepare(string dir)
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var strings = new Dictionary<string, string>
        {
            ["GDPRHasGivenConsentSaveKey"] = "true",
            ["AppTrackingHasRequestedAuthorization"] = "true",
            [StoryManager.StepIndexSaveKey] = "1",
            ["ResourcesSaveKey"] = $"{{\"Gold\":{StartGold},\"Gems\":0}}",
        };
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(new { strings, ints = new { }, floats = new { } }));
    }

    private static bool ShowsStep(string dir)
    {
        try
        {
            var p = Prefs(dir);
            return p.TryGetValue(StoryManager.CurrentStepIdSaveKey, out var id) && id.Contains(StepId, StringComparison.Ordinal)
                && p.TryGetValue(StoryManager.StepProgressSaveKey, out var n) && n != "0";
        }
        catch (Exception e) when (e is IOException or JsonException or Xunit.Sdk.XunitException) { return false; }
    }

    private static Dictionary<string, string> Prefs(string dir)
    {
        string path = Path.Combine(dir, "data", "prefs.json");
        Assert.True(File.Exists(path), $"no {path}");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var values = new Dictionary<string, string>();
        foreach (var p in doc.RootElement.GetProperty("strings").EnumerateObject()) values[p.Name] = p.Value.GetString()!;
        return values;
    }

    /// <summary>The share of sampled pixels that differ clearly between two shots.</summary>
    private static double Difference(SKBitmap a, SKBitmap b)
    {
        int differ = 0, total = 0;
        for (int y = 0; y < a.Height; y += 8)
            for (int x = 0; x < a.Width; x += 8)
            {
                total++;
                if (!WindowRun.Near(a.GetPixel(x, y), b.GetPixel(x, y))) differ++;
            }
        return differ / (double)total;
    }
}
