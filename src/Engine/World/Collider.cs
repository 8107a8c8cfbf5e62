using System.Numerics;
using Engine.Cameras;
using Engine.Core;

namespace Engine.World;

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
