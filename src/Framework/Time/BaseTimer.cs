using Engine.Core;

/// <summary>Counts a remaining time down every frame, reports whole seconds and completion.</summary>
/// <remarks>Counts frame time of the running game only; time away is the idle-time manager's business.</remarks>
public abstract class BaseTimer : Component
{
    public string description = "";

    /// <summary>Raised on completion, before <see cref="timerCompleteEvent"/>; a field so owners may replace it.</summary>
    public Action? TimerCompleteAction;

    /// <summary>Raised when the whole seconds remaining change.</summary>
    public Action<int>? SecondsRemainingUpdatedAction;

    protected int lastBroadcastSecondsRemainingValue;
    protected bool hasActivateBeenCalled;
    public bool useUnscaledTime;

    // Scene-bound notifications, wired by scene builders.
    public Action? timerCompleteEvent;
    public Action<int>? secondsRemainingUpdatedEvent;
    public Action<double>? timeUpdatedEvent;

    public double TimeRemaining { get; private set; }
    public bool TimerIsActive { get; private set; }

    /// <summary>A paused timer keeps its state and does not count.</summary>
    public bool IsPaused { get; set; }

    public bool IsComplete => TimeRemaining == 0;

    public float CompleteFraction
    {
        get
        {
            float duration = GetTimerDuration();
            if (duration == 0) return 0;
            return (float)Math.Clamp((duration - TimeRemaining) / duration, 0, 1);
        }
    }

    public int SecondsRemaining => (int)Math.Ceiling(TimeRemaining);

    public abstract float GetTimerDuration();

    protected override void Awake()
    {
        if (hasActivateBeenCalled) return;
        TimerIsActive = false;
        TimeRemaining = 0;
    }

    protected override void Update()
    {
        if (!TimerIsActive || IsPaused) return;
        TimeRemaining -= useUnscaledTime ? Engine.Core.Time.UnscaledDeltaTime : Engine.Core.Time.DeltaTime;
        timeUpdatedEvent?.Invoke(TimeRemaining);
        if (SecondsRemaining != lastBroadcastSecondsRemainingValue) SecondsStep();
        CompletionCheck();
    }

    /// <summary>Activating a finished timer restarts it from the full duration; one with time left continues. Deactivating empties it without completion.</summary>
    public void ActivateTimer(bool activate)
    {
        hasActivateBeenCalled = true;
        TimerIsActive = activate;
        if (!activate)
        {
            TimeRemaining = 0;
            return;
        }
        if (Math.Abs(CompleteFraction - 1f) <= 1e-6f)
        {
            TimeRemaining = GetTimerDuration();
            timeUpdatedEvent?.Invoke(TimeRemaining);
            SecondsStep();
        }
    }

    public void SetToUseUnscaledTime(bool useUnscaledTime) => this.useUnscaledTime = useUnscaledTime;

    /// <summary>Only while active; negative values shorten and may complete the timer.</summary>
    public void IncrementRemainingTime(float increment)
    {
        if (!TimerIsActive) return;
        TimeRemaining += increment;
        CompletionCheck();
    }

    /// <summary>Exactly 0 completes the timer, even an inactive one.</summary>
    public void SetTimeRemaining(double timeRemaining)
    {
        TimeRemaining = timeRemaining;
        if (timeRemaining == 0) CompletionCheck();
    }

    private void SecondsStep()
    {
        int s = SecondsRemaining;
        SecondsRemainingUpdatedAction?.Invoke(s);
        secondsRemainingUpdatedEvent?.Invoke(s);
        lastBroadcastSecondsRemainingValue = s;
    }

    private void CompletionCheck()
    {
        if (TimeRemaining > 0) return;
        TimeRemaining = 0;
        TimerIsActive = false;
        TimerCompleteAction?.Invoke();
        timerCompleteEvent?.Invoke();
    }
}
