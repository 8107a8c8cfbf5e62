namespace Engine;

/// <summary>Plays sounds; the silent device keeps time without a sound card.</summary>
public interface IAudioDevice
{
    /// <summary>False when there is no sound device and the game runs silent.</summary>
    bool IsAvailable { get; }
}
