using Engine;
using Engine.Raylib;

namespace ShortOrder;

/// <summary>Chooses the window backend, or none, and teaches the resources to load art and fonts.</summary>
public static class PlatformFactory
{
    public static IPlatform Create(CommandLineOptions options)
    {
        // Run from a build folder before the content folder has its data, the fonts still have to be found.
        if (!Directory.Exists(Path.Combine(Resources.ContentRoot, "fonts")) && FindFonts(AppContext.BaseDirectory) is string root) Resources.ContentRoot = root;
        RenderingAssets.Register();
        if (options.Headless) return new HeadlessPlatform();
        return new RaylibPlatform(new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            SizeGiven = options.WindowSizeGiven,
        });
    }

    private static string? FindFonts(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "fonts"))) return Path.Combine(dir.FullName, "content");
        return null;
    }
}
