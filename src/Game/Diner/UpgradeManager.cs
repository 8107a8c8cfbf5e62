/*
 * Finds the scene's diner pieces, restores their saved levels and raises them by id. Awake gathers
 * the pieces once, into a list that sets the saved order and a map for lookups by id. Start then
 * applies the saved levels and registers GrabLevels, which supplies the current ones for saving.
 * LevelUp leaves the change of look to the piece and then requests a save.
 */
using Engine.Core;
using Engine.Diagnostics;
using Zarn.Save;

namespace Diner;

/// <summary>Keeps the levels of every diner piece of its scene as one saved list, entry i for piece i in hierarchy order.</summary>
public sealed class UpgradeManager : Component
{
    public const string UpgradeLevelsSaveKey = "UpgradeLevelsSaveKey";

    [ManagedSaveValue(UpgradeLevelsSaveKey, false)]
    public SaveValueListInt? saveUpgradeLevels;

    public UpgradeDisplay? upgradeDisplay;

    private readonly List<UpgradableDinerComponent> upgradableComponents = new();
    private readonly Dictionary<string, UpgradableDinerComponent> byId = new(StringComparer.Ordinal);
    private bool collected;

    public static UpgradeManager? Instance => SceneManager.FindService<UpgradeManager>();

    public UpgradeDisplay? UpgradeDisplay => upgradeDisplay;

    /// <summary>The pieces in saved order.</summary>
    public IReadOnlyList<UpgradableDinerComponent> Components => upgradableComponents;

    private SaveValueListInt Saved => saveUpgradeLevels ??= SaveValue.CreateInstance<SaveValueListInt>(UpgradeLevelsSaveKey)
        ?? throw new InvalidOperationException("No save value for " + UpgradeLevelsSaveKey);

    protected override void Awake()
    {
        var registered = Instance;
        if (registered != null && registered != this && registered.Exists())
        {
            Destroy(this);
            return;
        }
        Collect();
    }

    private void Collect()
    {
        if (collected) return;
        collected = true;
        // Inactive pieces count too: leaving one out would shift the later indexes and give pieces
        // their neighbours' saved levels.
        foreach (var c in GameObject.FindObjectsOfType<UpgradableDinerComponent>(includeInactive: true))
        {
            if (c.GameObject.Scene != GameObject.Scene) continue;
            upgradableComponents.Add(c);
            // When two pieces share an id, the first one found answers to it; the other still has
            // its entry in the saved list.
            byId.TryAdd(c.ID, c);
        }
    }

    protected override void Start()
    {
        var saved = Saved;
        if (saved.IsPopulated && saved.Value != null)
        {
            var list = saved.Value;
            // With 5 saved levels and 7 pieces, the first 5 are restored and the last 2 keep the
            // level they have; surplus entries are ignored.
            int n = Math.Min(list.Count, upgradableComponents.Count);
            for (int i = 0; i < n; i++) upgradableComponents[i].SetLevel(list[i]);
        }
        // Registered after the restore, so a grab reads the restored levels and not those the
        // scene began with.
        saved.SetGrabSaveValueFunction(GrabLevels);
    }

    private List<int> GrabLevels()
    {
        var list = new List<int>(upgradableComponents.Count);
        foreach (var c in upgradableComponents) list.Add(c.CurrentLevel);
        return list;
    }

    /// <summary>The piece with this id; null for none.</summary>
    public UpgradableDinerComponent? Find(string id) => byId.TryGetValue(id, out var c) ? c : null;

    /// <summary>Raises the piece with this id one level (what a story step calls); false for an unknown id.</summary>
    public bool LevelUp(string id)
    {
        var c = Find(id);
        if (c == null)
        {
            Log.Warning($"No diner piece with the id {id}.");
            return false;
        }
        // Changes nothing at the top level, yet the save is still requested and the result is
        // true.
        c.LevelUp();
        SaveManager.RequestSoon("DinerUpgrade");
        return true;
    }
}
