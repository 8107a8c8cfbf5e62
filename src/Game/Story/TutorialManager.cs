using Engine;

namespace Tutorial;

/// <summary>The tutorial's chain of steps in the game scene.</summary>
/// <remarks>
/// For now it holds only the current step id and records the actions the game reports, so the game's calls are
/// final and tests can see them; steps complete when the reported id is the current step.
/// </remarks>
public sealed class TutorialManager : Component
{
    /// <summary>How many recent reports are kept.</summary>
    public const int RecentCapacity = 256;

    private readonly Queue<string> recentActions = new();

    public static TutorialManager? Instance => SceneManager.FindService<TutorialManager>();

    /// <summary>The id of the running step; empty when none runs.</summary>
    public string CurrentStep { get; set; } = "";

    public bool IsTutorialActive => CurrentStep.Length > 0;

    /// <summary>Every id reported through <see cref="TryComplete"/> or <see cref="TryTriggerNext"/>, oldest first.</summary>
    public IReadOnlyCollection<string> RecentActions => recentActions;

    protected override void Awake()
    {
        if (Instance is { } other && other != this) { Destroy(this); return; }
    }

    /// <summary>Completes the current step if it has this id: the game reports its actions here.</summary>
    public void TryComplete(string id)
    {
        Record(id);
        if (CurrentStep == id) CurrentStep = "";
    }

    public void TryTriggerNext(string id) => Record(id);

    private void Record(string id)
    {
        if (recentActions.Count == RecentCapacity) recentActions.Dequeue();
        recentActions.Enqueue(id);
    }
}
