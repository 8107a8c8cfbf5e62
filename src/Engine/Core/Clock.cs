namespace Engine.Core;

/// <summary>The device's local clock.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

/// <summary>The machine's own clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that tests and scripted runs set and step.</summary>
public sealed class ManualClock : IClock
{
    private DateTime utc;

    public ManualClock(DateTime utcStart) => utc = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);

    /// <summary>Offset of local time from UTC.</summary>
    public TimeSpan LocalOffset { get; set; }

    public DateTime Now => DateTime.SpecifyKind(utc + LocalOffset, DateTimeKind.Local);
    public DateTime UtcNow => utc;

    public void Advance(TimeSpan by) => utc += by;
    public void Set(DateTime utcNow) => utc = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
}

/// <summary>The clock the game reads; tests swap it.</summary>
public static class Clock
{
    private sealed class RunState
    {
        public IClock Current = new SystemClock();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public static IClock Current { get => S.Current; set => S.Current = value; }
    public static DateTime Now => Current.Now;
    public static DateTime UtcNow => Current.UtcNow;
}
