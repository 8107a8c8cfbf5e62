using Engine.Core;
using Zarn.General;
using Zarn.Save;

namespace Zarn.PlayerStats;

/// <summary>Total play time across runs, in seconds of scaled game time.</summary>
[SaveCategory("PlayerStats")]
public static class PlayerStatTimePlayed
{
    public const string PlayerStatTimePlayedSaveKey = "PlayerStatTimePlayedSaveKey";

    private sealed class RunState
    {
        public SaveValueDouble? savedTimePlayed;
        public bool listening;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    [ManagedSaveValue(PlayerStatTimePlayedSaveKey, false)]
    public static SaveValueDouble? savedTimePlayed { get => S.savedTimePlayed; set => S.savedTimePlayed = value; }

    /// <summary>The start-up hook.</summary>
    public static void Initialize()
    {
        S.listening = false;
        SceneLoader.LoadedFirstValidSceneAction += OnFirstValidScene;
    }

    public static TimeSpan GetTimePlayed() => TimeSpan.FromSeconds(savedTimePlayed?.Value ?? 0);

    public static void ManuallySetTimePlayed(double timePlayed)
    {
        if (savedTimePlayed != null) savedTimePlayed.Value = timePlayed;
    }

    private static void OnFirstValidScene()
    {
        if (S.listening) return;
        S.listening = true;
        savedTimePlayed?.KeepInRange(SaneRange.Amount, "seconds played, 0 or more");
        ApplicationEventBroadcaster.UpdateAction += AddFrameTime;
    }

    private static void AddFrameTime()
    {
        // Scaled time: a suspended game has no frames, and a paused one (time scale 0) does not count as play.
        if (savedTimePlayed != null) savedTimePlayed.Value += Time.DeltaTime;
    }
}
