/*
 * Opens a popup for each rank the listened-to manager raises, writes the new rank as stars, turns
 * on the glow and makes the card grow from nothing. Listen has to run first, since Refresh returns
 * without a manager; Close hides popup and glow.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Zarn.UI;

namespace Reputation;

/// <summary>The celebration of a new rank: the new stars pop in with their glow.</summary>
public sealed class RankUpScreen : UIPopup
{
    // Settings
    public Text? rankLabel;
    public GameObject? glow;
    public Transform? card;

    private ReputationManager? reputation;

    public void Listen(ReputationManager manager)
    {
        reputation = manager;
        manager.OnRankUp += Refresh;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (reputation != null) reputation.OnRankUp -= Refresh;
    }

    public void Refresh()
    {
        if (reputation == null) return;
        if (rankLabel != null) rankLabel.Value = Leaderboard.RankText(reputation.CurrentRank);
        glow?.SetActive(true);
        if (!IsShowing) Show();
        if (card == null) return;
        // One grant can raise several ranks in a row, so Refresh may run again mid-animation; the
        // running tween is stopped before the scale restarts at zero.
        Tween.Kill(card);
        card.LocalScale = Vector3.Zero;
        Sequence.Create().Append(card.TweenScale(1.1f, 0.4f)).Append(card.TweenScale(1f, 0.1f));
    }

    public void Close()
    {
        glow?.SetActive(false);
        Hide();
    }
}
