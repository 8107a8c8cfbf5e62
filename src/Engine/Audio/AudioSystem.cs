/*
 * Holds a list of playing voices and moves their clocks forward each frame, with the sound device
 * following where there is one. Start adds a voice, Animate ages it and drops it at the clip's
 * end, and Remove is where every voice leaves, whether it ended, was stopped or lost its source.
 * The counters on each AudioSource mirror the list, so adding, pausing and removing must adjust
 * them together. A handle of 0 marks a voice that only the engine clock knows.
 */
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>Keeps every playing voice's time, hands voices to the sound device and applies the mixer's volumes.</summary>
/// <remarks>
/// Voices run on unscaled time (a time scale of 0 does not stop sound). Without a device the game runs silent (the
/// backend warns once when it finds none) and the voices still last their clips' lengths. It joins the application on first use (or from a start-up hook).
/// </remarks>
public sealed class AudioSystem : IEngineSystem
{
    private struct Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public float Time;
        public float VolumeScale;
        public bool Loop;
        public bool Main;
        public bool Streamed;
        public bool Paused;
        public int Handle;
        public float Gain;
        public float Pitch;
        public int StartFrame;
    }

    private readonly List<Voice> voices = new(32);
    private bool devicePaused;

    private AudioSystem() { }

    public int Order => 50;

    public AudioMixer Mixer { get; } = new();

    /// <summary>Number of voices sounding now.</summary>
    public int VoiceCount => voices.Count;

    private static IAudioDevice Device => Application.Platform.Audio;

    /// <summary>Joins the application (once per run) and serves clips from content/sounds/.</summary>
    public static AudioSystem Ensure()
    {
        // Looked up in the application, not kept in a static field, so a system is made whenever
        // the application holds none.
        var s = Application.GetSystem<AudioSystem>();
        if (s != null) return s;
        s = new AudioSystem();
        Application.AddSystem(s);
        Application.FrameEnded += s.FollowWindow;
        Resources.RegisterLoader(typeof(AudioClip), "sounds", new[] { ".wav" }, static (full, path, _) => AudioClip.FromWavFile(path, full));
        return s;
    }

    void IEngineSystem.Animate()
    {
        var device = Device;
        bool live = device.IsAvailable;
        if (live) device.Update();
        float dt = Time.UnscaledDeltaTime;
        // Goes from the end because Remove moves the last voice into the freed slot; that voice
        // has already had its turn, so none is skipped or aged twice.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source.IsDestroyed) { Remove(i); continue; }
            // A voice started during this frame counts its time from the next one.
            if (v.Paused || v.StartFrame == Time.FrameCount) continue;
            float pitch = v.Source.Pitch;
            v.Time += dt * pitch;
            float length = v.Clip.Length;
            if (v.Time >= length)
            {
                if (!v.Loop) { Remove(i); continue; }
                // Keeps the overshoot so loops stay in step: a 2 s clip reaching 2.1 s goes on at
                // 0.1 s. A looping clip of length 0 stays at 0, which avoids a remainder by zero
                // (NaN).
                v.Time = length > 0f ? v.Time % length : 0f;
            }
            if (live && v.Handle != 0)
            {
                float gain = GainOf(v);
                // Calls the device only when the gain or pitch differs from what it was last
                // given, so mixer, mute and source changes reach it on the next frame that ages
                // the voice.
                if (gain != v.Gain || pitch != v.Pitch)
                {
                    if (v.Streamed) device.SetMusicVolume(v.Handle, gain);
                    else device.SetVoice(v.Handle, gain, pitch);
                    v.Gain = gain;
                    v.Pitch = pitch;
                }
            }
            // The voice is a struct copy, so without this write the new time, gain and pitch would
            // be lost.
            voices[i] = v;
        }
    }

    /// <summary>While minimised no frames run and the engine clock stands still: the device holds its voices too.</summary>
    private void FollowWindow()
    {
        if (Application.IsPaused == devicePaused) return;
        devicePaused = Application.IsPaused;
        var device = Device;
        if (!device.IsAvailable) return;
        foreach (var v in voices)
        {
            // Voices paused through their source are left alone, or restoring the window would
            // start them again.
            if (v.Handle == 0 || v.Paused) continue;
            if (v.Streamed) { if (devicePaused) device.PauseMusic(v.Handle); else device.ResumeMusic(v.Handle); }
            else if (devicePaused) device.PauseVoice(v.Handle);
            else device.ResumeVoice(v.Handle);
        }
    }

    internal void Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool main, bool streamed)
    {
        var v = new Voice { Source = source, Clip = clip, VolumeScale = volumeScale, Loop = loop, Main = main, Streamed = streamed, Pitch = source.Pitch, StartFrame = Time.FrameCount };
        v.Gain = GainOf(v);
        var device = Device;
        if (device.IsAvailable)
        {
            if (streamed)
            {
                if (clip.FilePath != null && (v.Handle = device.OpenMusic(clip.FilePath)) != 0) device.PlayMusic(v.Handle, v.Gain, loop);
            }
            else
            {
                int handle = clip.DeviceHandle(device);
                if (handle != 0) v.Handle = device.Play(handle, v.Gain, v.Pitch, loop);
            }
        }
        // Added even with no handle, so a silent voice still lasts its clip's length and keeps
        // IsPlaying true.
        voices.Add(v);
        source.voices++;
        source.soundingVoices++;
    }

    internal float MainTime(AudioSource source)
    {
        if (source.voices == 0) return 0f;
        foreach (ref readonly var v in CollectionsMarshal.AsSpan(voices))
            if (v.Source == source && v.Main) return v.Time;
        return 0f;
    }

    internal void StopMain(AudioSource source)
    {
        if (source.voices == 0) return;
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source && voices[i].Main) Remove(i);
    }

    internal void StopSource(AudioSource source)
    {
        if (source.voices == 0) return;
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) Remove(i);
    }

    internal void SetMainPaused(AudioSource source, bool paused)
    {
        if (source.voices == 0) return;
        var device = Device;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            // Skipping a voice already in the wanted state keeps soundingVoices right when Pause
            // is called twice.
            if (v.Source != source || !v.Main || v.Paused == paused) continue;
            v.Paused = paused;
            source.soundingVoices += paused ? -1 : 1;
            if (v.Handle != 0 && device.IsAvailable)
            {
                if (v.Streamed) { if (paused) device.PauseMusic(v.Handle); else device.ResumeMusic(v.Handle); }
                else if (paused) device.PauseVoice(v.Handle);
                else device.ResumeVoice(v.Handle);
            }
            voices[i] = v;
        }
    }

    private void Remove(int i)
    {
        var v = voices[i];
        var device = Device;
        if (v.Handle != 0 && device.IsAvailable)
        {
            if (v.Streamed) { device.StopMusic(v.Handle); device.CloseMusic(v.Handle); }
            else device.Stop(v.Handle);
        }
        v.Source.voices--;
        // A paused voice left this count when it was paused. With two voices, one paused, the
        // counts are 2 and 1; removing the paused one gives 1 and 1.
        if (!v.Paused) v.Source.soundingVoices--;
        voices[i] = voices[^1];
        voices.RemoveAt(voices.Count - 1);
    }

    /// <summary>
    /// The factors multiply: source volume 0.5, scale 0.5 and bus gain 0.8 give 0.2.
    /// </summary>
    private static float GainOf(in Voice v) =>
        v.Source.Mute ? 0f : v.Source.Volume * v.VolumeScale * v.Source.Bus.Gain;
}
