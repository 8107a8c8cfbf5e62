using Engine.Cameras;
using Engine.Core;

namespace Engine.World;

/// <summary>Draws a mesh at its object's place in the 3D world, tinted by <see cref="Color"/>, lit by the scene's light.</summary>
/// <remarks>A tint with alpha below 1 (or a mesh with see-through corners) draws in the transparent pass, after the solid
/// meshes, far to near, without writing depth: covers that fade out, blob shadows, glows.</remarks>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Lets the light through: 0 is fully lit and shaded, 1 ignores the light (neon, lamps, glows).</summary>
    public float Emission { get; set; }

    /// <summary>The backend's record of this renderer's draws.</summary>
    public object? RendererData { get; set; }

    protected internal override void OnEnable() => WorldRenderer.Ensure().Add(this);

    protected internal override void OnDisable() => WorldRenderer.Ensure().Remove(this);

    internal bool Transparent => Color.A < 0.999f || (Mesh?.HasAlpha ?? false);
}
