/*
 * Pairs the data of one upgrade level with the button that offers it. Setup has to run first: it
 * stores the level, the piece's current level and the callback, then draws the whole button. After
 * that, resource updates redraw only the cost text, so the lock, tick and cost holder stay as they
 * are until Setup runs again. Click hands the button to the callback and spends nothing itself.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Zarn.UI;

namespace Diner;

/// <summary>One purchasable level of a diner piece, as the upgrade picker shows it.</summary>
public sealed class DinerUpgradeLevel
{
    public int level;
    public string levelName = "";
    public string description = "";
    public double cost;
    public GameObject? levelTemplate;
    public Sprite? levelIcon;

    public int Level => level;
    public string LevelName => levelName;
    public string Description => description;
    public double Cost => cost;
    public GameObject? LevelTemplate => levelTemplate;
    public Sprite? LevelIcon => levelIcon;
}

/// <summary>A toggle-like button for one upgrade level: locked more than one level ahead, a cost on the next level,
/// a tick on levels already owned.</summary>
public sealed class UpgradeLevelSelectButton : Component
{
    public Toggle? toggle;
    public Image? objectIcon;
    public GameObject? lockIcon;
    public GameObject? purchasedIcon;
    public GameObject? costHolder;
    public Text? costLabel;

    private DinerUpgradeLevel? info;
    private Action<UpgradeLevelSelectButton>? onSelect;
    private int currentObjectLevel;
    private ResourceManager.ResourceUpdated? goldChanged;
    /// <summary>
    /// The manager subscribed to, kept so that OnDisable leaves that same one even if Instance has
    /// changed since.
    /// </summary>
    private ResourceManager? subscribed;

    public int Level => info?.Level ?? -1;

    public bool Locked { get; private set; }

    protected override void Awake() => toggle ??= GetComponent<Toggle>();

    public void Setup(DinerUpgradeLevel levelInfo, int currentLevel, Action<UpgradeLevelSelectButton> select)
    {
        info = levelInfo;
        onSelect = select;
        currentObjectLevel = currentLevel;
        // Set without notifying, so that setting up a button again does not reach the toggle's
        // listeners.
        toggle?.SetIsOnWithoutNotify(false);
        // With the piece at level 1, level 2 stays open as the next one, while level 3 is locked
        // (1 + 1 < 3).
        Locked = currentObjectLevel + 1 < levelInfo.Level;
        UpdateDisplay();
    }

    private void UpdateDisplay()
    {
        if (info == null) return;
        if (objectIcon != null && info.LevelIcon != null) objectIcon.Sprite = info.LevelIcon;
        lockIcon?.SetActive(Locked);
        if (toggle != null) toggle.Interactable = !Locked;
        // At level 1, levels 0 and 1 get the tick and level 2 the cost; a piece at -1 owns
        // nothing, so level 0 shows the cost.
        purchasedIcon?.SetActive(info.Level < currentObjectLevel + 1);
        costHolder?.SetActive(info.Level == currentObjectLevel + 1);
        UpdateCost();
    }

    /// <summary>The gold icon, red while the player cannot pay, then the cost in whole gold.</summary>
    public static string CostText(double cost, double gold) =>
        "<sprite=0>" + (gold < cost ? "<color=red>" : "<color=white>") + Math.Round(cost).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void UpdateCost()
    {
        if (info == null || costLabel == null) return;
        // Without a manager gold counts as 0, so a cost above 0 shows red; gold equal to the cost
        // shows white.
        costLabel.Value = CostText(info.Cost, ResourceManager.Instance?.GetAmount(Resource.Gold) ?? 0);
    }

    public void Click()
    {
        if (Locked) return;
        onSelect?.Invoke(this);
        AudioManager.Instance?.Play("Click");
    }

    protected override void OnEnable()
    {
        var rm = ResourceManager.Instance;
        if (rm == null) return;
        goldChanged ??= UpdateCost;
        rm.OnResourceUpdate += goldChanged;
        subscribed = rm;
    }

    protected override void OnDisable()
    {
        if (subscribed != null && goldChanged != null) subscribed.OnResourceUpdate -= goldChanged;
        subscribed = null;
    }
}
