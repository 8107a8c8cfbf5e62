namespace Engine.Core;

/// <summary>A part of the engine that the main loop steps at fixed points of each frame.</summary>
/// <remarks>Frame order: input, <see cref="EarlyUpdate"/>, Start, Update, LateUpdate, <see cref="Animate"/>,
/// <see cref="Render"/>, then destroys and scene loads, then <see cref="EndOfFrame"/>.</remarks>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;

    /// <summary>After input is read, before components start and update (the event system dispatches here).</summary>
    void EarlyUpdate() { }

    /// <summary>After LateUpdate: tweens, animators, particles, audio voices.</summary>
    void Animate() { }

    /// <summary>Between the platform's begin and end of frame.</summary>
    void Render() { }

    /// <summary>After destroys and scene loads.</summary>
    void EndOfFrame() { }
}
