using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace ShortOrder.Bench;

/// <summary>
/// Kill -9 at random moments: the bot plays at the wall clock's pace and prints its orders served, gold and play time;
/// the process is killed at a random moment, and the saved counters are compared with the last ones printed. The
/// play lost is the time from the first order the save does not hold to the kill. Goal: at most 5 s in every trial,
/// and no unreadable save. Arguments: [trials] [seed] [workers] [longest seconds before the kill].
/// </summary>
public static class KillTrialHarness
{
    public const double GoalSeconds = 5;

    private sealed record Line(int Orders, double Gold, double Play);

    private sealed record Trial(int Index, double KillAfter, int SavedOrders, int LoggedOrders, double Lost, bool Unreadable, string Note);

    public static int Run(string[] args)
    {
        int trials = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 40;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        int workers = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 4;
        double longest = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 25;
        var random = new Random(seed);
        var plan = Enumerable.Range(0, trials).Select(i => (i, after: 4 + random.NextDouble() * (longest - 4), botSeed: random.Next(1, 1000))).ToList();
        var results = new System.Collections.Concurrent.ConcurrentBag<Trial>();
        Parallel.ForEach(plan, new ParallelOptions { MaxDegreeOfParallelism = workers }, p => results.Add(One(p.i, p.after, p.botSeed)));

        var list = results.OrderBy(t => t.Index).ToList();
        var lost = list.Select(t => t.Lost).Order().ToList();
        int unreadable = list.Count(t => t.Unreadable);
        int over = list.Count(t => t.Lost > GoalSeconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kill trials {list.Count}: unreadable saves {unreadable}, over {GoalSeconds:0} s lost {over}; play lost median {lost[lost.Count / 2]:0.00} s, 90th {lost[(int)(lost.Count * 0.9)]:0.00} s, most {lost[^1]:0.00} s"));
        Console.WriteLine($"trials that lost any order: {list.Count(t => t.LoggedOrders > t.SavedOrders)}; orders lost at most {list.Max(t => t.LoggedOrders - t.SavedOrders)}");
        foreach (var t in list.Where(t => t.Unreadable || t.Lost > GoalSeconds || t.Note.Length > 0).Take(10))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  trial {t.Index} killed after {t.KillAfter:0.0} s: saved {t.SavedOrders}, logged {t.LoggedOrders}, lost {t.Lost:0.00} s {t.Note}"));
        return unreadable + over == 0 ? 0 : 1;
    }

    private static Trial One(int index, double killAfter, int botSeed)
    {
        string dir = Directory.CreateTempSubdirectory("shortorder-kill-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "ShortOrder.dll"), "--data-dir", dir, "--bot", "100000000", "--seed", botSeed.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            psi.Environment[ShortOrder.Bot.ProgressTrace.Variable] = "1";
            var lines = new List<Line>();
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null || !e.Data.StartsWith("progress ", StringComparison.Ordinal)) return;
                var parts = e.Data.Split(' ');
                var line = new Line(int.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture));
                lock (lines) lines.Add(line);
            };
            p.BeginOutputReadLine();
            Thread.Sleep(TimeSpan.FromSeconds(killAfter));
            // SIGKILL: nothing in the process runs after this, as with a crash or a pulled plug.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Line[] seen;
            lock (lines) seen = lines.ToArray();
            if (seen.Length == 0) return new Trial(index, killAfter, 0, 0, 0, false, "(killed before play began)");

            int saved;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
                string count = doc.RootElement.GetProperty("strings").TryGetProperty("CompletedOrderCountSaveKey", out var c) ? c.GetString() ?? "0" : "0";
                saved = int.Parse(count, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or JsonException or FormatException or KeyNotFoundException)
            {
                return new Trial(index, killAfter, -1, seen[^1].Orders, 0, !File.Exists(Path.Combine(dir, "prefs.json")) ? false : true, "(" + e.GetType().Name + ")");
            }
            var last = seen[^1];
            double lost = 0;
            if (last.Orders > saved)
            {
                // The first line past the saved count is when the unsaved play began.
                var firstUnsaved = seen.First(l => l.Orders > saved);
                // The trace prints at least twice a second: the kill may come up to half a second after the last line.
                lost = last.Play + 0.5 - firstUnsaved.Play;
            }
            string note = saved > last.Orders ? "(saved more than printed: the print was cut by the kill)" : "";
            return new Trial(index, killAfter, saved, last.Orders, lost, false, note);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
