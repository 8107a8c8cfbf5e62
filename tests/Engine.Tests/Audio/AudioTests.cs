/*
 * Tests audio sources, the mixer and WAV loading without sound hardware. Most tests take a source
 * from StartWithSource and step a 0.1 s clock, so playback ends by simulated time. Where volumes
 * or pauses matter, a RecordingAudioDevice is put in as the platform's audio and keeps what the
 * engine sends it. The loading test writes its own WAV file under a temporary content root.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Testing;

namespace Engine.Tests.Audio;

public class AudioTests
{
    private static (HeadlessHost host, AudioSource source) StartWithSource(IAudioDevice? device = null)
    {
        var host = HeadlessHost.Start(step: 0.1f);
        // The device is put in place before the source is created, so whatever the source plays
        // reaches it.
        if (device != null) host.Platform.Audio = device;
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        return (host, source);
    }

    /// <summary>Writes a PCM WAV file with a LIST chunk before the samples, as editors do.</summary>
    internal static void WriteWav(string path, int sampleRate, int channels, float seconds)
    {
        // The cast drops a partial frame before multiplying: 22050 Hz for 0.75 s gives 16537
        // frames, and two 16-bit channels make that 66148 bytes.
        int dataBytes = (int)(sampleRate * seconds) * channels * 2;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header and counts the WAVE tag, then each chunk
        // with its header: fmt, LIST and data. A change to any chunk below must be matched here.
        w.Write(4 + 8 + 16 + 8 + 4 + 8 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(sampleRate);
        // Byte rate, bytes per frame and bits per sample must agree with each other: 22050 Hz
        // stereo gives 88200, 4 and 16.
        w.Write(sampleRate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("LIST"u8); w.Write(4); w.Write("INFO"u8);
        w.Write("data"u8); w.Write(dataBytes); w.Write(new byte[dataBytes]);
    }

    [Fact]
    public void A_clip_loaded_by_path_knows_its_length_from_the_wav_header()
    {
        HeadlessHost.Start();
        string root = Directory.CreateTempSubdirectory().FullName;
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        WriteWav(Path.Combine(root, "sounds", "ItemMerge.wav"), 22050, 2, 0.75f);
        string previous = Resources.ContentRoot;
        // The content root is static, so it is put back in the finally block; otherwise later
        // tests would look in a deleted folder.
        Resources.ContentRoot = root;
        try
        {
            var clip = AudioClip.Load("ItemMerge");
            Assert.NotNull(clip);
            Assert.Equal(0.75f, clip.Length, 3);
            Assert.Equal(2, clip.Channels);
            Assert.Null(AudioClip.Load("Nothing"));
        }
        finally
        {
            Resources.ContentRoot = previous;
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// At pitch 1 the 0.45 s clip still plays after 4 frames (0.4 s) and ends on the fifth. At
    /// pitch 2 it lasts 0.225 s, so it ends on the third.
    /// </summary>
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(2f, 3)]
    public void Without_a_device_a_source_plays_for_its_clip_length_then_stops(float pitch, int framesUntilSilent)
    {
        var (host, source) = StartWithSource();
        source.Clip = new AudioClip("Pop", 0.45f);
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        host.Step(framesUntilSilent - 1);
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Loops_play_on_until_stopped_and_one_shots_count_as_playing()
    {
        var (host, source) = StartWithSource();
        source.Clip = new AudioClip("Music", 1f);
        source.Loop = true;
        source.Play();
        host.Step(35);
        Assert.True(source.IsPlaying);
        // After 3.5 s a 1 s loop is half way through its fourth pass; the range allows for
        // rounding in the summed steps.
        Assert.InRange(source.Time, 0.45f, 0.55f);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.PlayOneShot(new AudioClip("Click", 0.2f));
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_paused_main_clip_is_silent_while_its_one_shots_still_sound()
    {
        var (host, source) = StartWithSource();
        source.Clip = new AudioClip("Long", 10f);
        source.Play();
        source.Pause();
        Assert.False(source.IsPlaying);
        // A second Pause must leave the clip paused and resumable, which the UnPause below
        // confirms.
        source.Pause();
        source.PlayOneShot(new AudioClip("Click", 0.2f));
        Assert.True(source.IsPlaying);
        host.Step(3);
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        source.Pause();
        source.Stop();
        Assert.False(source.IsPlaying);
        // Stopping a paused source must not leave the pause behind to hold back a new one-shot.
        source.PlayOneShot(new AudioClip("Click", 0.2f));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it()
    {
        var (host, source) = StartWithSource();
        source.Clip = new AudioClip("Long", 10f);
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.GameObject.SetActive(true);
        source.Play();
        source.GameObject.Destroy();
        // The voice count is read one frame after Destroy, so the removal has a frame in which to
        // take effect.
        host.Step();
        Assert.Equal(0, AudioSystem.Ensure().VoiceCount);
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -6.0206 dB gives 0.5. The comparison rounds to three decimals, where
    /// the 0.0001 of -80 dB already counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_become_linear_gains(float db, float gain) => Assert.Equal(gain, AudioMixer.ToGain(db), 3);

    [Fact]
    public void The_effects_bus_is_silenced_by_its_parameter_while_music_plays_on()
    {
        var device = new RecordingAudioDevice();
        var (host, sfx) = StartWithSource(device);
        var music = sfx.GameObject.AddComponent<AudioSource>();
        music.Output = AudioMixer.Main.Music;
        // Streaming sends this source through the device's music calls, while the effects source
        // uses a voice, so the two volumes are recorded apart.
        music.Streamed = true;
        music.Loop = true;
        music.Clip = new AudioClip("Theme", 60f, "/music/theme.ogg");
        sfx.Clip = new AudioClip("Merge", 5f, "/sounds/merge.wav");
        music.Play();
        sfx.Play();
        Assert.Equal(1f, device.MusicVolume);
        Assert.Equal(1f, device.VoiceVolume);

        Assert.True(AudioMixer.Main.SetFloat(AudioMixer.SFXVolume, -80f));
        // The mixer has no parameter of this name, and SetFloat reports that by returning false.
        Assert.False(AudioMixer.Main.SetFloat("Master", 0f));
        host.Step();
        // This comparison is exact, so -80 dB must mute completely and not merely come close.
        Assert.Equal(0f, device.VoiceVolume);
        Assert.Equal(1f, device.MusicVolume);
        Assert.True(AudioMixer.Main.GetFloat(AudioMixer.SFXVolume, out float db));
        Assert.Equal(-80f, db);
        Assert.True(music.IsPlaying && sfx.IsPlaying);
    }

    [Fact]
    public void Minimising_holds_the_device_voices_and_the_engine_clock_alike()
    {
        var device = new RecordingAudioDevice();
        var (host, source) = StartWithSource(device);
        source.Clip = new AudioClip("Long", 1f, "/sounds/long.wav");
        source.Play();
        host.Step(3);
        host.SetMinimised(true);
        // A hundred frames would be 10 s, far beyond the 1 s clip. Time must still be near 0.3 s
        // afterwards, and the device must have been paused just once.
        host.Step(100);
        Assert.Equal(new[] { "pause" }, device.Calls);
        host.SetMinimised(false);
        Assert.Equal(new[] { "pause", "resume" }, device.Calls);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.25f, 0.45f);
    }

    /// <summary>
    /// Hands out fixed handles and keeps only the latest volume of each kind, so it suits tests
    /// with one voice and one music stream. A volume of -1 means none has been sent yet.
    /// </summary>
    private sealed class RecordingAudioDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public void PauseVoice(int voice) => Calls.Add("pause");
        public void ResumeVoice(int voice) => Calls.Add("resume");
        public float VoiceVolume = -1f, MusicVolume = -1f;
        public bool IsAvailable => true;
        public int LoadClip(string path) => 1;
        public int Play(int clip, float volume, float pitch, bool loop) { VoiceVolume = volume; return 7; }
        public void SetVoice(int voice, float volume, float pitch) => VoiceVolume = volume;
        public int OpenMusic(string path) => 3;
        public void PlayMusic(int music, float volume, bool loop) => MusicVolume = volume;
        public void SetMusicVolume(int music, float volume) => MusicVolume = volume;
    }
}
