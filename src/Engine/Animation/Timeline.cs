namespace Engine.Animation;

/// <summary>A scripted scene piece: tracks of callbacks and tweens at given times, played by a <see cref="TimelinePlayer"/>.</summary>
/// <remarks>Tweens are given as factories so that each play makes fresh ones from the scene as it is then.</remarks>
public sealed class Timeline
{
    private readonly List<TimelineTrack> tracks = new();

    public Timeline(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<TimelineTrack> Tracks => tracks;

    /// <summary>Seconds until the last item of any track has ended (at least <see cref="MinimumDuration"/>).</summary>
    public float Duration
    {
        get
        {
            float d = MinimumDuration;
            foreach (var t in tracks) d = MathF.Max(d, t.End);
            return d;
        }
    }

    /// <summary>Lets a timeline last longer than its items (a hold at the end).</summary>
    public float MinimumDuration { get; set; }

    public TimelineTrack AddTrack(string name)
    {
        var t = new TimelineTrack(name);
        tracks.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
