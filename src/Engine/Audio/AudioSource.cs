using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>Plays clips: one main clip (with volume, pitch and loop) and any number of one-shots over it.</summary>
/// <remarks>
/// The engine keeps each voice's time, so <see cref="IsPlaying"/> is true for the clip's length (divided by the pitch)
/// and then false, with or without a sound device. Disabling or destroying the source stops it.
/// </remarks>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;

    /// <summary>The audio system's voices of this source, and how many of them are not paused: pooled sources ask
    /// every frame whether they still sound, and a walk of every voice for each showed.</summary>
    internal int voices, soundingVoices;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed; 1 is the clip's own (0..3).</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0f, 3f); }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Plays the clip each time the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Streams the clip from its file instead of loading it (the music track).</summary>
    public bool Streamed { get; set; }

    /// <summary>The bus; null means the effects bus.</summary>
    public AudioMixerGroup? Output { get; set; }

    /// <summary>The main clip or a one-shot is sounding (on the engine clock).</summary>
    /// <remarks>Read from the source's own count: a source with voices has a system already, and pooled sources ask
    /// every frame, where looking the system up showed.</remarks>
    public bool IsPlaying => soundingVoices > 0;

    /// <summary>Seconds into the main clip.</summary>
    public float Time => AudioSystem.Ensure().MainTime(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>Plays the clip from its start, replacing what the main voice played.</summary>
    public void Play()
    {
        var system = AudioSystem.Ensure();
        system.StopMain(this);
        if (Clip == null || !CanPlay()) return;
        system.Start(this, Clip, 1f, Loop, main: true, Streamed);
    }

    /// <summary>Plays a clip once on top of whatever plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!CanPlay()) return;
        AudioSystem.Ensure().Start(this, clip, Math.Clamp(volumeScale, 0f, 1f), false, main: false, streamed: false);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    /// <remarks>A silent source has nothing to stop: a pooled one is switched off after each sound.</remarks>
    public void Stop()
    {
        if (voices != 0) AudioSystem.Ensure().StopSource(this);
    }

    public void Pause() => AudioSystem.Ensure().SetMainPaused(this, true);

    public void UnPause() => AudioSystem.Ensure().SetMainPaused(this, false);

    internal AudioMixerGroup Bus => Output ?? AudioSystem.Ensure().Mixer.Effects;

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"Cannot play the disabled sound source on {(IsDestroyed ? "a destroyed object" : Name)}.");
        return false;
    }
}
