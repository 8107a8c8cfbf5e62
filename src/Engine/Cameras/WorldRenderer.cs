/*
 * Keeps the sprite and mesh renderers registered with it and draws them when the main loop calls
 * Render. Sprites join in OnEnable and leave in OnDisable through Ensure, which finds or creates
 * the current run's instance. Render fills the view with the background, then takes the 3D or the
 * flat path by what the platform's renderer supports. Both paths drop destroyed renderers while
 * walking the lists, skip those with nothing to show, and sort in scratch arrays that grow when
 * full and are reused between frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.World;

namespace Engine.Cameras;

/// <summary>Draws the world through the main camera each frame: its background, then the 3D pass (solid meshes,
/// see-through meshes far to near, sprites as camera-facing billboards), before particles and the UI.</summary>
/// <remarks>A renderer without 3D draws the sprites flat, back to front, as before.</remarks>
public sealed class WorldRenderer : IEngineSystem
{
    private struct Entry
    {
        public SpriteRenderer Renderer;
        public int Order;
        public float Depth;
        public Vector2 Center, Size;
        public float Rotation;
        /// <summary>
        /// Position in the list when collected, the last tie-break: Array.Sort is unstable, so
        /// equal sprites could otherwise swap places between frames.
        /// </summary>
        public int Index;
    }

    private struct MeshEntry
    {
        public MeshRenderer Renderer;
        public float Depth;
    }

    private sealed class BackToFront : IComparer<Entry>
    {
        /// <summary>
        /// Sorts by ascending order, then descending depth: (order 0, depth 9), (0, 4), (1, 12) are
        /// drawn in that sequence.
        /// </summary>
        public int Compare(Entry a, Entry b)
        {
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
            return a.Index.CompareTo(b.Index);
        }
    }

    // A comparison kept once: sorting through an IComparer makes a delegate on every call.
    private static readonly Comparison<MeshEntry> farToNear = static (a, b) => b.Depth.CompareTo(a.Depth);

    private static readonly BackToFront comparer = new();
    private readonly List<SpriteRenderer> renderers = new(64);
    private readonly List<MeshRenderer> meshes = new(256);
    private Entry[] entries = new Entry[64];
    private MeshEntry[] transparent = new MeshEntry[64];

    /// <summary>
    /// Private, so that Ensure stays the one way in and a run gets a single instance.
    /// </summary>
    private WorldRenderer() { }

    /// <summary>Before world particles (90) and the UI (100).</summary>
    public int Order => 80;

    /// <summary>The scene's light; none lights with the ambient fill and a default sun.</summary>
    public DirectionalLight? Light { get; internal set; }

    /// <summary>Meshes drawn in the last frame (the bench reads it).</summary>
    public int LastMeshCount { get; private set; }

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
        // A renderer listed twice would be drawn twice, and Remove takes out one entry only.
        if (!renderers.Contains(r)) renderers.Add(r);
    }

    internal void Remove(SpriteRenderer r) => renderers.Remove(r);

    internal void Add(MeshRenderer r)
    {
        if (!meshes.Contains(r)) meshes.Add(r);
    }

    internal void Remove(MeshRenderer r) => meshes.Remove(r);

    void IEngineSystem.Render()
    {
        var cam = Camera.Main;
        // Without a main camera not even the background is drawn, and LastMeshCount keeps its old
        // value.
        if (cam == null) return;
        var r = Application.Platform.Renderer;
        r.DrawRect(cam.ViewRect, cam.BackgroundColor);
        if (r.Supports3D) Render3D(r, cam);
        else RenderFlat(r, cam);
    }

    private void Render3D(IRenderer r, Camera cam)
    {
        // A light that is set but inactive gets the same defaults as no light.
        var light = Light != null && Light.IsActiveAndEnabled ? Light : null;
        var view = new WorldView(cam.ViewRect, cam.ViewMatrix, cam.ProjectionMatrix, cam.Forward, cam.Right, cam.Up,
            light?.Direction ?? Vector3.Normalize(new Vector3(-0.5f, -1f, -0.4f)),
            light == null ? Color.White : light.Color * new Color(light.Intensity, light.Intensity, light.Intensity),
            light?.Ambient ?? new Color(0.6f, 0.6f, 0.65f), cam.BackgroundColor, cam.PixelsPerUnit);
        r.BeginWorld(view);
        int nt = 0, drawn = 0;
        var camPos = cam.Transform.Position;
        var forward = cam.Forward;
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var m = meshes[i];
            if (m.IsDestroyed) { meshes.RemoveAt(i); continue; }
            if (m.Mesh == null || m.Color.A <= 0f) continue;
            if (m.Transparent)
            {
                if (nt == transparent.Length) Array.Resize(ref transparent, nt * 2);
                // Depth is measured along the view axis, not in a straight line: from the origin
                // looking along (0, 0, 1), a mesh at (3, 0, 4) gets 4, not 5. Drawing waits until
                // the solid meshes are submitted, so see-through ones blend over them.
                transparent[nt++] = new MeshEntry { Renderer = m, Depth = Vector3.Dot(m.Transform.Position - camPos, forward) };
                continue;
            }
            r.DrawMesh(m.Mesh, m.Transform.LocalToWorldMatrix, m.Color, m.Emission, false, m);
            drawn++;
        }
        // Only the first nt slots belong to this frame.
        transparent.AsSpan(0, nt).Sort(farToNear);
        for (int i = 0; i < nt; i++)
        {
            var m = transparent[i].Renderer;
            r.DrawMesh(m.Mesh!, m.Transform.LocalToWorldMatrix, m.Color, m.Emission, true, m);
            // Cleared so the reused array does not keep a removed renderer reachable.
            transparent[i].Renderer = null!;
        }
        LastMeshCount = drawn + nt;
        for (int i = renderers.Count - 1; i >= 0; i--)
        {
            var sr = renderers[i];
            if (sr.IsDestroyed) { renderers.RemoveAt(i); continue; }
            if (sr.Sprite == null || sr.Color.A <= 0f) continue;
            var scale = sr.Transform.LossyScale;
            // The size stays in world units here; GetScreenPlacement multiplies the same product
            // by PixelsPerUnit for the flat path.
            r.DrawBillboard(sr.Sprite, sr.Transform.Position, new Vector2(sr.Size.X * scale.X, sr.Size.Y * scale.Y), sr.Color);
        }
        r.EndWorld();
    }

    private void RenderFlat(IRenderer r, Camera cam)
    {
        int n = 0;
        for (int i = renderers.Count - 1; i >= 0; i--)
        {
            var sr = renderers[i];
            if (sr.IsDestroyed) { renderers.RemoveAt(i); continue; }
            if (sr.Sprite == null || sr.Color.A <= 0f) continue;
            // Drops sprites nearer than the near clip or beyond the far clip.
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
            // Entry is a struct, so e is a copy and the cleared reference must be written back.
            entries[i] = e;
        }
    }
}
