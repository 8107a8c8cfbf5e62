/*
 * Fills the ranking popup from the reputation manager: name, stars, leaderboard tiles and one
 * review suited to the current rank. Listen loads the review data and subscribes; after that each
 * rank-up and each Show rebuilds the whole screen through OnRankUpdated. That rebuild also refills
 * the usable reviews, from which UpdateCurrentReview draws at random, then and on every minute
 * tick.
 */
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Zarn.Serialization;
using Zarn.UI;

namespace Reputation;

/// <summary>The ranking: the diner's stars, the leaderboard around it and a customer's review of the current rank.</summary>
public sealed class RankingScreen : UIPopup
{
    public const string ReviewsPath = "ReviewsData";
    public const string ReviewersPath = "CustomerData";

    // Settings
    public Text? nameLabel;
    public Text? rankLabel;
    public Image? rankFill;
    public RankingLeaderboardTile[] tiles = Array.Empty<RankingLeaderboardTile>();
    public Text? reviewLabel;
    public Text? reviewerLabel;

    private ReputationManager? reputation;
    private CustomerReview[] reviews = Array.Empty<CustomerReview>();
    private string[] reviewers = Array.Empty<string>();
    private readonly List<CustomerReview> usable = new();
    private DelayedUpdateManager.SlowUpdate? minuteTick;

    public IReadOnlyList<CustomerReview> UsableReviews => usable;

    /// <summary>Subscribes and loads the reviews; the builder calls it, as the screen wakes only when first shown.</summary>
    public void Listen(ReputationManager manager)
    {
        reputation = manager;
        if (Resources.Load<TextAsset>(ReviewsPath) is { } r) reviews = Serializer.Deserialize<ReviewData>(r.Text).Reviews;
        if (Resources.Load<TextAsset>(ReviewersPath) is { } c) reviewers = Serializer.Deserialize<CustomerData>(c.Text).Customers;
        manager.OnRankUp += OnRankUpdated;
        if (DelayedUpdateManager.Instance is { } ticks)
        {
            // The delegate is kept so that OnDestroy removes the very one added here; null there
            // means no tick was ever subscribed.
            minuteTick = UpdateCurrentReview;
            ticks.MinuteTickUpdate += minuteTick;
        }
        OnRankUpdated();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (reputation != null) reputation.OnRankUp -= OnRankUpdated;
        if (minuteTick != null && DelayedUpdateManager.Instance is { } ticks) ticks.MinuteTickUpdate -= minuteTick;
    }

    public override void Show()
    {
        // Refreshes before the popup opens, so a diner name changed since the last rank-up is
        // already in place.
        OnRankUpdated();
        base.Show();
    }

    public void OnRankUpdated()
    {
        if (reputation == null) return;
        int rank = reputation.CurrentRank;
        if (nameLabel != null) nameLabel.Value = PlayerInfoManager.Instance?.DinerName ?? "YOUR DINER";
        if (rankLabel != null) rankLabel.Value = Leaderboard.RankText(rank);
        // The cast keeps this from being an integer division: rank 35 of 50 fills 0.7. A maximum
        // of zero or less counts as full.
        if (rankFill != null) rankFill.FillAmount = reputation.MaxRank > 0 ? Math.Clamp((float)rank / reputation.MaxRank, 0, 1) : 1;
        // Rivals are sorted by rank, lowest first, so this count is also the index of the first
        // rival still ahead. With 5 tiles, 10 rivals and 4 beaten, the diner takes tile 2 at
        // position 7, between rivals 3 and 4.
        int beaten = reputation.GetPlayerPosition();
        var layout = Leaderboard.Layout(tiles.Length, reputation.CompetitorCount, beaten);
        Log.Info("Leaderboard: the diner on tile " + Array.FindIndex(layout, e => e.IsPlayer).ToString(CultureInfo.InvariantCulture)
            + ", beating " + beaten.ToString(CultureInfo.InvariantCulture) + ".");
        for (int i = 0; i < tiles.Length; i++)
        {
            // The layout holds at most one entry per rival plus the diner, so 5 tiles with 3
            // rivals leave the last tile hidden.
            bool shown = i < layout.Length;
            tiles[i].GameObject.SetActive(shown);
            if (!shown) continue;
            var e = layout[i];
            // The diner's entry carries index -1, so it must not reach the competitor lookup
            // below.
            if (e.IsPlayer) tiles[i].UpdateTile(nameLabel?.Value ?? "YOUR DINER", rank, e.Position, true, "That's you!");
            else
            {
                var c = reputation.GetCompetitorForPosition(e.CompetitorIndex);
                tiles[i].UpdateTile(c.CompetitorName, c.Rank, e.Position, false, c.Tagline);
            }
        }
        usable.Clear();
        // Both ends count, in tenths of a star: a review from 20 to 30 fits from 2.0 up to 3.0
        // stars.
        foreach (var r in reviews) if (r.MinRating <= rank && rank <= r.MaxRating) usable.Add(r);
        UpdateCurrentReview();
    }

    public void UpdateCurrentReview()
    {
        // The upper bound is exclusive, as in the index draws below, so the date runs from three
        // days ago to today.
        var day = DateTime.Today.AddDays(GameRandom.Range(-3, 1));
        string who = reviewers.Length > 0 ? reviewers[GameRandom.Range(0, reviewers.Length)] : "";
        if (reviewerLabel != null) reviewerLabel.Value = who + " - " + day.ToString("d", CultureInfo.CurrentCulture);
        if (usable.Count > 0 && reviewLabel != null) reviewLabel.Value = usable[GameRandom.Range(0, usable.Count)].Review;
    }
}
