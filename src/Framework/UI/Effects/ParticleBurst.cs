using System.Runtime.InteropServices;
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
    private bool resting;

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

    protected override void OnEnable() => running = resting ? 0 : emitters.Count;

    protected override void OnDisable() => running = 0;

    protected override void OnDestroy()
    {
        foreach (var e in emitters) e.OnFinished -= EmitterFinished;
    }

    /// <summary>Plays every emitter again from the start.</summary>
    public void Restart()
    {
        resting = false;
        running = emitters.Count;
        // Played on every take of a pooled burst; nothing here changes the list.
        foreach (var e in CollectionsMarshal.AsSpan(emitters)) e.Play();
    }

    /// <summary>
    /// Stays on and shows nothing until <see cref="Restart"/>: every emitter rests (cleared, out of the runner, not
    /// played by being switched on again) and nothing is reported. A pool keeps a copy so on its canvas between plays.
    /// </summary>
    public void Rest()
    {
        resting = true;
        running = 0;
        foreach (var e in CollectionsMarshal.AsSpan(emitters)) e.Rest();
    }

    /// <summary>Ends a <see cref="Rest"/> without playing, so that switching the effect on plays it again.</summary>
    public void EndRest()
    {
        resting = false;
        foreach (var e in emitters) e.EndRest();
    }

    public bool IsResting => resting;

    private void EmitterFinished()
    {
        if (running <= 0) return;
        running--;
        if (running == 0) onComplete.Invoke();
    }
}
