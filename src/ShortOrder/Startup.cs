using System.Reflection;
using Engine;
using Zarn;
using Zarn.Data;
using Zarn.General;
using Zarn.Helper;
using Zarn.IdleTime;
using Zarn.Save;

namespace ShortOrder;

/// <summary>The program's start-up: the class registry, hooks in their fixed order, then the scenes of the build list.</summary>
public static class Startup
{
    public static void Register()
    {
        // Registry order: the framework's classes, then the game's, each sorted by full name.
        AssemblyHelper.RegisterAssembly(typeof(SceneLoader).Assembly);
        AssemblyHelper.RegisterAssembly(Assembly.Load("Game"));

        // Sound clips load by path from the first scene on.
        StartupHooks.Register("AudioSystem.Ensure", () => AudioSystem.Ensure());

        // The save manager's hook must run before the offline-timer manager's.
        StartupHooks.Register("SceneLoader.Initialize", SceneLoader.Initialize);
        StartupHooks.Register("ApplicationEventBroadcaster.Initialize", ApplicationEventBroadcaster.Initialize);
        StartupHooks.Register("SaveManager.Initialize", SaveManager.Initialize);
        StartupHooks.Register("DataAccessor.Initialize", DataAccessor.Initialize);
        StartupHooks.Register("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize);
        StartupHooks.Register("PlayerStatTimePlayed.Initialize", Zarn.PlayerStats.PlayerStatTimePlayed.Initialize);
        StartupHooks.Register("IdleTimeManager.Initialize", IdleTimeManager.Initialize);
        StartupHooks.Register("OfflineTimerManager.Initialize", OfflineTimerManager.Initialize);
        StartupHooks.Register("DailyRewardManager.Initialize", Zarn.IdleTime.DailyReward.DailyRewardManager.Initialize);

        SceneManager.Register(Screen.GameScene.Name, Screen.GameScene.Build);
        SceneManager.Register(PlaceholderScene.Name, PlaceholderScene.Build);
    }
}
