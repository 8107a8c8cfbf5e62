using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Particles;

/// <summary>Steps every enabled emitter in the Animate phase and draws the world-space ones (not under a canvas) before the UI.</summary>
public sealed class ParticleRunner : IEngineSystem
{
    private readonly List<ParticleEmitter?> emitters = new(32);
    private bool stepping;
    private static Sprite? defaultSprite;

    private ParticleRunner() { }

    /// <summary>Before the UI system (100), so world effects sit under the canvases.</summary>
    public int Order => 90;

    /// <summary>A soft white disc for emitters without a sprite.</summary>
    public static Sprite DefaultSprite => defaultSprite ??= Sprite.Circle(32f, "particle");

    public static ParticleRunner Ensure()
    {
        var s = Application.GetSystem<ParticleRunner>();
        if (s != null) return s;
        s = new ParticleRunner();
        Application.AddSystem(s);
        return s;
    }

    internal void Add(ParticleEmitter e)
    {
        if (!emitters.Contains(e)) emitters.Add(e);
    }

    internal void Remove(ParticleEmitter item)
    {
        int i = emitters.IndexOf(item);
        if (i < 0) return;
        // While stepping, a handler may switch other entries off: leave a gap, closed after the loop.
        if (stepping) emitters[i] = null;
        else emitters.RemoveAt(i);
    }

    void IEngineSystem.Animate()
    {
        stepping = true;
        try
        {
            for (int i = 0; i < emitters.Count; i++)
            {
                var e = emitters[i];
                if (e == null || e.IsDestroyed) { emitters[i] = null; continue; }
                e.Simulate();
            }
        }
        finally
        {
            stepping = false;
            emitters.RemoveAll(static e => e == null);
        }
    }

    void IEngineSystem.Render()
    {
        var r = Application.Platform.Renderer;
        var cam = Camera.Main;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e == null || e.ParticleCount == 0 || e.Transform is RectTransform) continue;
            var sprite = e.Sprite ?? DefaultSprite;
            // Without a camera the world's x and y are reference units, as for a 2D overlay.
            float scale = cam != null ? cam.PixelsPerUnit : 1f;
            foreach (ref readonly var p in e.Particles)
            {
                var w = e.WorldPosition(p);
                var s = cam != null ? cam.WorldToScreenPoint(w) : w;
                var c = e.ColorAt(p.Life);
                if (c.A <= 0f) continue;
                float size = e.SizeAt(p) * scale;
                SpriteDrawer.Draw(r, sprite, new Vector2(s.X, s.Y), new Vector2(size, size), p.Rotation, SpriteDrawer.FullUv, c, e.Material);
            }
        }
    }
}
