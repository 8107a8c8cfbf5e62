using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A place in an atlas page (or a texture of its own).</summary>
internal readonly record struct AtlasRegion(Texture2D Texture, Rectangle Rect);

/// <summary>Packs small pictures (rasterised SVGs, glyphs, the white square) into shared 2048² pages by shelves.</summary>
/// <remarks>Drawing from one texture keeps a frame in few draw calls: every texture change splits raylib's batch, and
/// under a software renderer each split batch costs a stall before the swap.</remarks>
internal sealed class TextureAtlas
{
    public const int PageSize = 2048;
    public const int MaxEntry = 512;
    private const int Pad = 2;

    private sealed class Page
    {
        public Texture2D Texture;
        public int X, ShelfY, ShelfHeight;
    }

    private readonly List<Page> pages = new();

    public int PageCount => pages.Count;

    /// <summary>Copies straight-alpha RGBA pixels into a page; false when too large for one.</summary>
    public unsafe bool TryAdd(int width, int height, ReadOnlySpan<byte> rgba, out AtlasRegion region)
    {
        region = default;
        if (width <= 0 || height <= 0 || width > MaxEntry || height > MaxEntry) return false;
        var page = Find(width + Pad, height + Pad, out int x, out int y);
        var rect = new Rectangle(x, y, width, height);
        fixed (byte* p = rgba) RL.UpdateTextureRec(page.Texture, rect, p);
        region = new AtlasRegion(page.Texture, rect);
        return true;
    }

    public void Unload()
    {
        foreach (var p in pages) RL.UnloadTexture(p.Texture);
        pages.Clear();
    }

    private Page Find(int w, int h, out int x, out int y)
    {
        for (int i = 0; i < pages.Count; i++)
            if (Fit(pages[i], w, h, out x, out y)) return pages[i];
        var page = new Page { Texture = NewPage() };
        RL.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        pages.Add(page);
        Fit(page, w, h, out x, out y);
        return page;
    }

    /// <summary>An empty page cleared to transparent white on the GPU: a 16 MiB picture made in memory first would
    /// double the page's cost at the moment it is made.</summary>
    private static unsafe Texture2D NewPage()
    {
        uint id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.Viewport(0, 0, PageSize, PageSize);
            Rlgl.DisableScissorTest();
            Rlgl.ClearColor(255, 255, 255, 0);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
            Rlgl.UnloadFramebuffer(fbo);
            return texture;
        }
        Rlgl.UnloadFramebuffer(fbo);
        // No framebuffer to clear with: clear from memory after all.
        Rlgl.UnloadTexture(id);
        var img = RL.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(255, 255, 255, 0));
        texture = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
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
