/*
 * Discards the 2D draw calls so that a frame can run without a window; keeping, replay and 3D use
 * the interface's defaults, which report them as unavailable.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Platform;

/// <summary>Draws nothing; layout, hit testing and text measurement still run on the engine side.</summary>
public sealed class NullRenderer : IRenderer
{
    public float Scale { get; set; } = 1f;
    public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotation, Rect uv, Color tint, Material material) { }
    public void DrawSpriteFan(Sprite sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint, Material material) { }
    public void DrawRect(Rect rect, Color color) { }
    public void DrawGlyph(FontAsset font, float size, int codepoint, Vector2 position, Color color) { }
    /// <summary>
    /// No clip stack is kept, so an unmatched push or pop goes unnoticed here.
    /// </summary>
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
