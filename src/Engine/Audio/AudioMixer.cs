namespace Engine.Audio;

/// <summary>Two buses, music and effects, each with a volume in decibels set through a named exposed parameter.</summary>
/// <remarks>0 dB is full volume; −80 dB (or less) is silent.</remarks>
public sealed class AudioMixer
{
    public const string MusicVolume = "MusicVolume";
    public const string SFXVolume = "SFXVolume";
    public const float SilentDecibels = -80f;

    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    internal AudioMixer()
    {
        Music = new AudioMixerGroup(this, "Music", MusicVolume);
        Effects = new AudioMixerGroup(this, "SFX", SFXVolume);
        parameters[MusicVolume] = 0f;
        parameters[SFXVolume] = 0f;
    }

    /// <summary>The game's mixer.</summary>
    public static AudioMixer Main => AudioSystem.Ensure().Mixer;

    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Effects { get; }

    /// <summary>Sets an exposed parameter; false (and nothing changes) for an unknown name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!parameters.ContainsKey(name)) return false;
        if (float.IsNaN(decibels)) decibels = SilentDecibels;
        parameters[name] = decibels;
        float gain = ToGain(decibels);
        if (name == Music.VolumeParameter) Music.Gain = gain;
        if (name == Effects.VolumeParameter) Effects.Gain = gain;
        return true;
    }

    public bool GetFloat(string name, out float decibels) => parameters.TryGetValue(name, out decibels);

    /// <summary>Decibels to a linear gain; −80 dB and below are 0.</summary>
    public static float ToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Min(1f, MathF.Pow(10f, decibels / 20f));

    /// <summary>A linear gain to decibels; 0 gives −80.</summary>
    public static float ToDecibels(float gain) =>
        gain <= 0.0001f ? SilentDecibels : MathF.Max(SilentDecibels, 20f * MathF.Log10(gain));
}
