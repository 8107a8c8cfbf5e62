using Engine.Audio;
using Engine.Core;
using Pool;

namespace Zarn.UI;

/// <summary>One pooled effect source: it goes back to the pool by itself once it falls silent.</summary>
public sealed class PoolableAudio : Component, IResettable
{
    private AudioSource? audio;

    /// <summary>The source on this object, looked up when first needed.</summary>
    public AudioSource Audio => audio ??= GetComponent<AudioSource>()
        ?? throw new InvalidOperationException($"The pooled sound source {Name} has no AudioSource.");

    protected override void Update()
    {
        if (!Audio.IsPlaying) AudioManager.Instance?.ReturnAudioObject(this);
    }

    public void Reset()
    {
        if (audio != null && audio.IsPlaying) audio.Stop();
        GameObject.SetActive(false);
    }
}
