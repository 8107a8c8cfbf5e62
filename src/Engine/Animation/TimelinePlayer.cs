using Engine.Core;
using Engine.Diagnostics;
using Engine.Tweens;

namespace Engine.Animation;

/// <summary>Plays a <see cref="Timeline"/>; raises <see cref="Played"/> when it starts and <see cref="Stopped"/> when it ends or is stopped.</summary>
public sealed class TimelinePlayer : Component
{
    private Sequence? running;

    /// <summary>The timeline <see cref="Play()"/> plays.</summary>
    public Timeline? Timeline { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool UnscaledTime { get; set; }

    public event Action<TimelinePlayer>? Played;

    public event Action<TimelinePlayer>? Stopped;

    public bool IsPlaying => running is { IsActive: true };

    /// <summary>Seconds into the timeline playing now.</summary>
    public float Time => running is { IsActive: true } ? running.Elapsed : 0f;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Timeline != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play(Timeline timeline)
    {
        Timeline = timeline;
        Play();
    }

    /// <summary>Plays the timeline from its start (stopping one that plays).</summary>
    public void Play()
    {
        if (Timeline == null) throw new InvalidOperationException($"The timeline player on {Name} has no timeline to play.");
        Stop();
        var seq = Sequence.Create().SetTarget(this).SetUnscaledTime(UnscaledTime);
        foreach (var track in Timeline.Tracks)
        {
            foreach (var (time, callback, make, _) in track.items)
            {
                if (callback != null) seq.InsertCallback(time, callback);
                else if (make != null) seq.Insert(time, make());
            }
        }
        float duration = Timeline.Duration;
        if (seq.Duration < duration) seq.AppendInterval(duration - seq.Duration);
        running = seq;
        seq.OnKill(() => Finish(seq));
        try { Played?.Invoke(this); }
        catch (Exception e) { Log.Error($"A played handler of the timeline player on {Name} threw: {e}"); }
    }

    /// <summary>Stops where it is; <see cref="Stopped"/> fires.</summary>
    public void Stop()
    {
        running?.Kill();
    }

    public void Pause() => running?.Pause();

    public void Resume() => running?.Play();

    private void Finish(Sequence seq)
    {
        if (running != seq) return;
        running = null;
        try { Stopped?.Invoke(this); }
        catch (Exception e) { Log.Error($"A stopped handler of the timeline player on {Name} threw: {e}"); }
    }
}
