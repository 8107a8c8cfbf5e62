using Engine.Core;
using Engine.UI;

namespace Tutorial;

/// <summary>The scene's callbacks of one step.</summary>
public sealed class TutorialStepEvents
{
    public UiEvent StartActions { get; } = new();
    public UiEvent EndActions { get; } = new();
    /// <summary>Also replayed on every start for steps already done, so their scene effects come back.</summary>
    public UiEvent CompleteActions { get; } = new();
}

/// <summary>One instruction of the tutorial: what it says, what it shows, and which step follows.</summary>
public sealed class TutorialStep
{
    public string ID = "";
    public string Instructions = "";
    public string OptionOne = "";
    public string OptionTwo = "";
    public TutorialDisplay? DisplayToUse;
    public GameObject[] TutorialObjects = [];
    public readonly TutorialStepEvents events = new();
    /// <summary>After completion the step stays current until a trigger moves on.</summary>
    public bool WaitForNextStepTrigger;
    /// <summary>If set, automatically jump to the next step when loading.</summary>
    public bool SkipOnReturn;
    public string NextStep = "";

    public UiEvent StartActions => events.StartActions;
    public UiEvent EndActions => events.EndActions;
    public UiEvent CompleteActions => events.CompleteActions;

    /// <summary>The step whose <see cref="NextStep"/> names this one (the last in list order).</summary>
    public TutorialStep? Prerequisite { get; internal set; }
    public bool OnCompleteTriggered { get; internal set; }
}
