using System.Globalization;

namespace Narrative;

/// <summary>The names the story reports its progress under.</summary>
public static class StoryProgress
{
    public const string StepPrefix = "Story_";
    public const string AllCompleteEvent = "AllStoryComplete";
    public const string StepsCompletedStat = "StoryStepsCompleted";

    /// <summary>"Story_" and the step index with at least two digits: 0 → Story_00, 12 → Story_12, 100 → Story_100.</summary>
    public static string StepValue(int index) => StepPrefix + index.ToString("00", CultureInfo.InvariantCulture);
}
