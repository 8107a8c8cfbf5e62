using System.Numerics;

namespace Engine.World;

/// <summary>What a ray hit: the nearest collider, where, and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance, Vector3 Normal);
