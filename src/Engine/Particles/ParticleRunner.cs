using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Particles;

/// <summary>Steps every enabled emitter in the Animate phase and draws the world-space ones (not under a canvas) before the UI.</summary>
public sealed class ParticleRunner : IEngineSystem
{
    // In the order they were added; a removed one leaves a gap (its slot says where it stood), closed before the
    // next step: effects switch on and off by the hundred, and a search of the list for each showed.
    private readonly List<ParticleEmitter?> emitters = new(32);
    private bool stepping;
    private bool hasGaps;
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
        if (e.runner == this) return;
        e.runner = this;
        e.runnerSlot = emitters.Count;
        emitters.Add(e);
    }

    internal void Remove(ParticleEmitter e)
    {
        if (e.runner != this) return;
        emitters[e.runnerSlot] = null;
        e.runner = null;
        hasGaps = true;
    }

    /// <summary>Closes the gaps removed emitters left, keeping the order of the rest.</summary>
    private void Compact()
    {
        if (!hasGaps || stepping) return;
        hasGaps = false;
        int w = 0;
        for (int r = 0; r < emitters.Count; r++)
        {
            var e = emitters[r];
            if (e == null) continue;
            e.runnerSlot = w;
            emitters[w++] = e;
        }
        emitters.RemoveRange(w, emitters.Count - w);
    }

    void IEngineSystem.Animate()
    {
        Compact();
        stepping = true;
        try
        {
            for (int i = 0; i < emitters.Count; i++)
            {
                var e = emitters[i];
                if (e == null) continue;
                if (e.IsDestroyed) { Remove(e); continue; }
                e.Simulate();
            }
        }
        finally
        {
            stepping = false;
            Compact();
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
