using System.Globalization;
using Engine.UI;
using Zarn.UI;

namespace Narrative;

/// <summary>The current step's task: its title, the gold towards its cost, its rewards and the button that pays it.</summary>
public sealed class StoryTaskDisplay : UIPopup
{
    // Settings
    public Text? storyStepName;
    public Image? progressBar;
    public Text? progressLabel;
    public StoryRewardView[] rewardDisplays = [];
    /// <summary>Centre distance of two reward displays; the shown ones are centred as a row.</summary>
    public float rewardPitch = 190f;
    /// <summary>Shown once the story is over, over the repeatable step.</summary>
    public Text? closingLine;
    public Button? completeButton;
    /// <summary>Runs once a step is paid and started (the board's panel takes the player back to the diner).</summary>
    public Action? onPaid;

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the current step and sets the pay button's handler afresh.</summary>
    public void Refresh()
    {
        var story = StoryManager.Instance;
        var resources = ResourceManager.Instance;
        if (story == null) return;
        var step = story.CurrentStep;
        double gold = resources?.GetAmount(Resource.Gold) ?? 0;
        float cost = step.UnlockCost;
        if (storyStepName != null) storyStepName.Value = step.Title;
        if (progressBar != null) progressBar.FillAmount = cost > 0 ? (float)(gold / cost) : 1f;
        if (progressLabel != null)
            progressLabel.Value = Math.Round(gold).ToString("0", CultureInfo.InvariantCulture) + "/" + cost.ToString(CultureInfo.InvariantCulture);
        int count = Math.Min(step.Rewards.Length, rewardDisplays.Length);
        for (int i = 0; i < rewardDisplays.Length; i++)
        {
            bool shown = i < count;
            rewardDisplays[i].GameObject.SetActive(shown);
            if (!shown) continue;
            rewardDisplays[i].Show(step.Rewards[i]);
            if (rewardDisplays[i].Transform is RectTransform rt)
                rt.AnchoredPosition = new System.Numerics.Vector2((i - (count - 1) / 2f) * rewardPitch, rt.AnchoredPosition.Y);
        }
        closingLine?.GameObject.SetActive(story.IsStoryComplete);
        if (completeButton == null) return;
        completeButton.Interactable = gold >= cost && !story.IsShowingStory;
        completeButton.OnClick.SetListener(Pay);
    }

    /// <summary>Takes the gold first and starts the step only if that succeeded: a double tap or a stale panel can
    /// never start a step unpaid or pay twice.</summary>
    public void Pay()
    {
        var story = StoryManager.Instance;
        var resources = ResourceManager.Instance;
        if (story == null || resources == null || story.IsShowingStory) return;
        if (!resources.RemoveResource(Resource.Gold, story.CurrentStep.UnlockCost)) { Refresh(); return; }
        Hide();
        story.ShowCurrentStoryStep();
        onPaid?.Invoke();
    }
}
