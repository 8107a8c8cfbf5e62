namespace Engine;

/// <summary>The store the game saves into; the program sets it at start-up, tests use a memory store.</summary>
public static class Prefs
{
    private sealed class RunState
    {
        public IPreferenceStore Store = new MemoryPreferenceStore();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static IPreferenceStore Store { get => S.Store; set => S.Store = value; }
}
