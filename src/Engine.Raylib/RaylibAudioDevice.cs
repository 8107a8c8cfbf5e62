namespace Engine.Raylib;

/// <summary>The sound device, when the machine has one; without it the game runs silent.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    public RaylibAudioDevice()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsAvailable) Log.Warning("No sound device: running silent.");
    }

    public bool IsAvailable { get; }

    public void Close()
    {
        if (IsAvailable) Raylib_cs.Raylib.CloseAudioDevice();
    }
}
