using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using ShortOrder.Bot;

namespace ShortOrder.Bench;

/// <summary>
/// The bot on the real game scene, headless. Targets: at least 100,000 actions per second, and the managed memory after
/// the run within 10% of the memory after its first 10,000 actions.
/// </summary>
public static class BotHarness
{
    public const int WarmActions = 10_000;
    public const int Actions = 100_000;

    public static int Run(string[] args)
    {
        // Arguments: [actions] [seed] [describe]; "describe" prints the board and orders at the end.
        int actions = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : Actions;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        bool describe = args.Length > 2;
        Log.ConsoleEnabled = false;
        using var log = Log.Capture();
        string dir = Directory.CreateTempSubdirectory("shortorder-bot-bench-").FullName;
        try
        {
            var bot = GameBot.Start(dir, seed);
            var warm = bot.Play(Math.Min(WarmActions, actions));
            long warmBytes = Settled();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            double cpu = ThreadCpuSeconds();
            var end = bot.Play(actions - warm.Actions);
            cpu = ThreadCpuSeconds() - cpu;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            long endBytes = Settled();

            Console.WriteLine("first " + warm);
            Console.WriteLine("all   " + end);
            Console.WriteLine("mix   " + bot.FeatureMix());
            // From the process's start: the runtime, the scene's build and the first start count too.
            using (var self = System.Diagnostics.Process.GetCurrentProcess())
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "whole process so far: {0:0.000} s, {1:0} actions per second",
                    (DateTime.Now - self.StartTime).TotalSeconds, end.Actions / (DateTime.Now - self.StartTime).TotalSeconds));
            double rest = end.WallSeconds - warm.WallSeconds;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "after the first {0}: {1:0} actions per second",
                warm.Actions, rest > 0 ? (end.Actions - warm.Actions) / rest : 0));
            // On a busy machine wall time waits for a core; the thread's own processor time does not.
            if (cpu > 0)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "after the first {0}: {1:0} actions per second of the bot thread's processor time",
                    warm.Actions, (end.Actions - warm.Actions) / cpu));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "allocated after the first {0}: {1:0} bytes per action",
                warm.Actions, end.Actions > warm.Actions ? allocated / (double)(end.Actions - warm.Actions) : 0));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "memory: {0:0.0} MB after {1} actions, {2:0.0} MB after {3} ({4:+0.0;-0.0}%)",
                warmBytes / 1e6, warm.Actions, endBytes / 1e6, end.Actions, 100.0 * (endBytes - warmBytes) / warmBytes));
            foreach (var phase in Enum.GetValues<BotPhase>())
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-11} {1,8:0.000} s {2,12:0} bytes", phase, bot.SecondsIn(phase), bot.BytesIn(phase)));
            if (describe)
            {
                Console.WriteLine(bot.DescribeState());
                int all = GameObject.FindObjectsOfType<VisualTimer>(true).Count, active = GameObject.FindObjectsOfType<VisualTimer>(false).Count;
                Console.WriteLine($"visual timers {all}, active {active}; objects {GameObject.FindObjectsOfType<Transform>(true).Count}");
            }
            int errors = 0;
            foreach (var e in log.Entries) if (e.Level == LogLevel.Error) { errors++; if (errors <= 5) Console.WriteLine("error: " + e.Message); }
            Console.WriteLine($"log: {log.Entries.Count} lines, {errors} errors");
            var lines = new Dictionary<string, int>();
            foreach (var e in log.Entries) lines[e.Message] = lines.GetValueOrDefault(e.Message) + 1;
            foreach (var (message, n) in lines.OrderByDescending(p => p.Value).Take(5)) Console.WriteLine($"  {n,6} × {message}");
            bool fast = end.ActionsPerSecond >= 100_000;
            bool flat = endBytes <= warmBytes * 1.1;
            Console.WriteLine($"targets: speed {(fast ? "met" : "MISSED")}, memory {(flat ? "met" : "MISSED")}{(end.Stuck ? ", STUCK" : "")}");
            return end.Stuck || errors > 0 ? 1 : 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>User and system time of the calling thread (Linux), 0 where it cannot be read.</summary>
    private static double ThreadCpuSeconds()
    {
        try
        {
            string stat = File.ReadAllText("/proc/thread-self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Fields 14 and 15 of the record (utime, stime), counted after the command name, in clock ticks of 1/100 s.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
