using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Collects a frame's triangles in managed memory and submits them in one upload and a few draws at the end of the frame.</summary>
/// <remarks>
/// Per-quad calls into raylib cost more than the engine's whole update at 1,000 elements; writing vertices here keeps a
/// quad to a few stores. A run of triangles ends when the texture, the shader or the scissor changes. A quad is four
/// corners and six 16-bit indices: a software GL shades vertices on the frame's own thread, and each corner is shaded once.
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
        /// <summary>The run's first corner; its indices count from there.</summary>
        public int Base;
        /// <summary>The run's first index and how many it has.</summary>
        public int Start, Count;
    }

    /// <summary>Corners one run may reach with 16-bit indices.</summary>
    private const int MaxRunVertices = ushort.MaxValue + 1;

    private Vertex[] vertices = new Vertex[4 * 4096];
    private ushort[] indices = new ushort[6 * 4096];
    // Last frame's corners and indices, kept whole: a graphic that did not change copies its stretch from here.
    private Vertex[] lastVertices = new Vertex[4 * 4096];
    private ushort[] lastIndices = new ushort[6 * 4096];
    private int indexCount;
    private Run[] runs = new Run[64];
    private int vertexCount, runCount;
    // A ring of buffers, so this frame's upload never waits for the GPU to finish drawing from the last frame's.
    private const int Ring = 3;
    private readonly uint[] vaos = new uint[Ring], vbos = new uint[Ring], ebos = new uint[Ring];
    private readonly int[] capacities = new int[Ring], indexCapacities = new int[Ring];
    private int slot;
    private uint vao, vbo, ebo;
    private uint texture;
    private bool grey;
    private int sx, sy, sw, sh;

    // While a graphic is kept: where its corners started, and the one run they all went to (-1 none yet, -2 several).
    private bool keeping;
    // Counts frames, so kept output is copied only in the frame after it was sent, while last frame's buffers hold it.
    private int frame = 1;
    private int keepFirst, keepIndexFirst, keepRun;

    /// <summary>Triangle corners (indices) of the last submitted frame, six to a quad (the bench reads it).</summary>
    public int LastVertexCount { get; private set; }
    public int LastRunCount { get; private set; }
    private int lastCorners;

    /// <summary>Writes the last submitted frame's runs, quads and triangles as text, for a yardstick program to draw the
    /// same geometry its own way: "run X Y W H TEXTURE", "world", then "q" (corners a b c d, UVs, colour) or "t"
    /// (three corners with their UVs, colour) lines.</summary>
    public void WriteLastFrame(TextWriter w)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < LastRunCount; i++)
        {
            var r = runs[i];
            if (r.World) { w.WriteLine("world"); continue; }
            w.WriteLine(string.Create(inv, $"run {r.ScissorX} {r.ScissorY} {r.ScissorW} {r.ScissorH} {r.Texture}"));
            int k = r.Start, end = r.Start + r.Count;
            while (k < end)
            {
                var a = vertices[r.Base + indices[k]];
                if (k + 6 <= end && indices[k + 3] == indices[k] && indices[k + 4] == indices[k + 2] && indices[k + 1] == indices[k] + 3)
                {
                    var b = vertices[r.Base + indices[k + 5]];
                    var c = vertices[r.Base + indices[k + 2]];
                    var d = vertices[r.Base + indices[k + 1]];
                    w.WriteLine(string.Create(inv, $"q {a.X} {a.Y} {b.X} {b.Y} {c.X} {c.Y} {d.X} {d.Y} {a.U} {a.V} {c.U} {c.V} {a.Rgba}"));
                    k += 6;
                }
                else
                {
                    var b = vertices[r.Base + indices[k + 1]];
                    var c = vertices[r.Base + indices[k + 2]];
                    w.WriteLine(string.Create(inv, $"t {a.X} {a.Y} {a.U} {a.V} {b.X} {b.Y} {b.U} {b.V} {c.X} {c.Y} {c.U} {c.V} {a.Rgba}"));
                    k += 3;
                }
            }
        }
    }

    public void Begin(int x, int y, int w, int h)
    {
        (vertices, lastVertices) = (lastVertices, vertices);
        (indices, lastIndices) = (lastIndices, indices);
        frame++;
        vertexCount = 0;
        indexCount = 0;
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

    /// <summary>Starts noting where the next shapes go, for <see cref="EndKeeping"/>.</summary>
    public void BeginKeeping()
    {
        keeping = true;
        keepFirst = vertexCount;
        keepIndexFirst = indexCount;
        keepRun = -1;
    }

    /// <summary>Fills in where the shapes since <see cref="BeginKeeping"/> lie; false when they cannot be copied as one
    /// stretch (they went to more than one run: textures, shading or clips changed among them).</summary>
    public bool EndKeeping(KeptDraw kept)
    {
        keeping = false;
        kept.Frame = frame;
        kept.First = keepFirst;
        kept.Count = vertexCount - keepFirst;
        kept.IndexFirst = keepIndexFirst;
        kept.IndexCount = indexCount - keepIndexFirst;
        if (keepRun == -2) return false;
        if (keepRun >= 0)
        {
            ref readonly var run = ref runs[keepRun];
            kept.Shift = run.Base - keepFirst;
            kept.Texture = run.Texture;
            kept.Grey = run.Grey;
        }
        return true;
    }

    /// <summary>Copies a graphic's stretch of last frame's corners and indices into this frame's, the indices moved to
    /// where the corners land, and notes the new place; false when last frame did not send it.</summary>
    public bool Replay(KeptDraw kept)
    {
        if (keeping || kept.Frame != frame - 1) return false;
        kept.Frame = frame;
        int first = vertexCount, indexFirst = indexCount;
        if (kept.IndexCount > 0)
        {
            texture = kept.Texture;
            grey = kept.Grey;
            ref var run = ref runs[Reserve(kept.Count, kept.IndexCount)];
            lastVertices.AsSpan(kept.First, kept.Count).CopyTo(vertices.AsSpan(vertexCount));
            int shift = kept.Shift + vertexCount - run.Base;
            var from = lastIndices.AsSpan(kept.IndexFirst, kept.IndexCount);
            var to = indices.AsSpan(indexCount, from.Length);
            for (int j = 0; j < from.Length; j++) to[j] = (ushort)(from[j] + shift);
            kept.Shift = run.Base - vertexCount;
            vertexCount += kept.Count;
            indexCount += kept.IndexCount;
            run.Count += kept.IndexCount;
        }
        kept.First = first;
        kept.IndexFirst = indexFirst;
        return true;
    }

    /// <summary>Marks the place in the drawing order where the 3D pass goes.</summary>
    public void MarkWorld()
    {
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { World = true, Base = vertexCount, Start = indexCount, ScissorW = 1, ScissorH = 1 };
    }

    /// <summary>A quad with corners a (top left), b, c, d in window pixels and UVs in texture fractions.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u0, float v0, float u1, float v1, uint rgba)
    {
        ref var run = ref runs[Keep(Reserve(4, 6))];
        Put(ref vertices[vertexCount], a, u0, v0, rgba);
        Put(ref vertices[vertexCount + 1], b, u1, v0, rgba);
        Put(ref vertices[vertexCount + 2], c, u1, v1, rgba);
        Put(ref vertices[vertexCount + 3], d, u0, v1, rgba);
        // The same two triangles as ever, a-d-c and a-c-b, so the picture does not change by a pixel.
        int k = vertexCount - run.Base;
        var ix = indices.AsSpan(indexCount, 6);
        ix[0] = (ushort)k; ix[1] = (ushort)(k + 3); ix[2] = (ushort)(k + 2);
        ix[3] = (ushort)k; ix[4] = (ushort)(k + 2); ix[5] = (ushort)(k + 1);
        vertexCount += 4;
        indexCount += 6;
        run.Count += 6;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, uint rgba)
    {
        ref var run = ref runs[Keep(Reserve(3, 3))];
        Put(ref vertices[vertexCount], a, ua.X, ua.Y, rgba);
        Put(ref vertices[vertexCount + 1], b, ub.X, ub.Y, rgba);
        Put(ref vertices[vertexCount + 2], c, uc.X, uc.Y, rgba);
        int k = vertexCount - run.Base;
        indices[indexCount] = (ushort)k; indices[indexCount + 1] = (ushort)(k + 1); indices[indexCount + 2] = (ushort)(k + 2);
        vertexCount += 3;
        indexCount += 3;
        run.Count += 3;
    }

    /// <summary>Uploads and draws everything collected, then leaves raylib's state as it found it.</summary>
    public unsafe void Submit(Shader greyShader, int renderWidth, int renderHeight, Action? drawWorld)
    {
        Seal();
        if (vertexCount == 0 && drawWorld == null) { runCount = 0; return; }
        // Anything raylib itself batched goes first, as it was submitted first.
        Rlgl.DrawRenderBatchActive();
        slot = (slot + 1) % Ring;
        EnsureBuffer(vertexCount * Stride, indexCount * sizeof(ushort));
        // Bound first: the index upload binds its buffer to whichever vertex array is bound.
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, vertexCount * Stride, 0);
        fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(ebo, p, indexCount * sizeof(ushort), 0);

        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var white = new Vector4(1, 1, 1, 1);
        uint defaultShader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableScissorTest();
        uint shaderOn = uint.MaxValue;
        int based = 0;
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
            if (r.Base != based) { PointAttributes(r.Base); based = r.Base; }
            Rlgl.DrawVertexArrayElements(r.Start, r.Count, null);
        }
        // The next frame starts its indices from the buffer's first corner again.
        if (based != 0) PointAttributes(0);
        Rlgl.DisableScissorTest();
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        vertexCount = 0;
        indexCount = 0;
        runCount = 0;
    }

    /// <summary>Ends collecting the frame: the counts and <see cref="WriteLastFrame"/> read what it holds.</summary>
    internal void Seal()
    {
        LastVertexCount = indexCount;
        LastRunCount = runCount;
        lastCorners = vertexCount;
    }

    public void Unload()
    {
        for (int i = 0; i < Ring; i++)
        {
            if (vbos[i] != 0) Rlgl.UnloadVertexBuffer(vbos[i]);
            if (ebos[i] != 0) Rlgl.UnloadVertexBuffer(ebos[i]);
            if (vaos[i] != 0) Rlgl.UnloadVertexArray(vaos[i]);
            vbos[i] = ebos[i] = vaos[i] = 0;
            capacities[i] = indexCapacities[i] = 0;
        }
    }

    private int Keep(int run)
    {
        if (keeping && keepRun != run) keepRun = keepRun == -1 ? run : -2;
        return run;
    }

    private int Reserve(int corners, int count)
    {
        if (vertexCount + corners > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + corners));
        if (indexCount + count > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + count));
        if (runCount > 0)
        {
            ref var last = ref runs[runCount - 1];
            if (!last.World && last.Texture == texture && last.Grey == grey && last.ScissorX == sx && last.ScissorY == sy && last.ScissorW == sw && last.ScissorH == sh
                && vertexCount + corners - last.Base <= MaxRunVertices)
                return runCount - 1;
        }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        // A run starts at its own first corner only when the indices could not reach it from the last run's.
        int start = runCount > 0 ? runs[runCount - 1].Base : 0;
        if (vertexCount + corners - start > MaxRunVertices) start = vertexCount;
        runs[runCount] = new Run { Texture = texture, Grey = grey, ScissorX = sx, ScissorY = sy, ScissorW = sw, ScissorH = sh, Base = start, Start = indexCount };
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

    private unsafe void EnsureBuffer(int bytes, int indexBytes)
    {
        vao = vaos[slot];
        vbo = vbos[slot];
        ebo = ebos[slot];
        if (vao == 0) vao = vaos[slot] = Rlgl.LoadVertexArray();
        if (vbo == 0 || bytes > capacities[slot])
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            capacities[slot] = Math.Max(bytes, vertices.Length * Stride);
            Rlgl.EnableVertexArray(vao);
            vbo = vbos[slot] = Rlgl.LoadVertexBuffer(null, capacities[slot], true);
            PointAttributes(0);
            Rlgl.DisableVertexArray();
        }
        if (ebo == 0 || indexBytes > indexCapacities[slot])
        {
            if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
            indexCapacities[slot] = Math.Max(indexBytes, indices.Length * sizeof(ushort));
            // Made while the vertex array is bound, so the array keeps it as its index buffer.
            Rlgl.EnableVertexArray(vao);
            ebo = ebos[slot] = Rlgl.LoadVertexBufferElement(null, indexCapacities[slot], true);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>Points the bound vertex array's attributes at the corners from <paramref name="first"/> on.</summary>
    private void PointAttributes(int first)
    {
        int at = first * Stride;
        Rlgl.EnableVertexBuffer(vbo);
        // The default shader's attribute slots: position 0, texture coordinates 1, colour 3.
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, Stride, at);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Stride, at + 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Stride, at + 16);
        Rlgl.EnableVertexAttribute(3);
    }

    /// <summary>Packs a colour as the bytes R, G, B, A in memory order.</summary>
    public static uint Pack(Engine.Core.Color c) => (uint)(c.R8 | (c.G8 << 8) | (c.B8 << 16) | (c.A8 << 24));
}
