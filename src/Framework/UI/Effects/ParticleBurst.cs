using Engine.Core;
using Engine.Particles;
using Engine.UI;

namespace Zarn.UI.Effects;

/// <summary>A one-off effect made of the particle emitters below it; it reports its end when the last one is done.</summary>
/// <remarks>The emitters play when the effect is shown (they are set to play on enable), so a pooled copy replays on every take.</remarks>
public sealed class ParticleBurst : Component
{
    // Settings
    /// <summary>Raised once per showing, when every emitter has finished; a pooled effect binds its repooler here.</summary>
    public readonly UiEvent onComplete = new();

    // State
    private readonly List<ParticleEmitter> emitters = new();
    private int running;

    public bool IsRunning => running > 0;

    protected override void Awake()
    {
        GameObject.GetComponentsInChildren(emitters, includeInactive: true);
        foreach (var e in emitters)
        {
            e.PlayOnEnable = true;
            e.OnFinished += EmitterFinished;
        }
    }

    protected override void OnEnable() => running = emitters.Count;

    protected override void OnDisable() => running = 0;

    protected override void OnDestroy()
    {
        foreach (var e in emitters) e.OnFinished -= EmitterFinished;
    }

    /// <summary>Plays every emitter again from the start.</summary>
    public void Restart()
    {
        running = emitters.Count;
        foreach (var e in emitters) e.Play();
    }

    private void EmitterFinished()
    {
        if (running <= 0) return;
        running--;
        if (running == 0) onComplete.Invoke();
    }
}
