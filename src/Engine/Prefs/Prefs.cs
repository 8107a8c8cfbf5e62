namespace Engine;

/// <summary>The store the game saves into; the program sets it at start-up, tests use a memory store.</summary>
public static class Prefs
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();
}
