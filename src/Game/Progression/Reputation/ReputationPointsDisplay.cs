/*
 * Shows the progress to the next rank on a slider, a fill image and a label, whichever are set.
 * Listen subscribes Refresh to point changes and rank-ups and draws once at once; OnDestroy undoes
 * both subscriptions.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Reputation;

/// <summary>Points towards the next rank: a bar and "points/threshold RP".</summary>
public sealed class ReputationPointsDisplay : Component
{
    // Settings
    public Slider? slider;
    public Image? fill;
    public Text? label;

    private ReputationManager? reputation;

    public void Listen(ReputationManager manager)
    {
        reputation = manager;
        manager.OnReputationChange += Refresh;
        manager.OnRankUp += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (reputation == null) return;
        reputation.OnReputationChange -= Refresh;
        reputation.OnRankUp -= Refresh;
    }

    public void Refresh()
    {
        if (reputation == null) return;
        double threshold = reputation.NextLevelThreshold;
        // Rank-ups fire before a big grant is fully spent: at scale 10, 35 points at rank 0 first
        // leave 25 against 20, which the clamp holds at a full bar.
        float f = threshold > 0 ? (float)Math.Clamp(reputation.CurrentRep / threshold, 0, 1) : 1f;
        if (slider != null) slider.Value = f;
        if (fill != null) fill.FillAmount = f;
        if (label != null)
            label.Value = reputation.CurrentRep.ToString(CultureInfo.InvariantCulture) + "/" + threshold.ToString(CultureInfo.InvariantCulture) + " RP";
    }
}
