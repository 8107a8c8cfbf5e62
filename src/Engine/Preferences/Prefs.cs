using Engine.Core;

namespace Engine.Preferences;

/// <summary>The store the game saves into; the program sets it at start-up, tests use a memory store.</summary>
public static class Prefs
{
    internal sealed class RunState
    {
        public IPreferenceStore Store = new MemoryPreferenceStore();
    }

    // Read by every save value as it saves: the run holds it in a field of its own.
    private static RunState S => EngineRun.Current.prefs;

    public static IPreferenceStore Store { get => S.Store; set => S.Store = value; }
}
