/*
 * Holds a date-time as six public integers for JSON. Parts below their minimum are raised on
 * construction and again whenever DateTime or IsPossible is read, since the fields can be assigned
 * in between. Parts that are too high stay as they are: IsPossible reports them and DateTime
 * throws, so test IsPossible first.
 */
using System.Text.Json.Serialization;

namespace Zarn.Serialization;

/// <summary>A calendar date-time as six integers, to whole seconds; local or universal is not kept.</summary>
public sealed class SerializableDateTime : IEquatable<SerializableDateTime>
{
    public int year;
    public int month;
    public int day;
    public int hour;
    public int minute;
    public int second;

    [JsonConstructor]
    public SerializableDateTime(int year, int month, int day, int hour, int minute, int second)
    {
        this.year = year;
        this.month = month;
        this.day = day;
        this.hour = hour;
        this.minute = minute;
        this.second = second;
        Clamp();
    }

    public SerializableDateTime(DateTime dateTime)
        : this(dateTime.Year, dateTime.Month, dateTime.Day, dateTime.Hour, dateTime.Minute, dateTime.Second) { }

    /// <summary>The date-time; an impossible calendar date (April 31) raises.</summary>
    public DateTime DateTime
    {
        get
        {
            Clamp();
            return new DateTime(year, month, day, hour, minute, second);
        }
    }

    /// <summary>Whether the six numbers name a real moment (no April 31, no hour 24).</summary>
    [JsonIgnore]
    public bool IsPossible
    {
        get
        {
            Clamp();
            // The year is tested first because DaysInMonth throws above 9999. 2023-02-29 fails as
            // 29 exceeds 28; 2024-02-29 passes.
            return year <= 9999 && month <= 12 && day <= DateTime.DaysInMonth(year, Math.Min(month, 12))
                && hour <= 23 && minute <= 59 && second <= 59;
        }
    }

    /// <summary>
    /// Writes to the fields themselves, lower bounds only: month 0 becomes 1, month 13 stays 13.
    /// </summary>
    private void Clamp()
    {
        if (year < 1) year = 1;
        if (month < 1) month = 1;
        if (day < 1) day = 1;
        if (hour < 0) hour = 0;
        if (minute < 0) minute = 0;
        if (second < 0) second = 0;
    }

    /// <summary>
    /// Compares the fields without clamping, so a day assigned 0 differs from day 1 until DateTime
    /// or IsPossible is read.
    /// </summary>
    public bool Equals(SerializableDateTime? other) =>
        other is not null && year == other.year && month == other.month && day == other.day && hour == other.hour && minute == other.minute && second == other.second;

    public override bool Equals(object? obj) => Equals(obj as SerializableDateTime);
    public override int GetHashCode() => HashCode.Combine(year, month, day, hour, minute, second);
    public override string ToString() => $"{year:D4}-{month:D2}-{day:D2} {hour:D2}:{minute:D2}:{second:D2}";
}
