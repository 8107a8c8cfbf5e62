/*
 * Prepares a save as JSON, plays a script against it in the real window, then reads the program's
 * own save back to see what was claimed. PreparedPrefs and Script are public and static and take
 * what varies, the clock and the screenshot folder, as arguments. The control names, board cells
 * and waits in the script depend on the prepared save, so a change to one may need a change to the
 * other.
 */
using System.Text.Json;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>
/// The real program in a window, from a save whose first start was yesterday and whose day has a merge task one merge
/// short: a script claims the daily reward, merges two buns, claims the finished task and quits.
/// </summary>
public class DailyWindowTest
{
    /// <summary>A prepared save: the daily reward's first claim is today, and the day's first task wants one more merge.</summary>
    public static string PreparedPrefs(DateTime now)
    {
        // The date is taken once from the given time, so the claim date and the task date below
        // agree even if midnight passes meanwhile.
        var today = now.Date;
        string daily = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["DinerDailyReward"] = new { collectStreak = 0, nextClaimDate = Date(today) },
        });
        string tasks = JsonSerializer.Serialize(new
        {
            AchievementClaimHistory = new Dictionary<string, bool[]>(),
            DailyRewards = new[] { new { RewardType = "Gold", RewardAmount = 20.0 }, new { RewardType = "Gems", RewardAmount = 8.0 } },
            CurrentRepeatables = new[]
            {
                new { RepeatableID = "MergeTotal", Progress = 9.0, RewardType = "Gold", Difficulty = 1, Claimed = false },
                new { RepeatableID = "ServeCustomers", Progress = 0.0, RewardType = "Gems", Difficulty = 1, Claimed = false },
                new { RepeatableID = "MergeBurger", Progress = 0.0, RewardType = "Gold", Difficulty = 1, Claimed = false },
            },
            PreviousDate = Date(now.AddMinutes(-5) < today ? today : now.AddMinutes(-5)),
            DailyRewardsClaimed = false,
        });
        // The preference file keeps these values as strings, so the two documents serialized above
        // are embedded as text and serialized a second time here. The stored story step puts the
        // player past the prologue, which would otherwise cover the screen.
        return JsonSerializer.Serialize(new { strings = new Dictionary<string, string> { ["DailyRewardSaveStates"] = daily, ["AchievementsDataSaveKey"] = tasks, [Narrative.StoryManager.StepIndexSaveKey] = "1" }, ints = new { }, floats = new { } });
    }

    /// <summary>
    /// Dates are saved as separate number fields, down to the second, rather than as one text.
    /// </summary>
    private static object Date(DateTime d) => new { year = d.Year, month = d.Month, day = d.Day, hour = d.Hour, minute = d.Minute, second = d.Second };

    /// <summary>The script; screenshots go to <paramref name="shots"/>.</summary>
    public static string Script(string shots) => FirstStart.Accept + $"""
        wait 30
        tap @DailyButton
        wait 30
        screenshot {Path.Combine(shots, "daily-ready.png")}
        tap @DailyClaim
        wait 60
        screenshot {Path.Combine(shots, "daily-claimed.png")}
        tap @DailyClose
        wait 10
        tap @KitchenButton
        wait 10
        drag @Cell24 @Cell38 20
        wait 30
        tap @DinerButton
        wait 10
        tap @TasksButton
        wait 30
        screenshot {Path.Combine(shots, "task-ready.png")}
        tap @TaskClaim0
        wait 60
        screenshot {Path.Combine(shots, "task-claimed.png")}
        tap @TasksClose
        wait 5
        quit
        """;

    [Fact]
    public void From_yesterdays_save_the_reward_is_claimed_and_a_task_finished_by_a_merge_is_claimed()
    {
        using var folder = WindowFolder.Create("daily");
        // With no folder to play in, the test ends here and passes without having checked
        // anything.
        if (folder == null) return;
        folder.WritePrefs(PreparedPrefs(DateTime.Now));
        folder.Play(Script(folder.Dir), "--seed", "7");

        var strings = folder.SavedStrings();
        using var daily = JsonDocument.Parse(strings["DailyRewardSaveStates"]);
        var state = daily.RootElement.GetProperty("DinerDailyReward");
        Assert.Equal(1, state.GetProperty("collectStreak").GetInt32());
        // Claiming moves the next claim to tomorrow. AddDays carries over the month's end, so on
        // the 31st the expected day is 1.
        Assert.Equal(DateTime.Now.Date.AddDays(1).Day, state.GetProperty("nextClaimDate").GetProperty("day").GetInt32());
        using var tasks = JsonDocument.Parse(strings["AchievementsDataSaveKey"]);
        var first = tasks.RootElement.GetProperty("CurrentRepeatables")[0];
        Assert.Equal("MergeTotal", first.GetProperty("RepeatableID").GetString());
        Assert.True(first.GetProperty("Claimed").GetBoolean());
        // The first day's 50 gold and the task's 5.
        using var gold = JsonDocument.Parse(strings["ResourcesSaveKey"]);
        Assert.Equal(55, gold.RootElement.GetProperty("Gold").GetDouble());

        foreach (var shot in new[] { "daily-ready", "daily-claimed", "task-ready", "task-claimed" })
        {
            // Decode gives null for a file that is missing or is no image, so this shows that the
            // script reached each of its four screenshots.
            using var bitmap = SKBitmap.Decode(folder.PathOf(shot + ".png"));
            Assert.NotNull(bitmap);
        }
    }
}
