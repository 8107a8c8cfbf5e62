using System.Numerics;

namespace Engine;

/// <summary>Draws the world through the main camera each frame: its background, then every sprite renderer back to front, before particles and the UI.</summary>
public sealed class WorldRenderer : IEngineSystem
{
    private struct Entry
    {
        public SpriteRenderer Renderer;
        public int Order;
        public float Depth;
        public Vector2 Center, Size;
        public float Rotation;
        public int Index;
    }

    private sealed class BackToFront : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
            return a.Index.CompareTo(b.Index);
        }
    }

    private static readonly BackToFront comparer = new();
    private readonly List<SpriteRenderer> renderers = new(64);
    private Entry[] entries = new Entry[64];

    private WorldRenderer() { }

    /// <summary>Before world particles (90) and the UI (100).</summary>
    public int Order => 80;

    public static WorldRenderer Ensure()
    {
        var s = Application.GetSystem<WorldRenderer>();
        if (s != null) return s;
        s = new WorldRenderer();
        Application.AddSystem(s);
        return s;
    }

    internal void Add(SpriteRenderer r)
    {
        if (!renderers.Contains(r)) renderers.Add(r);
    }

    internal void Remove(SpriteRenderer r) => renderers.Remove(r);

    void IEngineSystem.Render()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var r = Application.Platform.Renderer;
        r.DrawRect(new Rect(0, 0, UiSpace.ReferenceWidth, UiSpace.ReferenceHeight), cam.BackgroundColor);
        int n = 0;
        for (int i = renderers.Count - 1; i >= 0; i--)
        {
            var sr = renderers[i];
            if (sr.IsDestroyed) { renderers.RemoveAt(i); continue; }
            if (sr.Sprite == null || sr.Color.A <= 0f) continue;
            if (!sr.GetScreenPlacement(cam, out var center, out var size, out float rotation, out float depth)) continue;
            if (n == entries.Length) Array.Resize(ref entries, n * 2);
            entries[n++] = new Entry { Renderer = sr, Order = sr.SortingOrder, Depth = depth, Center = center, Size = size, Rotation = rotation, Index = i };
        }
        Array.Sort(entries, 0, n, comparer);
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            var sr = e.Renderer;
            SpriteDrawer.Draw(r, sr.Sprite!, e.Center, e.Size, e.Rotation, SpriteDrawer.FullUv, sr.Color, sr.Material);
            e.Renderer = null!;
            entries[i] = e;
        }
    }
}
