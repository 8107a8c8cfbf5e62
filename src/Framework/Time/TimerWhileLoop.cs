using Engine.Core;

/// <summary>Checks a condition every 0.1 seconds of real time and runs an action once it holds.</summary>
public sealed class TimerWhileLoop
{
    public const float CheckInterval = 0.1f;

    private readonly Func<bool> completeCondition;
    private readonly Action? onComplete;
    private SetTimer? timer;

    public TimerWhileLoop(Func<bool> completeCondition, Action? onComplete, bool dontDestroyOnLoad = false)
    {
        this.completeCondition = completeCondition;
        this.onComplete = onComplete;
        timer = SetTimer.CreateTimerInScene(nameof(TimerWhileLoop), dontDestroyOnLoad, true);
        timer.SetTimerDuration(CheckInterval);
        timer.TimerCompleteAction += Check;
        Check();
    }

    /// <summary>True once the condition held and the action ran.</summary>
    public bool IsDone { get; private set; }

    private void Check()
    {
        if (timer == null) return;
        if (!completeCondition())
        {
            timer.ActivateTimer(true);
            return;
        }
        timer.TimerCompleteAction -= Check;
        Component.Destroy(timer);
        timer = null;
        IsDone = true;
        onComplete?.Invoke();
    }
}
