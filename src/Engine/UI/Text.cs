using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws a string in its rectangle: TTF at the pixel size in use, alignment, wrapping, auto-size, outline or shadow, rich tags.</summary>
/// <remarks>The layout is cached and redone only when the text, font, size, box or fitting settings change.</remarks>
public sealed class Text : Graphic
{
    private sealed class RunState
    {
        public long LayoutCount;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    private readonly List<RichChar> chars = new();
    private readonly TextLayout layout = new();
    private TextLayout? probe;
    private string text = "";
    private FontAsset? font;
    private float fontSize = 48f;
    private TextAlignment alignment = TextAlignment.Center;
    private bool wrap = true;
    private bool richText = true;
    private bool autoSize;
    private float minSize = 16f, maxSize = 72f;
    private float lineSpacing = 1f;
    private bool parseDirty = true, layoutDirty = true;
    private Vector2 laidBox = new(-1, -1);
    private float usedSize;

    /// <summary>How many layouts all texts have run (the bench checks that steady frames run none).</summary>
    public static long LayoutCount { get => S.LayoutCount; private set => S.LayoutCount = value; }

    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            parseDirty = true;
            Invalidate();
        }
    }

    /// <summary>Null uses Fredoka Regular.</summary>
    public FontAsset Font { get => font ??= FontAsset.Regular; set { font = value; Invalidate(); } }

    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Invalidate(); } } }
    public TextAlignment Alignment { get => alignment; set { if (alignment != value) { alignment = value; Invalidate(); } } }
    public bool Wrap { get => wrap; set { if (wrap != value) { wrap = value; Invalidate(); } } }
    public bool RichText { get => richText; set { if (richText != value) { richText = value; parseDirty = true; Invalidate(); } } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; Invalidate(); } } }

    /// <summary>Shrinks or grows the size between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the box.</summary>
    public bool AutoSize { get => autoSize; set { if (autoSize != value) { autoSize = value; Invalidate(); } } }
    public float MinSize { get => minSize; set { minSize = value; Invalidate(); } }
    public float MaxSize { get => maxSize; set { maxSize = value; Invalidate(); } }

    /// <summary>An outline drawn around every glyph when its alpha is above zero.</summary>
    public Color OutlineColor { get => outlineColor; set => Set(ref outlineColor, value); }
    public float OutlineWidth { get => outlineWidth; set => Set(ref outlineWidth, value); }

    /// <summary>A drop shadow when its alpha is above zero.</summary>
    public Color ShadowColor { get => shadowColor; set => Set(ref shadowColor, value); }
    public Vector2 ShadowOffset { get => shadowOffset; set => Set(ref shadowOffset, value); }

    private Color outlineColor = Color.Clear, shadowColor = Color.Clear;
    private float outlineWidth = 3f;
    private Vector2 shadowOffset = new(0, 4);

    protected override bool Keeps => true;

    /// <summary>The size the last layout used (auto-size's choice).</summary>
    public float UsedSize { get { EnsureLayout(); return usedSize; } }

    /// <summary>The laid-out glyphs, relative to the rectangle's top left.</summary>
    public TextLayout Layout { get { EnsureLayout(); return layout; } }

    /// <summary>Width of the text on one line and its height wrapped at the current width, at the current size.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            EnsureParsed();
            probe ??= new TextLayout();
            var s = Settings(fontSize, new Vector2(float.MaxValue / 4, float.MaxValue / 4));
            s.Wrap = false;
            probe.Layout(chars, s);
            float w = probe.Extent.X;
            if (wrap && RectTransform.Size.X > 0)
            {
                s.Wrap = true;
                s.Box = new Vector2(RectTransform.Size.X, s.Box.Y);
                probe.Layout(chars, s);
            }
            return new Vector2(w, probe.Extent.Y);
        }
    }

    protected internal override void Draw(IRenderer r, float alpha)
    {
        EnsureLayout();
        var baseColor = Color;
        float a = baseColor.A * alpha;
        if (a <= 0f || layout.Count == 0) return;
        var rt = RectTransform;
        var m = rt.LocalToWorldMatrix;
        var tl3 = Vector3.Transform(new Vector3(rt.Rect.X, rt.Rect.Y, 0), m);
        var origin = new Vector2(tl3.X, tl3.Y);
        float scale = new Vector2(m.M11, m.M12).Length();
        var f = Font;
        if (ShadowColor.A > 0f) DrawGlyphs(r, f, origin + ShadowOffset * scale, scale, ShadowColor, a, true);
        if (OutlineColor.A > 0f && OutlineWidth > 0f)
        {
            float w = OutlineWidth * scale;
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4f;
                DrawGlyphs(r, f, origin + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * w, scale, OutlineColor, a, true);
            }
        }
        DrawGlyphs(r, f, origin, scale, baseColor, a, false);
    }

    private void DrawGlyphs(IRenderer r, FontAsset f, Vector2 origin, float scale, Color color, float alpha, bool flat)
    {
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.Codepoint == ' ' || g.Codepoint == '\n') continue;
            var c = flat ? color : g.Color ?? color;
            float ga = (g.Alpha >= 0 && !flat ? g.Alpha : c.A) * alpha;
            if (flat) ga = color.A * alpha * (g.Alpha >= 0 ? g.Alpha : 1f);
            // Hidden characters (a reveal's <alpha=#00>) keep their place but cost no draw.
            if (ga <= 0f) continue;
            var pos = origin + g.Position * scale;
            if (g.Sprite != null)
            {
                if (flat) continue;
                var size = new Vector2(g.Width, g.Size) * scale;
                var tint = g.Color is Color sc ? sc with { A = ga } : new Color(1, 1, 1, ga);
                SpriteDrawer.Draw(r, g.Sprite, pos + size / 2f, size, 0f, SpriteDrawer.FullUv, tint, Material);
                continue;
            }
            r.DrawGlyph(g.Bold ? f.BoldFace : f, g.Size * scale, g.Codepoint, pos, c with { A = ga });
        }
    }

    private void Invalidate()
    {
        MarkChanged();
        layoutDirty = true;
        UiLayout.MarkDirty();
    }

    private void EnsureParsed()
    {
        if (!parseDirty) return;
        Engine.Rendering.RichText.Parse(text, richText, chars);
        parseDirty = false;
    }

    private void EnsureLayout()
    {
        var box = RectTransform.Size;
        if (!layoutDirty && !parseDirty && box == laidBox) return;
        EnsureParsed();
        laidBox = box;
        layoutDirty = false;
        LayoutCount++;
        if (!autoSize)
        {
            usedSize = fontSize;
            layout.Layout(chars, Settings(fontSize, box));
            return;
        }
        // The largest whole size that fits, by bisection; the minimum when nothing fits.
        int lo = (int)MathF.Ceiling(minSize), hi = (int)MathF.Floor(maxSize);
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (layout.Layout(chars, Settings(mid, box))) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        usedSize = best;
        layout.Layout(chars, Settings(best, box));
    }

    private TextSettings Settings(float size, Vector2 box) => new()
    {
        Font = Font,
        Size = size,
        Box = box,
        Alignment = alignment,
        Wrap = wrap,
        LineSpacing = lineSpacing,
    };
}
