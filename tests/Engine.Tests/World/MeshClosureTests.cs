/*
 * Checks how a mesh is classed as Outward, Inward or Open. One theory takes a piece's name, builds
 * that piece with MeshBuilder through the two helpers, and compares Closure with the value listed
 * beside the name. The names in the list and in the switch must therefore match.
 */
using System.Numerics;
using Engine.Core;
using Engine.World;

namespace Engine.Tests.World;

public class MeshClosureTests
{
    private static Mesh Built(Action<MeshBuilder> build)
    {
        var b = new MeshBuilder().At(Matrix4x4.Identity, Color.White);
        build(b);
        return b.Build("Piece");
    }

    /// <summary>
    /// Scaling x by -1 reverses the turning direction of the triangles, which makes a closed
    /// outward box an inward one.
    /// </summary>
    private static Mesh Mirrored(Mesh m) => new MeshBuilder().At(Matrix4x4.CreateScale(-1f, 1f, 1f), Color.White).Add(m).Build("Mirrored");

    public static TheoryData<string, MeshClosure> Pieces => new()
    {
        { "box", MeshClosure.Outward },
        { "rounded box", MeshClosure.Outward },
        { "tilted rounded box", MeshClosure.Outward },
        { "cylinder", MeshClosure.Outward },
        { "tapered cylinder", MeshClosure.Outward },
        { "cone", MeshClosure.Outward },
        { "sphere", MeshClosure.Outward },
        { "box on a cylinder, touching", MeshClosure.Outward },
        { "plane", MeshClosure.Open },
        { "soft disc", MeshClosure.Open },
        { "box with a triangle missing", MeshClosure.Open },
        { "two-sided plane", MeshClosure.Open },
        { "mirrored box", MeshClosure.Inward },
        { "box beside a mirrored box", MeshClosure.Open },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_is_closed_only_when_every_edge_is_met_both_ways_and_its_parts_turn_alike(string piece, MeshClosure expected)
    {
        // Built up front because four of the pieces are made from it.
        var box = Built(b => b.Box(new Vector3(1f, 0.5f, 2f)));
        var mesh = piece switch
        {
            "box" => box,
            "rounded box" => Built(b => b.RoundedBox(new Vector3(1f, 0.5f, 2f), 0.1f)),
            "tilted rounded box" => Built(b => b.At(MeshBuilder.Place(new Vector3(0.3f, 0.9f, -2f), 30f, 10f, -14f), Color.White).RoundedBox(new Vector3(0.3f, 0.12f, 0.03f), 0.03f)),
            "cylinder" => Built(b => b.Cylinder(0.3f, 0.6f, 12)),
            "tapered cylinder" => Built(b => b.Cylinder(0.3f, 0.06f, 14, 0.26f)),
            "cone" => Built(b => b.Cone(0.24f, 0.28f, 12)),
            "sphere" => Built(b => b.Sphere(0.08f, 4, 8)),
            "box on a cylinder, touching" => Built(b => b.Cylinder(0.05f, 0.6f, 8).At(new Vector3(0, 0.6f, 0), Color.White).Box(new Vector3(1f, 0.05f, 1f))),
            "plane" => Built(b => b.Plane(2f, 2f)),
            "soft disc" => Built(b => b.SoftDisc(0.5f, 24)),
            "box with a triangle missing" => new Mesh("Holed", box.Vertices[3..]),
            "two-sided plane" => Built(b => { b.Plane(2f, 2f); b.At(Matrix4x4.CreateRotationX(MathF.PI), Color.White).Plane(2f, 2f); }),
            "mirrored box" => Mirrored(box),
            _ => Built(b => b.Add(box).At(new Vector3(3f, 0, 0), Color.White).Add(Mirrored(box))),
        };

        Assert.Equal(expected, mesh.Closure);
    }
}
