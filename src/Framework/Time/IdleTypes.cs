namespace Zarn.IdleTime;

public enum IdleTriggerOrigin
{
    /// <summary>The game was started and an earlier run had saved a time.</summary>
    AppStart = 0,

    /// <summary>The running game came back (on the desktop: restored from minimised).</summary>
    AppResume = 1,
}

/// <summary>How long the player was away.</summary>
public sealed class IdleTimeInfo
{
    public int timeAwayInSeconds;

    public IdleTimeInfo(int timeAwayInSeconds) => this.timeAwayInSeconds = timeAwayInSeconds;

    public int TimeAwayInSeconds => timeAwayInSeconds;

    /// <summary>Calendar-day boundaries between the day the absence began and today.</summary>
    public int CalendarDaysAway
    {
        get
        {
            var now = TamperResistantClock.Now;
            return (now.Date - now.AddSeconds(-timeAwayInSeconds).Date).Days;
        }
    }

    public void ResetTimeAway() => timeAwayInSeconds = 0;

    public void IncrementTimeAway(int seconds) => timeAwayInSeconds += seconds;
}

public sealed class IdleTimeEventInfo
{
    public IdleTimeEventInfo(IdleTriggerOrigin idleTriggerOrigin, IdleTimeInfo idleTimeInfo)
    {
        IdleTriggerOrigin = idleTriggerOrigin;
        IdleTimeInfo = idleTimeInfo;
    }

    public IdleTriggerOrigin IdleTriggerOrigin { get; }
    public IdleTimeInfo IdleTimeInfo { get; }
}

/// <summary>A scene component that catches up on time away.</summary>
public interface IIdleTimeListener
{
    void OnRecoverFromIdle(IdleTimeEventInfo idleTimeEventInfo);
}
