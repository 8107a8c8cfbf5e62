using Engine;

namespace ShortOrder;

/// <summary>Chooses the window backend, or none.</summary>
public static class PlatformFactory
{
    public static IPlatform Create(CommandLineOptions options)
    {
        if (options.Headless) return new HeadlessPlatform();
        // The window backend arrives with the window issue; until then every run is headless.
        return new HeadlessPlatform();
    }
}
