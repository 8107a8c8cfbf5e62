using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.World;

namespace Engine.Platform;

/// <summary>Draws in the 1080 × 1920 reference space (origin top left, y down); the window backend scales and letterboxes.</summary>
/// <remarks>
/// Calls arrive between the platform's BeginFrame and EndFrame, back to front. Sprites are drawn as quads given by a
/// centre, a size and a rotation (degrees, clockwise on screen) with a UV sub-rectangle of the sprite (0..1, top left
/// origin). Composite sprites are expanded by <see cref="SpriteDrawer"/> before they get here.
/// </remarks>
public interface IRenderer
{
    /// <summary>Window pixels per reference unit: the size textures and fonts are rasterised at.</summary>
    float Scale { get; }

    /// <summary>Draws part of a sprite as a rotated quad.</summary>
    void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotation, Rect uv, Color tint, Material material);

    /// <summary>Draws a sprite's UV area mapped onto a triangle fan (radial fills).</summary>
    void DrawSpriteFan(Sprite sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint, Material material);

    /// <summary>Draws a solid rectangle.</summary>
    void DrawRect(Rect rect, Color color);

    /// <summary>Draws one glyph of a font; size is the em height in reference units, position its top left.</summary>
    void DrawGlyph(FontAsset font, float size, int codepoint, Vector2 position, Color color);

    /// <summary>Restricts drawing to a rectangle (intersected with the current clip) until the matching pop.</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>Starts keeping what the draw calls up to <see cref="EndKeeping"/> emit, so <see cref="Replay"/> can
    /// send it again unchanged; false where this renderer keeps nothing (then there is nothing to end).</summary>
    bool BeginKeeping(KeptDraw kept) => false;

    void EndKeeping() { }

    /// <summary>Sends again what <paramref name="kept"/> holds; false when this renderer cannot (nothing kept, or its
    /// textures or window changed since), and the caller draws afresh.</summary>
    bool Replay(KeptDraw kept) => false;

    /// <summary>Whether <see cref="BeginWorld"/> and the 3D calls draw anything; without it, world sprites draw flat.</summary>
    bool Supports3D => false;

    /// <summary>Starts the 3D pass at this point of the frame's drawing order: later 2D calls draw over it.</summary>
    void BeginWorld(in WorldView view) { }

    /// <summary>Draws a mesh placed by a world matrix, tinted; <paramref name="emission"/> 1 ignores the light.
    /// <paramref name="from"/>, the renderer drawing it, lets the backend keep work from frame to frame.</summary>
    void DrawMesh(Mesh mesh, in Matrix4x4 world, Color tint, float emission, bool transparent, MeshRenderer? from = null) { }

    /// <summary>Draws a sprite standing in the world facing the camera, centred on <paramref name="center"/> (world units).</summary>
    void DrawBillboard(Sprite sprite, Vector3 center, Vector2 size, Color tint) { }

    void EndWorld() { }
}
