using System.Numerics;
using Engine.Core;

namespace Engine.World;

/// <summary>Builds flat-shaded meshes from primitives (box, rounded box, cylinder, cone, sphere, plane, disc) and merges
/// parts, each placed by a matrix and coloured, into one mesh so a piece of furniture draws in one call.</summary>
/// <remarks>Primitives stand on y = 0 (their base on the floor) and are centred in x and z, except the sphere, which is
/// centred on its middle. Sizes are full extents in world units.</remarks>
public sealed class MeshBuilder
{
    private readonly List<MeshVertex> vertices = new(256);
    private Matrix4x4 place = Matrix4x4.Identity;
    private uint colour = uint.MaxValue;

    public int VertexCount => vertices.Count;

    public Mesh Build(string name) => new(name, vertices.ToArray());

    /// <summary>Sets where the next parts go and their colour.</summary>
    public MeshBuilder At(Matrix4x4 placement, Color color)
    {
        place = placement;
        colour = Mesh.Pack(color);
        return this;
    }

    public MeshBuilder At(Vector3 position, Color color) => At(Matrix4x4.CreateTranslation(position), color);

    /// <summary>A placement: scale, then a turn about y (degrees), then a tilt about x and z (degrees), then the position.</summary>
    public static Matrix4x4 Place(Vector3 position, float yaw = 0f, float tiltX = 0f, float tiltZ = 0f) =>
        Matrix4x4.CreateRotationZ(tiltZ * MathUtil.Deg2Rad) * Matrix4x4.CreateRotationX(tiltX * MathUtil.Deg2Rad) *
        Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(position);

    /// <summary>Copies another mesh's triangles, placed and tinted by the current settings.</summary>
    public MeshBuilder Add(Mesh mesh)
    {
        var tint = Unpack(colour);
        foreach (var v in mesh.Vertices)
        {
            var c = Unpack(v.Rgba) * tint;
            vertices.Add(new MeshVertex(Vector3.Transform(v.Position, place), Vector3.Normalize(Vector3.TransformNormal(v.Normal, place)), Mesh.Pack(c)));
        }
        return this;
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c) => Triangle(a, b, c, colour, colour, colour);

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, uint ca, uint cb, uint cc)
    {
        a = Vector3.Transform(a, place);
        b = Vector3.Transform(b, place);
        c = Vector3.Transform(c, place);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(n);
        vertices.Add(new MeshVertex(a, n, ca));
        vertices.Add(new MeshVertex(b, n, cb));
        vertices.Add(new MeshVertex(c, n, cc));
    }

    /// <summary>A quad from corners in counter-clockwise order seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public MeshBuilder Box(Vector3 size) => RoundedBox(size, 0f);

    /// <summary>A box with its vertical edges rounded and its top edge bevelled (<paramref name="radius"/> in world units).</summary>
    public MeshBuilder RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        float hx = size.X / 2f, hz = size.Z / 2f, h = size.Y;
        radius = Math.Clamp(radius, 0f, MathF.Min(MathF.Min(hx, hz), h / 2f));
        if (radius <= 0f) segments = 0;
        // The outline in xz, counter-clockwise seen from above (+y), as a rounded rectangle.
        Span<Vector2> outline = stackalloc Vector2[4 * (segments + 1)];
        int k = 0;
        ReadOnlySpan<Vector2> corners = [new(hx, hz), new(hx, -hz), new(-hx, -hz), new(-hx, hz)];
        for (int c = 0; c < 4; c++)
        {
            var sign = new Vector2(MathF.Sign(corners[c].X), MathF.Sign(corners[c].Y));
            var centre = corners[c] - sign * radius;
            float start = MathF.Atan2(sign.Y, sign.X) + MathF.PI / 4f;
            for (int s = 0; s <= segments; s++)
            {
                float a = segments == 0 ? MathF.Atan2(sign.Y, sign.X) : start - MathF.PI / 2f * s / segments;
                outline[k++] = segments == 0 ? corners[c] : centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        float bevel = radius * 0.6f;
        Prism(outline[..k], 0f, h - bevel, 0f, bevel);
        return this;
    }

    /// <summary>A vertical prism over an outline (counter-clockwise seen from above): sides from y0 to y1, then a bevel up
    /// to y1 + <paramref name="bevel"/>, drawn in, a bottom and a top cap, every face turned outward.</summary>
    private void Prism(ReadOnlySpan<Vector2> outline, float y0, float y1, float insetUnused, float bevel)
    {
        int n = outline.Length;
        Vector2 centre = Vector2.Zero;
        for (int i = 0; i < n; i++) centre += outline[i];
        centre /= n;
        float top = y1 + bevel;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var a = new Vector3(p.X, y0, p.Y);
            var b = new Vector3(q.X, y0, q.Y);
            var c = new Vector3(q.X, y1, q.Y);
            var d = new Vector3(p.X, y1, p.Y);
            if (Vector2.DistanceSquared(p, q) > 1e-10f) Quad(b, c, d, a);
            var pi = Inset(p, centre, bevel);
            var qi = Inset(q, centre, bevel);
            if (bevel > 0f) Quad(c, new Vector3(qi.X, top, qi.Y), new Vector3(pi.X, top, pi.Y), d);
            Triangle(new Vector3(centre.X, top, centre.Y), new Vector3(pi.X, top, pi.Y), new Vector3(qi.X, top, qi.Y));
            Triangle(new Vector3(centre.X, y0, centre.Y), b, a);
        }
    }

    private static Vector2 Inset(Vector2 p, Vector2 centre, float by)
    {
        var d = p - centre;
        float len = d.Length();
        return len <= by || len < 1e-6f ? Vector2.Lerp(p, centre, 0.5f) : p - d / len * by;
    }

    /// <summary>A cylinder standing on the floor; <paramref name="topRadius"/> 0 makes a cone.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments = 16, float? topRadius = null)
    {
        float rt = topRadius ?? radius;
        for (int i = 0; i < segments; i++)
        {
            // The last side ends where the first began, exactly, so the surface closes.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * ((i + 1) % segments) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = d0 * radius; var b1 = d1 * radius;
            var t0 = d0 * rt + new Vector3(0, height, 0); var t1 = d1 * rt + new Vector3(0, height, 0);
            if (rt > 0f) Quad(b1, b0, t0, t1);
            else Triangle(b1, b0, t0);
            Triangle(Vector3.Zero, b0, b1);
            if (rt > 0f) Triangle(new Vector3(0, height, 0), t1, t0);
        }
        return this;
    }

    public MeshBuilder Cone(float radius, float height, int segments = 16) => Cylinder(radius, height, segments, 0f);

    /// <summary>A sphere centred on the placement's origin.</summary>
    public MeshBuilder Sphere(float radius, int rings = 6, int segments = 12)
    {
        for (int r = 0; r < rings; r++)
        {
            float p0 = MathF.PI * r / rings - MathF.PI / 2f, p1 = MathF.PI * (r + 1) / rings - MathF.PI / 2f;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * ((s + 1) % segments) / segments;
                var v00 = Point(r, p0, a0) * radius; var v01 = Point(r, p0, a1) * radius;
                var v10 = Point(r + 1, p1, a0) * radius; var v11 = Point(r + 1, p1, a1) * radius;
                if (r > 0) Triangle(v00, v01, v10);
                if (r < rings - 1) Triangle(v01, v11, v10);
            }
        }
        return this;

        // Every side meets the poles at one point, and the last segment ends where the first began, so the surface closes.
        Vector3 Point(int ring, float pitch, float yaw) => ring == 0 ? -Vector3.UnitY : ring == rings ? Vector3.UnitY
            : new(MathF.Cos(pitch) * MathF.Cos(yaw), MathF.Sin(pitch), -MathF.Cos(pitch) * MathF.Sin(yaw));
    }

    /// <summary>A flat rectangle facing up, centred on the origin.</summary>
    public MeshBuilder Plane(float width, float depth)
    {
        float hx = width / 2f, hz = depth / 2f;
        Quad(new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), new Vector3(hx, 0, -hz), new Vector3(-hx, 0, -hz));
        return this;
    }

    /// <summary>A flat disc facing up whose colour fades to clear at the rim (blob shadows, glows).</summary>
    public MeshBuilder SoftDisc(float radius, int segments = 20)
    {
        uint rim = colour & 0x00FFFFFFu;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var b0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0)) * radius;
            var b1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1)) * radius;
            Triangle(Vector3.Zero, b0, b1, colour, rim, rim);
        }
        return this;
    }

    private static Color Unpack(uint rgba) =>
        Color.FromBytes((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));
}
