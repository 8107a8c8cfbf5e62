namespace Engine.Audio;

/// <summary>A bus of the mixer: sources that output to it are scaled by its volume parameter.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>The exposed parameter (in decibels) that sets this bus's volume.</summary>
    public string VolumeParameter { get; }

    /// <summary>The bus volume as a linear gain 0..1.</summary>
    public float Gain { get; internal set; } = 1f;

    public override string ToString() => Name;
}
