namespace Zarn.IdleTime;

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
