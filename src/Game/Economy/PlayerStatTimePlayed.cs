using Engine;
using Zarn.General;
using Zarn.Save;

namespace Zarn.PlayerStats;

/// <summary>Total play time across runs, in seconds of scaled game time.</summary>
[SaveCategory("PlayerStats")]
public static class PlayerStatTimePlayed
{
    public const string PlayerStatTimePlayedSaveKey = "PlayerStatTimePlayedSaveKey";

    [ManagedSaveValue(PlayerStatTimePlayedSaveKey, false)]
    public static SaveValueDouble? savedTimePlayed;

    private static bool listening;

    /// <summary>The start-up hook.</summary>
    public static void Initialize()
    {
        listening = false;
        SceneLoader.LoadedFirstValidSceneAction += OnFirstValidScene;
    }

    public static TimeSpan GetTimePlayed() => TimeSpan.FromSeconds(savedTimePlayed?.Value ?? 0);

    public static void ManuallySetTimePlayed(double timePlayed)
    {
        if (savedTimePlayed != null) savedTimePlayed.Value = timePlayed;
    }

    private static void OnFirstValidScene()
    {
        if (listening) return;
        listening = true;
        savedTimePlayed?.KeepInRange(SaneRange.Amount, "seconds played, 0 or more");
        ApplicationEventBroadcaster.UpdateAction += AddFrameTime;
    }

    private static void AddFrameTime()
    {
        // Scaled time: a suspended game has no frames, and a paused one (time scale 0) does not count as play.
        if (savedTimePlayed != null) savedTimePlayed.Value += Time.DeltaTime;
    }
}
