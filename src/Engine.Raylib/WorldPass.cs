using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.World;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Mesh = Engine.World.Mesh;

namespace Engine.Raylib;

/// <summary>The 3D pass: meshes kept on the GPU once uploaded, drawn with one soft directional light and an ambient fill,
/// then camera-facing billboards; it runs at its place in the frame's 2D drawing order, in the camera's view rectangle.</summary>
internal sealed class WorldPass
{
    // A 2 x 2 box: the bilinear tap halfway between four texels of the doubled picture averages them.
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
        """;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int MeshStride = 28, BillboardStride = 24;

    // The light is worked out per corner, not per pixel: the pieces are flat-faced, so a face's corners share its normal
    // and light it alike, and a software GL then interpolates one colour instead of a normal, a colour and a height.
    // Wrapped diffuse keeps the shaded sides soft; a faint lift with height keeps tall pieces from reading flat.
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 tint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewDir;
        uniform float emission;
        out vec4 colour;
        void main()
        {
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            if (dot(n, viewDir) > 0.0) n = -n;
            float wrap = max((dot(n, -lightDir) + 0.3) / 1.3, 0.0);
            float height = (matModel * vec4(vertexPosition, 1.0)).y;
            vec3 lit = ambient + lightColor * wrap + vec3(0.03) * clamp(height, 0.0, 3.0);
            vec4 base = vertexColor * tint;
            colour = vec4(mix(base.rgb * lit, base.rgb, emission), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A piece whose light was baked: its corners carry their lit colours.
    private const string BakedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 colour;
        void main()
        {
            colour = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec4 colour;
        out vec4 finalColor;
        void main() { finalColor = colour; }
        """;

    private const string BillboardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 colour;
        void main()
        {
            uv = vertexTexCoord;
            colour = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BillboardFragment = """
        #version 330
        in vec2 uv;
        in vec4 colour;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, uv) * colour;
            if (t.a < 0.08) discard;
            finalColor = t;
        }
        """;

    private sealed class GpuMesh
    {
        public uint Vao, Vbo, Ebo;
        /// <summary>Corners drawn: indices when <see cref="Ebo"/> is set, else vertices.</summary>
        public int Count;
        /// <summary>Distinct corners, each shaded once.</summary>
        public int Distinct;
        /// <summary>Closed and turned outward (+1) or inward (-1): the faces turned away may be skipped; 0 when open.</summary>
        public int Turn;
        /// <summary>The distinct corners the indices point at, for baking their light; null when not indexed.</summary>
        public MeshVertex[]? Corners;
    }

    private struct MeshCall
    {
        public Mesh Mesh;
        public Matrix4x4 World;
        public Vector4 Tint;
        public float Emission;
        public bool Transparent;
        public MeshRenderer? From;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BillboardVertexData
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Rgba;
    }

    private struct BillboardRun
    {
        public uint Texture;
        public int Start, Count;
    }

    private Shader lit, baked, billboard;
    private int bakedMvp;
    private readonly List<LitDraw> bakes = new(64);
    private Vector4[] shades = new Vector4[256];
    private int frame, lightEpoch;
    private (Vector3 Direction, Vector3 Colour, Vector3 Ambient, Vector3 View) light;
    private int litMvp, litModel, litTint, litLight, litLightColor, litAmbient, litView, litEmission, bbMvp, bbTexture;
    private MeshCall[] calls = new MeshCall[256];
    private int callCount;
    private BillboardVertexData[] bbVertices = new BillboardVertexData[6 * 64];
    private int bbCount;
    private BillboardRun[] bbRuns = new BillboardRun[16];
    private int bbRunCount;
    private uint bbVao, bbVbo;
    private int bbCapacity;
    private readonly List<GpuMesh> uploaded = new(64);
    private WorldView view;
    private bool active;
    private Shader fxaa, copy;
    private int fxaaTexel;
    private RenderTexture2D target;
    private int targetWidth, targetHeight;

    /// <summary>How the pass smooths its edges; set before <see cref="Init"/>.</summary>
    public EdgeSmoothing Edges { get; set; } = EdgeSmoothing.Fxaa;

    public int LastCallCount { get; private set; }

    /// <summary>When set, the next pass keeps its draws for <see cref="WriteLastPass"/> (the bench's dump).</summary>
    public bool KeepForDump { get; set; }
    private bool keptForDump;

    /// <summary>Mesh vertices the last pass drew (three to a triangle).</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>Distinct corners (the vertices shaded) the last pass drew.</summary>
    public int LastDistinctCount { get; private set; }

    public void Init()
    {
        lit = RL.LoadShaderFromMemory(LitVertex, LitFragment);
        litMvp = RL.GetShaderLocation(lit, "mvp");
        litModel = RL.GetShaderLocation(lit, "matModel");
        litTint = RL.GetShaderLocation(lit, "tint");
        litLight = RL.GetShaderLocation(lit, "lightDir");
        litLightColor = RL.GetShaderLocation(lit, "lightColor");
        litAmbient = RL.GetShaderLocation(lit, "ambient");
        litView = RL.GetShaderLocation(lit, "viewDir");
        litEmission = RL.GetShaderLocation(lit, "emission");
        baked = RL.LoadShaderFromMemory(BakedVertex, LitFragment);
        bakedMvp = RL.GetShaderLocation(baked, "mvp");
        billboard = RL.LoadShaderFromMemory(BillboardVertex, BillboardFragment);
        bbMvp = RL.GetShaderLocation(billboard, "mvp");
        bbTexture = RL.GetShaderLocation(billboard, "texture0");
        if (Edges == EdgeSmoothing.Fxaa)
        {
            fxaa = RL.LoadShaderFromMemory(null, FxaaShader.Fragment);
            fxaaTexel = RL.GetShaderLocation(fxaa, "texel");
        }
        if (Edges == EdgeSmoothing.Supersample) copy = RL.LoadShaderFromMemory(null, CopyFragment);
    }

    /// <summary>Starts collecting one view's draws (only one view per frame is kept).</summary>
    public void Begin(in WorldView v)
    {
        view = v;
        active = true;
        callCount = 0;
        bbCount = 0;
        bbRunCount = 0;
    }

    public bool Active => active;

    public void AddMesh(Mesh mesh, in Matrix4x4 world, Engine.Core.Color tint, float emission, bool transparent, MeshRenderer? from)
    {
        if (callCount == calls.Length) Array.Resize(ref calls, callCount * 2);
        calls[callCount++] = new MeshCall { Mesh = mesh, World = world, Tint = new Vector4(tint.R, tint.G, tint.B, tint.A), Emission = emission, Transparent = transparent, From = from };
    }

    public void AddBillboard(uint texture, Vector3 center, Vector2 size, float u0, float v0, float u1, float v1, uint rgba)
    {
        if (bbCount + 6 > bbVertices.Length) Array.Resize(ref bbVertices, bbVertices.Length * 2);
        if (bbRunCount == 0 || bbRuns[bbRunCount - 1].Texture != texture)
        {
            if (bbRunCount == bbRuns.Length) Array.Resize(ref bbRuns, bbRunCount * 2);
            bbRuns[bbRunCount++] = new BillboardRun { Texture = texture, Start = bbCount };
        }
        var right = view.CameraRight * (size.X / 2f);
        var up = view.CameraUp * (size.Y / 2f);
        var a = center - right + up; var b = center + right + up;
        var c = center + right - up; var d = center - right - up;
        bbVertices[bbCount++] = new BillboardVertexData { Position = a, Uv = new Vector2(u0, v0), Rgba = rgba };
        bbVertices[bbCount++] = new BillboardVertexData { Position = d, Uv = new Vector2(u0, v1), Rgba = rgba };
        bbVertices[bbCount++] = new BillboardVertexData { Position = c, Uv = new Vector2(u1, v1), Rgba = rgba };
        bbVertices[bbCount++] = new BillboardVertexData { Position = a, Uv = new Vector2(u0, v0), Rgba = rgba };
        bbVertices[bbCount++] = new BillboardVertexData { Position = c, Uv = new Vector2(u1, v1), Rgba = rgba };
        bbVertices[bbCount++] = new BillboardVertexData { Position = b, Uv = new Vector2(u1, v0), Rgba = rgba };
        bbRuns[bbRunCount - 1].Count += 6;
    }

    /// <summary>Draws what was collected into a window-pixel rectangle; the caller restores its own 2D state after.</summary>
    public unsafe void Draw(Rect windowRect, int renderWidth, int renderHeight)
    {
        LastCallCount = callCount;
        LastVertexCount = 0;
        LastDistinctCount = 0;
        if (!active) return;
        active = false;
        int x = (int)MathF.Round(windowRect.X), w = (int)MathF.Round(windowRect.Width), h = (int)MathF.Round(windowRect.Height);
        int top = (int)MathF.Round(windowRect.Y);
        int y = renderHeight - (top + h);
        if (w <= 0 || h <= 0) return;
        bool offscreen = Edges is EdgeSmoothing.Fxaa or EdgeSmoothing.Supersample;
        if (offscreen)
        {
            int k = Edges == EdgeSmoothing.Supersample ? 2 : 1;
            EnsureTarget(w * k, h * k);
            Rlgl.EnableFramebuffer(target.Id);
            Rlgl.Viewport(0, 0, w * k, h * k);
            Rlgl.DisableScissorTest();
        }
        else
        {
            Rlgl.Viewport(x, y, w, h);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }
        var bg = view.Background;
        Rlgl.ClearColor(bg.R8, bg.G8, bg.B8, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        var viewProj = view.View * view.Projection;
        Rlgl.EnableShader(lit.Id);
        var l = view.LightDirection;
        var lc = new Vector3(view.LightColor.R, view.LightColor.G, view.LightColor.B);
        var am = new Vector3(view.Ambient.R, view.Ambient.G, view.Ambient.B);
        var f = view.CameraForward;
        frame++;
        if (light != (l, lc, am, f)) { light = (l, lc, am, f); lightEpoch++; }
        Rlgl.SetUniform(litLight, &l, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(litLightColor, &lc, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(litAmbient, &am, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(litView, &f, (int)ShaderUniformDataType.Vec3, 1);
        bool depthWrite = true, litShader = true;
        int culling = 0;
        for (int i = 0; i < callCount; i++)
        {
            ref var call = ref calls[i];
            if (call.Transparent == depthWrite)
            {
                depthWrite = !call.Transparent;
                if (depthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            }
            var gpu = Upload(call.Mesh);
            if (gpu.Count == 0) continue;
            // A see-through piece shows its far side through its near one, so only solid closed pieces skip faces.
            int cull = call.Transparent ? 0 : call.World.GetDeterminant() < 0 ? -gpu.Turn : gpu.Turn;
            if (cull != culling) SetCulling(culling = cull);
            LastVertexCount += gpu.Count;
            LastDistinctCount += gpu.Distinct;
            var still = Still(ref call, gpu);
            if ((still == null) != litShader)
            {
                litShader = still == null;
                Rlgl.EnableShader(litShader ? lit.Id : baked.Id);
            }
            // GLSL reads our row-vector matrices as their transposes; raylib's matrix upload transposes once more.
            if (still != null)
            {
                Rlgl.SetUniformMatrix(bakedMvp, Matrix4x4.Transpose(call.World * viewProj));
                Rlgl.EnableVertexArray(still.Vao);
            }
            else
            {
                Rlgl.SetUniformMatrix(litMvp, Matrix4x4.Transpose(call.World * viewProj));
                Rlgl.SetUniformMatrix(litModel, Matrix4x4.Transpose(call.World));
                var tint = call.Tint;
                float e = call.Emission;
                Rlgl.SetUniform(litTint, &tint, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(litEmission, &e, (int)ShaderUniformDataType.Float, 1);
                Rlgl.EnableVertexArray(gpu.Vao);
            }
            if (gpu.Ebo != 0) Rlgl.DrawVertexArrayElements(0, gpu.Count, null);
            else Rlgl.DrawVertexArray(0, gpu.Count);
            call.From = null;
            if (!KeepForDump) call.Mesh = null!;
        }
        keptForDump = KeepForDump;
        KeepForDump = false;
        if (culling != 0) SetCulling(0);
        if (frame % ForgetFrames == 0) ForgetOld();
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();

        if (bbCount > 0)
        {
            EnsureBillboardBuffer(bbCount * BillboardStride);
            fixed (BillboardVertexData* p = bbVertices) Rlgl.UpdateVertexBuffer(bbVbo, p, bbCount * BillboardStride, 0);
            Rlgl.EnableShader(billboard.Id);
            Rlgl.SetUniformMatrix(bbMvp, Matrix4x4.Transpose(viewProj));
            int unit = 0;
            Rlgl.SetUniform(bbTexture, &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.EnableVertexArray(bbVao);
            for (int i = 0; i < bbRunCount; i++)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(bbRuns[i].Texture);
                Rlgl.DrawVertexArray(bbRuns[i].Start, bbRuns[i].Count);
            }
            Rlgl.DisableTexture();
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        if (offscreen)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, renderWidth, renderHeight);
            Rlgl.DisableScissorTest();
            Present(x, top, w, h);
        }
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
    }

    private const int ForgetFrames = 240;

    /// <summary>The draw's baked light when it holds still (baking it now if it has just held long enough), else null:
    /// the draw is lit by the shader.</summary>
    private LitDraw? Still(ref MeshCall call, GpuMesh gpu)
    {
        if (call.From == null || gpu.Corners == null) return null;
        if (call.From.RendererData is not LitDraw d) call.From.RendererData = d = new LitDraw();
        d.LastFrame = frame;
        if (d.Hold(call.Mesh, call.World, call.Tint, call.Emission, lightEpoch)) Bake(d, gpu, call);
        return d.Baked ? d : null;
    }

    private unsafe void Bake(LitDraw d, GpuMesh gpu, in MeshCall call)
    {
        var corners = gpu.Corners!;
        if (shades.Length < corners.Length) shades = new Vector4[Math.Max(corners.Length, shades.Length * 2)];
        Shade(corners, call.World, call.Tint, call.Emission, shades);
        int bytes = corners.Length * 16;
        if (d.For == gpu) fixed (Vector4* p = shades) Rlgl.UpdateVertexBuffer(d.Colours, p, bytes, 0);
        else
        {
            if (d.For != null) Release(d);
            else bakes.Add(d);
            d.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(d.Vao);
            Rlgl.EnableVertexBuffer(gpu.Vbo);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, MeshStride, 0);
            Rlgl.EnableVertexAttribute(0);
            fixed (Vector4* p = shades) d.Colours = Rlgl.LoadVertexBuffer(p, bytes, false);
            Rlgl.SetVertexAttribute(3, 4, GlFloat, false, 16, 0);
            Rlgl.EnableVertexAttribute(3);
            Rlgl.EnableVertexBufferElement(gpu.Ebo);
            Rlgl.DisableVertexArray();
            d.For = gpu;
        }
        d.MarkBaked();
    }

    // The lit shader's sums in its order, so a baked corner takes the colour the shader gives it.
    private void Shade(ReadOnlySpan<MeshVertex> corners, in Matrix4x4 world, Vector4 tint, float emission, Span<Vector4> into)
    {
        var (direction, colour, ambient, viewDir) = light;
        for (int i = 0; i < corners.Length; i++)
        {
            ref readonly var v = ref corners[i];
            var n = Vector3.Normalize(Vector3.TransformNormal(v.Normal, world));
            if (Vector3.Dot(n, viewDir) > 0f) n = -n;
            float wrap = MathF.Max((Vector3.Dot(n, -direction) + 0.3f) / 1.3f, 0f);
            float height = Vector3.Transform(v.Position, world).Y;
            var lit = ambient + colour * wrap + new Vector3(0.03f) * Math.Clamp(height, 0f, 3f);
            uint rgba = v.Rgba;
            var b = new Vector4((byte)rgba / 255f, (byte)(rgba >> 8) / 255f, (byte)(rgba >> 16) / 255f, (rgba >> 24) / 255f) * tint;
            var rgb = new Vector3(b.X, b.Y, b.Z);
            into[i] = new Vector4(rgb * lit * (1f - emission) + rgb * emission, b.W);
        }
    }

    /// <summary>Gives back the baked buffers of pieces not drawn for a while (gone, hidden, or off screen).</summary>
    private void ForgetOld()
    {
        for (int i = bakes.Count - 1; i >= 0; i--)
        {
            var d = bakes[i];
            if (frame - d.LastFrame < ForgetFrames) continue;
            Release(d);
            d.Forget();
            bakes[i] = bakes[^1];
            bakes.RemoveAt(bakes.Count - 1);
        }
    }

    private static void Release(LitDraw d)
    {
        Rlgl.UnloadVertexBuffer(d.Colours);
        Rlgl.UnloadVertexArray(d.Vao);
    }

    // An outward face seen from outside winds counter-clockwise on screen, GL's front face: an outward mesh skips its
    // back faces, one turned inside out its front faces.
    private static void SetCulling(int turn)
    {
        if (turn == 0) { Rlgl.DisableBackfaceCulling(); return; }
        Rlgl.SetCullFace(turn > 0 ? 1 : 0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Writes the kept pass as text, for a yardstick program to draw the same meshes its own way: "camera" and
    /// the view-projection matrix (row-vector form), each mesh once ("mesh ID CORNERS INDICES", "v X Y Z RGBA" lines,
    /// an "i ..." line of indices), then a "draw ID TRANSPARENT" line per draw with its world matrix and tint, then a
    /// "bb" line per billboard (six corners, each X Y Z U V, then RGBA).</summary>
    public void WriteLastPass(TextWriter w)
    {
        if (!keptForDump) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var vp = view.View * view.Projection;
        w.WriteLine(string.Create(inv, $"camera {Row(vp)}"));
        var ids = new Dictionary<Mesh, int>();
        for (int i = 0; i < LastCallCount; i++)
        {
            var m = calls[i].Mesh;
            if (m == null || ids.ContainsKey(m)) continue;
            ids[m] = ids.Count;
            if (!MeshIndex.TryBuild(m.Vertices, out var unique, out var indices))
            {
                unique = m.Vertices;
                indices = new ushort[unique.Length];
                for (int k = 0; k < indices.Length; k++) indices[k] = (ushort)k;
            }
            w.WriteLine(string.Create(inv, $"mesh {ids[m]} {unique.Length} {indices.Length}"));
            foreach (var v in unique) w.WriteLine(string.Create(inv, $"v {v.Position.X} {v.Position.Y} {v.Position.Z} {v.Rgba}"));
            w.WriteLine("i " + string.Join(' ', indices));
        }
        for (int i = 0; i < LastCallCount; i++)
        {
            ref var c = ref calls[i];
            if (c.Mesh == null) continue;
            w.WriteLine(string.Create(inv, $"draw {ids[c.Mesh]} {(c.Transparent ? 1 : 0)} {Row(c.World)} {c.Tint.X} {c.Tint.Y} {c.Tint.Z} {c.Tint.W}"));
            c.Mesh = null!;
        }
        // The billboards after the meshes, as drawn: six corners a quad (position, texture coordinates), then the colour.
        for (int q = 0; q + 6 <= bbCount; q += 6)
        {
            var line = new System.Text.StringBuilder("bb");
            for (int k = q; k < q + 6; k++)
            {
                var v = bbVertices[k];
                line.Append(string.Create(inv, $" {v.Position.X} {v.Position.Y} {v.Position.Z} {v.Uv.X} {v.Uv.Y}"));
            }
            w.WriteLine(line.Append(string.Create(inv, $" {bbVertices[q].Rgba}")).ToString());
        }
        keptForDump = false;
    }

    private static string Row(in Matrix4x4 m) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{m.M11} {m.M12} {m.M13} {m.M14} {m.M21} {m.M22} {m.M23} {m.M24} {m.M31} {m.M32} {m.M33} {m.M34} {m.M41} {m.M42} {m.M43} {m.M44}");

    /// <summary>Draws the offscreen picture into its window rectangle through the smoothing filter.</summary>
    private unsafe void Present(int x, int top, int w, int h)
    {
        var shader = Edges == EdgeSmoothing.Fxaa ? fxaa : copy;
        RL.BeginShaderMode(shader);
        if (Edges == EdgeSmoothing.Fxaa)
        {
            var texel = new Vector2(1f / targetWidth, 1f / targetHeight);
            RL.SetShaderValue(shader, fxaaTexel, texel, ShaderUniformDataType.Vec2);
        }
        // A render texture's rows run bottom up: the source rectangle's negative height flips it.
        RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetWidth, -targetHeight), new Rectangle(x, top, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }

    private void EnsureTarget(int w, int h)
    {
        if (target.Id != 0 && targetWidth == w && targetHeight == h) return;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        targetWidth = w;
        targetHeight = h;
    }

    private unsafe GpuMesh Upload(Mesh mesh)
    {
        if (mesh.RendererData is GpuMesh g) return g;
        g = new GpuMesh { Count = mesh.Vertices.Length, Distinct = mesh.Vertices.Length, Turn = mesh.Closure switch { MeshClosure.Outward => 1, MeshClosure.Inward => -1, _ => 0 } };
        mesh.RendererData = g;
        if (g.Count == 0) return g;
        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        // Indexed, each distinct corner is shaded once; a software GL shades vertices on the frame's own thread.
        if (MeshIndex.TryBuild(mesh.Vertices, out var unique, out var indices))
        {
            fixed (MeshVertex* p = unique) g.Vbo = Rlgl.LoadVertexBuffer(p, unique.Length * MeshStride, false);
            g.Distinct = unique.Length;
            g.Corners = unique;
            fixed (ushort* i = indices) g.Ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }
        else fixed (MeshVertex* p = mesh.Vertices) g.Vbo = Rlgl.LoadVertexBuffer(p, g.Count * MeshStride, false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, MeshStride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, MeshStride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, MeshStride, 24);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        uploaded.Add(g);
        return g;
    }

    private unsafe void EnsureBillboardBuffer(int bytes)
    {
        if (bbVbo != 0 && bytes <= bbCapacity) return;
        if (bbVbo != 0) Rlgl.UnloadVertexBuffer(bbVbo);
        if (bbVao == 0) bbVao = Rlgl.LoadVertexArray();
        bbCapacity = Math.Max(bytes, bbVertices.Length * BillboardStride);
        Rlgl.EnableVertexArray(bbVao);
        bbVbo = Rlgl.LoadVertexBuffer(null, bbCapacity, true);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, BillboardStride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, BillboardStride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, BillboardStride, 20);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        foreach (var d in bakes)
        {
            Release(d);
            d.Forget();
        }
        bakes.Clear();
        foreach (var g in uploaded)
        {
            if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
            if (g.Ebo != 0) Rlgl.UnloadVertexBuffer(g.Ebo);
            if (g.Vao != 0) Rlgl.UnloadVertexArray(g.Vao);
        }
        uploaded.Clear();
        if (bbVbo != 0) Rlgl.UnloadVertexBuffer(bbVbo);
        if (bbVao != 0) Rlgl.UnloadVertexArray(bbVao);
        RL.UnloadShader(lit);
        RL.UnloadShader(baked);
        RL.UnloadShader(billboard);
        if (fxaa.Id != 0) RL.UnloadShader(fxaa);
        if (copy.Id != 0) RL.UnloadShader(copy);
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
    }
}
