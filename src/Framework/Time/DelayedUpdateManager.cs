using Engine;

/// <summary>The scene's once-per-second and once-per-minute ticks, in the game's scaled time.</summary>
public sealed class DelayedUpdateManager : Component
{
    public delegate void SlowUpdate();

    private double sinceTick;
    private int ticks;

    public static DelayedUpdateManager? Instance { get; private set; }

    public event SlowUpdate? SecondTickUpdate;
    public event SlowUpdate? MinuteTickUpdate;

    protected override void Awake()
    {
        if (IsLive(Instance) && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        ticks = 1;
        SecondTickUpdate?.Invoke();
    }

    protected override void Update()
    {
        sinceTick += Engine.Time.DeltaTime;
        while (sinceTick >= 1.0)
        {
            sinceTick -= 1.0;
            ticks++;
            // Every 60 seconds after the first tick, the minute goes first.
            if ((ticks - 1) % 60 == 0) MinuteTickUpdate?.Invoke();
            SecondTickUpdate?.Invoke();
        }
    }

    // An instance left over from an engine that was reset (tests) no longer counts.
    private static bool IsLive(DelayedUpdateManager? m)
    {
        if (!m.Exists()) return false;
        var scene = m!.GameObject.Scene;
        if (scene == SceneManager.PersistentScene) return true;
        var loaded = SceneManager.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++) if (loaded[i] == scene) return true;
        return false;
    }

    internal static void ResetForTests() => Instance = null;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
