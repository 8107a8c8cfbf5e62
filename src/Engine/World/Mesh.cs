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

    /// <summary>Whether the triangles close round a volume and which way they turn (worked out on first read).</summary>
    public MeshClosure Closure => closure ??= ClosureOf(Vertices);
    private MeshClosure? closure;

    /// <summary>The backend's uploaded copy.</summary>
    public object? RendererData { get; set; }

    // Closed when every edge a -> b is met as often as b -> a (two parts may share an edge). Each part (triangles joined
    // by edges) must enclose a volume of the same sign: one turned inside out among outward ones would lose its near
    // faces to the skipping. An edge's entry, kept under its smaller end first, counts +1 forwards and -1 back.
    private static MeshClosure ClosureOf(MeshVertex[] vertices)
    {
        int triangles = vertices.Length / 3;
        if (triangles < 4 || vertices.Length % 3 != 0) return MeshClosure.Open;
        var edges = new Dictionary<(Vector3, Vector3), (int Balance, int Triangle)>(vertices.Length);
        var part = new int[triangles];
        for (int t = 0; t < triangles; t++) part[t] = t;
        for (int t = 0; t < triangles; t++)
        {
            // + 0 folds -0 into 0, so a corner worked out as -0 on one face meets its twin on the next.
            var a = vertices[3 * t].Position + Vector3.Zero;
            var b = vertices[3 * t + 1].Position + Vector3.Zero;
            var c = vertices[3 * t + 2].Position + Vector3.Zero;
            Count(a, b, t);
            Count(b, c, t);
            Count(c, a, t);
        }
        foreach (var e in edges.Values)
            if (e.Balance != 0) return MeshClosure.Open;
        var volume = new double[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var a = vertices[3 * t].Position;
            volume[Root(t)] += Vector3.Dot(a, Vector3.Cross(vertices[3 * t + 1].Position, vertices[3 * t + 2].Position));
        }
        int sign = 0;
        for (int t = 0; t < triangles; t++)
        {
            if (part[t] != t) continue;
            int s = Math.Sign(volume[t]);
            if (s == 0 || (sign != 0 && s != sign)) return MeshClosure.Open;
            sign = s;
        }
        return sign > 0 ? MeshClosure.Outward : MeshClosure.Inward;

        void Count(Vector3 from, Vector3 to, int triangle)
        {
            if (from == to) return;
            bool forwards = from.X != to.X ? from.X < to.X : from.Y != to.Y ? from.Y < to.Y : from.Z < to.Z;
            ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(edges, forwards ? (from, to) : (to, from), out bool seen);
            e.Balance += forwards ? 1 : -1;
            if (!seen) e.Triangle = triangle;
            else part[Root(triangle)] = Root(e.Triangle);
        }

        int Root(int t)
        {
            while (part[t] != t) t = part[t] = part[part[t]];
            return t;
        }
    }

    public static uint Pack(Color c) => (uint)(c.R8 | (c.G8 << 8) | (c.B8 << 16) | (c.A8 << 24));
}
