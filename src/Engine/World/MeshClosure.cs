namespace Engine.World;

/// <summary>Whether a mesh's triangles close round a volume, and which way they turn: a closed mesh seen from outside
/// shows only the faces turned towards the eye, so a backend may skip the ones turned away.</summary>
public enum MeshClosure
{
    /// <summary>An edge without its reverse somewhere: a plane, a disc, a box with a side missing.</summary>
    Open,

    /// <summary>Closed, corners counter-clockwise seen from outside (as <see cref="MeshBuilder"/> makes them).</summary>
    Outward,

    /// <summary>Closed, turned inside out (built through a mirroring placement).</summary>
    Inward,
}
