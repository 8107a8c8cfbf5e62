namespace Engine.World;

/// <summary>A mesh's corners with the repeats folded together, and the triangles as indices into them.</summary>
/// <remarks>Two triangles of one flat face share two corners exactly: a backend that shades each distinct corner once
/// does a third less vertex work on a box, more on smoother shapes.</remarks>
public static class MeshIndex
{
    /// <summary>The most distinct corners 16-bit indices can address.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>The distinct corners in first-use order and one index per corner of <paramref name="vertices"/>;
    /// false (and nothing built) when there are more distinct corners than <see cref="MaxVertices"/>.</summary>
    public static bool TryBuild(ReadOnlySpan<MeshVertex> vertices, out MeshVertex[] unique, out ushort[] indices)
    {
        var seen = new Dictionary<(System.Numerics.Vector3, System.Numerics.Vector3, uint), ushort>(vertices.Length);
        var list = new List<MeshVertex>(vertices.Length);
        indices = new ushort[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var key = (v.Position, v.Normal, v.Rgba);
            if (!seen.TryGetValue(key, out var index))
            {
                if (list.Count == MaxVertices) { unique = []; indices = []; return false; }
                index = (ushort)list.Count;
                seen[key] = index;
                list.Add(v);
            }
            indices[i] = index;
        }
        unique = list.ToArray();
        return true;
    }
}
