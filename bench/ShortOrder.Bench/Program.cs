/*
 * Dispatches on the exact, case-sensitive first argument: a matching harness gets the arguments
 * after its name and its result becomes the process exit code, while everything else goes to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace ShortOrder.Bench;

public static class Program
{
    /// <summary>BenchmarkDotNet benchmarks by default; "bot", "window-ui", "window-frame", "diner-frame", "cold-start", "save-all", "save-fuzz", "kill-trials" and "window-soak" run stopwatch harnesses of our own.</summary>
    public static int Main(string[] args)
    {
        // The length test comes first so that an empty command line never indexes args[0].
        // "save-fuzz 100 5" reaches its harness as "100" and "5".
        if (args.Length > 0 && args[0] == "bot") return BotHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "window-ui") return UiWindowBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "window-frame") return WindowFrameHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "diner-frame") return DinerFrameHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "cold-start") return ColdStartHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "save-all") return SaveAllBench.RunQuick(args[1..]);
        if (args.Length > 0 && args[0] == "save-fuzz") return SaveFuzzHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "window-soak") return WindowSoakHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "kill-trials") return KillTrialHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "player-soak") return PlayerSoakHarness.Run(args[1..]);
        // A first argument that matched nothing stays in args, since BenchmarkDotNet parses its
        // own filters and options from them.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
