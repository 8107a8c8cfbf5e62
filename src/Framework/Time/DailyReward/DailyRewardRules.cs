namespace Zarn.IdleTime.DailyReward;

/// <summary>The calendar arithmetic of a daily reward, on plain dates.</summary>
public static class DailyRewardRules
{
    public enum Arrival { Waiting, Arrived, Missed }

    /// <summary>Tomorrow at 00:00; in the one-minute mode, the start of the next minute.</summary>
    public static DateTime NextDay(DateTime now, bool oneMinuteMode) => oneMinuteMode
        ? new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, now.Kind).AddMinutes(1)
        : now.Date.AddDays(1);

    /// <summary>Whether the claim date has come today, is still ahead, or passed without a claim.</summary>
    public static Arrival Compare(DateTime nextClaimDate, DateTime now, bool oneMinuteMode)
    {
        if (oneMinuteMode)
        {
            long d = (long)(nextClaimDate - now).TotalSeconds;
            return d > 0 ? Arrival.Waiting : d >= -59 ? Arrival.Arrived : Arrival.Missed;
        }
        int days = (nextClaimDate.Date - now.Date).Days;
        return days > 0 ? Arrival.Waiting : days == 0 ? Arrival.Arrived : Arrival.Missed;
    }
}
