/*
 * Draws the live particles of the emitter on its own object among the UI, using their world x and
 * y with no camera conversion. ParticleRunner steps them, and its own drawing skips emitters on a
 * RectTransform.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Particles;

/// <summary>Draws the particles of the emitter on the same object in the canvas's draw order.</summary>
public sealed class ParticleGraphic : Graphic
{
    private ParticleEmitter? emitter;

    protected internal override void Draw(IRenderer renderer, float alpha)
    {
        // Looked up again on each draw until one is found, then kept.
        emitter ??= GameObject.GetComponent<ParticleEmitter>();
        if (emitter == null || emitter.ParticleCount == 0) return;
        var sprite = emitter.Sprite ?? ParticleRunner.DefaultSprite;
        var tint = Color;
        foreach (ref readonly var p in emitter.Particles)
        {
            var w = emitter.WorldPosition(p);
            var c = emitter.ColorAt(p.Life) * tint;
            // A colour alpha of 0.8 under an alpha of 0.5 draws at 0.4.
            c = c with { A = c.A * alpha };
            if (c.A <= 0f) continue;
            float size = emitter.SizeAt(p);
            SpriteDrawer.Draw(renderer, sprite, new Vector2(w.X, w.Y), new Vector2(size, size), p.Rotation, SpriteDrawer.FullUv, c, emitter.Material);
        }
    }

    /// <summary>Particles never take rays.</summary>
    public override bool Hit(Vector2 world) => false;
}
