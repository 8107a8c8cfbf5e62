/// <summary>What happened to an advert, for advert events.</summary>
public enum AnalyticsAdvertInteractionType
{
    Request = 0,
    Loaded = 1,
    FailedToLoad = 2,
    StartedToView = 3,
    Completed = 4,
    FailedToShow = 5,
    CancelledByUser = 6,
}
