using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BareFrame;

/// <summary>Draws a frame of textured quads, glyphs and lit cubes the plain raylib way and reports the frame thread's
/// processor time up to the buffer swap, the figure the game's window-frame and diner-frame harnesses print beside it.</summary>
/// <remarks>
/// Options: WxH (default 540x960), --quads N (all quads, glyphs included, as the harnesses count them), --glyphs N,
/// --meshes N, --vertices N (the meshes' vertices together, three to a triangle; default 36 a mesh), --corners N (of
/// those, how many distinct corners the meshes have together, each shaded once, as the frame harnesses print it), --edges none|msaa|fxaa (fxaa: the 3D view offscreen, then filtered into place), --frames N, --warmup N.
/// --screenshot FILE writes the last frame. --replay FILE draws, instead of the made-up quads, glyphs and meshes, the very quads and triangles of a game frame written
/// by the frame harnesses' --dump-quads (same places, sizes, clips and texture coordinates), with raylib's own calls;
/// where the dump holds the frame's 3D pass (diner-frame), its very meshes too, with raylib's mesh call and default
/// material (unlit vertex colours), and its billboards through raylib's batch, between the 2D items under it and over it,
/// the view filling the window.
/// </remarks>
public static partial class Program
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static double ThreadCpu() => ClockGetTime(3, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0;

    public static int Main(string[] args)
    {
        int w = 540, h = 960, quads = 1256, glyphs = 133, meshes = 0, vertices = 0, corners = 0, frames = 600, warmup = 120;
        string edges = "fxaa";
        string? replay = null, screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => args[++i];
            if (a == "--quads") quads = int.Parse(Next(), CultureInfo.InvariantCulture);
            else if (a == "--glyphs") glyphs = int.Parse(Next(), CultureInfo.InvariantCulture);
            else if (a == "--meshes") meshes = int.Parse(Next(), CultureInfo.InvariantCulture);
            else if (a == "--vertices") vertices = int.Parse(Next(), CultureInfo.InvariantCulture);
            else if (a == "--corners") corners = int.Parse(Next(), CultureInfo.InvariantCulture);
            else if (a == "--frames") frames = int.Parse(Next(), CultureInfo.InvariantCulture);
            else if (a == "--warmup") warmup = int.Parse(Next(), CultureInfo.InvariantCulture);
            else if (a == "--edges") edges = Next();
            else if (a == "--replay") replay = Next();
            else if (a == "--screenshot") screenshot = Next();
            else if (a.Split('x') is [var ws, var hs]) { w = int.Parse(ws, CultureInfo.InvariantCulture); h = int.Parse(hs, CultureInfo.InvariantCulture); }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(edges == "msaa" ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, "Bare frame");

        // As large as the game's atlas page, so replayed texture coordinates cover the same texels.
        var image = Raylib.GenImageChecked(2048, 2048, 32, 32, Color.Orange, Color.SkyBlue);
        var atlas = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        string? fontPath = FindFont(AppContext.BaseDirectory);
        var font = fontPath != null ? Raylib.LoadFontEx(fontPath, 24, null, 0) : Raylib.GetFontDefault();
        // A grid of as many triangles as the game's meshes have, a piece; a cube when no count is given.
        int perMesh = meshes > 0 && vertices > 0 ? vertices / 3 / meshes : 0;
        int res = Math.Max(1, (int)MathF.Sqrt(perMesh / 2f));
        var made = perMesh > 0 && corners > 0 ? Tiles(perMesh, corners / meshes)
            : perMesh > 0 ? Raylib.GenMeshPlane(1f, 1f, res, res) : Raylib.GenMeshCube(1f, 1f, 1f);
        var cube = Raylib.LoadModelFromMesh(made);
        var camera = new Camera3D(new Vector3(12, 14, 12), Vector3.Zero, Vector3.UnitY, 30f, CameraProjection.Perspective);
        int viewTop = h / 10, viewH = h - viewTop;
        var target = edges == "fxaa" ? Raylib.LoadRenderTexture(w, viewH) : default;
        var fxaa = edges == "fxaa" ? Raylib.LoadShaderFromMemory(null, Engine.Raylib.FxaaShader.Fragment) : default;
        int texel = edges == "fxaa" ? Raylib.GetShaderLocation(fxaa, "texel") : -1;
        if (edges == "fxaa") Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);

        int plain = Math.Max(0, quads - glyphs);
        var recorded = replay != null ? Recorded.Read(replay) : null;
        if (recorded != null) { quads = recorded.Quads; glyphs = 0; plain = 0; }
        bool realWorld = recorded is { Camera: not null };
        var material = Raylib.LoadMaterialDefault();
        if (realWorld)
        {
            recorded!.Upload();
            meshes = recorded.Draws.Count;
            // The game's view fills the window.
            viewTop = 0;
            viewH = h;
            if (edges == "fxaa") { Raylib.UnloadRenderTexture(target); target = Raylib.LoadRenderTexture(w, viewH); Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear); }
        }
        var cpu = new double[frames];
        var work = new double[frames];
        var flush = new double[frames];
        var clock = Stopwatch.StartNew();
        for (int f = -warmup; f < frames; f++)
        {
            double c0 = ThreadCpu();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(43, 26, 25, 255));
            // With the game's own 3D pass, its 2D items go in the game's order: those before the pass under it.
            if (realWorld) recorded!.Draw(atlas, w, h, 0, recorded.WorldAt);
            if (meshes > 0)
            {
                if (edges == "fxaa") Raylib.BeginTextureMode(target);
                else Raylib.BeginScissorMode(0, viewTop, w, viewH);
                Raylib.ClearBackground(new Color(200, 230, 160, 255));
                Raylib.BeginMode3D(camera);
                if (realWorld) recorded!.DrawWorld(material, atlas);
                else
                    for (int m = 0; m < meshes; m++)
                        Raylib.DrawModel(cube, new Vector3((m % 8) - 4, 0, (m / 8) - 4), 0.8f, new Color(200 + m % 50, 80, 80, 255));
                Raylib.EndMode3D();
                if (edges == "fxaa")
                {
                    Raylib.EndTextureMode();
                    Raylib.BeginShaderMode(fxaa);
                    Raylib.SetShaderValue(fxaa, texel, new Vector2(1f / w, 1f / viewH), ShaderUniformDataType.Vec2);
                    Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -viewH), new Vector2(0, viewTop), Color.White);
                    Raylib.EndShaderMode();
                }
                else Raylib.EndScissorMode();
            }
            if (realWorld) recorded!.Draw(atlas, w, h, recorded.WorldAt, recorded.Count);
            else recorded?.Draw(atlas, w, h);
            for (int q = 0; q < plain; q++)
            {
                float x = (q * 37) % (w - 40), y = (q * 53) % (h - 40);
                Raylib.DrawTexturePro(atlas, new Rectangle((q % 8) * 64, (q / 8 % 8) * 64, 64, 64), new Rectangle(x, y, 40, 40), Vector2.Zero, 0f, Color.White);
            }
            for (int g = 0; g < glyphs; g++)
                Raylib.DrawTextCodepoint(font, 'A' + g % 26, new Vector2(20 + (g % 30) * 16, 40 + (g / 30) * 30), 24, Color.DarkBrown);
            double cs = ThreadCpu();
            Rlgl.DrawRenderBatchActive();
            double c1 = ThreadCpu();
            double t1 = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            if (f == frames - 1 && screenshot != null)
            {
                var shot = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(shot, screenshot);
                Raylib.UnloadImage(shot);
            }
            Raylib.EndDrawing();
            if (f >= 0) { cpu[f] = c1 - c0; work[f] = t1; flush[f] = c1 - cs; }
            if (f == -1) clock.Restart();
        }
        double whole = clock.Elapsed.TotalMilliseconds / frames;
        Array.Sort(cpu);
        Array.Sort(work);
        Array.Sort(flush);
        if (recorded != null) Console.WriteLine($"replaying {replay}: {recorded.Quads} quads ({recorded.Rotated} rotated) and {recorded.Triangles} triangles in {recorded.Runs} clips"
            + (realWorld ? $"; the frame's own 3D pass: {recorded.Draws.Count} draws of {recorded.Meshes.Count} meshes, {recorded.MeshVertices} vertices ({recorded.MeshCorners} distinct), {recorded.Billboards.Count} billboards" : ""));
        Console.WriteLine($"bare-frame {w}x{h}, edges {edges}: {quads} quads ({glyphs} glyphs), {meshes} meshes ({(realWorld ? "the frame's own" : perMesh > 0 && corners > 0 ? $"{made.TriangleCount * 3 * meshes} vertices, {made.VertexCount * meshes} distinct" : perMesh > 0 ? $"{2 * res * res * 3 * meshes} vertices" : "cubes")}), {frames} frames after {warmup} of warm-up");
        Console.WriteLine($"  CPU before the swap:      median {cpu[frames / 2] * 1000:F3} ms, p95 {cpu[frames * 95 / 100] * 1000:F3} ms");
        Console.WriteLine($"  of it the last flush:     median {flush[frames / 2] * 1000:F3} ms (the batch's upload and draw calls)");
        Console.WriteLine($"  wall before the swap:     median {work[frames / 2] * 1000:F3} ms");
        Console.WriteLine($"  whole frame incl. swap:   {whole:F3} ms");
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A unit square of <paramref name="triangles"/> triangles in tiles of two, with <paramref name="distinct"/>
    /// corners: a tile has four corners of its own, or shares its left edge with the tile before it, as many as it takes.</summary>
    private static unsafe Mesh Tiles(int triangles, int distinct)
    {
        int tiles = Math.Max(1, triangles / 2);
        int side = (int)MathF.Ceiling(MathF.Sqrt(tiles));
        int shared = Math.Clamp((4 * tiles - distinct) / 2, 0, tiles - side);
        var corners = new List<Vector3>();
        var index = new List<ushort>();
        int left = -1;
        for (int t = 0; t < tiles; t++)
        {
            int col = t % side, row = t / side;
            float x0 = col / (float)side - 0.5f, x1 = (col + 1) / (float)side - 0.5f;
            float z0 = row / (float)side - 0.5f, z1 = (row + 1) / (float)side - 0.5f;
            int a, d;
            if (col > 0 && shared > 0 && left >= 0) { a = left; d = left + 1; shared--; }
            else { a = corners.Count; corners.Add(new Vector3(x0, 0, z0)); d = corners.Count; corners.Add(new Vector3(x0, 0, z1)); }
            int b = corners.Count; corners.Add(new Vector3(x1, 0, z0));
            int c = corners.Count; corners.Add(new Vector3(x1, 0, z1));
            left = b;
            // b and c go in order, so the next tile takes them as its left edge.
            index.AddRange([(ushort)a, (ushort)d, (ushort)c, (ushort)a, (ushort)c, (ushort)b]);
        }
        var mesh = new Mesh(corners.Count, index.Count / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var n = mesh.NormalsAs<Vector3>();
        var col4 = mesh.ColorsAs<Color>();
        for (int i = 0; i < corners.Count; i++) { pos[i] = corners[i]; uv[i] = new Vector2(corners[i].X + 0.5f, corners[i].Z + 0.5f); n[i] = Vector3.UnitY; col4[i] = Color.White; }
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < index.Count; i++) ix[i] = index[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static string? FindFont(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string p = Path.Combine(dir.FullName, "content", "fonts", "Fredoka-SemiBold.ttf");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>A game frame's 2D geometry as the frame harnesses wrote it, drawn back with raylib's own calls.</summary>
    private sealed class Recorded
    {
        private readonly List<(int X, int Y, int W, int H)> clips = new();
        private readonly List<(int Clip, float[] V, Color C, bool Triangle)> items = new();
        public int Quads, Rotated, Triangles, Runs;

        /// <summary>The frame's 3D pass, when the dump has one: its view-projection, meshes and draws.</summary>
        public Matrix4x4? Camera;
        public readonly List<(List<Vector3> P, List<Color> C, List<ushort> I)> Meshes = new();
        public readonly List<(int Mesh, bool Transparent, Matrix4x4 World, Color Tint)> Draws = new();
        /// <summary>The pass's billboards: six corners a quad (X Y Z U V each) and the colour.</summary>
        public readonly List<(float[] V, Color C)> Billboards = new();
        public int MeshVertices, MeshCorners;

        /// <summary>Where in the 2D items the game's 3D pass drew (its background under it, the interface over it).</summary>
        public int WorldAt;

        private static Matrix4x4 Mat(string[] f, int at)
        {
            var inv = CultureInfo.InvariantCulture;
            var m = new float[16];
            for (int i = 0; i < 16; i++) m[i] = float.Parse(f[at + i], inv);
            return new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]);
        }

        private static Color Rgba(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

        public int Count => items.Count;

        public static Recorded Read(string path)
        {
            var r = new Recorded();
            var inv = CultureInfo.InvariantCulture;
            foreach (var line in File.ReadLines(path))
            {
                var f = line.Split(' ');
                if (f[0] == "camera") { r.Camera = Mat(f, 1); continue; }
                if (f[0] == "world") { r.WorldAt = r.items.Count; continue; }
                if (f[0] == "mesh") { r.Meshes.Add((new(), new(), new())); continue; }
                if (f[0] == "v") { var m = r.Meshes[^1]; m.P.Add(new Vector3(float.Parse(f[1], inv), float.Parse(f[2], inv), float.Parse(f[3], inv))); m.C.Add(Rgba(uint.Parse(f[4], inv))); continue; }
                if (f[0] == "i") { var m = r.Meshes[^1]; for (int i = 1; i < f.Length; i++) m.I.Add(ushort.Parse(f[i], inv)); continue; }
                if (f[0] == "draw")
                {
                    int id = int.Parse(f[1], inv);
                    r.Draws.Add((id, f[2] == "1", Mat(f, 3), new Color((byte)(float.Parse(f[19], inv) * 255), (byte)(float.Parse(f[20], inv) * 255), (byte)(float.Parse(f[21], inv) * 255), (byte)(float.Parse(f[22], inv) * 255))));
                    r.MeshVertices += r.Meshes[id].I.Count;
                    r.MeshCorners += r.Meshes[id].P.Count;
                    continue;
                }
                if (f[0] == "bb")
                {
                    var corners = new float[30];
                    for (int i = 0; i < 30; i++) corners[i] = float.Parse(f[i + 1], inv);
                    r.Billboards.Add((corners, Rgba(uint.Parse(f[31], inv))));
                    continue;
                }
                if (f[0] == "run") { r.clips.Add((int.Parse(f[1], inv), int.Parse(f[2], inv), int.Parse(f[3], inv), int.Parse(f[4], inv))); r.Runs++; continue; }
                if (f[0] != "q" && f[0] != "t") continue;
                var v = new float[f.Length - 2];
                for (int i = 0; i < v.Length; i++) v[i] = float.Parse(f[i + 1], inv);
                uint rgba = uint.Parse(f[^1], inv);
                var c = new Color((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));
                bool tri = f[0] == "t";
                r.items.Add((r.clips.Count - 1, v, c, tri));
                if (tri) r.Triangles++;
                else { r.Quads++; if (v[1] != v[3] || v[0] != v[6]) r.Rotated++; }
            }
            return r;
        }

        private readonly List<Mesh> uploaded = new();

        /// <summary>Uploads the dumped meshes as raylib meshes: positions, colours, indices.</summary>
        public unsafe void Upload()
        {
            foreach (var (p, c, ix) in Meshes)
            {
                var mesh = new Mesh(p.Count, ix.Count / 3);
                mesh.AllocVertices();
                mesh.AllocTexCoords();
                mesh.AllocColors();
                mesh.AllocIndices();
                var pos = mesh.VerticesAs<Vector3>();
                var col = mesh.ColorsAs<Color>();
                for (int i = 0; i < p.Count; i++) { pos[i] = p[i]; col[i] = c[i]; }
                var dst = mesh.IndicesAs<ushort>();
                for (int i = 0; i < ix.Count; i++) dst[i] = ix[i];
                Raylib.UploadMesh(ref mesh, false);
                uploaded.Add(mesh);
            }
        }

        /// <summary>Draws the dumped 3D pass with raylib's own mesh call and default material, solid pieces first, then its
        /// billboards through raylib's batch, textured from the atlas.</summary>
        public void DrawWorld(Material material, Texture2D atlas)
        {
            // raylib's matrices are the transposes of the row-vector ones the game dumped; the view-projection goes in as
            // the projection, so raylib's model-view-projection product is the game's.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Camera!.Value));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.EnableDepthTest();
            foreach (var (id, transparent, world, tint) in Draws)
            {
                if (transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
                unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = tint; }
                Raylib.DrawMesh(uploaded[id], material, Matrix4x4.Transpose(world));
            }
            Rlgl.EnableDepthMask();
            if (Billboards.Count > 0)
            {
                // As raylib's own billboard call does: one quad each (the game's two triangles share corners 0 and 2).
                Rlgl.SetTexture(atlas.Id);
                Rlgl.Begin(DrawMode.Quads);
                foreach (var (v, c) in Billboards)
                {
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    foreach (int k in (ReadOnlySpan<int>)[0, 5, 10, 25]) { Rlgl.TexCoord2f(v[k + 3], v[k + 4]); Rlgl.Vertex3f(v[k], v[k + 1], v[k + 2]); }
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();
            }
            Rlgl.DisableDepthTest();
        }

        public void Draw(Texture2D tex, int w, int h) => Draw(tex, w, h, 0, items.Count);

        public void Draw(Texture2D tex, int w, int h, int from, int to)
        {
            int clip = -1;
            float tw = tex.Width, th = tex.Height;
            for (int n = from; n < to; n++)
            {
                var (c, v, colour, tri) = items[n];
                if (c != clip)
                {
                    if (clip >= 0) Raylib.EndScissorMode();
                    var k = clips[c];
                    if (k.X != 0 || k.Y != 0 || k.W != w || k.H != h) Raylib.BeginScissorMode(k.X, k.Y, k.W, k.H);
                    clip = c;
                }
                if (tri)
                {
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin(DrawMode.Triangles);
                    Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
                    for (int i = 0; i < 3; i++) { Rlgl.TexCoord2f(v[i * 4 + 2], v[i * 4 + 3]); Rlgl.Vertex2f(v[i * 4], v[i * 4 + 1]); }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    continue;
                }
                // Corners a b c d clockwise from the top left; UVs of a and c.
                var src = new Rectangle(v[8] * tw, v[9] * th, (v[10] - v[8]) * tw, (v[11] - v[9]) * th);
                var a = new Vector2(v[0], v[1]);
                var ab = new Vector2(v[2], v[3]) - a;
                var ad = new Vector2(v[6], v[7]) - a;
                float width = ab.Length(), height = ad.Length();
                if (ab.Y == 0 && ad.X == 0) { Raylib.DrawTexturePro(tex, src, new Rectangle(a.X, a.Y, width, height), Vector2.Zero, 0f, colour); continue; }
                var centre = a + (ab + ad) / 2f;
                float degrees = MathF.Atan2(ab.Y, ab.X) * 180f / MathF.PI;
                Raylib.DrawTexturePro(tex, src, new Rectangle(centre.X, centre.Y, width, height), new Vector2(width / 2f, height / 2f), degrees, colour);
            }
            if (clip >= 0) Raylib.EndScissorMode();
        }
    }
}
