using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>A sound: a WAV file under content/sounds/ (loaded by path through <see cref="Resources"/>) or one made in code.</summary>
/// <remarks>The length comes from the file's header, so it is known without a sound device. The device copy is loaded on first play.</remarks>
public sealed class AudioClip
{
    private int deviceHandle;
    private bool deviceTried;

    /// <summary>A clip with a known length and no file (silent, but it times like a real one).</summary>
    public AudioClip(string name, float length, string? filePath = null)
    {
        Name = name;
        Length = Math.Max(0f, length);
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; private set; }

    /// <summary>The file on disk, when there is one.</summary>
    public string? FilePath { get; }

    public int Channels { get; init; } = 1;
    public int SampleRate { get; init; } = 44100;

    /// <summary>Loads "sounds/&lt;path&gt;.wav" through <see cref="Resources"/>; null when there is none.</summary>
    public static AudioClip? Load(string path)
    {
        AudioSystem.Ensure();
        return Resources.Load<AudioClip>(path);
    }

    /// <summary>Reads a WAV file's header; the samples stay on disk until a device needs them.</summary>
    public static AudioClip FromWavFile(string name, string fullPath)
    {
        if (!WavHeader.TryRead(fullPath, out var header))
        {
            Log.Warning($"Could not read the WAV header of {fullPath}; the sound has no length.");
            return new AudioClip(name, 0f, fullPath);
        }
        return new AudioClip(name, header.Seconds, fullPath) { Channels = header.Channels, SampleRate = header.SampleRate };
    }

    /// <summary>The device's handle, loading the file on first use; 0 without a device or file.</summary>
    internal int DeviceHandle(IAudioDevice device)
    {
        if (deviceTried) return deviceHandle;
        deviceTried = true;
        if (!device.IsAvailable || FilePath == null) return 0;
        deviceHandle = device.LoadClip(FilePath);
        if (deviceHandle == 0) Log.Warning($"The sound device could not load {FilePath}.");
        else if (Length <= 0f) Length = device.ClipLength(deviceHandle);
        return deviceHandle;
    }

    internal void ForgetDevice()
    {
        deviceTried = false;
        deviceHandle = 0;
    }

    public override string ToString() => Name;
}
