using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.World;

/// <summary>One corner of a mesh triangle: position, face normal and colour (RGBA bytes in memory order).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MeshVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public uint Rgba;

    public MeshVertex(Vector3 position, Vector3 normal, uint rgba)
    {
        Position = position;
        Normal = normal;
        Rgba = rgba;
    }
}

/// <summary>A triangle list in object space, flat-shaded (each triangle has its own corners), with vertex colours.</summary>
/// <remarks>Meshes never change once built; a backend may keep its own copy in <see cref="RendererData"/>.</remarks>
public sealed class Mesh
{
    public Mesh(string name, MeshVertex[] vertices)
    {
        Name = name;
        Vertices = vertices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v.Position); max = Vector3.Max(max, v.Position); }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public MeshVertex[] Vertices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>Whether any corner is see-through, so the mesh draws with the transparent pass.</summary>
    public bool HasAlpha => hasAlpha ??= Array.Exists(Vertices, static v => (v.Rgba >> 24) < 255);
    private bool? hasAlpha;

    /// <summary>The backend's uploaded copy.</summary>
    public object? RendererData { get; set; }

    public static uint Pack(Color c) => (uint)(c.R8 | (c.G8 << 8) | (c.B8 << 16) | (c.A8 << 24));
}
