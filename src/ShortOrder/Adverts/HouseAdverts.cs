using Zarn.Adverts;

namespace ShortOrder.Adverts;

/// <summary>How this program's house adverts run, from the command line; each run of the game gets a fresh service.</summary>
public static class HouseAdverts
{
    /// <summary>Share of loads that fail in ordinary play, so the retries are exercised where players are.</summary>
    public const double DefaultFailChance = 0.1;

    public static HouseAdvertService.Timings Timings { get; set; } = HouseAdvertService.Timings.Real;
    public static double FailChance { get; set; } = DefaultFailChance;
    public static int Seed { get; set; } = 9;

    /// <summary>The command line's part: scripted runs never fail a load unless asked, and may ask for short adverts.</summary>
    public static void Configure(CommandLineOptions options)
    {
        bool scripted = options.Script != null || options.Frames > 0;
        Timings = options.ShortAdverts ? HouseAdvertService.Timings.Short : HouseAdvertService.Timings.Real;
        FailChance = options.AdvertFailures ?? (scripted ? 0 : DefaultFailChance);
        Seed = options.Seed ?? 9;
    }

    /// <summary>The service first, then the advert framework, which finds its platform and waits for consent.</summary>
    public static IEnumerable<(string name, Action hook)> Hooks()
    {
        yield return ("HouseAdverts.Install", Install);
        yield return ("AdvertManager.Initialize", AdvertManager.Initialize);
    }

    /// <summary>Start-up hook: installs the service before the advert framework looks for its platform.</summary>
    public static void Install() => VideoAdsSdk.Current = new HouseAdvertService(Timings, FailChance, Seed);
}
