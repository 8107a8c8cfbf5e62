using Engine.Core;

namespace Zarn.IdleTime;

/// <summary>The local clock for time away and daily rewards: the engine's clock, never running backwards.</summary>
/// <remarks>
/// A device clock set back is absorbed into an offset, so readings go on from the latest one; at start the last
/// saved reading (<see cref="NotEarlierThan"/>) is the floor. Time away measured with it is therefore never negative.
/// A clock set forward while the game is closed cannot be told from a real absence without a server.
/// </remarks>
public static class TamperResistantClock
{
    private sealed class RunState
    {
        public TimeSpan offset;
        public DateTime latest = DateTime.MinValue;
        public Action<TimeSpan>? setBack;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>Raised with the amount whenever a reading found the device clock set back behind the latest one.</summary>
    public static event Action<TimeSpan>? SetBackAction { add => S.setBack += value; remove => S.setBack -= value; }

    public static DateTime Now
    {
        get
        {
            var reading = Engine.Core.Clock.Now + S.offset;
            if (reading < S.latest)
            {
                var by = S.latest - reading;
                S.offset += by;
                reading = S.latest;
                S.setBack?.Invoke(by);
            }
            S.latest = reading;
            return reading;
        }
    }

    /// <summary>Readings from now on are no earlier than this moment (a reading saved by an earlier run).</summary>
    public static void NotEarlierThan(DateTime moment)
    {
        if (moment > S.latest) S.latest = moment;
    }
}
