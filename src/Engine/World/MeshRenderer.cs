using System.Numerics;

namespace Engine;

/// <summary>Draws a mesh at its object's place in the 3D world, tinted by <see cref="Color"/>, lit by the scene's light.</summary>
/// <remarks>A tint with alpha below 1 (or a mesh with see-through corners) draws in the transparent pass, after the solid
/// meshes, far to near, without writing depth: covers that fade out, blob shadows, glows.</remarks>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Lets the light through: 0 is fully lit and shaded, 1 ignores the light (neon, lamps, glows).</summary>
    public float Emission { get; set; }

    protected internal override void OnEnable() => WorldRenderer.Ensure().Add(this);

    protected internal override void OnDisable() => WorldRenderer.Ensure().Remove(this);

    internal bool Transparent => Color.A < 0.999f || (Mesh?.HasAlpha ?? false);
}

/// <summary>The scene's one soft directional light (its object's forward) and the ambient fill; the first enabled one counts.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.95f, 0.85f);

    public float Intensity { get; set; } = 0.75f;

    public Color Ambient { get; set; } = new(0.55f, 0.58f, 0.68f);

    public Vector3 Direction => Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, Transform.Rotation));

    protected internal override void OnEnable() => WorldRenderer.Ensure().Light = this;

    protected internal override void OnDisable()
    {
        var w = WorldRenderer.Ensure();
        if (w.Light == this) w.Light = null;
    }
}

/// <summary>What the 3D pass of a frame needs to know about the camera and the light.</summary>
public readonly record struct WorldView(Rect Viewport, Matrix4x4 View, Matrix4x4 Projection, Vector3 CameraForward,
    Vector3 CameraRight, Vector3 CameraUp, Vector3 LightDirection, Color LightColor, Color Ambient, Color Background, float PixelsPerUnit);
