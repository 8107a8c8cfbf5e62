/*
 * Solves the ray-sphere quadratic in world space, which relies on a unit-length direction, and
 * gives Physics.Raycast the nearer root as the distance to compare.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;

namespace Engine.World;

/// <summary>A sphere in its object's space; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var c = Transform.TransformPoint(Center);
        var s = Transform.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float q = oc.LengthSquared() - r * r;
        float disc = b * b - q;
        if (disc < 0f) return false;
        float root = MathF.Sqrt(disc);
        // Origin 5 from the centre, heading at it, radius 0.5: b = -5, q = 24.75, root = 0.5, so t
        // = 4.5.
        float t = -b - root;
        if (t < 0f) t = -b + root;
        if (t < 0f) return false;
        // With q <= 0 the origin is in or on the sphere, a hit at zero.
        distance = q <= 0f ? 0f : t;
        var p = ray.GetPoint(distance);
        normal = (p - c).LengthSquared() > 1e-12f ? Vector3.Normalize(p - c) : -ray.Direction;
        return true;
    }
}
