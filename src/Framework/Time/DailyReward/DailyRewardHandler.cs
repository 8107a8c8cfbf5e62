using Engine.Core;
using Engine.UI;

namespace Zarn.IdleTime.DailyReward;

/// <summary>
/// One daily reward: claimable once per calendar day of the tamper-resistant clock, with a streak that a missed day
/// resets. It reports through its events; what a claim pays is bound by the scene.
/// </summary>
public sealed class DailyRewardHandler : Component
{
    // Settings
    /// <summary>The handler's key in the saved dictionary; must not be empty and must be unique in a scene.</summary>
    public string saveKey = "";
    /// <summary>A day lasts one minute (for trying the streak out).</summary>
    public bool useDebugOneMinuteMode;

    public readonly UiEvent<int> collectStreakValueSetEvent = new();
    public readonly UiEvent canClaimEvent = new();
    public readonly UiEvent waitingForNextRewardEvent = new();
    public readonly UiEvent<int> timeUntilNextRewardUpdatedEvent = new();
    public readonly UiEvent missedNextRewardEvent = new();
    public readonly UiEvent<DailyRewardClaimInfo> claimRewardEvent = new();

    // State
    private SetTimer? timerToNextDay;
    private DailyRewardState? rewardState;
    private bool hasInitialized;

    public string SaveKey => saveKey;
    public DailyRewardState? RewardState => rewardState;
    public bool HasInitialized => hasInitialized;

    /// <summary>The countdown to the next claim date.</summary>
    public SetTimer? TimerToNextDay => timerToNextDay;

    /// <summary>True between <see cref="canClaimEvent"/> and the claim.</summary>
    public bool CanClaim { get; private set; }

    protected override void Awake()
    {
        timerToNextDay = GameObject.AddComponent<SetTimer>();
        timerToNextDay.TimerCompleteAction = UpdateState;
        timerToNextDay.SecondsRemainingUpdatedAction = timeUntilNextRewardUpdatedEvent.Invoke;
    }

    protected override void Start()
    {
        DailyRewardManager.Register(this);
        if (rewardState == null) ResetState();
        hasInitialized = true;
        UpdateState();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus && hasInitialized) UpdateState();
    }

    protected override void OnDestroy() => DailyRewardManager.Unregister(this);

    /// <summary>Claims now; the scene offers the claim only after <see cref="canClaimEvent"/>.</summary>
    public void OnClaimReward()
    {
        rewardState = new DailyRewardState(GetNextDay(), (rewardState?.CollectStreak ?? 0) + 1);
        UpdateState();
    }

    public void OnArrivedAtNextDay()
    {
        CanClaim = true;
        canClaimEvent.Invoke();
        timerToNextDay?.ActivateTimer(false);
    }

    public void SetRewardState(DailyRewardState state)
    {
        rewardState = state;
        if (hasInitialized) UpdateState();
    }

    /// <summary>Decides between claimable, waiting and missed from the clock, and reports it.</summary>
    public void UpdateState()
    {
        if (rewardState == null)
        {
            ResetState();
            return;
        }
        var now = TamperResistantClock.Now;
        switch (DailyRewardRules.Compare(rewardState.NextClaimDate, now, useDebugOneMinuteMode))
        {
            case DailyRewardRules.Arrival.Arrived:
                OnArrivedAtNextDay();
                break;
            case DailyRewardRules.Arrival.Waiting:
                CanClaim = false;
                waitingForNextRewardEvent.Invoke();
                StartCountdown(now);
                break;
            case DailyRewardRules.Arrival.Missed:
                CanClaim = false;
                missedNextRewardEvent.Invoke();
                ResetState();
                return;
        }
        collectStreakValueSetEvent.Invoke(rewardState.CollectStreak);
    }

    private void ResetState()
    {
        rewardState = new DailyRewardState(GetNextDay(), 0);
        UpdateState();
    }

    private DateTime GetNextDay() => DailyRewardRules.NextDay(TamperResistantClock.Now, useDebugOneMinuteMode);

    // Always set from the clock: a countdown left running over a pause would otherwise still show the time it had
    // before the game went away.
    private void StartCountdown(DateTime now)
    {
        if (timerToNextDay == null || rewardState == null) return;
        double seconds = Math.Max(0, (rewardState.NextClaimDate - now).TotalSeconds);
        timerToNextDay.SetTimerDuration((float)seconds);
        timerToNextDay.SetTimeRemaining(seconds);
        timerToNextDay.ActivateTimer(true);
    }
}
