using System.Numerics;
using Engine.Cameras;
using Engine.Core;

namespace Engine.World;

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
