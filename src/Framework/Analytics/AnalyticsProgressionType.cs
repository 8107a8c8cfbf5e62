/// <summary>Stage of a progression event.</summary>
public enum AnalyticsProgressionType
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
