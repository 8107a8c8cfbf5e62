using Engine.Core;
using Zarn.UI;

namespace Diner;

/// <summary>A piece of the diner that owns one look per level and shows exactly one of them.</summary>
/// <remarks>Triggers fire again for every lower level on each level-up and again on every restore at start, so they
/// only show, hide or start reveals, never add.</remarks>
public sealed class UpgradableDinerComponent : Component
{
    public const string UpgradeSound = "DinerObjectUpgraded";

    public int currentLevel;
    public string id = "";
    public GameObject?[] levels = Array.Empty<GameObject?>();
    public LevelTrigger[] levelTriggers = Array.Empty<LevelTrigger>();
    public bool playSound = true;

    public string ID => id;

    public int CurrentLevel => currentLevel;

    public int TopLevel => levels.Length - 1;

    /// <summary>True while the triggers of a <see cref="LevelUp"/> run (not a restore), so a reveal can take its time.</summary>
    public bool LevellingUp { get; private set; }

    /// <summary>Raised after every change of the shown level.</summary>
    public event Action<UpgradableDinerComponent>? OnLevelChanged;

    protected override void Awake()
    {
        foreach (var l in levels) l?.SetActive(false);
        SetLevel(currentLevel);
    }

    /// <summary>Shows a level without sound (start and restore).</summary>
    public void SetLevel(int level)
    {
        Show(currentLevel, false);
        currentLevel = Math.Min(level, levels.Length - 1);
        if (currentLevel < 0) return;
        Show(currentLevel, true);
        FireTriggers();
        OnLevelChanged?.Invoke(this);
    }

    /// <summary>Raises the level by one; nothing at the top.</summary>
    public void LevelUp()
    {
        if (currentLevel >= levels.Length - 1) return;
        Show(currentLevel, false);
        currentLevel++;
        Show(currentLevel, true);
        LevellingUp = true;
        try { FireTriggers(); }
        finally { LevellingUp = false; }
        if (playSound) AudioManager.Instance?.Play(UpgradeSound);
        OnLevelChanged?.Invoke(this);
    }

    private void FireTriggers()
    {
        foreach (var t in levelTriggers)
            if (t.RequiredLevel <= currentLevel) t.Event.Invoke();
    }

    private void Show(int level, bool on)
    {
        if (level >= 0 && level < levels.Length) levels[level]?.SetActive(on);
    }
}
