using BenchmarkDotNet.Running;

namespace ShortOrder.Bench;

public static class Program
{
    /// <summary>BenchmarkDotNet benchmarks by default; "window" runs the stopwatch harnesses that need a real window.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window-ui") return UiWindowBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
