using SkiaSharp;
using Svg.Skia;

namespace Engine.Raylib;

/// <summary>Turns SVG text into straight-alpha RGBA pixels at a chosen size.</summary>
internal static class SvgRasterizer
{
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
