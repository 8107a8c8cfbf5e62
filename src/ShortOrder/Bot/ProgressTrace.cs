using System.Diagnostics;
using System.Globalization;

namespace ShortOrder.Bot;

/// <summary>
/// For crash trials: with SHORTORDER_BOT_TRACE=1 the bot plays at the pace of the wall clock (a second of play takes a
/// second) and prints "progress ORDERS GOLD PLAYSECONDS" whenever the orders served change and twice a second, so a
/// harness that kills the process can compare what was saved with what was played last.
/// </summary>
public sealed class ProgressTrace
{
    public const string Variable = "SHORTORDER_BOT_TRACE";

    private readonly Stopwatch wall = Stopwatch.StartNew();
    private int lastOrders = -1;
    private double lastPrinted = double.NegativeInfinity;

    /// <summary>The trace when the variable asks for one; null otherwise, so normal runs pay nothing.</summary>
    public static ProgressTrace? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) == "1" ? new ProgressTrace() : null;

    public void After(GameBot bot)
    {
        double play = Engine.Core.Time.UnscaledElapsed;
        double ahead = play - wall.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        int orders = bot.CompletedOrders;
        if (orders == lastOrders && play - lastPrinted < 0.5) return;
        lastOrders = orders;
        lastPrinted = play;
        double gold = ResourceManager.Instance?.GetAmount(Resource.Gold) ?? 0;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"progress {orders} {gold:R} {play:0.000}"));
        Console.Out.Flush();
    }
}
