using Engine.Core;

/// <summary>The scene's once-per-second and once-per-minute ticks, in the game's scaled time.</summary>
public sealed class DelayedUpdateManager : Component
{
    public delegate void SlowUpdate();

    private double sinceTick;
    private int ticks;

    /// <summary>The scene's manager; null when the scene has none.</summary>
    public static DelayedUpdateManager? Instance => SceneManager.FindService<DelayedUpdateManager>();

    public event SlowUpdate? SecondTickUpdate;
    public event SlowUpdate? MinuteTickUpdate;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }
        ticks = 1;
        SecondTickUpdate?.Invoke();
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
            SecondTickUpdate?.Invoke();
        }
    }
}
