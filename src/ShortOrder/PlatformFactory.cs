using Engine.Core;
using Engine.Platform;
using Engine.Raylib;
using Engine.Rendering;

namespace ShortOrder;

/// <summary>Chooses the window backend, or none, and teaches the resources to load art and fonts.</summary>
public static class PlatformFactory
{
    // The smallest text the screen draws (badges, shrunk labels), in reference pixels, and the least it may be on screen.
    private const float SmallestText = 22f;
    private const float LegiblePixels = 11f;

    public static IPlatform Create(CommandLineOptions options)
    {
        // Run from a build folder before the content folder has its data, the fonts still have to be found.
        if (!Directory.Exists(Path.Combine(Resources.ContentRoot, "fonts")) && FindFonts(AppContext.BaseDirectory) is string root) Resources.ContentRoot = root;
        RenderingAssets.Register();
        if (options.Headless) return new HeadlessPlatform();
        var (minWidth, minHeight) = WindowPlacement.MinimumSize(SmallestText, LegiblePixels, Screen.GameLayout.Width, Screen.GameLayout.Height);
        return new RaylibPlatform(new WindowOptions
        {
            MinWidth = minWidth,
            MinHeight = minHeight,
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            SizeGiven = options.WindowSizeGiven,
            PictureCacheFolder = PictureCache.DefaultFolder("ShortOrder"),
        });
    }

    private static string? FindFonts(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "fonts"))) return Path.Combine(dir.FullName, "content");
        return null;
    }
}
