using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>A sprite standing in the 3D world, facing the camera (a billboard): the diner's figures, props and covers.</summary>
/// <remarks>Drawn by <see cref="WorldRenderer"/> through the main camera, under the UI.</remarks>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public Material Material { get; set; } = Material.Default;

    /// <summary>Width and height in world units at scale 1.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Higher draws later (in front); ties go far to near.</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => WorldRenderer.Ensure().Add(this);

    protected internal override void OnDisable() => WorldRenderer.Ensure().Remove(this);

    /// <summary>The sprite's rectangle on the reference screen through a camera; false when it is behind the camera.</summary>
    public bool GetScreenPlacement(Camera cam, out Vector2 center, out Vector2 size, out float rotation, out float depth)
    {
        var tr = Transform;
        var s = cam.WorldToScreenPoint(tr.Position);
        center = new Vector2(s.X, s.Y);
        depth = s.Z;
        var scale = tr.LossyScale;
        size = new Vector2(Size.X * scale.X, Size.Y * scale.Y) * cam.PixelsPerUnit;
        // A turn about the view axis; screen rotation is clockwise with y down.
        rotation = -tr.EulerAngles.Z;
        return depth >= cam.NearClip && depth <= cam.FarClip;
    }
}
