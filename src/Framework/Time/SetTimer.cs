using System.Globalization;
using Engine.Core;

/// <summary>A timer with a fixed duration, and helpers that make timer objects and one-shot delays.</summary>
public class SetTimer : BaseTimer
{
    public float timerDuration;
    public bool resetAndActivateOnEnable;

    public override float GetTimerDuration() => timerDuration;

    public void SetTimerDuration(float timerDuration) => this.timerDuration = timerDuration;

    protected override void OnEnable()
    {
        if (!resetAndActivateOnEnable) return;
        SetTimeRemaining(timerDuration);
        ActivateTimer(true);
    }

    /// <summary>A new object holding an inactive timer; an empty name uses the class name.</summary>
    public static SetTimer CreateTimerInScene(string name, bool dontDestroyOnLoad, bool useUnscaledTime)
    {
        var go = new GameObject(string.IsNullOrEmpty(name) ? nameof(SetTimer) : name);
        if (dontDestroyOnLoad) GameObject.DontDestroyOnLoad(go);
        var timer = go.AddComponent<SetTimer>();
        timer.SetToUseUnscaledTime(useUnscaledTime);
        return timer;
    }

    /// <summary>A one-shot delay: runs the action when the time is up, then destroys its object.</summary>
    public static SetTimer StartTimer(float duration, Action? onComplete, string objectName = "", bool dontDestroyOnLoad = false, bool useUnscaledTime = false)
    {
        if (string.IsNullOrEmpty(objectName)) objectName = "Timer " + duration.ToString(CultureInfo.InvariantCulture) + "s";
        var timer = CreateTimerInScene(objectName, dontDestroyOnLoad, useUnscaledTime);
        timer.SetTimerDuration(duration);
        timer.TimerCompleteAction = () =>
        {
            onComplete?.Invoke();
            timer.GameObject.Destroy();
        };
        timer.ActivateTimer(true);
        return timer;
    }
}
