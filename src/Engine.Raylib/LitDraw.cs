using System.Numerics;
using Mesh = Engine.World.Mesh;

namespace Engine.Raylib;

/// <summary>What one mesh renderer drew last frame, and its corners' light worked out once while it holds still.</summary>
/// <remarks>A piece that neither moves, turns, changes tint, glow or mesh, nor sees the light change, lights the same
/// every frame: after <see cref="StillFrames"/> such frames its colours are baked into a buffer of its own and drawn
/// without the light's sums; the first change draws it lit again.</remarks>
internal sealed class LitDraw
{
    /// <summary>Frames a draw must repeat unchanged before its light is baked (a moving piece never is).</summary>
    public const int StillFrames = 2;

    private Mesh? mesh;
    private Matrix4x4 world;
    private Vector4 tint;
    private float emission;
    private int light = -1;
    private int still;

    /// <summary>Whether the baked colours match the draw as it now stands.</summary>
    public bool Baked { get; private set; }

    /// <summary>The frame it was last drawn in (buffers of one long gone are given back).</summary>
    public int LastFrame;

    /// <summary>The baked colours' vertex array and buffer, and the uploaded mesh they go with.</summary>
    public uint Vao, Colours;
    public object? For;

    /// <summary>Notes this frame's draw; true when it should be baked now (it has held still long enough).</summary>
    public bool Hold(Mesh m, in Matrix4x4 w, Vector4 t, float e, int lightEpoch)
    {
        if (m != mesh || w != world || t != tint || e != emission || lightEpoch != light)
        {
            mesh = m;
            world = w;
            tint = t;
            emission = e;
            light = lightEpoch;
            still = 0;
            Baked = false;
            return false;
        }
        return !Baked && ++still >= StillFrames;
    }

    /// <summary>The colours now match the draw.</summary>
    public void MarkBaked() => Baked = true;

    /// <summary>The buffers were given back: the next still frames bake afresh.</summary>
    public void Forget()
    {
        Vao = Colours = 0;
        For = null;
        Baked = false;
        still = 0;
    }
}
