using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Audio;
using Engine.Core;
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
        RegisterClasses();
        foreach (var (name, hook) in Hooks()) StartupHooks.Register(name, hook);
        SceneManager.Register(Screen.GameScene.Name, Screen.GameScene.Build);
        SceneManager.Register(PlaceholderScene.Name, PlaceholderScene.Build);
    }

    /// <summary>A wiping reset's fresh run: a new run with the classes and services started again; the scenes stay.</summary>
    public static void BeginFreshRun()
    {
        EngineRun.BeginKeepingEngine();
        RegisterClasses();
        foreach (var (_, hook) in Hooks()) hook();
    }

    /// <summary>Starts reading the registry's classes on worker threads while the program starts up; registering waits for what it needs.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = AssemblyHelper.RootedAssemblies)]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = AssemblyHelper.RootedAssemblies)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = AssemblyHelper.RootedAssemblies)]
    public static void Prepare()
    {
        // Two workers at most, so that a busy machine's cores go to the start itself first.
        AssemblyHelper.Prepare(Assemblies()).ContinueWith(_ =>
        {
            // The content's pictures are read through the game's converter: the metadata is made with it in the options.
            Data.SpriteReferenceConverter.Register();
            DataAssetLoader.Prepare(Assemblies().SelectMany(AssemblyHelper.ClassesOf));
            // The engine's and the program's own components are not in the registry: the lifecycle reads them all the same.
            foreach (var assembly in new[] { typeof(Component).Assembly, typeof(Startup).Assembly })
                foreach (var type in assembly.GetTypes()) Lifecycle.Prepare(type);
        }, TaskScheduler.Default);
    }

    // Registry order: the framework's classes, then the game's, each sorted by full name.
    private static Assembly[] Assemblies() => [typeof(SceneLoader).Assembly, Assembly.Load("Game")];

    private static void RegisterClasses()
    {
        foreach (var assembly in Assemblies()) AssemblyHelper.RegisterAssembly(assembly);
    }

    private static List<(string name, Action hook)> Hooks()
    {
        var hooks = new List<(string, Action)>
        {
            // Sound clips load by path from the first scene on.
            ("AudioSystem.Ensure", () => AudioSystem.Ensure()),
            // The save manager's hook must run before the offline-timer manager's.
            ("SceneLoader.Initialize", SceneLoader.Initialize),
            ("ApplicationEventBroadcaster.Initialize", ApplicationEventBroadcaster.Initialize),
            ("SaveManager.Initialize", SaveManager.Initialize),
            ("DataAccessor.Initialize", DataAccessor.Initialize),
            ("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize),
            ("PlayerStatTimePlayed.Initialize", Zarn.PlayerStats.PlayerStatTimePlayed.Initialize),
            ("IdleTimeManager.Initialize", IdleTimeManager.Initialize),
            ("OfflineTimerManager.Initialize", OfflineTimerManager.Initialize),
            ("DailyRewardManager.Initialize", Zarn.IdleTime.DailyReward.DailyRewardManager.Initialize),
        };
        hooks.AddRange(FrameStartup.Hooks());
        hooks.AddRange(Adverts.HouseAdverts.Hooks());
        return hooks;
    }
}
