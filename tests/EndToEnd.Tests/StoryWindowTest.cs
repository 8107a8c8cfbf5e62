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
        using var folder = WindowFolder.Create("story");
        if (folder == null) return;
        using var killed = WindowFolder.Create("story-kill")!;
        string before = folder.PathOf("before.png"), talking = folder.PathOf("talking.png"), after = folder.PathOf("after.png");
        folder.WritePrefs(PreparedPrefs());
        folder.Play(FirstStart.Later + $"""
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
        var saved = folder.SavedStrings();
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
        killed.WritePrefs(PreparedPrefs());
        string kill = killed.PathOf("kill.txt");
        File.WriteAllText(kill, FirstStart.Later + $"""
            wait 30
            tap @StoryButton
            wait 30
            tap @StoryComplete
            wait 30
            {Taps(2)}
            wait 100000
            """);
        using (var p = WindowRun.Launch(killed.Dir, "--script", kill))
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(90) && !ShowsStep(killed)) Thread.Sleep(200);
            Thread.Sleep(500);
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        var dead = killed.SavedStrings();
        Assert.Equal(StepId, JsonSerializer.Deserialize<string>(dead[StoryManager.CurrentStepIdSaveKey]));
        int progress = JsonSerializer.Deserialize<int>(dead[StoryManager.StepProgressSaveKey]);
        Assert.InRange(progress, 1, 2);

        string resumed = killed.PathOf("resumed.png");
        killed.Play(FirstStart.Later + $"""
            wait 30
            screenshot {resumed}
            {Taps(16)}
            wait 60
            tap @StoryClose
            wait 150
            quit
            """);
        var again = killed.SavedStrings();
        Assert.Equal(2, JsonSerializer.Deserialize<int>(again[StoryManager.StepIndexSaveKey]));
        Assert.Equal(1, JsonSerializer.Deserialize<int[]>(again["UpgradeLevelsSaveKey"])![CounterTop]);
        using var paidOnce = JsonDocument.Parse(again["ResourcesSaveKey"]);
        // Paid once: the cost left, the step's own rewards hold no gold.
        Assert.Equal(StartGold - Cost(), paidOnce.RootElement.GetProperty("Gold").GetDouble());
    }

    /// <summary>The step's cost as the shipped catalogue has it.</summary>
    private static double Cost()
    {
        string root = Engine.Core.Resources.FindContentRoot(AppContext.BaseDirectory)!;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "data", "Tables", "Story", "StoryMeta.json")));
        return doc.RootElement.GetProperty("data").EnumerateArray().First(e => e.GetProperty("stepID").GetString() == StepId).GetProperty("cost").GetDouble();
    }

    /// <summary>A player past the prologue with consent given and gold for the next step.</summary>
    private static string PreparedPrefs()
    {
        var strings = new Dictionary<string, string>
        {
            ["GDPRHasGivenConsentSaveKey"] = "true",
            ["AppTrackingHasRequestedAuthorization"] = "true",
            [StoryManager.StepIndexSaveKey] = "1",
            ["ResourcesSaveKey"] = $"{{\"Gold\":{StartGold},\"Gems\":0}}",
        };
        return JsonSerializer.Serialize(new { strings, ints = new { }, floats = new { } });
    }

    private static bool ShowsStep(WindowFolder folder)
    {
        try
        {
            var p = folder.SavedStrings();
            return p.TryGetValue(StoryManager.CurrentStepIdSaveKey, out var id) && id.Contains(StepId, StringComparison.Ordinal)
                && p.TryGetValue(StoryManager.StepProgressSaveKey, out var n) && n != "0";
        }
        catch (Exception e) when (e is IOException or JsonException or Xunit.Sdk.XunitException) { return false; }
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
