namespace Zarn.General;

/// <summary>How a reset covers its reload: the loading screen for a while, with a message.</summary>
public sealed class ResetGameDisplayOptions
{
    public ResetGameDisplayOptions(float displayLoadingDuration, string displayLoadingMessage)
    {
        DisplayLoadingDuration = displayLoadingDuration;
        DisplayLoadingMessage = displayLoadingMessage;
    }

    public float DisplayLoadingDuration { get; }
    public string DisplayLoadingMessage { get; }
}
