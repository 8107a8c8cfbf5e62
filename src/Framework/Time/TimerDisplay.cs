using Engine.Core;

/// <summary>Turns seconds into "MM:SS" or "HH:MM:SS" text.</summary>
public sealed class TimerDisplay : Component
{
    /// <summary>Scene-bound: receives every new text.</summary>
    public Action<string>? timeReadableUpdatedEvent;

    public void UpdateDisplay(int secondsValue) => timeReadableUpdatedEvent?.Invoke(Format(secondsValue));

    public void UpdateDisplay(double accurateSecondsValue) => timeReadableUpdatedEvent?.Invoke(FormatAccurate(accurateSecondsValue));

    /// <summary>Hours are total hours, so a wait of more than a day reads as such (25:00:00); negative counts as 0.</summary>
    public static string Format(int secondsValue)
    {
        long total = Math.Max(0, secondsValue);
        long hours = total / 3600, minutes = total / 60 % 60, seconds = total % 60;
        return hours == 0 ? $"{minutes:D2}:{seconds:D2}" : $"{hours:D2}:{minutes:D2}:{seconds:D2}";
    }

    /// <summary>With milliseconds: "SS:mmm" under a minute, "MM:SS:mmm" under an hour, "HH:MM:SS" above.</summary>
    public static string FormatAccurate(double accurateSecondsValue)
    {
        long totalMs = double.IsFinite(accurateSecondsValue) && accurateSecondsValue > 0 ? (long)Math.Floor(accurateSecondsValue * 1000 + 1e-6) : 0;
        long hours = totalMs / 3_600_000, minutes = totalMs / 60_000 % 60, seconds = totalMs / 1000 % 60, ms = totalMs % 1000;
        if (hours > 0) return $"{hours:D2}:{minutes:D2}:{seconds:D2}";
        if (minutes == 0) return $"{seconds:D2}:{ms:D2}";
        return $"{minutes:D2}:{seconds:D2}:{ms:D2}";
    }
}
