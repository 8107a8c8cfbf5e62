using BenchmarkDotNet.Running;

namespace ShortOrder.Bench;

public static class Program
{
    /// <summary>BenchmarkDotNet benchmarks by default; "window" runs the stopwatch harnesses that need a real window.</summary>
    public static int Main(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
