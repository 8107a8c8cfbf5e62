using System.Numerics;
using Data;
using Engine.Core;
using Rewards;
using Zarn.Data;
using Zarn.Save;
using Zarn.UI;

namespace LevelSystem;

/// <summary>
/// The player's level and XP. XP only arrives through rewards; a level-up happens when the player presses for it,
/// claims the level's rewards, keeps the surplus XP and raises the level by exactly one.
/// </summary>
public sealed class LevelManager : Component
{
    public delegate void XPUpdated(double currentXP, double requiredXP);
    public delegate void LevelCompleted(int level);

    /// <summary>One level of the table: what completing it needs and grants.</summary>
    public sealed class Level
    {
        public double requiredXP;
        public Reward[] rewards = Array.Empty<Reward>();
        /// <summary>The card box this level grants besides its rewards, or empty.</summary>
        public string staffBoxID = "";
    }

    public const string CurrentXPSaveKey = "CurrentXP";
    public const string LevelSaveKey = "Level";

    /// <summary>The most levels a save may hold: far past the table, far enough from int's end to count on.</summary>
    public const int MaxLevel = 9999;
    public const string LevelUpEvent = "LevelUp";
    public const string LevelUpSound = "RankUp";

    // Settings
    public double initialXPRequired = 100;
    public double xpRequirementScaling = 50;
    public Reward[] defaultReward = Array.Empty<Reward>();
    /// <summary>The XP flying to the level badge.</summary>
    public CurrencyBlast? xpBlaster;
    /// <summary>Where a level-up's rewards fly from (screen space): the level-up screen's reward row.</summary>
    public Vector3 rewardClaimOrigin = Vector3.Zero;

    private Level[] levelsFromData = Array.Empty<Level>();

    [ManagedSaveValue(CurrentXPSaveKey, false)]
    public SaveValueDouble? savedCurrentXP;
    [ManagedSaveValue(LevelSaveKey, false)]
    public SaveValueInt? savedLevel;

    public event XPUpdated? OnXPUpdated;
    /// <summary>A level-up, with the level that was completed; raised by <see cref="TryLevelUp"/> alone.</summary>
    public event LevelCompleted? OnLevelCompleted;
    /// <summary>The views' state: the stored level now (shown as level + 1). Never a level-up.</summary>
    public event LevelCompleted? OnLevelShown;

    public static LevelManager? Instance => SceneManager.FindService<LevelManager>();

    protected override void Awake()
    {
        // A builder or test may have set its own table before the scene woke.
        if (levelsFromData.Length == 0) SetTable(DataAccessor.GetData<LevelDataAsset>("").data);
    }

    protected override void Start()
    {
        LevelValue.KeepInRange(v => SaneRange.Within(v, 0, MaxLevel), "levels completed, 0 to " + MaxLevel);
        XPValue.KeepInRange(SaneRange.Amount, "XP, 0 or more, finite");
    }

    /// <summary>Converts the level table; entry i belongs to stored level i.</summary>
    public void SetTable(IReadOnlyList<LevelData> table)
    {
        levelsFromData = new Level[table.Count];
        for (int i = 0; i < table.Count; i++)
        {
            var rewards = new Reward[table[i].rewardStringArray.Length];
            for (int r = 0; r < rewards.Length; r++) rewards[r] = new Reward(table[i].rewardStringArray[r]);
            levelsFromData[i] = new Level { requiredXP = table[i].xpRequired, rewards = rewards, staffBoxID = table[i].staffBoxID ?? "" };
        }
    }

    public int TableLength => levelsFromData.Length;

    /// <summary>Levels completed (zero-based: the player sees this + 1).</summary>
    /// <remarks>Held to its range also before this manager's start, for the managers that start before it.</remarks>
    public int CurrentLevel => SaneRange.Within(LevelValue.Value, 0, MaxLevel);

    public double CurrentXP => XPValue.Value;

    public double RequiredXP => RequiredXPFor(CurrentLevel);

    public bool LevelUpAvailable => CurrentXP >= RequiredXP;

    public double RequiredXPFor(int level) =>
        level < levelsFromData.Length ? levelsFromData[level].requiredXP : initialXPRequired + xpRequirementScaling * level;

    public Reward[] GetRewardsForLevel(int level) => level < levelsFromData.Length ? levelsFromData[level].rewards : defaultReward;

    /// <summary>The card box completing this level grants, or empty.</summary>
    public string GetBoxForLevel(int level) => level < levelsFromData.Length ? levelsFromData[level].staffBoxID : "";

    public void AddXP(double amount)
    {
        XPValue.Value = CurrentXP + amount;
        OnXPUpdated?.Invoke(CurrentXP, RequiredXP);
    }

    /// <summary>Adds XP with stars flying from <paramref name="blastStart"/> (screen space) to the badge.</summary>
    public void AddXPWithBlast(double amount, Vector3 blastStart)
    {
        XPValue.Value = CurrentXP + amount;
        if (amount >= 1 && xpBlaster != null) xpBlaster.Burst(blastStart, (int)Math.Min(amount, int.MaxValue));
        OnXPUpdated?.Invoke(CurrentXP, RequiredXP);
    }

    /// <summary>Completes the current level if its XP is there: one level per call, whatever the surplus.</summary>
    public bool TryLevelUp()
    {
        if (CurrentXP < RequiredXP) return false;
        int level = CurrentLevel;
        // An XP reward of this level lands before the requirement is taken, so it counts towards the next one.
        foreach (var reward in GetRewardsForLevel(level)) reward.Claim(rewardClaimOrigin);
        string box = GetBoxForLevel(level);
        if (box.Length > 0) Loot.LootManager.Instance?.GrantBox(box);
        XPValue.Value = CurrentXP - RequiredXPFor(level);
        OnLevelCompleted?.Invoke(level);
        LevelValue.Value = level + 1;
        OnXPUpdated?.Invoke(CurrentXP, RequiredXP);
        // The views show the new level at once; the completion above carried the old one.
        OnLevelShown?.Invoke(CurrentLevel);
        AnalyticsManager.NewEvent(LevelUpEvent, CurrentLevel);
        AudioManager.Instance?.Play(LevelUpSound);
        SaveManager.RequestSoon("LevelUp");
        return true;
    }

    /// <summary>Tells the views the current state; each view calls it once after subscribing.</summary>
    public void Refresh()
    {
        OnXPUpdated?.Invoke(CurrentXP, RequiredXP);
        OnLevelShown?.Invoke(CurrentLevel);
    }

    // Read before the save manager hands the values out (a reward claimed while the scene is built) they are
    // the same managed values it will hand out.
    private SaveValueDouble XPValue => savedCurrentXP ??= SaveValue.CreateInstance<SaveValueDouble>(CurrentXPSaveKey)
        ?? throw new InvalidOperationException("No save value for " + CurrentXPSaveKey);

    private SaveValueInt LevelValue => savedLevel ??= SaveValue.CreateInstance<SaveValueInt>(LevelSaveKey)
        ?? throw new InvalidOperationException("No save value for " + LevelSaveKey);
}
