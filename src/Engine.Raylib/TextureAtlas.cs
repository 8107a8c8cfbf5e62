using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The texture a place is drawn from; an atlas page's is swapped for a taller one as the page fills.</summary>
internal sealed class TextureSlot
{
    public Texture2D Texture;
}

/// <summary>A place in an atlas page (or a texture of its own).</summary>
internal readonly record struct AtlasRegion(TextureSlot Slot, Rectangle Rect)
{
    public Texture2D Texture => Slot.Texture;
}

/// <summary>Packs small pictures (rasterised SVGs, glyphs, the white square) into shared 2048-wide pages by shelves.</summary>
/// <remarks>Drawing from one texture keeps a frame in few draw calls: every texture change splits raylib's batch, and
/// under a software renderer each split batch costs a stall before the swap.
/// A page's texture is only as tall as its shelves need, in powers of two from <see cref="FirstHeight"/> up to
/// <see cref="PageSize"/>: a software renderer keeps every texel of a texture in memory, and a small window's pictures
/// fill a few hundred rows of a page. A taller texture takes the rows already packed by a copy on the GPU, so every
/// place keeps its position and the texel a coordinate reaches; the shorter one is released after the frame that may
/// still draw from it.</remarks>
internal sealed partial class TextureAtlas
{
    public const int PageSize = 2048;
    public const int FirstHeight = 256;
    public const int MaxEntry = 512;
    private const int Pad = 2;
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    private sealed class Page
    {
        public readonly TextureSlot Slot = new();
        public int X, ShelfY, ShelfHeight;
    }

    private readonly List<Page> pages = new();
    private readonly List<Texture2D> retired = new();

    public int PageCount => pages.Count;

    /// <summary>Bytes the pages' textures hold now.</summary>
    public long Bytes
    {
        get
        {
            long sum = 0;
            foreach (var p in pages) sum += (long)p.Slot.Texture.Width * p.Slot.Texture.Height * 4;
            return sum;
        }
    }

    /// <summary>Copies straight-alpha RGBA pixels into a page; false when too large for one.</summary>
    public unsafe bool TryAdd(int width, int height, ReadOnlySpan<byte> rgba, out AtlasRegion region)
    {
        region = default;
        if (width <= 0 || height <= 0 || width > MaxEntry || height > MaxEntry) return false;
        var page = Find(width + Pad, height + Pad, out int x, out int y);
        var rect = new Rectangle(x, y, width, height);
        fixed (byte* p = rgba) RL.UpdateTextureRec(page.Slot.Texture, rect, p);
        region = new AtlasRegion(page.Slot, rect);
        return true;
    }

    /// <summary>Releases the textures pages grew out of; call once no batch still draws from them.</summary>
    public void ReleaseRetired()
    {
        foreach (var t in retired) RL.UnloadTexture(t);
        retired.Clear();
    }

    public void Unload()
    {
        ReleaseRetired();
        foreach (var p in pages) RL.UnloadTexture(p.Slot.Texture);
        pages.Clear();
    }

    private Page Find(int w, int h, out int x, out int y)
    {
        Page? page = null;
        x = y = 0;
        for (int i = 0; i < pages.Count && page == null; i++)
            if (Fit(pages[i], w, h, out x, out y)) page = pages[i];
        if (page == null)
        {
            page = new Page();
            page.Slot.Texture = NewTexture(FirstHeight);
            pages.Add(page);
            Fit(page, w, h, out x, out y);
        }
        int rows = page.ShelfY + page.ShelfHeight;
        if (rows > page.Slot.Texture.Height) Grow(page, rows);
        return page;
    }

    private void Grow(Page page, int rows)
    {
        var old = page.Slot.Texture;
        int height = old.Height;
        while (height < rows) height *= 2;
        var grown = NewTexture(height);
        if (!CopyRows(old, grown)) CopyRowsThroughMemory(old, grown);
        page.Slot.Texture = grown;
        retired.Add(old);
        Log.Info($"Picture atlas page {pages.IndexOf(page) + 1} grew to {PageSize} × {height}.");
    }

    /// <summary>Copies the old texture's rows into the top of the new one on the GPU; false without framebuffers.</summary>
    private static bool CopyRows(Texture2D from, Texture2D to)
    {
        uint read = Rlgl.LoadFramebuffer(), draw = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(read, from.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(draw, to.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(read) && Rlgl.FramebufferComplete(draw);
        if (ok)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, read);
            Rlgl.BindFramebuffer(DrawFramebuffer, draw);
            Rlgl.DisableScissorTest();
            BlitFramebuffer(0, 0, from.Width, from.Height, 0, 0, from.Width, from.Height, ColorBufferBit);
            Rlgl.DisableFramebuffer();
        }
        Rlgl.UnloadFramebuffer(read);
        Rlgl.UnloadFramebuffer(draw);
        return ok;
    }

    // The binding's own declaration of this call takes no arguments.
    [LibraryImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private static unsafe void CopyRowsThroughMemory(Texture2D from, Texture2D to)
    {
        void* pixels = Rlgl.ReadTexturePixels(from.Id, from.Width, from.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null) return;
        Rlgl.UpdateTexture(to.Id, 0, 0, from.Width, from.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
        RL.MemFree(pixels);
    }

    /// <summary>An empty texture cleared to transparent white on the GPU: a picture made in memory first would double
    /// its cost at the moment it is made.</summary>
    private static unsafe Texture2D NewTexture(int height)
    {
        uint id = Rlgl.LoadTexture(null, PageSize, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = PageSize, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.Viewport(0, 0, PageSize, height);
            Rlgl.DisableScissorTest();
            Rlgl.ClearColor(255, 255, 255, 0);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
            Rlgl.UnloadFramebuffer(fbo);
        }
        else
        {
            Rlgl.UnloadFramebuffer(fbo);
            // No framebuffer to clear with: clear from memory after all.
            Rlgl.UnloadTexture(id);
            var img = RL.GenImageColor(PageSize, height, new Raylib_cs.Color(255, 255, 255, 0));
            texture = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static bool Fit(Page p, int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (p.X + w > PageSize) { p.ShelfY += p.ShelfHeight; p.X = 0; p.ShelfHeight = 0; }
        if (p.ShelfY + h > PageSize) return false;
        x = p.X + Pad / 2;
        y = p.ShelfY + Pad / 2;
        p.X += w;
        p.ShelfHeight = Math.Max(p.ShelfHeight, h);
        return true;
    }
}
