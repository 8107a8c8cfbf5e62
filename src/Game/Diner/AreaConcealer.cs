using Engine.Cameras;
using Engine.Core;
using Engine.Particles;
using Engine.UI;
using Engine.World;

namespace Diner;

/// <summary>The planks and dust sheets over a hidden area; a reveal fades them out, puffs dust and opens the area.</summary>
/// <remarks>Every cover piece fades from the first piece's colour, whatever its own colour was, so covers read as one.</remarks>
public sealed class AreaConcealer : Component
{
    public SpriteRenderer[] concealerSprites = Array.Empty<SpriteRenderer>();
    /// <summary>The 3D cover pieces, faded with the sprites.</summary>
    public MeshRenderer[] concealerMeshes = Array.Empty<MeshRenderer>();
    public ParticleEmitter? revealParticles;
    public readonly UiEvent onCompleteReveal = new();

    private Color start;
    private Color[] own = Array.Empty<Color>();
    private float time, t;
    private bool running;

    public bool Revealed { get; private set; }

    public bool Revealing => running;

    /// <summary>Starts the fade; 0 (or an area already open) finishes at once, so repeating it is safe.</summary>
    public void StartReveal(float seconds)
    {
        if (Revealed) return;
        if (!running)
        {
            start = concealerSprites.Length > 0 ? concealerSprites[0].Color : concealerMeshes.Length > 0 ? concealerMeshes[0].Color : Color.White;
            own = new Color[concealerMeshes.Length];
            for (int i = 0; i < own.Length; i++) own[i] = concealerMeshes[i].Color;
            t = 0f;
        }
        time = seconds;
        running = true;
        if (seconds <= 0f) Finish();
    }

    protected override void Update()
    {
        if (!running) return;
        if (t >= time)
        {
            Finish();
            return;
        }
        float k = t / time;
        var c = Color.Lerp(start, start.WithAlpha(0f), k);
        foreach (var s in concealerSprites) s.Color = c;
        // Meshes keep their own hue (planks stay brown) and share the fade.
        for (int i = 0; i < concealerMeshes.Length; i++) concealerMeshes[i].Color = own[i].WithAlpha(c.A);
        t += Time.DeltaTime;
    }

    private void Finish()
    {
        running = false;
        Revealed = true;
        foreach (var s in concealerSprites) s.Color = start.WithAlpha(0f);
        foreach (var m in concealerMeshes) m.Color = m.Color.WithAlpha(0f);
        revealParticles?.Play();
        onCompleteReveal.Invoke();
    }
}
