using Engine.Core;
using Engine.Diagnostics;
using Zarn.Save;

namespace Tutorial;

/// <summary>The tutorial's chain of steps in the game scene: it starts them, completes them when the game reports the
/// matching action, queues steps that ask to start meanwhile, and keeps the chain over restarts.</summary>
public sealed class TutorialManager : Component
{
    public const string CompletedStepsSaveKey = "CompletedTutorialStepsSaveKey";
    public const string CurrentStepSaveKey = "CurrentTutorialStepSaveKey";
    public const string AnalyticsPrefix = "Tutorial:";

    /// <summary>How many recent reports are kept.</summary>
    public const int RecentCapacity = 256;

    // Settings
    public List<TutorialStep> tutorialSteps = new();

    [ManagedSaveValue(CompletedStepsSaveKey, false)]
    public SaveValueListString? saveCompletedSteps;

    [ManagedSaveValue(CurrentStepSaveKey, false)]
    public SaveValueString? saveCurrentStep;

    // State
    private readonly Dictionary<string, TutorialStep> stepDictionary = new();
    private readonly Queue<string> bufferedSteps = new();
    private readonly Queue<string> recentActions = new();
    private TutorialStep? current;
    private bool started;

    public static TutorialManager? Instance => SceneManager.FindService<TutorialManager>();

    public IReadOnlyList<TutorialStep> TutorialSteps => tutorialSteps;

    public bool IsTutorialActive { get; private set; }

    /// <summary>The id of the current step; empty when none is current.</summary>
    public string CurrentStep => current?.ID ?? "";

    public TutorialStep? Current => current;

    /// <summary>Ids waiting to start, oldest first.</summary>
    public IReadOnlyCollection<string> BufferedSteps => bufferedSteps;

    /// <summary>Every id reported through <see cref="TryComplete"/> or <see cref="TryTriggerNext"/>, oldest first.</summary>
    public IReadOnlyCollection<string> RecentActions => recentActions;

    /// <summary>Ids of completed steps, in completion order.</summary>
    public IReadOnlyList<string> CompletedSteps => Completed;

    /// <summary>Raised whenever the current step or its state changes, for the pointers and the dim.</summary>
    public event Action? OnStepChanged;

    /// <summary>Says whether a step about to start is already behind the player (a save from before the tutorial, an
    /// action done ahead of time, a target that is gone): such a step is recorded as done and the chain moves on.</summary>
    public Func<TutorialStep, bool>? isAlreadyPassed;

    protected override void Awake()
    {
        if (Instance is { } other && other != this) { Destroy(this); return; }
        BuildSteps();
    }

    /// <summary>Builds the lookup and the prerequisite links; call again after changing <see cref="tutorialSteps"/>
    /// before the scene starts.</summary>
    public void BuildSteps()
    {
        stepDictionary.Clear();
        foreach (var s in tutorialSteps)
            if (!stepDictionary.TryAdd(s.ID, s)) throw new InvalidOperationException("Two tutorial steps have the id " + s.ID);
        foreach (var s in tutorialSteps)
            if (s.NextStep.Length > 0 && stepDictionary.TryGetValue(s.NextStep, out var next)) next.Prerequisite = s;
    }

    protected override void Start()
    {
        started = true;
        CurrentValue.SetGrabSaveValueFunction(() => CurrentStep);
        bool newPlayer = !CompletedValue.IsPopulated;
        var saved = CurrentValue.Value ?? "";
        if (newPlayer)
        {
            // Stored at once, so a second start knows this player has met the tutorial.
            CompletedValue.Value = Completed;
            CompletedValue.Save();
            if (tutorialSteps.Count > 0) SetCurrentTutorialStep(tutorialSteps[0].ID);
        }
        else if (saved.Length > 0)
        {
            if (!stepDictionary.TryGetValue(saved, out var step)) Log.Warning("The saved tutorial step names no step; skipped: " + saved);
            else if (step.SkipOnReturn && !IsStepComplete(saved))
            {
                current = step;
                IsTutorialActive = true;
                Log.Info("Tutorial step skipped on return: " + saved);
                CompleteTutorialStep();
            }
            else SetCurrentTutorialStep(saved);
        }
        ReplayCompleted();
        OnStepChanged?.Invoke();
    }

    // The scene effects of finished steps come back on every start.
    private void ReplayCompleted()
    {
        foreach (var id in Completed.ToArray())
        {
            if (!stepDictionary.TryGetValue(id, out var step))
            {
                Log.Warning("A completed tutorial step names no step; skipped: " + id);
                continue;
            }
            step.CompleteActions.Invoke();
            step.OnCompleteTriggered = true;
            for (var p = step.Prerequisite; p != null && !p.OnCompleteTriggered; p = p.Prerequisite)
            {
                p.OnCompleteTriggered = true;
                p.CompleteActions.Invoke();
            }
        }
    }

    /// <summary>Completes the current step if it has this id: the game reports its actions here.</summary>
    public void TryComplete(string id)
    {
        Record(id);
        if (current != null && current.ID == id && !(current.WaitForNextStepTrigger && IsStepComplete(id)))
            CompleteTutorialStep();
    }

    /// <summary>Moves on from the current step if it has this id and has been completed.</summary>
    public void TryTriggerNext(string id)
    {
        Record(id);
        if (current != null && current.ID == id && IsStepComplete(id)) TriggerNextStep();
    }

    public bool IsStepComplete(string id) => Completed.Contains(id);

    public TutorialStep? FindStep(string id) => stepDictionary.GetValueOrDefault(id);

    public void SetCurrentTutorialStep(string? id)
    {
        // A chain of steps already behind the player is walked here rather than by recursion.
        while (true)
        {
            var step = string.IsNullOrEmpty(id) ? null : stepDictionary.GetValueOrDefault(id);
            if (step != null && IsStepComplete(step.ID) && !step.WaitForNextStepTrigger) return;
            if (step == null)
            {
                if (!string.IsNullOrEmpty(id)) Log.Warning("No tutorial step has the id " + id);
                EndTutorial();
                return;
            }
            if (!IsStepComplete(step.ID))
            {
                if (IsTutorialActive)
                {
                    if (!bufferedSteps.Contains(step.ID)) bufferedSteps.Enqueue(step.ID);
                    return;
                }
                if (started && isAlreadyPassed?.Invoke(step) == true)
                {
                    Log.Info("Tutorial step already done by the player: " + step.ID);
                    Completed.Add(step.ID);
                    step.OnCompleteTriggered = true;
                    if (step.NextStep.Length == 0)
                    {
                        if (bufferedSteps.Count > 0) { id = bufferedSteps.Dequeue(); continue; }
                        EndTutorial();
                        return;
                    }
                    id = step.NextStep;
                    continue;
                }
                current = step;
                UpdateDisplay();
                IsTutorialActive = true;
                SetObjects(step, true);
                Log.Info("Tutorial step started: " + step.ID);
                step.StartActions.Invoke();
                OnStepChanged?.Invoke();
                return;
            }
            if (step.NextStep.Length == 0)
            {
                EndTutorial();
                return;
            }
            current = step;
            IsTutorialActive = true;
            Log.Info("Tutorial step waiting: " + step.ID);
            OnStepChanged?.Invoke();
            return;
        }
    }

    public void CompleteTutorialStep()
    {
        var s = current;
        if (s == null) return;
        AnalyticsManager.NewEvent(AnalyticsPrefix + s.ID);
        Completed.Add(s.ID);
        Log.Info("Tutorial step completed: " + s.ID);
        s.DisplayToUse?.Hide();
        SetObjects(s, false);
        if (!s.WaitForNextStepTrigger)
        {
            IsTutorialActive = false;
            MoveOn(s);
        }
        s.EndActions.Invoke();
        s.CompleteActions.Invoke();
        s.OnCompleteTriggered = true;
        OnStepChanged?.Invoke();
    }

    public void TriggerNextStep()
    {
        var s = current;
        if (s == null || !s.WaitForNextStepTrigger || !IsStepComplete(s.ID)) return;
        IsTutorialActive = false;
        MoveOn(s);
        OnStepChanged?.Invoke();
    }

    private void MoveOn(TutorialStep from)
    {
        current = null;
        if (from.NextStep.Length > 0)
        {
            SetCurrentTutorialStep(from.NextStep);
            // A next step finished before ends the chain here, so the queue still gets its turn.
            if (current != null || IsTutorialActive) return;
        }
        // A queued step finished meanwhile is passed over, so the rest of the queue still starts.
        while (bufferedSteps.Count > 0 && current == null && !IsTutorialActive)
        {
            var id = bufferedSteps.Dequeue();
            if (IsStepComplete(id) && stepDictionary.GetValueOrDefault(id) is { WaitForNextStepTrigger: false }) continue;
            SetCurrentTutorialStep(id);
        }
    }

    private void EndTutorial()
    {
        if (current != null) Log.Info("Tutorial chain ended after " + current.ID);
        IsTutorialActive = false;
        current = null;
        OnStepChanged?.Invoke();
    }

    /// <summary>Shows the current step's instruction box with its text typed in.</summary>
    public void UpdateDisplay()
    {
        if (current?.DisplayToUse is not { } display) return;
        display.GameObject.SetActive(true);
        display.UpdateDisplay(current.Instructions, current.OptionOne, current.OptionTwo, animateText: true);
    }

    private static void SetObjects(TutorialStep step, bool on)
    {
        foreach (var o in step.TutorialObjects)
            if (o != null && !o.IsDestroyed) o.SetActive(on);
    }

    private void Record(string id)
    {
        if (recentActions.Count == RecentCapacity) recentActions.Dequeue();
        recentActions.Enqueue(id);
    }

    private List<string> Completed => CompletedValue.Value ??= new List<string>();

    private SaveValueListString CompletedValue => saveCompletedSteps ??= SaveValue.CreateInstance<SaveValueListString>(CompletedStepsSaveKey)
        ?? throw new InvalidOperationException("No save value for " + CompletedStepsSaveKey);

    private SaveValueString CurrentValue => saveCurrentStep ??= SaveValue.CreateInstance<SaveValueString>(CurrentStepSaveKey)
        ?? throw new InvalidOperationException("No save value for " + CurrentStepSaveKey);
}
