using System.Numerics;
using Engine.Raylib;
using Engine.Rendering;

namespace EndToEnd.Tests.Raylib;

/// <summary>A kept graphic is copied from last frame's buffers: every frame must come out as if all were drawn afresh.</summary>
public class KeptCopyTests
{
    private sealed class Shape(string name, uint texture, int quads, uint second = 0)
    {
        public readonly string Name = name;
        public uint Texture = texture, Second = second;
        public int Quads = quads;
        public readonly KeptDraw Kept = new();
        public bool Valid;
        public int Version, KeptVersion = -1;
    }

    private static void DrawFresh(QuadBatch b, Shape s)
    {
        float x = s.Name[0] * 3 + s.Version;
        for (int q = 0; q < s.Quads; q++)
        {
            b.SetTexture(s.Second != 0 && q % 2 == 1 ? s.Second : s.Texture, false);
            var a = new Vector2(x + q % 100, q / 100);
            b.Quad(a, a + Vector2.UnitX, a + Vector2.One, a + Vector2.UnitY, 0, 0, 1, 1, (uint)(s.Version + 1));
        }
    }

    private static string Frame(QuadBatch b, IEnumerable<Shape> shapes, bool keep, ref int copies)
    {
        b.Begin(0, 0, 1000, 1000);
        foreach (var s in shapes)
        {
            if (keep && s.Valid && s.KeptVersion == s.Version && b.Replay(s.Kept)) { copies++; continue; }
            if (keep) b.BeginKeeping();
            DrawFresh(b, s);
            if (keep) { s.Valid = b.EndKeeping(s.Kept); s.KeptVersion = s.Version; }
        }
        b.Seal();
        var w = new StringWriter();
        b.WriteLastFrame(w);
        // Where a run ends for want of 16-bit indices may differ; the triangles, their order and their state may not.
        var lines = new List<string>();
        string? run = null;
        foreach (var line in w.ToString().Split('\n'))
        {
            if (line.StartsWith("run ")) { if (line == run) continue; run = line; }
            lines.Add(line);
        }
        return string.Join('\n', lines);
    }

    public static TheoryData<string> Cases => ["steady", "skipped", "reordered", "grown", "two textures", "past a run's corners"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Copied_frames_match_fresh_ones(string name)
    {
        var a = new Shape("A", 1, 2);
        var b = new Shape("B", 1, 1);
        var c = new Shape("C", 2, 3);
        List<Shape[]> frames = name switch
        {
            "steady" => [[a, b, c], [a, b, c], [a, b, c]],
            // B sits a frame out: its stretch of last frame's buffer now holds C.
            "skipped" => [[a, b, c], [a, c], [a, b, c], [a, b, c]],
            "reordered" => [[a, b, c], [c, a, b], [b, c, a]],
            "grown" => [[a, b, c], [a, b, c], [a, b, c]],
            "two textures" => [[a, b, c], [a, b, c], [a, b, c]],
            // A fills a run's 65,536 corners exactly, so B starts a run of its own further on; then B comes first.
            "past a run's corners" => [[a, b, c], [a, b, c], [b, a, c], [b, a, c]],
            _ => throw new ArgumentException(name),
        };
        if (name == "two textures") { b.Second = 3; b.Quads = 2; }
        if (name == "past a run's corners") a.Quads = 16384;

        var kept = new QuadBatch();
        var fresh = new QuadBatch();
        int copies = 0, none = 0;
        for (int f = 0; f < frames.Count; f++)
        {
            if (name == "grown" && f == 1) { b.Quads = 4; b.Version++; }
            string want = Frame(fresh, frames[f], keep: false, ref none);
            Assert.Equal(want, Frame(kept, frames[f], keep: true, ref copies));
        }
        Assert.True(copies > 0);
    }
}
