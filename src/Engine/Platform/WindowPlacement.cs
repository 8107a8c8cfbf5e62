namespace Engine.Platform;

/// <summary>Where a window opens: a stored size and place kept on the monitor, and the smallest size still legible.</summary>
public static class WindowPlacement
{
    /// <summary>A rectangle of the desktop in pixels: a window's place and size, or a monitor's.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>
    /// The stored window made to fit the monitor: no larger than it and wholly on it, moved rather than shrunk where
    /// only its place is off; never smaller than the minimum the monitor can hold.
    /// </summary>
    public static Area Fit(Area stored, Area monitor, int minWidth, int minHeight)
    {
        int w = Math.Clamp(stored.Width, Math.Min(minWidth, monitor.Width), monitor.Width);
        int h = Math.Clamp(stored.Height, Math.Min(minHeight, monitor.Height), monitor.Height);
        int x = Math.Clamp(stored.X, monitor.X, monitor.X + monitor.Width - w);
        int y = Math.Clamp(stored.Y, monitor.Y, monitor.Y + monitor.Height - h);
        return new Area(x, y, w, h);
    }

    /// <summary>
    /// The smallest window in which text of <paramref name="smallestText"/> reference pixels is drawn at least
    /// <paramref name="legiblePixels"/> high, the reference space being letterboxed into the window.
    /// </summary>
    public static (int width, int height) MinimumSize(float smallestText, float legiblePixels, float referenceWidth, float referenceHeight)
    {
        float scale = legiblePixels / smallestText;
        return ((int)MathF.Ceiling(referenceWidth * scale), (int)MathF.Ceiling(referenceHeight * scale));
    }
}
