using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Mergeboard;
using Save;
using Zarn.IdleTime;
using Zarn.Save;
using Zarn.Serialization;
using Zarn.UI;

namespace Achievements;

/// <summary>
/// The achievements (ladders on statistics, paying gems) and the day's tasks (drawn each day from a pool, with a
/// bonus for finishing them all); keeps both across runs and lights the indicators when something can be claimed.
/// </summary>
public sealed class AchievementManager : Component
{
    public sealed class SaveValueAchievementsData : SaveValue<SaveableAchievementsData>
    {
        // The ladders' claims change a few times a session, the tasks' progress and the date at every save: the
        // claims' text is kept while every ladder's name and flags are as last encoded. The whole reads as the
        // serializer's text of the value.
        private string? claimsText;
        private readonly List<(string name, bool[] flags)> claims = new();

        protected override string Encode(SaveableAchievementsData value)
        {
            if (claimsText == null || !SameClaims(value.AchievementClaimHistory))
            {
                claimsText = Serializer.Serialize(value.AchievementClaimHistory);
                claims.Clear();
                foreach (var (name, flags) in value.AchievementClaimHistory) claims.Add((name, flags?.ToArray() ?? []));
            }
            string daily = dailyText.Of(value.DailyRewards), repeatables = repeatablesText.Of(value.CurrentRepeatables), previous = previousText.Of(value.PreviousDate);
            // Each part hands back last time's string while it reads the same: the whole is kept while all of them do.
            if (whole == null || !ReferenceEquals(claimsText, wholeParts[0]) || !ReferenceEquals(daily, wholeParts[1])
                || !ReferenceEquals(repeatables, wholeParts[2]) || !ReferenceEquals(previous, wholeParts[3]) || value.DailyRewardsClaimed != wholeClaimed)
            {
                whole = "{\"AchievementClaimHistory\":" + claimsText + ",\"DailyRewards\":" + daily + ",\"CurrentRepeatables\":" + repeatables
                    + ",\"PreviousDate\":" + previous + ",\"DailyRewardsClaimed\":" + (value.DailyRewardsClaimed ? "true" : "false") + "}";
                wholeParts[0] = claimsText;
                wholeParts[1] = daily;
                wholeParts[2] = repeatables;
                wholeParts[3] = previous;
                wholeClaimed = value.DailyRewardsClaimed;
            }
            return whole;
        }

        private readonly KeptText dailyText = new(), repeatablesText = new(), previousText = new();
        private readonly string?[] wholeParts = new string?[4];
        private string? whole;
        private bool wholeClaimed;

        private bool SameClaims(Dictionary<string, List<bool>> history)
        {
            if (history.Count != claims.Count) return false;
            int i = 0;
            foreach (var (name, flags) in history)
            {
                var (lastName, lastFlags) = claims[i++];
                // A ladder saved without its flags is encoded again each time (null is not an empty list).
                if (flags == null || !string.Equals(name, lastName, StringComparison.Ordinal) || !System.Runtime.InteropServices.CollectionsMarshal.AsSpan(flags).SequenceEqual(lastFlags)) return false;
            }
            return true;
        }
    }

    public const string AchievementsDataSaveKey = "AchievementsDataSaveKey";

    // Settings
    public List<Achievement> achievements = new();
    /// <summary>The task templates; a drawn task leaves the pool until it is claimed.</summary>
    public List<RepeatableAchievement> dailyAchivementPool = new();
    public DailyAchievementScreen? dailyScreen;
    /// <summary>Makes the display of one achievement (the template, placed under its holder).</summary>
    public Func<Achievement, AchievementDisplay>? displayTemplate;
    /// <summary>Shown when anything can be claimed; the other two for a task and for an achievement.</summary>
    public GameObject? claimReadyIndicator, dailyClaimIndicator, achievementClaimIndicator;
    public Sprite?[] rewardSprites = new Sprite?[2];
    /// <summary>Whether boosts can be started in this game, so a boost task can be finished.</summary>
    public bool boostsAvailable;

    // State
    private RepeatableAchievement?[] currentActiveDailies = [];
    private AchievementReward[] dailyRewards = [];
    private DateTime currentDate;
    private DelayedUpdateManager? ticks;

    [ManagedSaveValue(AchievementsDataSaveKey, false)]
    public SaveValueAchievementsData? saveAchievementsData;

    public static AchievementManager? Instance => SceneManager.FindService<AchievementManager>();

    public bool ShouldRefreshDailyAchievements { get; private set; } = true;
    public bool DailyRewardsClaimed { get; private set; }
    public IReadOnlyList<Achievement> Achievements => achievements;
    public AchievementReward[] DailyRewards => dailyRewards;

    /// <summary>Every slot holds a task and every task is claimed.</summary>
    public bool AllTasksClaimed
    {
        get
        {
            if (currentActiveDailies.Length == 0) return false;
            foreach (var t in currentActiveDailies) if (t == null || !t.Claimed) return false;
            return true;
        }
    }

    /// <summary>The day's bonus can be claimed now.</summary>
    public bool BonusClaimReady => AllTasksClaimed && !DailyRewardsClaimed && dailyRewards.Length > 0;

    // Set up at the start, not on creation: the scene builder hands over the content after adding the component.
    private void Setup()
    {
        int slots = dailyScreen?.dailyAchievementDisplays.Count ?? 3;
        currentActiveDailies = new RepeatableAchievement?[slots];
        var stats = StatTracking.Instance;
        foreach (var a in achievements)
        {
            if (stats != null)
            {
                // The ladders' statistics exist from the start, so reading one never reports an untracked name.
                stats.StatDictionary.TryAdd(a.StatToUse, 0);
                var achievement = a;
                stats.SubscribeToStatChangeEvent(a.StatToUse, v => { achievement.CheckThresholds(v); RefreshIndicators(); });
            }
            if (displayTemplate != null) a.Display = displayTemplate(a);
        }
        currentDate = Today;
    }

    protected override void Start()
    {
        Setup();
        Restore();
        saveAchievementsData?.SetGrabSaveValueFunction(BuildSaveData);
        if (ShouldRefreshDailyAchievements) DailyReset();
        ForceAchievementUpdate();
        ticks = DelayedUpdateManager.Instance;
        if (ticks != null) ticks.SecondTickUpdate += DayCheck;
    }

    protected override void OnDestroy()
    {
        if (ticks != null) ticks.SecondTickUpdate -= DayCheck;
    }

    // ---- Reports ----

    /// <summary>Progress for the first active daily task with this id; nothing when none is active.</summary>
    public void AddToDailyAchievement(string _id, double _amount)
    {
        foreach (var t in currentActiveDailies)
        {
            if (t == null || t.ID != _id) continue;
            t.IncreaseTotal(_amount);
            return;
        }
    }

    public RepeatableAchievement?[] GetActiveDailies() => currentActiveDailies;

    // ---- Restore ----

    public void SetDaily(int _slot, string _id, double _progress, int _difficulty, AchievementRewardType _reward, bool _claimed)
    {
        if (_slot < 0 || _slot >= currentActiveDailies.Length) return;
        if (currentActiveDailies[_slot] is { } old) dailyAchivementPool.Add(new RepeatableAchievement(old));
        int index = dailyAchivementPool.FindIndex(t => t.ID == _id);
        if (index < 0) return;
        var task = new RepeatableAchievement(dailyAchivementPool[index], _difficulty, SlotDisplay(_slot));
        dailyAchivementPool.RemoveAt(index);
        currentActiveDailies[_slot] = task;
        task.IncreaseTotal(_progress);
        task.Claimed = _claimed;
        task.Reward = new AchievementReward(_reward, _difficulty);
        task.Display?.UpdateDisplay(task);
        task.OnComplete = ReturnToPool(task);
    }

    public void SetDailyRewards(AchievementReward[] _rewards) => dailyRewards = _rewards;

    public void UpdateAchievementsClaimed(string _achievementName, List<bool> _claimed)
    {
        var a = achievements.Find(x => x.Name == _achievementName);
        if (a == null) return;
        for (int i = 0; i < a.Thresholds.Length && i < _claimed.Count; i++) a.Thresholds[i].Claimed = _claimed[i];
        ForceAchievementUpdate();
    }

    // ---- Claims ----

    /// <summary>The task display's claim button.</summary>
    public void ClaimTask(int slot)
    {
        if (slot < 0 || slot >= currentActiveDailies.Length) return;
        var task = currentActiveDailies[slot];
        if (task == null || !task.ClaimReady) return;
        task.Claim(task.Display?.Transform.Position ?? Vector3.Zero);
        task.Display?.Squash();
        AudioManager.Instance?.Play("Click");
        ForceAchievementUpdate();
        SaveManager.RequestSoon("TaskClaimed");
    }

    /// <summary>The achievement display's claim button: pays the first unclaimed step when it is reached.</summary>
    public void ClaimAchievementStep(Achievement achievement)
    {
        var step = achievement.CurrentStep;
        if (step == null || !achievement.ClaimReady) return;
        ResourceManager.Instance?.AddResourceWithBlast(Resource.Gems, step.RewardAmount, achievement.Display?.Transform.Position ?? Vector3.Zero, 3);
        AudioManager.Instance?.Play("AchievementComplete");
        step.Claimed = true;
        AudioManager.Instance?.Play("Click");
        achievement.Display?.Squash();
        ForceAchievementUpdate();
        SaveManager.RequestSoon("AchievementClaimed");
    }

    /// <summary>The bonus claim: pays each bonus reward once a day, when every task is claimed.</summary>
    public void ClaimDailyRewards()
    {
        if (!BonusClaimReady) return;
        DailyRewardsClaimed = true;
        var at = dailyScreen?.claimButton?.Transform.Position ?? Vector3.Zero;
        foreach (var r in dailyRewards) r.Claim(at);
        AnalyticsManager.NewEvent("DailyRewardsClaimed");
        AudioManager.Instance?.Play("DailyClaim");
        dailyScreen?.UpdateDisplay(dailyRewards, false, DailyRewardsClaimed);
        RefreshIndicators();
        SaveManager.RequestSoon("DailyBonusClaimed");
    }

    // ---- Indicators ----

    public void ShowClaimReadyIndicator() => RefreshIndicators();

    /// <summary>Re-checks every ladder against its statistic and refreshes the displays and indicators.</summary>
    public void ForceAchievementUpdate()
    {
        foreach (var a in achievements) a.CheckThresholds(a.StatValue);
        if (dailyRewards.Length > 0) dailyScreen?.UpdateDisplay(dailyRewards, BonusClaimReady, DailyRewardsClaimed);
        RefreshIndicators();
    }

    /// <summary>Brings every display up to date (they skip work while hidden).</summary>
    public void RefreshDisplays()
    {
        foreach (var t in currentActiveDailies) t?.Display?.UpdateDisplay(t);
        ForceAchievementUpdate();
    }

    public Sprite? GetRewardSprite(AchievementRewardType _type) => (int)_type < rewardSprites.Length ? rewardSprites[(int)_type] : null;

    // The overall indicator follows every kind of claim, the bonus included; the Part's two ways of lighting it
    // (progress lights it, a full update forgets achievements) left it dark over a claimable achievement.
    private void RefreshIndicators()
    {
        bool task = false, achievement = false;
        foreach (var t in currentActiveDailies) task |= t is { ClaimReady: true };
        // Every statistic's change comes here: the statistics are found once, and the first ready ladder settles it.
        var stats = StatTracking.Instance;
        foreach (var a in achievements)
        {
            if (!a.ClaimReadyIn(stats)) continue;
            achievement = true;
            break;
        }
        dailyClaimIndicator?.SetActive(task || BonusClaimReady);
        achievementClaimIndicator?.SetActive(achievement);
        claimReadyIndicator?.SetActive(task || achievement || BonusClaimReady);
    }

    // ---- The day ----

    private static DateTime Today => TamperResistantClock.Now.Date;

    private void DayCheck()
    {
        var today = Today;
        if (today == currentDate) return;
        currentDate = today;
        DailyReset();
        ForceAchievementUpdate();
    }

    /// <summary>Fills the empty slots and draws a new bonus; tasks of a day that ended while playing stay.</summary>
    public void DailyReset()
    {
        for (int i = 0; i < currentActiveDailies.Length; i++)
            if (currentActiveDailies[i] == null) AddDaily(i);
        SetDailyRewards(DailyTaskRules.DrawBonus(GameRandom.Range));
        ShouldRefreshDailyAchievements = false;
        DailyRewardsClaimed = false;
    }

    private void AddDaily(int slot)
    {
        var makeable = MergeboardManager.Instance?.GetSpawnableTypes() ?? new List<MergeItemType>();
        int index = DailyTaskRules.Draw(dailyAchivementPool, id => DailyTaskRules.CanComplete(id, makeable, boostsAvailable), n => GameRandom.Range(0, n));
        if (index < 0) return;
        var task = new RepeatableAchievement(dailyAchivementPool[index], SlotDisplay(slot));
        dailyAchivementPool.RemoveAt(index);
        currentActiveDailies[slot] = task;
        task.Display?.UpdateDisplay(task);
        task.OnComplete = ReturnToPool(task);
    }

    private Action ReturnToPool(RepeatableAchievement task) => () => dailyAchivementPool.Add(new RepeatableAchievement(task));

    private AchievementDisplay? SlotDisplay(int slot) =>
        dailyScreen != null && slot < dailyScreen.dailyAchievementDisplays.Count ? dailyScreen.dailyAchievementDisplays[slot] : null;

    // ---- Saving ----

    private void Restore()
    {
        if (saveAchievementsData is not { IsPopulated: true, Value: { } data }) return;
        foreach (var (name, flags) in data.AchievementClaimHistory) UpdateAchievementsClaimed(name, flags);
        if (data.PreviousDate.DateTime.Date == Today)
        {
            for (int i = 0; i < data.CurrentRepeatables.Count; i++)
            {
                var r = data.CurrentRepeatables[i];
                SetDaily(i, r.RepeatableID, r.Progress, r.Difficulty, r.RewardType, r.Claimed);
            }
            SetDailyRewards(data.DailyRewards ?? []);
            ShouldRefreshDailyAchievements = false;
            DailyRewardsClaimed = data.DailyRewardsClaimed;
        }
        else ShouldRefreshDailyAchievements = true;
    }

    private SaveableAchievementsData BuildSaveData()
    {
        var data = new SaveableAchievementsData();
        foreach (var a in achievements)
        {
            var flags = new List<bool>(a.Thresholds.Length);
            foreach (var s in a.Thresholds) flags.Add(s.Claimed);
            data.AchievementClaimHistory.Add(a.Name, flags);
        }
        foreach (var t in currentActiveDailies)
            data.CurrentRepeatables.Add(t == null ? new RepeatableInfo() : new RepeatableInfo
            {
                RepeatableID = t.ID, Progress = t.CurrentAmount, RewardType = t.Reward.RewardType, Difficulty = t.Difficulty, Claimed = t.Claimed,
            });
        data.DailyRewards = dailyRewards;
        data.PreviousDate = new Zarn.Serialization.SerializableDateTime(TamperResistantClock.Now);
        data.DailyRewardsClaimed = DailyRewardsClaimed;
        return data;
    }
}
