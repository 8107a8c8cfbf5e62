using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The window's icon: an SVG rasterised at a few sizes off the main thread, handed to the window once ready.</summary>
/// <remarks>
/// Rasterising on the main thread would hold up the first frame while the SVG code loads; the desktop shows a
/// generic icon for the frame or two until it is set. The pictures go through the picture cache like any other.
/// </remarks>
internal sealed class WindowIcon
{
    // The sizes window managers and task bars pick from.
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    private volatile byte[][]? ready;

    /// <summary>Starts rasterising the SVG file; false when it cannot be read.</summary>
    public bool Load(string path, PictureCache? cache)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the window icon {path}: {e.Message}");
            return false;
        }
        string name = "window-icon-" + Path.GetFileNameWithoutExtension(path);
        ThreadPool.UnsafeQueueUserWorkItem(_ => ready = Rasterize(text, name, cache), null);
        return true;
    }

    /// <summary>On the main thread: sets the icon once its pictures are ready.</summary>
    public unsafe void ApplyWhenReady()
    {
        var pictures = ready;
        if (pictures == null) return;
        ready = null;
        var handles = new GCHandle[pictures.Length];
        var images = stackalloc Raylib_cs.Image[pictures.Length];
        try
        {
            for (int i = 0; i < pictures.Length; i++)
            {
                handles[i] = GCHandle.Alloc(pictures[i], GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window copies the pixels, so they may be let go at once.
            RL.SetWindowIcons(images, pictures.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }

    private static byte[][]? Rasterize(string svg, string name, PictureCache? cache)
    {
        var pictures = new byte[Sizes.Length][];
        for (int i = 0; i < Sizes.Length; i++)
        {
            int s = Sizes[i];
            var pixels = cache?.TryRead(name, svg, s, s);
            if (pixels == null)
            {
                pixels = SvgRasterizer.Rasterize(svg, s, s, name);
                if (pixels == null) return null;
                cache?.Write(name, svg, s, s, pixels);
            }
            pictures[i] = pixels;
        }
        return pictures;
    }
}
