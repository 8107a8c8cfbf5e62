using Engine.Core;
using Engine.Preferences;
using Engine.Testing;
using Zarn.Testing;

namespace Framework.Tests;

/// <summary>Small helpers shared by the framework tests.</summary>
internal static class Fixture
{
    public static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public static MemoryPreferenceStore Store => (MemoryPreferenceStore)Prefs.Store;

    /// <summary>A fresh engine and framework with a manual clock; <paramref name="store"/> preloads stored texts.</summary>
    public static HeadlessHost Start(Action<Scene>? build = null, Type[]? owners = null, IDictionary<string, string>? store = null,
        IEnumerable<(string, Action)>? hooks = null, ManualClock? clock = null, string sceneName = "Test")
    {
        return FrameworkHost.Start(build, owners, null, hooks, () =>
        {
            Clock.Current = clock ?? new ManualClock(T0);
            // The game's data store names game classes these tests do not register; an empty one stands in.
            Resources.Add("Zarn/DataStore", new Zarn.Data.DataStore());
            if (store != null) foreach (var (k, v) in store) Prefs.Store.SetString(k, v);
        }, sceneName: sceneName);
    }

    public static ManualClock Clock0 => (ManualClock)Clock.Current;
}
