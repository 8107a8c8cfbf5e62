using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Animation;
using Engine.Cameras;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Preferences;
using Engine.Rendering;
using Engine.UI;
using Zarn.Save;

namespace Narrative;

/// <summary>
/// Owns the story: which step is current, the open conversation and how far it has got, the special events and
/// animations its sections fire, the rewards of a finished step and the ready notification.
/// </summary>
/// <remarks>
/// Paying for a step is the task panel's business (<see cref="StoryTaskDisplay"/>); this manager starts the step,
/// advances it one section per tap and ends it. A conversation that is open when the game stops is rebuilt on the next
/// start from its saved id and progress without firing its events again.
/// </remarks>
public sealed class StoryManager : Component, Diner.IStoryAnchorSource
{
    public const string StepIndexSaveKey = "StoryStepIndex";
    public const string CurrentStepIdSaveKey = "CurrentStoryStepID";
    public const string StepProgressSaveKey = "StoryStepProgress";

    // Settings
    public string[] storyIDs = [];
    public Transform?[] storyPromptAnchors = [];
    public Transform? fallbackAnchor;
    public StoryAnimation[] storyAnimations = [];
    public StorySpecialEvent[] specialEvents = [];
    public StoryCharacterInfo[] characterInfos = [];
    public string playerCharacterName = "PLAYER";
    public StoryStep defaultStep = new("Default", "", [], 0, []);
    public StoryDisplay? display;
    /// <summary>The pulsing mark on the main screen that says the current step can be paid.</summary>
    public GameObject? storyReadyNotification;
    public GameObject? storyReadyButton;
    public Camera? mainCamera;
    public Camera? cinematicCamera;
    public GameObject? cinematicCanvas;
    public TimelinePlayer? storyAnimationDirector;
    public readonly UiEvent onAnimationStart = new();
    public readonly UiEvent onAnimationEnd = new();
    public bool allowAdvance = true;
    /// <summary>Pays one reward string at a screen position; the scene's progression sets it.</summary>
    public Action<string, Vector3>? claimReward;
    /// <summary>Whether the privacy requests are done, and how to hear when they are; none means done.</summary>
    public Func<bool>? privacyRequestsComplete;
    public Action<Action>? onPrivacyRequestsComplete;
    /// <summary>Asks for a save shortly: a paid or advanced step must survive the process being killed.</summary>
    public Action? requestSave;

    // State
    private StoryStep[] storySteps = [];
    private readonly Dictionary<string, StorySpecialEvent> specialEventLookup = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoryCharacterInfo> characterLookup = new(StringComparer.Ordinal);
    private StoryStep? currentlyShowing;
    private bool animationInProgress;
    private bool started;
    // The saved index was unreadable or out of range: the free step does not open by itself, since opening it
    // would write over the saved conversation with the prologue's.
    private bool indexDamaged;

    [ManagedSaveValue(StepIndexSaveKey, false)]
    public SaveValueInt? savedCurrentStepIndex;

    [ManagedSaveValue(CurrentStepIdSaveKey, false)]
    public SaveValueString? savedCurrentlyShowingID;

    [ManagedSaveValue(StepProgressSaveKey, false)]
    public SaveValueInt? savedStepProgress;

    /// <summary>Raised when the current step changes, and once at start.</summary>
    public event Action? OnStepChanged;

    /// <summary>Raised after a step's conversation has ended and its rewards were claimed, with the finished step's index.</summary>
    public event Action<int>? OnStepCompleted;

    public static StoryManager? Instance => SceneManager.FindService<StoryManager>();

    public IReadOnlyList<StoryStep> StorySteps => storySteps;

    public int CurrentStepIndex
    {
        get => Saved(ref savedCurrentStepIndex, StepIndexSaveKey).Value;
        private set => Saved(ref savedCurrentStepIndex, StepIndexSaveKey).Value = value;
    }

    /// <summary>Sections of the open conversation already shown.</summary>
    public int StepProgress
    {
        get => Saved(ref savedStepProgress, StepProgressSaveKey).Value;
        private set => Saved(ref savedStepProgress, StepProgressSaveKey).Value = value;
    }

    public StoryStep CurrentStep => CurrentStepIndex >= 0 && CurrentStepIndex < storySteps.Length ? storySteps[CurrentStepIndex] : defaultStep;

    public bool IsStoryComplete => CurrentStepIndex >= storySteps.Length;

    public string CurrentActiveStepID => storyIDs.Length == 0 ? "" : storyIDs[Math.Clamp(CurrentStepIndex, 0, storyIDs.Length - 1)];

    public Transform? CurrentAnchor => CurrentStepIndex >= 0 && CurrentStepIndex < storyPromptAnchors.Length ? storyPromptAnchors[CurrentStepIndex] : fallbackAnchor;

    public StoryStep? CurrentlyShowing => currentlyShowing;

    public bool IsShowingStory => currentlyShowing != null || animationInProgress;

    public bool AnimationInProgress => animationInProgress;

    public string PlayerCharacterName => playerCharacterName;

    public StoryDisplay? Display => display;

    protected override void Awake()
    {
        var registered = Instance;
        if (registered != null && registered != this)
        {
            Destroy(this);
            return;
        }
        BuildSteps();
        foreach (var e in specialEvents)
            if (!specialEventLookup.TryAdd(e.eventID, e)) throw new InvalidOperationException("Two story special events have the id " + e.eventID);
        foreach (var c in characterInfos)
            if (!characterLookup.TryAdd(c.name, c)) throw new InvalidOperationException("Two story characters are named " + c.name);
    }

    protected override void Start()
    {
        started = true;
        if (storyAnimationDirector != null)
        {
            storyAnimationDirector.Played += AnimationStarted;
            storyAnimationDirector.Stopped += AnimationStopped;
        }
        var sceneObjects = new List<StoryStepSceneObject>();
        SceneManager.ActiveScene.GetComponents(sceneObjects, includeInactive: true);
        foreach (var o in sceneObjects) o.Initialise(this);

        CheckSavedIndex();
        // Restore before anything may start, so a saved conversation is not replaced by a fresh one; the id's grab
        // function is in place before the first save a started step asks for.
        Restore();
        var id = Saved(ref savedCurrentlyShowingID, CurrentStepIdSaveKey);
        id.SetGrabSaveValueFunction(() => currentlyShowing?.StepID ?? "");
        if (!(privacyRequestsComplete?.Invoke() ?? true)) onPrivacyRequestsComplete?.Invoke(OnPrivacyRequestsComplete);
        else StartFreeStep();

        OnStepChanged?.Invoke();
        UpdateNotification();
        if (ResourceManager.Instance is { } resources) resources.OnResourceUpdate += UpdateNotification;
    }

    protected override void Update()
    {
        if (PrimaryPointerWentDown()) Tap();
    }

    protected override void OnDestroy()
    {
        if (ResourceManager.Instance is { } resources) resources.OnResourceUpdate -= UpdateNotification;
        if (storyAnimationDirector != null)
        {
            storyAnimationDirector.Played -= AnimationStarted;
            storyAnimationDirector.Stopped -= AnimationStopped;
        }
    }

    // ---- Public operations ----

    /// <summary>A tap anywhere while a conversation runs: it first finishes the line being typed, the next one moves on.</summary>
    public void Tap()
    {
        if (currentlyShowing == null || !allowAdvance) return;
        if (display != null && display.IsTyping) display.CompleteTyping();
        else AdvanceStoryStep(false);
    }

    /// <summary>The portrait of a speaker in a mood; none for a speaker the story does not know.</summary>
    public Sprite? FindCharacterSprite(string name, ConversationMood mood) =>
        characterLookup.TryGetValue(name, out var info) ? info.GetSprite(mood) : null;

    public bool HasCharacter(string name) => characterLookup.ContainsKey(name);

    public bool HasSpecialEvent(string id) => specialEventLookup.ContainsKey(id);

    /// <summary>The prompt's and the rewards' anchor: the step's own, else the nearest step's.</summary>
    public Transform? GetCurrentStoryAnchor()
    {
        int i = CurrentStepIndex;
        if (i >= 0 && i < storyPromptAnchors.Length) return storyPromptAnchors[i];
        if (storyPromptAnchors.Length == 0 || storySteps.Length == 0) return fallbackAnchor;
        int clamped = Math.Clamp(i, 0, storySteps.Length - 1);
        return clamped < storyPromptAnchors.Length ? storyPromptAnchors[clamped] : fallbackAnchor;
    }

    /// <summary>Starts the current step; once the story is complete, claims the default step's rewards instead.</summary>
    public void ShowCurrentStoryStep()
    {
        if (CurrentStepIndex < storySteps.Length)
        {
            Open(storySteps[CurrentStepIndex]);
            AdvanceStoryStep(false);
            requestSave?.Invoke();
            return;
        }
        foreach (var r in defaultStep.Rewards) claimReward?.Invoke(r, AnchorScreenPosition());
        OnStepChanged?.Invoke();
    }

    /// <summary>Opens the step with this id from its first section.</summary>
    public void ShowStoryStep(string id)
    {
        var step = Find(id);
        if (step == null) return;
        Open(step);
        AdvanceStoryStep(false);
    }

    /// <summary>Shows the next section; while loading, rebuilds bubbles already seen without animations or events.</summary>
    public void AdvanceStoryStep(bool isLoading)
    {
        var step = currentlyShowing;
        if (step == null || StepProgress >= step.ConversationSections.Length) return;
        var section = step.ConversationSections[StepProgress];
        if (!section.IsEvent) display?.AddToConversation(section);
        else if (!isLoading) PlayAnimation(section.Copy);

        if (!isLoading && section.SpecialID.Length > 0 && specialEventLookup.TryGetValue(section.SpecialID, out var special))
        {
            try { special.specialEvent(); }
            catch (Exception e) { Log.Error($"The story special event {section.SpecialID} threw: {e}"); }
        }

        StepProgress++;
        if (StepProgress < step.ConversationSections.Length)
        {
            if (!isLoading) requestSave?.Invoke();
            return;
        }
        CompleteStep(step);
    }

    // ---- Helpers ----

    private void CompleteStep(StoryStep step)
    {
        display?.StepCompleted();
        var at = AnchorScreenPosition();
        foreach (var r in step.Rewards) claimReward?.Invoke(r, at);
        Reputation.ReputationManager.Instance?.GrantForStoryStep(at);
        currentlyShowing = null;
        StepProgress = 0;
        int completed = CurrentStepIndex;
        int orders = OrderManager.Instance?.CompletedOrderCount ?? 0;
        AnalyticsManager.NewProgressionEvent(AnalyticsProgressionType.Complete, orders, [StoryProgress.StepValue(completed)]);
        CurrentStepIndex = completed + 1;
        UpdateNotification();
        StatTracking.Instance?.ModifyStat(StoryProgress.StepsCompletedStat, 1);

        if (CurrentStepIndex < storySteps.Length)
        {
            OnStepChanged?.Invoke();
            AnalyticsManager.NewProgressionEvent(AnalyticsProgressionType.Start, orders, [StoryProgress.StepValue(CurrentStepIndex)]);
        }
        else
        {
            AnalyticsManager.NewEvent(StoryProgress.AllCompleteEvent, storySteps.Length);
            OnStepChanged?.Invoke();
        }
        OnStepCompleted?.Invoke(completed);
        requestSave?.Invoke();
    }

    private void Open(StoryStep step)
    {
        currentlyShowing = step;
        bool show = step.ConversationSections.Length == 0 || !step.ConversationSections[0].IsEvent;
        display?.Begin(show);
        StepProgress = 0;
    }

    private void CheckSavedIndex()
    {
        var index = Saved(ref savedCurrentStepIndex, StepIndexSaveKey);
        bool kept = Prefs.Store.HasKey(StepIndexSaveKey);
        string stored = Prefs.Store.GetString(StepIndexSaveKey, "").Trim();
        bool inRange = index.KeepInRange(v => SaneRange.Within(v, 0, storySteps.Length), "0 to " + storySteps.Length + " steps done");
        // Unreadable text reads as 0; a stored 0 is written as "0".
        indexDamaged = !inRange || (kept && index.Value == 0 && stored != "0");
    }

    private void Restore()
    {
        string id = Saved(ref savedCurrentlyShowingID, CurrentStepIdSaveKey).Value ?? "";
        if (id.Length == 0 || currentlyShowing != null) return;
        var step = Find(id);
        if (step == null) return;
        // The conversation and the index are saved together; where they disagree the damaged index follows the step.
        int at = Array.IndexOf(storySteps, step);
        if (indexDamaged && at >= 0) CurrentStepIndex = at;
        int progress = StepProgress;
        Open(step);
        for (int i = 0; i < progress && currentlyShowing != null; i++) AdvanceStoryStep(true);
    }

    private void OnPrivacyRequestsComplete()
    {
        if (IsDestroyed) return;
        AnalyticsManager.NewProgressionEvent(AnalyticsProgressionType.Start, 0, [StoryProgress.StepValue(0)]);
        StartFreeStep();
    }

    // The story starts by itself only where nothing is owed: a free step (the prologue), with no conversation open.
    // Starting any current step unpaid at every launch would give the story away.
    private void StartFreeStep()
    {
        if (currentlyShowing != null || IsStoryComplete || CurrentStep.UnlockCost > 0) return;
        if (!started || indexDamaged) return;
        ShowCurrentStoryStep();
    }

    private void PlayAnimation(string id)
    {
        StoryAnimation? found = null;
        foreach (var a in storyAnimations)
            if (a.id == id) { found = a; break; }
        if (found?.animationTimeline == null || storyAnimationDirector == null) return;
        storyAnimationDirector.Play(found.animationTimeline);
    }

    private void AnimationStarted(TimelinePlayer _)
    {
        animationInProgress = true;
        onAnimationStart.Invoke();
        display?.Hide();
        allowAdvance = false;
        if (cinematicCamera != null)
        {
            if (mainCamera != null) mainCamera.Enabled = false;
            cinematicCamera.Enabled = true;
        }
        cinematicCanvas?.SetActive(true);
    }

    private void AnimationStopped(TimelinePlayer _)
    {
        animationInProgress = false;
        onAnimationEnd.Invoke();
        if (currentlyShowing != null) display?.Show();
        else display?.Close();
        allowAdvance = true;
        if (cinematicCamera != null)
        {
            if (mainCamera != null)
            {
                mainCamera.Transform.Position = cinematicCamera.Transform.Position;
                mainCamera.OrthographicSize = cinematicCamera.OrthographicSize;
                mainCamera.Enabled = true;
            }
            cinematicCamera.Enabled = false;
        }
        cinematicCanvas?.SetActive(false);
        AdvanceStoryStep(false);
    }

    /// <summary>Shows the ready mark and button once gold is strictly above the cost of the step at the clamped index.</summary>
    public void UpdateNotification()
    {
        bool ready = false;
        if (storySteps.Length > 0 && ResourceManager.Instance is { } resources)
        {
            var step = storySteps[Math.Clamp(CurrentStepIndex, 0, storySteps.Length - 1)];
            ready = resources.GetAmount(Resource.Gold) > step.UnlockCost;
        }
        storyReadyNotification?.SetActive(ready);
        storyReadyButton?.SetActive(ready);
    }

    private Vector3 AnchorScreenPosition()
    {
        var anchor = GetCurrentStoryAnchor();
        if (anchor == null) return Vector3.Zero;
        var cam = mainCamera ?? Camera.Main;
        if (anchor is RectTransform rt) return new Vector3(rt.WorldCenter, 0);
        return cam != null ? cam.WorldToScreenPoint(anchor.Position) : anchor.Position;
    }

    private StoryStep? Find(string id)
    {
        foreach (var s in storySteps)
            if (s.StepID == id) return s;
        return null;
    }

    private void BuildSteps()
    {
        Data.StoryMetaData[] metas;
        try { metas = Zarn.Data.DataAccessor.GetData<Data.StoryMetaDataAsset>().Data; }
        catch (KeyNotFoundException) { metas = []; }
        storySteps = new StoryStep[storyIDs.Length];
        for (int i = 0; i < storyIDs.Length; i++)
        {
            string id = storyIDs[i];
            var records = Zarn.Data.DataAccessor.GetData<Data.StoryStepDataAsset>(id).Data;
            var sections = new ConversationSection[records.Length];
            for (int k = 0; k < records.Length; k++)
                sections[k] = new ConversationSection(records[k].character, records[k].copy, records[k].mood, records[k].specialID);
            Data.StoryMetaData? meta = null;
            foreach (var m in metas)
                if (m.stepID == id) { meta = m; break; }
            storySteps[i] = new StoryStep(id, meta?.title ?? "", sections, meta?.cost ?? 0, meta?.rewardStringArray ?? []);
        }
    }

    private static T Saved<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(ref T? field, string key) where T : SaveValue =>
        field ??= SaveValue.CreateInstance<T>(key) ?? throw new InvalidOperationException("No save value for " + key);

    private static bool PrimaryPointerWentDown()
    {
        var pointers = Input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Phase == PointerPhase.Began) return true;
        return false;
    }
}
