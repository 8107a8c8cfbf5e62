using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.UI;

namespace Narrative;

/// <summary>The marker over the diner at the current step's anchor: gold towards the cost, green with its ready mark
/// once the gold is there. Hidden while a conversation or a story animation runs.</summary>
public sealed class StoryPrompt : Component
{
    public static readonly Color Affordable = Color.Hex("#2BB5A8");
    public static readonly Color TooDear = Color.Hex("#E8434B");

    // Settings
    /// <summary>What shows and hides; this component stays awake on its parent to follow the story.</summary>
    public GameObject? body;
    public Text? unlockRequirementLabel;
    public GameObject? readyNotification;
    /// <summary>Where the marker stands relative to its anchor, in reference pixels.</summary>
    public Vector2 offset;
    /// <summary>The camera that sees the anchors; the main camera when none.</summary>
    public Camera? worldCamera;

    // State
    private Transform? target;
    private StoryManager? story;
    private ResourceManager? resources;

    public Transform? Target => target;

    protected override void Start()
    {
        story = StoryManager.Instance;
        resources = ResourceManager.Instance;
        if (story != null) story.OnStepChanged += Refresh;
        if (resources != null) resources.OnResourceUpdate += Refresh;
        Refresh();
    }

    protected override void LateUpdate()
    {
        if (story == null || body == null) return;
        bool shown = !story.IsShowingStory;
        if (body.ActiveSelf != shown) body.SetActive(shown);
        if (shown && target != null) Follow(target);
    }

    protected override void OnDestroy()
    {
        if (story != null) story.OnStepChanged -= Refresh;
        if (resources != null) resources.OnResourceUpdate -= Refresh;
    }

    public void Refresh()
    {
        if (story == null) return;
        double gold = resources?.GetAmount(Resource.Gold) ?? 0;
        float cost = story.CurrentStep.UnlockCost;
        if (unlockRequirementLabel != null)
        {
            unlockRequirementLabel.Value = cost > 0
                ? ResourceManager.CurrencyToString(gold) + "/" + Math.Round(cost).ToString("0", CultureInfo.InvariantCulture)
                : "";
            unlockRequirementLabel.Color = gold >= cost ? Affordable : TooDear;
        }
        readyNotification?.SetActive(gold >= cost);
        target = story.GetCurrentStoryAnchor();
        body?.SetActive(!story.IsShowingStory);
    }

    private void Follow(Transform anchor)
    {
        if (body == null || body.Transform is not RectTransform rt) return;
        Vector2 at;
        if (anchor is RectTransform a) at = a.WorldCenter;
        else if ((worldCamera ?? Camera.Main) is { } cam)
        {
            var s = cam.WorldToScreenPoint(anchor.Position);
            at = new Vector2(s.X, s.Y);
        }
        else at = new Vector2(anchor.Position.X, anchor.Position.Y);
        var parent = rt.Parent as RectTransform;
        var local = parent != null ? parent.WorldToLocal(at + offset) : at + offset;
        rt.LocalPosition = new Vector3(local, 0);
    }
}
