namespace Engine.Tweens;

/// <summary>
/// A reference to a tween that stays safe after the tween ended and its pooled object went to another tween: every
/// operation checks that the tween is still the one it was made from. Store this instead of a <see cref="Tween"/>.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int version;

    public TweenHandle(Tween tween)
    {
        this.tween = tween;
        version = tween.version;
    }

    public static implicit operator TweenHandle(Tween tween) => new(tween);

    /// <summary>The tween, while it is still the one this handle was made from.</summary>
    public Tween? Tween => tween != null && tween.version == version && tween.active ? tween : null;

    public bool IsActive => Tween != null;

    public bool IsPlaying => Tween is { IsPlaying: true };

    public void Kill(bool complete = false) => Tween?.Kill(complete);

    public void Complete() => Tween?.Complete();

    public void Pause() => Tween?.Pause();

    public void Play() => Tween?.Play();

    public void Restart() => Tween?.Restart();
}
