/*
 * Drives LitDraw as a renderer would, one Hold call per frame with the mesh, transform, tint,
 * emission and light. Hold answers true on the frame the piece should be baked, and the caller
 * then confirms with MarkBaked. The tests replay a resting draw, or a variation of it, and check
 * the answers against LitDraw.StillFrames without starting a game.
 */
using System.Numerics;
using Engine.Raylib;
using Engine.World;

namespace EndToEnd.Tests.Raylib;

/// <summary>A piece's light is baked only once its draw has held still, and any change draws it lit again.</summary>
public class LitDrawTests
{
    private static readonly Mesh Box = new MeshBuilder().Box(Vector3.One).Build("Box");
    private static readonly Mesh Other = new MeshBuilder().Cylinder(0.5f, 1f).Build("Other");

    private readonly record struct Draw(Mesh Mesh, Matrix4x4 World, Vector4 Tint, float Emission, int Light);

    private static readonly Draw Resting = new(Box, Matrix4x4.CreateTranslation(1, 0, 2), Vector4.One, 0f, 1);

    public static TheoryData<string> Changes => ["moved", "turned", "tinted", "glowing", "new mesh", "new light"];

    /// <summary>
    /// Each case alters one input of Hold and keeps the other four, so an input the comparison
    /// misses fails under its own name. The lift of 0.001 also pins how small a movement must
    /// count.
    /// </summary>
    private static Draw Changed(string change) => change switch
    {
        "moved" => Resting with { World = Matrix4x4.CreateTranslation(1, 0.001f, 2) },
        "turned" => Resting with { World = Matrix4x4.CreateRotationY(0.1f) * Resting.World },
        "tinted" => Resting with { Tint = new Vector4(1, 1, 1, 0.5f) },
        "glowing" => Resting with { Emission = 0.2f },
        "new mesh" => Resting with { Mesh = Other },
        "new light" => Resting with { Light = 2 },
        _ => throw new ArgumentException(change),
    };

    private static bool Hold(LitDraw d, in Draw draw) => d.Hold(draw.Mesh, draw.World, draw.Tint, draw.Emission, draw.Light);

    [Fact]
    public void A_still_piece_bakes_once_after_holding_still_and_a_moving_one_never()
    {
        var still = new LitDraw();
        var bakes = Enumerable.Range(0, 6).Select(_ => { bool now = Hold(still, Resting); if (now) still.MarkBaked(); return now; }).ToList();
        // The first call has nothing to match, so the true answer falls at index StillFrames; once
        // baked, the same draw must answer false.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == LitDraw.StillFrames), bakes);
        Assert.True(still.Baked);

        var moving = new LitDraw();
        for (int i = 0; i < 6; i++) Assert.False(moving.Hold(Box, Matrix4x4.CreateTranslation(i * 0.01f, 0, 0), Vector4.One, 0f, 1));
        Assert.False(moving.Baked);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_draws_the_piece_lit_until_it_holds_still_again(string change)
    {
        var d = new LitDraw();
        for (int i = 0; i < LitDraw.StillFrames + 1; i++) if (Hold(d, Resting)) d.MarkBaked();
        Assert.True(d.Baked);

        var next = Changed(change);
        Assert.False(Hold(d, next));
        Assert.False(d.Baked);
        // The call above was the changed draw's first, so StillFrames - 1 repeats must still
        // refuse.
        for (int i = 1; i < LitDraw.StillFrames; i++) Assert.False(Hold(d, next));
        Assert.True(Hold(d, next));
    }

    [Fact]
    public void A_piece_whose_buffers_were_given_back_bakes_afresh_after_holding_still()
    {
        var d = new LitDraw();
        for (int i = 0; i < LitDraw.StillFrames + 1; i++) if (Hold(d, Resting)) d.MarkBaked();

        d.Forget();

        Assert.False(d.Baked);
        // The draw itself did not change, so the bake comes on call StillFrames, one earlier than
        // for a new or changed draw.
        for (int i = 1; i < LitDraw.StillFrames; i++) Assert.False(Hold(d, Resting));
        Assert.True(Hold(d, Resting));
    }
}
