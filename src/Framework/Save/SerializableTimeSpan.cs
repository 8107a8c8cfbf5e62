/*
 * Holds a duration as public integer fields so that the JSON serializer can store it, and converts
 * to and from TimeSpan. Equality and hashing work on the four stored numbers, not on the total
 * they add up to.
 */
namespace Zarn.Serialization;

/// <summary>A duration as four integers, not normalised (90 seconds stay 90 seconds).</summary>
public sealed class SerializableTimeSpan : IEquatable<SerializableTimeSpan>
{
    public int days;
    public int hours;
    public int minutes;
    public int seconds;

    public SerializableTimeSpan() { }

    public SerializableTimeSpan(int days, int hours, int minutes, int seconds)
    {
        this.days = days;
        this.hours = hours;
        this.minutes = minutes;
        this.seconds = seconds;
    }

    public SerializableTimeSpan(int hours, int minutes, int seconds) : this(0, hours, minutes, seconds) { }
    public SerializableTimeSpan(int minutes, int seconds) : this(0, 0, minutes, seconds) { }
    public SerializableTimeSpan(int seconds) : this(0, 0, 0, seconds) { }

    /// <summary>
    /// Sums the parts, so oversized or negative ones count in full: 1 hour and 90 minutes give
    /// 2:30:00. Having no setter, it stays out of the saved JSON.
    /// </summary>
    public TimeSpan TimeSpan => TimeSpan.FromDays(days) + TimeSpan.FromHours(hours) + TimeSpan.FromMinutes(minutes) + TimeSpan.FromSeconds(seconds);

    /// <summary>The duration's day, hour, minute and second components; the sub-second part is dropped.</summary>
    public static SerializableTimeSpan FromTimeSpan(TimeSpan timeSpan) => new(timeSpan.Days, timeSpan.Hours, timeSpan.Minutes, timeSpan.Seconds);

    /// <summary>
    /// Compares part by part: 90 seconds and 1 minute 30 seconds are unequal though their TimeSpan
    /// values match.
    /// </summary>
    public bool Equals(SerializableTimeSpan? other) =>
        other is not null && days == other.days && hours == other.hours && minutes == other.minutes && seconds == other.seconds;

    public override bool Equals(object? obj) => Equals(obj as SerializableTimeSpan);
    public override int GetHashCode() => HashCode.Combine(days, hours, minutes, seconds);
}
