using Engine.Core;

/// <summary>The scene's once-per-second and once-per-minute ticks, in the game's scaled time.</summary>
/// <remarks>
/// A long frame carries several second ticks. A display that only shows what it reads (<see cref="SecondTickDisplay"/>)
/// hears the last of them alone, in its place among the second's listeners: the ticks before it would draw what the
/// last one draws over again, since the listeners in between change nothing it reads, and a board with 60-second idle
/// frames made it about five million calls in a long play.
/// </remarks>
public sealed class DelayedUpdateManager : Component
{
    public delegate void SlowUpdate();

    private readonly record struct Listener(SlowUpdate Call, bool Display);

    private double sinceTick;
    private int ticks;
    // Every second's listener in the order it came, and those that are no displays; each change makes a new array,
    // so a tick calls the listeners there were when it began, as a multicast delegate would.
    private Listener[] everySecond = [];
    private SlowUpdate[] eachTick = [];

    /// <summary>The scene's manager; null when the scene has none.</summary>
    public static DelayedUpdateManager? Instance => SceneManager.FindService<DelayedUpdateManager>();

    /// <summary>Every second tick.</summary>
    public event SlowUpdate? SecondTickUpdate
    {
        add => Add(value, display: false);
        remove => Remove(value, display: false);
    }

    /// <summary>The second tick for a display: of a frame's several ticks only the last, in its place among the others.</summary>
    public event SlowUpdate? SecondTickDisplay
    {
        add => Add(value, display: true);
        remove => Remove(value, display: true);
    }

    public event SlowUpdate? MinuteTickUpdate;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }
        ticks = 1;
        SecondTick(last: true);
    }

    protected override void Update()
    {
        sinceTick += Engine.Core.Time.DeltaTime;
        while (sinceTick >= 1.0)
        {
            sinceTick -= 1.0;
            ticks++;
            // Every 60 seconds after the first tick, the minute goes first.
            if ((ticks - 1) % 60 == 0) MinuteTickUpdate?.Invoke();
            SecondTick(last: sinceTick < 1.0);
        }
    }

    private void SecondTick(bool last)
    {
        if (!last)
        {
            foreach (var call in eachTick) call();
            return;
        }
        foreach (var listener in everySecond) listener.Call();
    }

    private void Add(SlowUpdate? call, bool display)
    {
        if (call == null) return;
        everySecond = [.. everySecond, new Listener(call, display)];
        if (!display) eachTick = [.. eachTick, call];
    }

    // As with a delegate, the last listener equal to the one given goes.
    private void Remove(SlowUpdate? call, bool display)
    {
        if (call == null) return;
        int at = everySecond.Length - 1;
        while (at >= 0 && !(everySecond[at].Display == display && everySecond[at].Call.Equals(call))) at--;
        if (at < 0) return;
        everySecond = [.. everySecond.AsSpan(0, at), .. everySecond.AsSpan(at + 1)];
        if (display) return;
        int tickAt = Array.LastIndexOf(eachTick, call);
        eachTick = [.. eachTick.AsSpan(0, tickAt), .. eachTick.AsSpan(tickAt + 1)];
    }
}
