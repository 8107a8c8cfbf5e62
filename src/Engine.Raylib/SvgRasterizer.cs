using Engine.Diagnostics;
using SkiaSharp;
using Svg.Skia;

namespace Engine.Raylib;

/// <summary>Turns SVG text into straight-alpha RGBA pixels at a chosen size.</summary>
internal static class SvgRasterizer
{
    private const string WarmUpSvg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 4 4\"><circle cx=\"2\" cy=\"2\" r=\"2\" fill=\"#fff\"/></svg>";

    /// <summary>
    /// Rasterises a tiny picture on a pool thread: the first picture of a run pays a quarter of a second for loading
    /// and compiling the SVG and Skia code, which this moves off the first frame while the window opens.
    /// </summary>
    public static void WarmUpInBackground() =>
        ThreadPool.UnsafeQueueUserWorkItem(_ => Rasterize(WarmUpSvg, 4, 4, "warm-up"), null);

    /// <summary>Rasterises to width × height pixels, stretching the picture's bounds over them; null when the SVG is unreadable.</summary>
    public static byte[]? Rasterize(string svgText, int width, int height, string name)
    {
        try
        {
            using var svg = new SKSvg();
            var picture = svg.FromSvg(svgText);
            if (picture == null) { Log.Warning($"Unreadable SVG {name}: showing a placeholder."); return null; }
            var bounds = picture.CullRect;
            if (bounds.Width <= 0 || bounds.Height <= 0) return null;
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
            var pixels = new byte[width * height * 4];
            var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    if (!surface.ReadPixels(straight, (IntPtr)p, width * 4, 0, 0)) return null;
                }
            }
            return pixels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Could not rasterise SVG {name}: {e.Message}");
            return null;
        }
    }
}
