/*
 * Intersects a world ray with a box by clipping it in object space against three pairs of faces,
 * then maps the hit back so Physics.Raycast can compare its distance with other colliders'.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;

namespace Engine.World;

/// <summary>A box in its object's space (turned and scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal) - Center;
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var h = Size / 2f;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(h, i);
            // Parallel to this pair of faces, where the division below would give infinities or
            // NaN: the origin must already lie between them.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t0 = (-hi - oi) / di, t1 = (hi - oi) / di;
            // Puts entry before exit: oi = 5, di = -1, hi = 0.5 gives 5.5 and 4.5, swapped to 4.5
            // and 5.5.
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > near) { near = t0; axis = i; }
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        if (far < 0f) return false;
        // A negative entry means the ray starts inside, so the hit is its origin.
        float t = near >= 0f ? near : 0f;
        // The local ray's direction is scaled, so a distance along it is a fraction of the world ray's unit length.
        var localHit = o + d * t + Center;
        var world = Vector3.Transform(localHit, Transform.LocalToWorldMatrix);
        distance = Vector3.Dot(world - ray.Origin, ray.Direction);
        var n = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, 2 => Vector3.UnitZ, _ => -ray.Direction };
        // Turns the entry face's normal against the ray.
        if (axis >= 0 && Get(d, axis) > 0) n = -n;
        normal = axis >= 0 ? Vector3.Normalize(Vector3.TransformNormal(n, Transform.LocalToWorldMatrix)) : n;
        return true;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
