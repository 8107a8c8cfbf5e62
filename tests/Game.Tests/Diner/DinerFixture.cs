/*
 * Builds headless diner scenes for the tests. Callers create pieces and managers inside the build
 * callback they hand to Start, because Manager and Customers register themselves with the scene
 * that callback receives. Passing the same store to a second Start models a restart, and
 * SavedLevels then reads whatever Prefs.Store currently holds.
 */
using Diner;
using Engine.Core;
using Engine.Preferences;
using Engine.Testing;
using NPC;
using Zarn.Serialization;
using Zarn.Testing;

namespace Game.Tests.Diner;

/// <summary>A headless scene with diner pieces, an upgrade manager and a customer manager, on a store that can outlive it.</summary>
internal static class DinerFixture
{
    /// <summary>
    /// The store is swapped in by the before callback, and only when one is given; with null,
    /// Prefs.Store is left as the host set it.
    /// </summary>
    public static HeadlessHost Start(Action<Scene> build, IPreferenceStore? store = null) =>
        FrameworkHost.Start(build, assemblies: [typeof(UpgradeManager).Assembly],
            before: () => { if (store != null) Prefs.Store = store; });

    /// <summary>A piece with one empty object per level.</summary>
    public static UpgradableDinerComponent Piece(string id, int levels, int start = 0, Transform? parent = null)
    {
        var go = new GameObject(id, new Transform(), parent);
        var c = go.AddComponent<UpgradableDinerComponent>();
        c.id = id;
        c.currentLevel = start;
        c.levels = new GameObject?[levels];
        for (int i = 0; i < levels; i++) c.levels[i] = new GameObject(id + i, new Transform(), go.Transform);
        c.playSound = false;
        return c;
    }

    public static UpgradeManager Manager(Scene scene) => scene.Services.Register(new GameObject("Upgrades").AddComponent<UpgradeManager>());

    public static NPCManager Customers(Scene scene, int templates = 3)
    {
        var m = scene.Services.Register(new GameObject("Customers").AddComponent<NPCManager>());
        // The index is the lambda's own parameter, so each template keeps its number: three
        // templates give Figure0 to Figure2.
        m.customerTemplates = Enumerable.Range(0, templates).Select(i => new Template("Figure" + i, parent =>
        {
            var go = new GameObject("Figure" + i, new Transform(), parent);
            go.AddComponent<CustomerNPC>();
            return go;
        })).ToArray();
        return m;
    }

    /// <summary>
    /// Null means that nothing was saved under the key, which a test can tell apart from an empty
    /// list.
    /// </summary>
    public static List<int>? SavedLevels() =>
        Prefs.Store.HasKey(UpgradeManager.UpgradeLevelsSaveKey) ? Serializer.Deserialize<List<int>>(Prefs.Store.GetString(UpgradeManager.UpgradeLevelsSaveKey)) : null;
}
