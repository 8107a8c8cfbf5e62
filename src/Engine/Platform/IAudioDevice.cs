namespace Engine.Platform;

/// <summary>Plays sounds. The engine keeps each voice's time itself, so a game without a device behaves the same.</summary>
/// <remarks>
/// Handles are device-chosen positive numbers; 0 means "nothing" and every call accepts it and does nothing.
/// The engine calls <see cref="Update"/> once per frame from its audio system (music streams are refilled there).
/// Volumes are linear gains 0..1 after the mixer's buses; pitch 1 is the clip's own speed.
/// </remarks>
public interface IAudioDevice
{
    /// <summary>False when there is no sound device and the game runs silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Loads a sound file fully into memory; 0 when it cannot be loaded.</summary>
    int LoadClip(string path) => 0;

    /// <summary>Frees a clip's memory (its voices stop).</summary>
    void UnloadClip(int clip) { }

    /// <summary>The clip's length in seconds as the device decoded it; 0 when unknown.</summary>
    float ClipLength(int clip) => 0f;

    /// <summary>Starts a voice of a loaded clip; 0 when none could be started.</summary>
    int Play(int clip, float volume, float pitch, bool loop) => 0;

    /// <summary>Changes a playing voice's volume and pitch.</summary>
    void SetVoice(int voice, float volume, float pitch) { }

    void Stop(int voice) { }

    /// <summary>Holds a voice where it is, until <see cref="ResumeVoice"/>.</summary>
    void PauseVoice(int voice) { }

    void ResumeVoice(int voice) { }

    bool IsPlaying(int voice) => false;

    /// <summary>Opens a streamed track (music); 0 when it cannot be opened.</summary>
    int OpenMusic(string path) => 0;

    /// <summary>Starts (or restarts) a streamed track from the beginning.</summary>
    void PlayMusic(int music, float volume, bool loop) { }

    void SetMusicVolume(int music, float volume) { }

    void PauseMusic(int music) { }

    void ResumeMusic(int music) { }

    void StopMusic(int music) { }

    void CloseMusic(int music) { }

    /// <summary>Once per frame: refills music streams.</summary>
    void Update() { }
}
