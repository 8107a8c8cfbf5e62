using Engine.Rendering;

namespace Staff;

/// <summary>
/// One member of the roster, collected as cards: the first card unlocks it at level 1, further cards are level points
/// (2 × level of them buy the next level, up to <see cref="MaxLevel"/>). Its ability changes one game value.
/// </summary>
public sealed class StaffMemberData
{
    public const int MaxLevel = 10;

    // Settings (the roster's data)
    public string ID = "";
    public string staffName = "";
    public string staffDescription = "";
    public Sprite? staffPortrait;
    /// <summary>The sound effect played when the ability starts, or empty.</summary>
    public string staffVoice = "";
    public int requiredPointsScaling = 2;
    /// <summary>{0} is the duration text, {1} the amount text.</summary>
    public string boostDescription = "";
    public string conciseBoostDescription = "";
    public bool isPassive;
    public float baseBoostTime;
    public float boostTimeScaling;
    public float boostCooldown;
    public bool cancellable;
    /// <summary>A fraction: 0.25 is 25 %.</summary>
    public float baseBoostAmount;
    public float boostAmountScaling;
    public Sprite? boostIcon;
    /// <summary>The game value (a <see cref="Boosts.GameModifiers"/> id) the ability changes.</summary>
    public string boostValueId = "";

    private int level;
    private int levelPoints;

    /// <summary>Raised whenever level or points change.</summary>
    public event Action? OnLevelChange;
    public event Action<float>? OnBoostStart;
    public event Action<float>? OnBoostEnd;

    public string StaffName => staffName;
    public string StaffDescription => staffDescription;
    public Sprite? StaffPortrait => staffPortrait;
    public string StaffVoice => staffVoice;
    public int Level => level;
    public int LevelPoints => levelPoints;
    public int RequiredPoints => requiredPointsScaling * level;
    public bool LevelUpAvailable => levelPoints >= RequiredPoints && level < MaxLevel && level > 0;
    public bool Unlocked => level > 0;
    public string BoostDescription => boostDescription;
    public string ConciseBoostDescriotion => conciseBoostDescription;
    public bool IsPassive => isPassive;
    public float BoostTimeScaling => boostTimeScaling;
    public float BoostTime => baseBoostTime + boostTimeScaling * (level - 1);
    public float BoostCooldown => boostCooldown;
    public bool Cancellable => cancellable;
    public float BoostAmountScaling => boostAmountScaling;
    public float BoostAmount => baseBoostAmount + boostAmountScaling * (level - 1);
    public Sprite? BoostIcon => boostIcon;

    /// <summary>Adds cards; a locked member is unlocked by the first, keeping every point added.</summary>
    public void AddLevelPoints(int amount)
    {
        levelPoints += amount;
        if (level == 0) LevelUp();
        OnLevelChange?.Invoke();
    }

    /// <summary>Spends 2 × level points on the next level; does not check the cap (callers check <see cref="LevelUpAvailable"/>).</summary>
    public void LevelUp()
    {
        if (levelPoints < RequiredPoints) return;
        levelPoints -= RequiredPoints;
        level++;
        OnLevelChange?.Invoke();
    }

    public void SetLevel(int value)
    {
        level = value;
        OnLevelChange?.Invoke();
    }

    public void SetLevelPoints(int value)
    {
        levelPoints = value;
        OnLevelChange?.Invoke();
    }

    /// <summary>Back to a locked member with no listeners: roster entries are shared data, loaded once per process.</summary>
    internal void ResetState()
    {
        level = 0;
        levelPoints = 0;
        OnLevelChange = null;
        OnBoostStart = null;
        OnBoostEnd = null;
    }

    internal void RaiseBoostStart(float amount) => OnBoostStart?.Invoke(amount);

    internal void RaiseBoostEnd(float amount) => OnBoostEnd?.Invoke(amount);
}
