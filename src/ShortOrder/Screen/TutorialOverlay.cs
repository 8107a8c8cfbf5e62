using System.Numerics;
using Engine.Core;
using Engine.UI;
using Loot;
using Mergeboard;
using Narrative;
using Tutorial;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>Shows the running step over the game each frame: the box away from the pointer, the dim where the step
/// needs one action, nothing while the splash, a conversation or a card box is up. It also completes a step the
/// player got past another way and starts the crew and gift chains when their moment comes.</summary>
public sealed class TutorialOverlay : Component
{
    private const float BoxWidth = 900f, BoxHeight = 150f;
    private const float TopBoxY = 236f, DinerBoxY = 1430f, BottomBoxY = 1836f, BoxGap = 24f;

    // Settings
    public TutorialManager? manager;
    public IReadOnlyDictionary<string, TutorialBuilder.Plan> plans = new Dictionary<string, TutorialBuilder.Plan>();
    public Scene? scene;
    public TutorialDisplay? display;
    public TutorialPointer? pointer;
    public TutorialDim? dim;
    public KitchenWindow? kitchen;
    /// <summary>Empty markers where the pointer starts and ends ("TutorialSource", "TutorialTarget"), for scripts.</summary>
    public RectTransform? source, target;
    internal TutorialBuilder.Look? look;

    private static readonly HashSet<string> CrewSteps = ["CardBox", "MenuOpen", "FirstEquip", "SlotSelect", "GemimaEquip", "StaffBoost"];

    // State
    private SplashScreen? splash;
    private bool splashGone;
    private PointerAim? shownAim;
    // Made once: a lambda over the frame's local would be a new closure every frame.
    private Func<PointerAim?>? readAim;

    protected override void Start()
    {
        // A box can be opened within the frame it was granted in; the crew chain must not miss it.
        if (manager == null) return;
        if (LootManager.Instance is { } loot) loot.OnPendingBoxesChanged += () => StartChains(manager);
        if (Staff.StaffManager.Instance is { } staff) staff.OnStaffUpdated += () => StartChains(manager);
    }

    protected override void LateUpdate()
    {
        if (manager == null || display == null || pointer == null || dim == null || scene == null) return;
        if (look != null) look.Restored = true;
        StartChains(manager);
        var step = manager.Current;
        bool waiting = step != null && step.WaitForNextStepTrigger && manager.IsStepComplete(step.ID);
        if (step != null && plans.TryGetValue(step.ID, out var plan) && plan.Passed())
        {
            // The player got there another way, or the target is gone: the step must not hold them up.
            if (!waiting) manager.TryComplete(step.ID);
            manager.TryTriggerNext(step.ID);
            step = manager.Current;
            waiting = step != null && step.WaitForNextStepTrigger && manager.IsStepComplete(step.ID);
        }
        plan = step != null ? plans.GetValueOrDefault(step.ID) : null;
        bool visible = plan != null && !waiting && !Covered(step!.ID);
        var aim = visible ? plan!.Aim(scene) : null;
        shownAim = aim;
        pointer.aim = readAim ??= () => shownAim;
        SetActive(pointer.GameObject, aim != null);
        Mark(source, aim?.From);
        Mark(target, aim?.To);
        SetActive(display.GameObject, visible && !plan!.BoxAway());
        bool block = visible && plan!.Blocks && aim != null;
        SetActive(dim.GameObject, block);
        if (block) dim.Open(aim!.Value.Area);
        if (visible && display.Transform is RectTransform box)
        {
            // Where it covers least: in the kitchen and over a pop-up at the bottom (the item panel, the panel's foot), on
            // the diner just above its buttons (the diner itself); at the top when that would cover the target.
            bool dinerOnly = kitchen is { IsShown: false } && !AnyPopup();
            float y = dinerOnly ? DinerBoxY : BottomBoxY;
            if (aim is { } a && a.Area.YMax > y - BoxHeight / 2f - BoxGap && a.Area.Y < y + BoxHeight / 2f + BoxGap) y = TopBoxY;
            Ui.PlaceCentre(box, new Vector2(GameLayout.Width / 2f, y), new Vector2(BoxWidth, BoxHeight));
        }
    }

    // The crew chain waits for the first card box or the first crew card; the gift step for the first reward item in the queue.
    private static void StartChains(TutorialManager m)
    {
        if ((LootManager.Instance?.PendingBoxes.Count ?? 0) > 0 || (Staff.StaffManager.Instance?.UnlockedStaffCount ?? 0) > 0) Ask(m, "CardBox");
        if ((ExternalSpawnQueue.Instance?.Count ?? 0) > 0) Ask(m, "SpawnFromQueue");
    }

    private static void Ask(TutorialManager m, string id)
    {
        if (m.IsStepComplete(id) || m.CurrentStep == id || m.BufferedSteps.Contains(id) || m.FindStep(id) == null) return;
        m.SetCurrentTutorialStep(id);
    }

    private bool Covered(string stepId)
    {
        if (!splashGone)
        {
            splash ??= GameObject.FindObjectOfType<SplashScreen>();
            if (splash is { IsCovering: true }) return true;
            splashGone = true;
        }
        if (StoryManager.Instance is { } story && (story.IsShowingStory || story.Display is { GameObject.ActiveInHierarchy: true })) return true;
        // The free prologue comes first: until it has played, the tutorial keeps out of the way.
        if (StoryManager.Instance is { IsStoryComplete: false, CurrentStepIndex: < 1 }) return true;
        if (LootManager.Instance is { IsOpening: true }) return true;
        // Another screen over the game comes first; the crew steps point into the crew screen itself.
        if (UIManager.Instance is { } ui)
            foreach (var p in ui.Popups)
                if (p.IsShowing && !(p is Staff.StaffSelectionScreen && CrewSteps.Contains(stepId)) && !(p is StoryTaskDisplay && stepId == "StoryStep")) return true;
        return false;
    }

    private static bool AnyPopup()
    {
        if (UIManager.Instance is not { } ui) return false;
        foreach (var p in ui.Popups)
            if (p.IsShowing) return true;
        return false;
    }

    private static void Mark(RectTransform? marker, Vector2? at)
    {
        if (marker == null) return;
        SetActive(marker.GameObject, at != null);
        if (at is { } p) Ui.PlaceCentre(marker, p, new Vector2(8, 8));
    }

    private static void SetActive(GameObject go, bool on)
    {
        if (go.ActiveSelf != on) go.SetActive(on);
    }
}
