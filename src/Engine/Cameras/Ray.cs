using System.Numerics;

namespace Engine.Cameras;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the horizontal plane at height y; false when it runs parallel or away.</summary>
    public bool IntersectHorizontalPlane(float y, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-6f) return false;
        float d = (y - Origin.Y) / Direction.Y;
        if (d < 0f) return false;
        point = GetPoint(d);
        return true;
    }
}
