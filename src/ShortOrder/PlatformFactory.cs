using Engine.Core;
using Engine.Platform;
using Engine.Raylib;
using Engine.Rendering;

namespace ShortOrder;

/// <summary>Chooses the window backend, or none, and teaches the resources to load art and fonts.</summary>
public static class PlatformFactory
{
    /// <summary>The least that the smallest text may be on screen at full interface size; the smallest interface size takes a fifth off.</summary>
    public const float LegiblePixels = 12f;

    /// <summary>The smallest window, in which the smallest text is <see cref="LegiblePixels"/> high.</summary>
    public static (int Width, int Height) MinimumWindow =>
        WindowPlacement.MinimumSize(Screen.GameLayout.SmallestText, LegiblePixels, Screen.GameLayout.Width, Screen.GameLayout.Height);

    public static IPlatform Create(CommandLineOptions options)
    {
        // Run from a build folder before the content folder has its data, the fonts still have to be found.
        if (!Directory.Exists(Path.Combine(Resources.ContentRoot, "fonts")) && FindFonts(AppContext.BaseDirectory) is string root) Resources.ContentRoot = root;
        RenderingAssets.Register();
        if (options.Headless) return new HeadlessPlatform();
        var (minWidth, minHeight) = MinimumWindow;
        var window = new RaylibPlatform(new WindowOptions
        {
            MinWidth = minWidth,
            MinHeight = minHeight,
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            SizeGiven = options.WindowSizeGiven,
            PictureCacheFolder = PictureCache.DefaultFolder("ShortOrder"),
        });
        window.FirstPresented = StartupProbe.FirstFrameShown;
        window.SetIcon(Path.Combine(Resources.ContentRoot, "icon", "short-order.svg"));
        return window;
    }

    private static string? FindFonts(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "fonts"))) return Path.Combine(dir.FullName, "content");
        return null;
    }
}
