namespace Zarn.LocalNotifications;

/// <summary>One notification definition: when it fires after scheduling, and what it says.</summary>
public sealed class LocalNotificationMeta
{
    public LocalNotificationMeta(TimeSpan timeSpanFromScheduled, int id, string title, string message)
    {
        TimeSpanFromScheduled = timeSpanFromScheduled;
        Id = id;
        Title = title;
        Message = message;
    }

    public int Id { get; set; }

    /// <summary>Delay from the moment of scheduling to firing.</summary>
    public TimeSpan TimeSpanFromScheduled { get; set; }

    public string Title { get; set; }

    public string Message { get; set; }

    public string? MetaDescription { get; init; }
}
