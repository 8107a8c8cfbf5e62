using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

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
    private readonly List<Font> fonts = new(16);
    private Texture2D white, checker;
    private Shader greyscale;
    private bool greyActive;
    private Rect viewport;

    public float Scale { get; private set; } = 1f;

    /// <summary>Textures and font atlases loaded so far (the bench and tests read it).</summary>
    public int TextureCount => owned.Count + fonts.Count;

    public void Init()
    {
        var img = RL.GenImageColor(4, 4, RColor.White);
        white = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        img = RL.GenImageChecked(64, 64, 16, 16, new RColor(255, 0, 255, 255), new RColor(40, 0, 40, 255));
        checker = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        greyscale = RL.LoadShaderFromMemory(null, GreyscaleShader);
    }

    /// <summary>Starts a frame for the current framebuffer size.</summary>
    public void Begin(int width, int height)
    {
        var window = new Vector2(width, height);
        Scale = UiSpace.WindowScale(window);
        viewport = UiSpace.Viewport(window);
        clips.Clear();
        RL.ClearBackground(new RColor(43, 26, 25, 255));
        Rlgl.DisableBackfaceCulling();
        RL.BeginScissorMode((int)viewport.X, (int)viewport.Y, (int)MathF.Ceiling(viewport.Width), (int)MathF.Ceiling(viewport.Height));
    }

    public void End()
    {
        SetMaterial(Material.Default);
        RL.EndScissorMode();
    }

    public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotation, Rect uv, Engine.Color tint, Material material)
    {
        var tex = TextureFor(sprite, size, uv);
        SetMaterial(material);
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        var c = ToWindow(center);
        var s = size * Scale;
        if (rotation == 0f)
        {
            // Snapping unrotated quads to whole pixels keeps edges sharp.
            float x0 = MathF.Round(c.X - s.X / 2f), y0 = MathF.Round(c.Y - s.Y / 2f);
            float x1 = MathF.Round(c.X + s.X / 2f), y1 = MathF.Round(c.Y + s.Y / 2f);
            RL.DrawTexturePro(tex, src, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, ToColor(tint));
            return;
        }
        RL.DrawTexturePro(tex, src, new Rectangle(c.X, c.Y, s.X, s.Y), s / 2f, rotation, ToColor(tint));
    }

    public void DrawSpriteFan(Sprite sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Engine.Color tint, Material material)
    {
        if (points.Length < 3) return;
        var tex = TextureFor(sprite, new Vector2(MathF.Abs(points[1].X - points[0].X) * 2, MathF.Abs(points[1].Y - points[0].Y) * 2), SpriteDrawer.FullUv);
        SetMaterial(material);
        var col = ToColor(tint);
        // Quads with a repeated last corner, as raylib draws textured polygons: a change of draw mode would drop the texture.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var c = ToWindow(points[0]);
        for (int i = 1; i + 1 < points.Length; i++)
        {
            var p1 = ToWindow(points[i]);
            var p2 = ToWindow(points[i + 1]);
            Rlgl.TexCoord2f(uvs[0].X, uvs[0].Y); Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(uvs[i + 1].X, uvs[i + 1].Y); Rlgl.Vertex2f(p2.X, p2.Y);
            Rlgl.TexCoord2f(uvs[i + 1].X, uvs[i + 1].Y); Rlgl.Vertex2f(p2.X, p2.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawRect(Rect rect, Engine.Color color)
    {
        SetMaterial(Material.Default);
        var a = ToWindow(rect.Min);
        var z = ToWindow(rect.Max);
        RL.DrawRectangleRec(new Rectangle(MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(z.X) - MathF.Round(a.X), MathF.Round(z.Y) - MathF.Round(a.Y)), ToColor(color));
    }

    public void DrawGlyph(FontAsset font, float size, int codepoint, Vector2 position, Engine.Color color)
    {
        int px = Math.Clamp((int)MathF.Round(size * Scale), 4, 400);
        var f = FontFor(font, px);
        SetMaterial(Material.Default);
        var p = ToWindow(position);
        RL.DrawTextCodepoint(f, codepoint, new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), px, ToColor(color));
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

    public void Unload()
    {
        foreach (var t in owned) RL.UnloadTexture(t);
        foreach (var f in fonts) RL.UnloadFont(f);
        owned.Clear();
        fonts.Clear();
        RL.UnloadTexture(white);
        RL.UnloadTexture(checker);
        RL.UnloadShader(greyscale);
    }

    private void ApplyClip(Rect r)
    {
        RL.EndScissorMode();
        RL.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private void SetMaterial(Material m)
    {
        bool grey = m.Kind == MaterialKind.Greyscale;
        if (grey == greyActive) return;
        if (grey) RL.BeginShaderMode(greyscale);
        else RL.EndShaderMode();
        greyActive = grey;
    }

    private Vector2 ToWindow(Vector2 reference) => viewport.Min + reference * Scale;

    private static RColor ToColor(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>Per sprite: textures by pixel height bucket.</summary>
    private sealed class SpriteTextures
    {
        public readonly Dictionary<int, Texture2D> BySize = new();
        public Texture2D? Png;
        public bool Failed;
    }

    private Texture2D TextureFor(Sprite sprite, Vector2 drawSize, Rect uv)
    {
        switch (sprite.Kind)
        {
            case SpriteKind.Solid: return white;
            case SpriteKind.Missing: return checker;
            case SpriteKind.Composite: return checker;
        }
        var cache = sprite.RendererData as SpriteTextures;
        if (cache == null) { cache = new SpriteTextures(); sprite.RendererData = cache; }
        if (cache.Failed) return checker;
        if (sprite.Kind == SpriteKind.Png)
        {
            if (cache.Png is Texture2D png) return png;
            var t = RL.LoadTexture(sprite.FilePath ?? "");
            if (t.Id == 0) { Log.Warning($"Could not load {sprite.FilePath}: showing a placeholder."); cache.Failed = true; return checker; }
            RL.GenTextureMipmaps(ref t);
            RL.SetTextureFilter(t, TextureFilter.Trilinear);
            owned.Add(t);
            cache.Png = t;
            return t;
        }

        // SVG: rasterise at the pixel size the quad needs, in steps of about 19% so small changes reuse a texture.
        // A 9-sliced sprite is rasterised at its natural size, since its borders keep their size.
        float fullHeight = sprite.HasBorder ? sprite.Size.Y : drawSize.Y / MathF.Max(1e-3f, uv.Height);
        float fullWidth = sprite.HasBorder ? sprite.Size.X : drawSize.X / MathF.Max(1e-3f, uv.Width);
        float needed = MathF.Max(fullHeight, fullWidth * sprite.Size.Y / MathF.Max(1e-3f, sprite.Size.X)) * Scale;
        int bucket = Bucket(needed);
        if (cache.BySize.TryGetValue(bucket, out var tex)) return tex;
        int h = bucket;
        int w = Math.Max(1, (int)MathF.Round(bucket * sprite.Size.X / MathF.Max(1e-3f, sprite.Size.Y)));
        if (w > 4096) { h = Math.Max(1, h * 4096 / w); w = 4096; }
        var pixels = SvgRasterizer.Rasterize(sprite.SvgText ?? "", w, h, sprite.Name);
        if (pixels == null) { cache.Failed = true; return checker; }
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            unsafe
            {
                var image = new Raylib_cs.Image { Data = (void*)handle.AddrOfPinnedObject(), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(image);
            }
        }
        finally
        {
            handle.Free();
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        owned.Add(tex);
        cache.BySize[bucket] = tex;
        return tex;
    }

    private static int Bucket(float px)
    {
        px = Math.Clamp(px, 8f, 2048f);
        float steps = MathF.Ceiling(MathF.Log2(px) * 4f) / 4f;
        return (int)MathF.Ceiling(MathF.Pow(2f, steps));
    }

    private sealed class FontAtlases
    {
        public readonly Dictionary<int, Font> BySize = new();
    }

    private Font FontFor(FontAsset font, int px)
    {
        var cache = font.RendererData as FontAtlases;
        if (cache == null) { cache = new FontAtlases(); font.RendererData = cache; }
        if (cache.BySize.TryGetValue(px, out var f)) return f;
        if (font.FilePath != null) f = RL.LoadFontEx(font.FilePath, px, Codepoints, Codepoints.Length);
        if (font.FilePath == null || f.Texture.Id == 0) f = RL.GetFontDefault();
        else
        {
            RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            fonts.Add(f);
        }
        cache.BySize[px] = f;
        return f;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715, 0x00D7 });
        return list.ToArray();
    }
}
