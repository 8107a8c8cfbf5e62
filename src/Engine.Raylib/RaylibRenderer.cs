using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Engine.World;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.World.Mesh;

namespace Engine.Raylib;

/// <summary>Art and glyph tables loaded so far and the seconds they took.</summary>
public struct AssetLoadTotals
{
    public int Svgs, SvgsCached, Pngs, GlyphTables;
    public double SvgSeconds, PngSeconds, GlyphSeconds;
}

/// <summary>Draws the reference space into the letterboxed viewport; rasterises SVGs and fonts at the pixel sizes in use.</summary>
internal sealed class RaylibRenderer : IRenderer
{
    private const string GreyscaleShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, t.a);
        }
        """;

    /// <summary>Code points every font atlas holds: Latin-1 and the typographic marks the texts use.</summary>
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly List<Rect> clips = new(8);
    private readonly List<Texture2D> owned = new(64);
    private readonly TextureAtlas atlas = new();
    private AtlasRegion white, checker;
    private readonly QuadBatch batch = new();
    private readonly WorldPass world = new();
    private readonly Action drawWorld;
    private Rect worldRect;
    private int renderWidth;

    public RaylibRenderer() => drawWorld = DrawWorld;

    /// <summary>Rasterised pictures from earlier runs; null when the program keeps none.</summary>
    public PictureCache? PictureCache { get; set; }
    private readonly System.Diagnostics.Stopwatch submitWatch = new();
    private AssetLoadTotals loads;
    private readonly Dictionary<(string svg, int w, int h), AtlasRegion> rasterised = new();
    private int renderHeight;
    private int glyphTables;
    private Shader greyscale;
    private Rect viewport;

    public float Scale { get; private set; } = 1f;

    /// <summary>Textures and font atlases loaded so far (the bench and tests read it).</summary>
    public int TextureCount => owned.Count + atlas.PageCount;

    /// <summary>Font and pixel-size pairs rasterised so far.</summary>
    public int GlyphTableCount => glyphTables;

    public AssetLoadTotals Loads => loads;

    /// <summary>Pictures rasterised and kept now, and how many different pictures they are (the soak reads it).</summary>
    public (int Kept, int Distinct) PictureCounts
    {
        get
        {
            var distinct = new HashSet<string>();
            foreach (var k in rasterised.Keys) distinct.Add(k.svg);
            return (rasterised.Count, distinct.Count);
        }
    }

    /// <summary>The most atlas pages kept before every cached picture is dropped and made again at the sizes now in use
    /// (many window sizes in one run, and pictures met at every size an animation passes through, would otherwise pile
    /// up pictures of sizes no longer shown).</summary>
    public const int MaxAtlasPages = 4;

    /// <summary>Seconds within which a second drop means the pictures in use need another page.</summary>
    private const double RefillSeconds = 60;

    // Starts at one page, 16 MiB: it grows only when what is shown needs more, not when sizes from before pile up.
    private int pageBudget = 1;
    private double lastDrop = double.NegativeInfinity;

    private int generation;

    /// <summary>How the 3D pass smooths its edges; set before <see cref="Init"/>.</summary>
    public EdgeSmoothing Edges { get => world.Edges; set => world.Edges = value; }

    public unsafe void Init()
    {
        MakeBasics();
        greyscale = RL.LoadShaderFromMemory(null, GreyscaleShader);
    }

    // The 3D pass's shaders are made when it first draws: the splash on the first frame has no 3D.
    private bool worldReady;

    private void MakeBasics()
    {
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        atlas.TryAdd(4, 4, px, out var w);
        // The inner texels only, so bilinear sampling never reaches the transparent padding.
        white = w with { Rect = new Rectangle(w.Rect.X + 1, w.Rect.Y + 1, 2, 2) };
        var checkerPx = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int i = (y * 64 + x) * 4;
                bool on = ((x / 16) + (y / 16)) % 2 == 0;
                checkerPx[i] = (byte)(on ? 255 : 40); checkerPx[i + 1] = 0; checkerPx[i + 2] = (byte)(on ? 255 : 40); checkerPx[i + 3] = 255;
            }
        atlas.TryAdd(64, 64, checkerPx, out checker);
    }

    private void DropCaches()
    {
        generation++;
        keepEpoch++;
        rasterised.Clear();
        foreach (var t in owned) RL.UnloadTexture(t);
        owned.Clear();
        atlas.Unload();
        lastFont = null;
        lastTable = null;
        MakeBasics();
    }

    /// <summary>Seconds the last frame's upload and draw calls took (at the end of the frame, before the swap).</summary>
    public double LastSubmitSeconds { get; private set; }

    /// <summary>Starts a frame for the current framebuffer size.</summary>
    public void Begin(int width, int height)
    {
        var window = new Vector2(width, height);
        float scale = UiSpace.WindowScale(window);
        var view = UiSpace.Viewport(window);
        if (scale != Scale || view != viewport) keepEpoch++;
        Scale = scale;
        viewport = view;
        renderHeight = height;
        renderWidth = width;
        if (atlas.PageCount > pageBudget)
        {
            double now = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
            if (now - lastDrop < RefillSeconds && pageBudget < MaxAtlasPages) pageBudget++;
            lastDrop = now;
            if (atlas.PageCount > pageBudget) DropCaches();
        }
        clips.Clear();
        RL.ClearBackground(new RColor(43, 26, 25, 255));
        Rlgl.DisableBackfaceCulling();
        batch.Begin((int)viewport.X, (int)viewport.Y, (int)MathF.Ceiling(viewport.Width), (int)MathF.Ceiling(viewport.Height));
    }

    /// <summary>Submits the frame's triangles.</summary>
    public void End()
    {
        LastGlyphCount = glyphsDrawn;
        worldDrawn = world.Active;
        glyphsDrawn = 0;
        submitWatch.Restart();
        batch.Submit(greyscale, renderWidth, renderHeight, world.Active ? drawWorld : null);
        LastSubmitSeconds = submitWatch.Elapsed.TotalSeconds;
        LastQuadCount = batch.LastVertexCount / 6;
        LastDrawCalls = batch.LastRunCount;
    }

    /// <summary>Writes the last frame's 2D geometry as text (see <see cref="QuadBatch.WriteLastFrame"/>).</summary>
    public void WriteLastFrame(TextWriter w)
    {
        batch.WriteLastFrame(w);
        world.WriteLastPass(w);
    }

    /// <summary>The next 3D pass keeps its draws, so <see cref="WriteLastFrame"/> can write its meshes too.</summary>
    public void KeepWorldForDump() => world.KeepForDump = true;

    /// <summary>Runs of 2D triangles the last frame drew, one draw call each (a texture, shader or clip change ends one).</summary>
    public int LastDrawCalls { get; private set; }

    private int glyphsDrawn;

    // Kept output holds window pixels and atlas places: a picture placed or dropped, or a new window size, makes it stale.
    private int keepEpoch = 1;
    private KeptDraw? keeping;
    private int keepingGlyphs;

    public bool BeginKeeping(KeptDraw kept)
    {
        if (keeping != null) return false;
        keeping = kept;
        keepingGlyphs = glyphsDrawn;
        batch.BeginKeeping();
        return true;
    }

    public void EndKeeping()
    {
        if (keeping == null) return;
        var k = keeping;
        keeping = null;
        k.Glyphs = glyphsDrawn - keepingGlyphs;
        // Pictures placed while it drew are in what it sent: it is valid from here on. Output split over several runs
        // is not copied: drawn afresh each frame.
        k.Epoch = batch.EndKeeping(k) ? keepEpoch : 0;
    }

    public bool Replay(KeptDraw kept)
    {
        if (keeping != null || kept.Epoch != keepEpoch || !batch.Replay(kept)) return false;
        glyphsDrawn += kept.Glyphs;
        return true;
    }

    /// <summary>Quads and glyphs of the last submitted frame (the benches read them).</summary>
    public int LastQuadCount { get; private set; }
    public int LastGlyphCount { get; private set; }

    public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotation, Rect uv, Engine.Core.Color tint, Material material)
    {
        var region = TextureFor(sprite, size, uv);
        var tex = region.Texture;
        var r = region.Rect;
        float tw = tex.Width, th = tex.Height;
        float u0 = (r.X + uv.X * r.Width) / tw, v0 = (r.Y + uv.Y * r.Height) / th;
        float u1 = (r.X + uv.XMax * r.Width) / tw, v1 = (r.Y + uv.YMax * r.Height) / th;
        batch.SetTexture(tex.Id, material.Kind == MaterialKind.Greyscale);
        var c = ToWindow(center);
        var s = size * Scale;
        uint col = QuadBatch.Pack(tint);
        if (rotation == 0f)
        {
            // Snapping unrotated quads to whole pixels keeps edges sharp.
            float x0 = MathF.Round(c.X - s.X / 2f), y0 = MathF.Round(c.Y - s.Y / 2f);
            float x1 = MathF.Round(c.X + s.X / 2f), y1 = MathF.Round(c.Y + s.Y / 2f);
            batch.Quad(new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), u0, v0, u1, v1, col);
            return;
        }
        float a = rotation * MathUtil.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var ax = new Vector2(cos, sin) * (s.X / 2f);
        var ay = new Vector2(-sin, cos) * (s.Y / 2f);
        batch.Quad(c - ax - ay, c + ax - ay, c + ax + ay, c - ax + ay, u0, v0, u1, v1, col);
    }

    public void DrawSpriteFan(Sprite sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Engine.Core.Color tint, Material material)
    {
        if (points.Length < 3) return;
        var region = TextureFor(sprite, new Vector2(MathF.Abs(points[1].X - points[0].X) * 2, MathF.Abs(points[1].Y - points[0].Y) * 2), SpriteDrawer.FullUv);
        var tex = region.Texture;
        var rr = region.Rect;
        float tw = tex.Width, th = tex.Height;
        batch.SetTexture(tex.Id, material.Kind == MaterialKind.Greyscale);
        uint col = QuadBatch.Pack(tint);
        var c = ToWindow(points[0]);
        var uc = AtlasUv(uvs[0], rr, tw, th);
        for (int i = 1; i + 1 < points.Length; i++)
            batch.Triangle(c, ToWindow(points[i]), ToWindow(points[i + 1]), uc, AtlasUv(uvs[i], rr, tw, th), AtlasUv(uvs[i + 1], rr, tw, th), col);
    }

    private static Vector2 AtlasUv(Vector2 uv, Rectangle r, float tw, float th) =>
        new((r.X + uv.X * r.Width) / tw, (r.Y + uv.Y * r.Height) / th);

    public bool Supports3D => true;

    /// <summary>Meshes drawn by the last 3D pass.</summary>
    public int LastMeshCalls => worldDrawn ? world.LastCallCount : 0;

    /// <summary>Mesh vertices the last 3D pass drew.</summary>
    public int LastMeshVertices => worldDrawn ? world.LastVertexCount : 0;

    /// <summary>Distinct mesh corners the last 3D pass shaded.</summary>
    public int LastMeshCorners => worldDrawn ? world.LastDistinctCount : 0;

    private bool worldDrawn;

    public void BeginWorld(in WorldView view)
    {
        if (!worldReady)
        {
            world.Init();
            worldReady = true;
        }
        world.Begin(view);
        worldPixelsPerUnit = view.PixelsPerUnit;
        var a = ToWindow(view.Viewport.Min);
        var z = ToWindow(view.Viewport.Max);
        // A view beside the reference column (a wide window) reaches past the viewport, into the window's bars.
        worldRect = Rect.MinMax(a.X, a.Y, z.X, z.Y).Intersect(clips.Count > 0 ? clips[^1] : new Rect(0, 0, renderWidth, renderHeight));
        batch.MarkWorld();
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 worldMatrix, Engine.Core.Color tint, float emission, bool transparent, MeshRenderer? from = null) =>
        world.AddMesh(mesh, worldMatrix, tint, emission, transparent, from);

    public void DrawBillboard(Sprite sprite, Vector3 center, Vector2 size, Engine.Core.Color tint)
    {
        if (!world.Active) return;
        // Rasterised at the size it shows on screen.
        float ppu = worldPixelsPerUnit;
        var region = TextureFor(sprite, size * ppu, SpriteDrawer.FullUv);
        var tex = region.Texture;
        var r = region.Rect;
        float tw = tex.Width, th = tex.Height;
        world.AddBillboard(tex.Id, center, size, r.X / tw, r.Y / th, (r.X + r.Width) / tw, (r.Y + r.Height) / th, QuadBatch.Pack(tint));
    }

    public void EndWorld() { }

    private float worldPixelsPerUnit = 100f;

    private void DrawWorld() => world.Draw(worldRect, renderWidth, renderHeight);

    public void DrawRect(Rect rect, Engine.Core.Color color) =>
        DrawSprite(Sprite.White, rect.Center, rect.Size, 0f, SpriteDrawer.FullUv, color, Material.Default);

    public void DrawGlyph(FontAsset font, float size, int codepoint, Vector2 position, Engine.Core.Color color)
    {
        int px = Math.Clamp((int)MathF.Round(size * Scale), 4, 400);
        var p = ToWindow(position);
        float x = MathF.Round(p.X), y = MathF.Round(p.Y);
        if (font.FilePath == null)
        {
            DrawDefaultGlyph(codepoint, x, y, px, color);
            return;
        }
        if (lastFont != font || lastPx != px)
        {
            int before = glyphTables;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            lastTable = GlyphsFor(font, px);
            if (glyphTables != before) { loads.GlyphTables++; loads.GlyphSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds; }
            lastFont = font;
            lastPx = px;
        }
        if (!GlyphOf(lastTable!, codepoint, out var g) && !GlyphOf(lastTable!, '?', out g)) return;
        var r = g.Region.Rect;
        if (r.Width <= 0) return;
        var tex = g.Region.Texture;
        batch.SetTexture(tex.Id, false);
        glyphsDrawn++;
        float x0 = x + g.OffsetX, y0 = y + g.OffsetY, x1 = x0 + r.Width, y1 = y0 + r.Height;
        batch.Quad(new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1),
            r.X / tex.Width, r.Y / tex.Height, (r.X + r.Width) / tex.Width, (r.Y + r.Height) / tex.Height, QuadBatch.Pack(color));
    }

    private FontAsset? lastFont;
    private int lastPx;
    private GlyphTable? lastTable;

    /// <summary>A missing font still shows its text, in raylib's built-in face.</summary>
    private unsafe void DrawDefaultGlyph(int codepoint, float x, float y, int px, Engine.Core.Color color)
    {
        var f = RL.GetFontDefault();
        int index = RL.GetGlyphIndex(f, codepoint);
        var rec = f.Recs[index];
        var info = f.Glyphs[index];
        float k = px / (float)f.BaseSize;
        float x0 = x + info.OffsetX * k, y0 = y + info.OffsetY * k, x1 = x0 + rec.Width * k, y1 = y0 + rec.Height * k;
        var tex = f.Texture;
        batch.SetTexture(tex.Id, false);
        batch.Quad(new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1),
            rec.X / tex.Width, rec.Y / tex.Height, (rec.X + rec.Width) / tex.Width, (rec.Y + rec.Height) / tex.Height, QuadBatch.Pack(color));
    }

    public void PushClip(Rect rect)
    {
        var a = ToWindow(rect.Min);
        var z = ToWindow(rect.Max);
        var r = Rect.MinMax(MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(z.X), MathF.Round(z.Y));
        r = r.Intersect(clips.Count > 0 ? clips[^1] : viewport);
        clips.Add(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        ApplyClip(clips.Count > 0 ? clips[^1] : viewport);
    }

    public unsafe void Unload()
    {
        foreach (var t in owned) RL.UnloadTexture(t);
        owned.Clear();
        atlas.Unload();
        RL.UnloadShader(greyscale);
        batch.Unload();
        if (worldReady) world.Unload();
    }

    private void ApplyClip(Rect r) =>
        batch.SetScissor((int)r.X, (int)r.Y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private Vector2 ToWindow(Vector2 reference) => viewport.Min + reference * Scale;

    private static RColor ToColor(Engine.Core.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>Per sprite: atlas places by pixel height bucket.</summary>
    private sealed class SpriteTextures
    {
        public int Generation;
        public readonly Dictionary<int, AtlasRegion> BySize = new();
        public AtlasRegion? Png;
        public float LastNeeded = -1;
        public AtlasRegion Last;
        public bool Failed;
    }

    private AtlasRegion TextureFor(Sprite sprite, Vector2 drawSize, Rect uv)
    {
        switch (sprite.Kind)
        {
            case SpriteKind.Solid: return white;
            case SpriteKind.Missing: return checker;
            case SpriteKind.Composite: return checker;
        }
        var cache = sprite.RendererData as SpriteTextures;
        if (cache == null || cache.Generation != generation) { cache = new SpriteTextures { Generation = generation }; sprite.RendererData = cache; }
        if (cache.Failed) return checker;
        if (sprite.Kind == SpriteKind.Png)
        {
            if (cache.Png is AtlasRegion png) return png;
            long pngStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            var region = LoadPng(sprite.FilePath ?? "");
            loads.Pngs++;
            loads.PngSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(pngStarted).TotalSeconds;
            if (region == null) { Log.Warning($"Could not load {sprite.FilePath}: showing a placeholder."); cache.Failed = true; return checker; }
            cache.Png = region;
            return region.Value;
        }

        // SVG: rasterise at the pixel size the quad needs, in steps of about 19% so small changes reuse a picture.
        // A 9-sliced sprite is rasterised at its natural size, since its borders keep their size.
        float fullHeight = sprite.HasBorder ? sprite.Size.Y : drawSize.Y / MathF.Max(1e-3f, uv.Height);
        float fullWidth = sprite.HasBorder ? sprite.Size.X : drawSize.X / MathF.Max(1e-3f, uv.Width);
        float needed = MathF.Max(fullHeight, fullWidth * sprite.Size.Y / MathF.Max(1e-3f, sprite.Size.X)) * Scale;
        if (needed == cache.LastNeeded) return cache.Last;
        int step = Step(needed);
        int bucket = FromStep(step);
        if (cache.BySize.TryGetValue(bucket, out var found)) { cache.LastNeeded = needed; cache.Last = found; return found; }
        // A picture kept up to two steps (41%) larger serves, drawn a little smaller: a shrinking animation need not
        // rasterise every size it passes through.
        int best = int.MaxValue;
        bool growing = cache.BySize.Count > 0;
        foreach (var kept in cache.BySize.Keys)
        {
            if (kept > bucket && kept <= FromStep(step + 2) && kept < best) best = kept;
            if (kept > bucket) growing = false;
        }
        if (best != int.MaxValue)
        {
            found = cache.BySize[best];
            cache.BySize[bucket] = found;
            cache.LastNeeded = needed;
            cache.Last = found;
            return found;
        }
        // Kept only at smaller sizes, it is growing: made two steps larger, the next frames of the growth reuse it.
        if (growing) bucket = FromStep(step + 2);
        int h = bucket;
        int w = Math.Max(1, (int)MathF.Round(bucket * sprite.Size.X / MathF.Max(1e-3f, sprite.Size.Y)));
        if (w > 4096) { h = Math.Max(1, h * 4096 / w); w = 4096; }
        // Builders make a sprite per card or per button from the same text: one picture serves them all.
        var key = (sprite.SvgText ?? "", w, h);
        if (!rasterised.TryGetValue(key, out var placed))
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            var pixels = PictureCache?.TryRead(sprite.Name, key.Item1, w, h);
            if (pixels == null)
            {
                pixels = SvgRasterizer.Rasterize(key.Item1, w, h, sprite.Name);
                if (pixels == null) { cache.Failed = true; return checker; }
                PictureCache?.Write(sprite.Name, key.Item1, w, h, pixels);
            }
            else loads.SvgsCached++;
            placed = Place(w, h, pixels, mipmaps: false);
            rasterised[key] = placed;
            loads.Svgs++;
            loads.SvgSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
        cache.BySize[bucket] = placed;
        cache.LastNeeded = needed;
        cache.Last = placed;
        return placed;
    }

    private AtlasRegion? LoadPng(string path)
    {
        var image = RL.LoadImage(path);
        unsafe
        {
            if (image.Data == null) return null;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var span = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var region = Place(image.Width, image.Height, span, mipmaps: true);
            RL.UnloadImage(image);
            return region;
        }
    }

    /// <summary>Into the atlas when small enough, else a texture of its own.</summary>
    private unsafe AtlasRegion Place(int w, int h, ReadOnlySpan<byte> rgba, bool mipmaps)
    {
        keepEpoch++;
        if (atlas.TryAdd(w, h, rgba, out var region)) return region;
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(image);
        }
        if (mipmaps) RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        owned.Add(tex);
        return new AtlasRegion(tex, new Rectangle(0, 0, w, h));
    }

    /// <summary>The size step a pixel height falls in: quarter powers of two (about 19% apart), from 8 to 2,048 pixels.</summary>
    private static int Step(float px) => (int)MathF.Ceiling(MathF.Log2(Math.Clamp(px, 8f, 2048f)) * 4f);

    /// <summary>The pixel height a picture of that step is rasterised at.</summary>
    private static int FromStep(int step) => (int)MathF.Ceiling(MathF.Pow(2f, Math.Min(step, 44) / 4f));

    private readonly record struct Glyph(AtlasRegion Region, float OffsetX, float OffsetY);

    /// <summary>The glyphs of one font at one pixel size met so far, placed in the atlas.</summary>
    /// <remarks>Glyphs are rasterised as they are first drawn: a text growing through twenty pixel sizes makes its
    /// own few characters at each, not the whole character set.</remarks>
    private sealed class GlyphTable(byte[]? file, int px)
    {
        public readonly byte[]? File = file;
        public readonly int Px = px;
        public readonly Glyph[] Latin = new Glyph[256];
        /// <summary>0 not tried yet, 1 made, 2 not in the set or not in the font.</summary>
        public readonly byte[] LatinState = new byte[256];
        public readonly Dictionary<int, Glyph?> Other = new();
    }

    private bool GlyphOf(GlyphTable table, int cp, out Glyph g)
    {
        if ((uint)cp < 256)
        {
            if (table.LatinState[cp] == 0)
            {
                var made = Rasterise(table, cp);
                table.LatinState[cp] = made is null ? (byte)2 : (byte)1;
                if (made is Glyph m) table.Latin[cp] = m;
            }
            g = table.Latin[cp];
            return table.LatinState[cp] == 1;
        }
        if (!table.Other.TryGetValue(cp, out var found)) table.Other[cp] = found = Rasterise(table, cp);
        g = found ?? default;
        return found != null;
    }

    private unsafe Glyph? Rasterise(GlyphTable table, int cp)
    {
        if (table.File == null || Array.BinarySearch(Codepoints, cp) < 0) return null;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Glyph? result = null;
        fixed (byte* data = table.File)
        {
            int one = cp;
            var glyphs = RL.LoadFontData(data, table.File.Length, table.Px, &one, 1, FontType.Default);
            if (glyphs == null) return null;
            var gi = glyphs[0];
            int w = gi.Image.Width, h = gi.Image.Height;
            AtlasRegion region = default;
            if (w > 0 && h > 0 && gi.Image.Data != null)
            {
                // Glyph coverage becomes the alpha of white, so the tint gives the colour.
                var rgba = new byte[w * h * 4];
                var gray = (byte*)gi.Image.Data;
                for (int k = 0; k < w * h; k++) { rgba[k * 4] = 255; rgba[k * 4 + 1] = 255; rgba[k * 4 + 2] = 255; rgba[k * 4 + 3] = gray[k]; }
                region = Place(w, h, rgba, mipmaps: false);
            }
            result = new Glyph(region, gi.OffsetX, gi.OffsetY);
            RL.UnloadFontData(glyphs, 1);
        }
        loads.GlyphSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        return result;
    }

    private sealed class FontTables
    {
        public int Generation;
        public readonly Dictionary<int, GlyphTable> BySize = new();
        public byte[]? File;
    }

    private GlyphTable GlyphsFor(FontAsset font, int px)
    {
        var cache = font.RendererData as FontTables;
        if (cache == null || cache.Generation != generation) { cache = new FontTables { Generation = generation, File = cache?.File }; font.RendererData = cache; }
        if (cache.BySize.TryGetValue(px, out var table)) return table;
        glyphTables++;
        if (font.FilePath != null)
        {
            try { cache.File ??= System.IO.File.ReadAllBytes(font.FilePath); }
            catch (IOException e) { Log.Warning($"Could not read the font {font.FilePath}: {e.Message}"); }
        }
        table = new GlyphTable(cache.File, px);
        cache.BySize[px] = table;
        return table;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715, 0x00D7 });
        // Sorted, for the binary search of a glyph about to be made.
        list.Sort();
        return list.Distinct().ToArray();
    }
}
