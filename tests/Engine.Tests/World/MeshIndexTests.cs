/*
 * Checks that MeshIndex.TryBuild folds a plain triangle list into distinct vertices and 16-bit
 * indices without losing a triangle, and that it refuses lists with too many distinct corners.
 */
using System.Numerics;
using Engine.World;

namespace Engine.Tests.World;

public class MeshIndexTests
{
    private static MeshVertex V(float x, float y, float nz = 1, uint rgba = 0xFF0000FF) => new(new Vector3(x, y, 0), new Vector3(0, 0, nz), rgba);

    [Fact]
    public void A_quad_of_two_triangles_folds_to_four_corners_and_the_indices_give_back_every_triangle()
    {
        MeshVertex[] quad = [V(0, 0), V(1, 0), V(1, 1), V(0, 0), V(1, 1), V(0, 1)];

        Assert.True(MeshIndex.TryBuild(quad, out var unique, out var indices));

        // The two triangles share (0, 0) and (1, 1), so six corners become four.
        Assert.Equal(4, unique.Length);
        Assert.Equal(quad, indices.Select(i => unique[i]).ToArray());
    }

    [Fact]
    public void Corners_at_one_place_with_another_normal_or_colour_stay_apart()
    {
        MeshVertex[] corners = [V(0, 0), V(0, 0, nz: -1), V(0, 0, rgba: 0xFF00FF00), V(0, 0)];

        Assert.True(MeshIndex.TryBuild(corners, out var unique, out var indices));

        Assert.Equal(3, unique.Length);
        // Distinct corners are numbered in order of first appearance, and the fourth corner, equal
        // to the first, gets index 0 again.
        Assert.Equal(new ushort[] { 0, 1, 2, 0 }, indices);
    }

    [Fact]
    public void More_distinct_corners_than_16_bit_indices_reach_are_refused()
    {
        // Each x is different, so nothing folds and the count stays three above the limit. On
        // refusal both outputs are empty arrays, not null.
        var many = Enumerable.Range(0, MeshIndex.MaxVertices + 3).Select(i => V(i, 0)).ToArray();

        Assert.False(MeshIndex.TryBuild(many, out var unique, out var indices));
        Assert.Empty(unique);
        Assert.Empty(indices);
    }
}
