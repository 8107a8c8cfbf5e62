using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Collects a frame's triangles in managed memory and submits them in one upload and a few draws at the end of the frame.</summary>
/// <remarks>
/// Per-quad calls into raylib cost more than the engine's whole update at 1,000 elements; writing vertices here keeps a
/// quad to a few stores. A run of triangles ends when the texture, the shader or the scissor changes.
/// </remarks>
internal sealed class QuadBatch
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int Stride = 20;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    private struct Run
    {
        public uint Texture;
        public bool Grey;
        /// <summary>The 3D pass draws here, between the 2D runs before and after it.</summary>
        public bool World;
        public int ScissorX, ScissorY, ScissorW, ScissorH;
        public int Start, Count;
    }

    private Vertex[] vertices = new Vertex[6 * 4096];
    private Run[] runs = new Run[64];
    private int vertexCount, runCount;
    // A ring of buffers, so this frame's upload never waits for the GPU to finish drawing from the last frame's.
    private const int Ring = 3;
    private readonly uint[] vaos = new uint[Ring], vbos = new uint[Ring];
    private readonly int[] capacities = new int[Ring];
    private int slot;
    private uint vao, vbo;
    private uint texture;
    private bool grey;
    private int sx, sy, sw, sh;

    /// <summary>Vertices of the last submitted frame (the bench reads it).</summary>
    public int LastVertexCount { get; private set; }
    public int LastRunCount { get; private set; }

    public void Begin(int x, int y, int w, int h)
    {
        vertexCount = 0;
        runCount = 0;
        texture = 0;
        SetScissor(x, y, w, h);
    }

    public void SetScissor(int x, int y, int w, int h)
    {
        sx = x; sy = y; sw = w; sh = h;
    }

    public void SetTexture(uint id, bool greyscale)
    {
        texture = id;
        grey = greyscale;
    }

    /// <summary>Marks the place in the drawing order where the 3D pass goes.</summary>
    public void MarkWorld()
    {
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { World = true, Start = vertexCount, ScissorW = 1, ScissorH = 1 };
    }

    /// <summary>A quad with corners a (top left), b, c, d in window pixels and UVs in texture fractions.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u0, float v0, float u1, float v1, uint rgba)
    {
        var run = Reserve(6);
        Put(ref vertices[vertexCount], a, u0, v0, rgba);
        Put(ref vertices[vertexCount + 1], d, u0, v1, rgba);
        Put(ref vertices[vertexCount + 2], c, u1, v1, rgba);
        Put(ref vertices[vertexCount + 3], a, u0, v0, rgba);
        Put(ref vertices[vertexCount + 4], c, u1, v1, rgba);
        Put(ref vertices[vertexCount + 5], b, u1, v0, rgba);
        vertexCount += 6;
        runs[run].Count += 6;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, uint rgba)
    {
        var run = Reserve(3);
        Put(ref vertices[vertexCount], a, ua.X, ua.Y, rgba);
        Put(ref vertices[vertexCount + 1], b, ub.X, ub.Y, rgba);
        Put(ref vertices[vertexCount + 2], c, uc.X, uc.Y, rgba);
        vertexCount += 3;
        runs[run].Count += 3;
    }

    /// <summary>Uploads and draws everything collected, then leaves raylib's state as it found it.</summary>
    public unsafe void Submit(Shader greyShader, int renderWidth, int renderHeight, Action? drawWorld)
    {
        LastVertexCount = vertexCount;
        LastRunCount = runCount;
        if (vertexCount == 0 && drawWorld == null) { runCount = 0; return; }
        // Anything raylib itself batched goes first, as it was submitted first.
        Rlgl.DrawRenderBatchActive();
        slot = (slot + 1) % Ring;
        EnsureBuffer(vertexCount * Stride);
        fixed (Vertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, vertexCount * Stride, 0);

        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var white = new Vector4(1, 1, 1, 1);
        uint defaultShader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableScissorTest();
        uint shaderOn = uint.MaxValue;
        for (int i = 0; i < runCount; i++)
        {
            ref var r = ref runs[i];
            if (r.World)
            {
                if (drawWorld == null) continue;
                Rlgl.DisableVertexArray();
                drawWorld();
                Rlgl.EnableVertexArray(vao);
                Rlgl.EnableScissorTest();
                shaderOn = uint.MaxValue;
                continue;
            }
            if (r.Count == 0 || r.ScissorW <= 0 || r.ScissorH <= 0) continue;
            uint shader = r.Grey ? greyShader.Id : defaultShader;
            if (shader != shaderOn)
            {
                int* l = r.Grey ? greyShader.Locs : locs;
                Rlgl.EnableShader(shader);
                Rlgl.SetUniformMatrix(l[(int)ShaderLocationIndex.MatrixMvp], mvp);
                int diffuse = l[(int)ShaderLocationIndex.ColorDiffuse];
                if (diffuse >= 0) Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
                // Texture unit 0 set plainly: raylib's sampler helper would register a unit for its own batch.
                int sampler = l[(int)ShaderLocationIndex.MapAlbedo];
                int unit = 0;
                if (sampler >= 0) Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
                shaderOn = shader;
            }
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(r.Texture);
            // GL counts scissor rows from the bottom.
            Rlgl.Scissor(r.ScissorX, renderHeight - (r.ScissorY + r.ScissorH), r.ScissorW, r.ScissorH);
            Rlgl.DrawVertexArray(r.Start, r.Count);
        }
        Rlgl.DisableScissorTest();
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        vertexCount = 0;
        runCount = 0;
    }

    public void Unload()
    {
        for (int i = 0; i < Ring; i++)
        {
            if (vbos[i] != 0) Rlgl.UnloadVertexBuffer(vbos[i]);
            if (vaos[i] != 0) Rlgl.UnloadVertexArray(vaos[i]);
            vbos[i] = vaos[i] = 0;
            capacities[i] = 0;
        }
    }

    private int Reserve(int n)
    {
        if (vertexCount + n > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        if (runCount > 0)
        {
            ref var last = ref runs[runCount - 1];
            if (!last.World && last.Texture == texture && last.Grey == grey && last.ScissorX == sx && last.ScissorY == sy && last.ScissorW == sw && last.ScissorH == sh)
                return runCount - 1;
        }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount] = new Run { Texture = texture, Grey = grey, ScissorX = sx, ScissorY = sy, ScissorW = sw, ScissorH = sh, Start = vertexCount };
        return runCount++;
    }

    private static void Put(ref Vertex v, Vector2 p, float u, float t, uint rgba)
    {
        v.X = p.X;
        v.Y = p.Y;
        v.U = u;
        v.V = t;
        v.Rgba = rgba;
    }

    private unsafe void EnsureBuffer(int bytes)
    {
        vao = vaos[slot];
        vbo = vbos[slot];
        if (vbo != 0 && bytes <= capacities[slot]) return;
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (vao == 0) vao = vaos[slot] = Rlgl.LoadVertexArray();
        capacities[slot] = Math.Max(bytes, vertices.Length * Stride);
        Rlgl.EnableVertexArray(vao);
        vbo = vbos[slot] = Rlgl.LoadVertexBuffer(null, capacities[slot], true);
        // The default shader's attribute slots: position 0, texture coordinates 1, colour 3.
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Stride, 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Stride, 16);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Packs a colour as the bytes R, G, B, A in memory order.</summary>
    public static uint Pack(Engine.Core.Color c) => (uint)(c.R8 | (c.G8 << 8) | (c.B8 << 16) | (c.A8 << 24));
}
