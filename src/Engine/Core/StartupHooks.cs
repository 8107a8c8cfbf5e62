using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>Static functions that run once, after the code is loaded and before the first scene.</summary>
/// <remarks>Hooks run in the order they were registered; the program registers them in one list at start-up.</remarks>
public static class StartupHooks
{
    private sealed class RunState
    {
        public readonly List<(string name, Action hook)> hooks = new();
        public bool HaveRun;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static bool HaveRun { get => S.HaveRun; private set => S.HaveRun = value; }

    public static IReadOnlyList<string> Names => S.hooks.ConvertAll(h => h.name);

    public static void Register(string name, Action hook)
    {
        if (HaveRun) throw new InvalidOperationException($"Start-up hook {name} was registered after the hooks ran.");
        S.hooks.Add((name, hook));
    }

    /// <summary>Runs every hook once; a second call does nothing.</summary>
    public static void RunAll()
    {
        if (HaveRun) return;
        HaveRun = true;
        foreach (var (name, hook) in S.hooks)
        {
            try { hook(); }
            catch (Exception e)
            {
                Log.Error($"Start-up hook {name} failed: {e}");
                throw;
            }
        }
    }
}
