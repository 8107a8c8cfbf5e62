using System.Numerics;

namespace Engine;

/// <summary>A shape a ray can hit; only enabled colliders on active objects take part.</summary>
public abstract class Collider : Component
{
    protected internal override void OnEnable()
    {
        var list = Physics.Colliders;
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable() => Physics.Colliders.Remove(this);

    /// <summary>Where a world ray first meets the shape, as a distance along it.</summary>
    public abstract bool Intersect(in Ray ray, out float distance, out Vector3 normal);
}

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
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t0 = (-hi - oi) / di, t1 = (hi - oi) / di;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > near) { near = t0; axis = i; }
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        if (far < 0f) return false;
        float t = near >= 0f ? near : 0f;
        // The local ray's direction is scaled, so a distance along it is a fraction of the world ray's unit length.
        var localHit = o + d * t + Center;
        var world = Vector3.Transform(localHit, Transform.LocalToWorldMatrix);
        distance = Vector3.Dot(world - ray.Origin, ray.Direction);
        var n = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, 2 => Vector3.UnitZ, _ => -ray.Direction };
        if (axis >= 0 && Get(d, axis) > 0) n = -n;
        normal = axis >= 0 ? Vector3.Normalize(Vector3.TransformNormal(n, Transform.LocalToWorldMatrix)) : n;
        return true;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}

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
        float t = -b - root;
        if (t < 0f) t = -b + root;
        if (t < 0f) return false;
        distance = q <= 0f ? 0f : t;
        var p = ray.GetPoint(distance);
        normal = (p - c).LengthSquared() > 1e-12f ? Vector3.Normalize(p - c) : -ray.Direction;
        return true;
    }
}

/// <summary>What a ray hit: the nearest collider, where, and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance, Vector3 Normal);

/// <summary>Ray casts against the colliders of the run, and from a screen point through the main camera with UI in front.</summary>
public static class Physics
{
    private sealed class State
    {
        public readonly List<Collider> Colliders = new(32);
    }

    internal static List<Collider> Colliders => EngineRun.Current.State<State>().Colliders;

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var list = Colliders;
        float best = maxDistance;
        bool found = false;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.IsDestroyed) { list.RemoveAt(i); continue; }
            if (!c.IsActiveAndEnabled) continue;
            if (!c.Intersect(ray, out float d, out var n) || d > best) continue;
            if (found && d == best) continue;
            best = d;
            hit = new RaycastHit(c, ray.GetPoint(d), d, n);
            found = true;
        }
        return found;
    }

    /// <summary>Whether UI that takes rays lies over a reference screen point (canvas groups and masks honoured).</summary>
    public static bool ScreenPointBlockedByUI(Vector2 referencePoint) =>
        Application.GetSystem<UiSystem>()?.Raycast(referencePoint) != null;

    /// <summary>The nearest collider under a reference screen point through the main camera; false when UI covers the point
    /// or there is no camera.</summary>
    public static bool RaycastFromScreen(Vector2 referencePoint, out RaycastHit hit)
    {
        hit = default;
        if (ScreenPointBlockedByUI(referencePoint)) return false;
        var cam = Camera.Main;
        if (cam == null || !cam.ViewRect.Contains(referencePoint)) return false;
        var ray = cam.ScreenPointToRay(referencePoint);
        return Raycast(ray, out hit, cam.FarClip);
    }
}
