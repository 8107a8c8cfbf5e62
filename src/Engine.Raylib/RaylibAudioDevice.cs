/*
 * Plays sound clips and streamed music through raylib, handing callers integer handles while the
 * raylib structs stay in dictionaries here. Play makes a voice that lives until it is stopped, its
 * clip is unloaded or Update finds it finished. Update has to run regularly, because it feeds the
 * music streams, restarts looping voices and releases ended ones. An unknown or released handle
 * does nothing, or gives 0 or false.
 */
using Engine.Diagnostics;
using Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The sound device, when the machine has one; without it every call is a no-op and the game runs silent.</summary>
/// <remarks>Each voice is an alias of its clip, so one clip can play several times at once; looping voices are restarted
/// from <see cref="Update"/>, since raylib sounds do not loop by themselves.</remarks>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private sealed class Voice
    {
        public Sound Sound;
        public int Clip;
        public bool Loop;
        public bool Paused;
    }

    private readonly Dictionary<int, Sound> clips = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Dictionary<int, Music> musics = new();
    /// <summary>
    /// Scratch list of voice handles, shared by UnloadClip and Update, so each clears it before
    /// use.
    /// </summary>
    private readonly List<int> finished = new();
    /// <summary>
    /// One counter serves clips, voices and music, so their handles do not overlap; it starts at 1
    /// because 0 means failure.
    /// </summary>
    private int nextHandle = 1;

    public RaylibAudioDevice()
    {
        RL.InitAudioDevice();
        IsAvailable = RL.IsAudioDeviceReady();
        if (!IsAvailable) Log.Warning("No sound device: running silent.");
    }

    public bool IsAvailable { get; }

    public int LoadClip(string path)
    {
        if (!IsAvailable) return 0;
        var s = RL.LoadSound(path);
        if (s.FrameCount == 0) { Log.Warning($"Could not load the sound {path}."); return 0; }
        int h = nextHandle++;
        clips[h] = s;
        return h;
    }

    public void UnloadClip(int clip)
    {
        if (!clips.TryGetValue(clip, out var s)) return;
        // An alias shares the clip's sample data, so its voices must go before UnloadSound frees
        // it. The handles are collected first because Stop removes entries from the dictionary
        // being walked.
        finished.Clear();
        foreach (var (id, v) in voices) if (v.Clip == clip) finished.Add(id);
        foreach (var id in finished) Stop(id);
        RL.UnloadSound(s);
        clips.Remove(clip);
    }

    /// <summary>
    /// Length in seconds: 22,050 frames at 44,100 Hz give 0.5. The cast keeps the division from
    /// truncating to whole seconds.
    /// </summary>
    public float ClipLength(int clip) =>
        clips.TryGetValue(clip, out var s) && s.Stream.SampleRate > 0 ? s.FrameCount / (float)s.Stream.SampleRate : 0f;

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        if (!clips.TryGetValue(clip, out var s)) return 0;
        var alias = RL.LoadSoundAlias(s);
        RL.SetSoundVolume(alias, volume);
        RL.SetSoundPitch(alias, pitch);
        RL.PlaySound(alias);
        int h = nextHandle++;
        voices[h] = new Voice { Sound = alias, Clip = clip, Loop = loop };
        return h;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        RL.SetSoundVolume(v.Sound, volume);
        RL.SetSoundPitch(v.Sound, pitch);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Sound);
        RL.UnloadSoundAlias(v.Sound);
    }

    public void PauseVoice(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        RL.PauseSound(v.Sound);
    }

    public void ResumeVoice(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        RL.ResumeSound(v.Sound);
    }

    /// <summary>
    /// A looping voice counts as playing even in the gap between its end and the restart in Update,
    /// and so does a paused one.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Paused || v.Loop || RL.IsSoundPlaying(v.Sound));

    public int OpenMusic(string path)
    {
        if (!IsAvailable) return 0;
        var m = RL.LoadMusicStream(path);
        if (m.FrameCount == 0) { Log.Warning($"Could not open the music {path}."); return 0; }
        int h = nextHandle++;
        musics[h] = m;
        return h;
    }

    public void PlayMusic(int music, float volume, bool loop)
    {
        if (!musics.TryGetValue(music, out var m)) return;
        // Music is a struct, so this changes a local copy, which is written back for Update to
        // stream with the new flag.
        m.Looping = loop;
        musics[music] = m;
        RL.SetMusicVolume(m, volume);
        // Stopping first rewinds the stream, so music already playing starts again from the
        // beginning.
        RL.StopMusicStream(m);
        RL.PlayMusicStream(m);
    }

    public void SetMusicVolume(int music, float volume)
    {
        if (musics.TryGetValue(music, out var m)) RL.SetMusicVolume(m, volume);
    }

    public void PauseMusic(int music)
    {
        if (musics.TryGetValue(music, out var m)) RL.PauseMusicStream(m);
    }

    public void ResumeMusic(int music)
    {
        if (musics.TryGetValue(music, out var m)) RL.ResumeMusicStream(m);
    }

    public void StopMusic(int music)
    {
        if (musics.TryGetValue(music, out var m)) RL.StopMusicStream(m);
    }

    public void CloseMusic(int music)
    {
        if (!musics.Remove(music, out var m)) return;
        RL.StopMusicStream(m);
        RL.UnloadMusicStream(m);
    }

    public void Update()
    {
        if (!IsAvailable) return;
        foreach (var m in musics.Values) RL.UpdateMusicStream(m);
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            // Raylib reports a paused sound as not playing; without the Paused test it would be
            // restarted or released here.
            if (v.Paused || RL.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.PlaySound(v.Sound);
            else finished.Add(id);
        }
        // Finished one-shot voices give their alias back.
        for (int i = 0; i < finished.Count; i++) Stop(finished[i]);
    }

    public void Close()
    {
        if (!IsAvailable) return;
        // Voices go before the clips whose data they share, and the device closes last. The keys
        // are copied because Stop and CloseMusic remove entries.
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var id in musics.Keys.ToArray()) CloseMusic(id);
        foreach (var s in clips.Values) RL.UnloadSound(s);
        clips.Clear();
        RL.CloseAudioDevice();
    }
}
