/*
 * Tests reputation points, ranks, the leaderboard and the ranking data that ships with the game.
 * Start adds a ReputationManager to the ProgressionGame scene through its extra callback and
 * returns it, after an optional callback has prepared it further. Points accumulate until they
 * reach the threshold of the current rank, which is then subtracted as the rank rises. Threshold,
 * Layout and RankText are static calculations, checked without a scene where a test needs nothing
 * else.
 */
using Engine.Core;
using Engine.Preferences;
using Reputation;
using Zarn.Save;

namespace Game.Tests.Progression;

public class ReputationTests
{
    /// <summary>
    /// The manager is created while the scene is being built, so by the time it is returned the
    /// constructor of ProgressionGame has already stepped one frame. The more callback runs before
    /// that frame, which is where competitors or a tutorial manager are put in.
    /// </summary>
    private static ReputationManager Start(IPreferenceStore? store = null, Action<ReputationManager>? more = null)
    {
        ReputationManager? made = null;
        ProgressionGame.Start(store, extra: scene =>
        {
            made = new GameObject("Reputation").AddComponent<ReputationManager>();
            scene.Services.Register(made);
            more?.Invoke(made);
        });
        return made!;
    }

    /// <summary>
    /// With scaling 10, the thresholds rise from 120 at rank 10 to 280 at rank 18, 20 a rank, and
    /// fall to 200 at rank 19. In the first star the steps are 10, so rank 9's 100 still lies above
    /// rank 8's 90.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(8, 90)]
    [InlineData(9, 100)]
    [InlineData(10, 120)]
    [InlineData(18, 280)]
    [InlineData(19, 200)]
    [InlineData(20, 230)]
    [InlineData(29, 300)]
    public void Thresholds_grow_within_a_star_and_drop_at_each_rank_ending_in_9(int rank, double threshold) =>
        Assert.Equal(threshold, ReputationManager.Threshold(rank, 10));

    [Fact]
    public void Points_past_thresholds_rank_up_once_each_in_order_and_IntroEnd_comes_from_rank_2()
    {
        var rep = Start(more: _ => new GameObject("Tutorial").AddComponent<Tutorial.TutorialManager>().RegisterInScene());
        var log = new List<string>();
        rep.OnRankUp += () => log.Add("rank " + rep.CurrentRank + " rep " + rep.CurrentRep);
        rep.OnReputationChange += () => log.Add("change");
        rep.AddReputationPoints(25);
        // Rank 0 costs 10, so 25 points leave 15. The rank handler already sees the new rank and
        // the reduced points, and the change event follows once for the whole grant.
        Assert.Equal(["rank 1 rep 15", "change"], log);
        Assert.DoesNotContain(ReputationManager.IntroEndTrigger, Tutorial.TutorialManager.Instance!.RecentActions);

        log.Clear();
        // 5 more reach 20 (rank 2); the rest passes rank 2's 30 as well: two rank-ups from one grant.
        rep.AddReputationPoints(5 + 30 + 4);
        // 15 + 39 = 54; minus 20 gives rank 2 with 34, minus 30 gives rank 3 with 4. The trigger
        // is sent for both rank-ups, hence the count of 2 below.
        Assert.Equal(["rank 2 rep 34", "rank 3 rep 4", "change"], log);
        Assert.Equal(2, Tutorial.TutorialManager.Instance.RecentActions.Count(a => a == ReputationManager.IntroEndTrigger));
    }

    [Fact]
    public void Rank_and_points_survive_a_restart()
    {
        var rep = Start();
        rep.AddReputationPoints(47);
        // 47 - 10 - 20 = 17, short of the 30 that rank 2 asks for.
        Assert.Equal((2, 17.0), (rep.CurrentRank, rep.CurrentRep));
        SaveManager.SaveAll();
        var again = Start(Prefs.Store);
        Assert.Equal((2, 17.0), (again.CurrentRank, again.CurrentRep));
    }

    [Fact]
    public void A_served_order_earns_a_share_and_one_per_item_by_its_level()
    {
        var rep = Start();
        // Item levels count from 0: the order's share is 1, the level 0 item adds 1 and the level
        // 2 item adds 3.
        Assert.Equal(1 + 1 + 3, rep.PointsForOrder([0, 2]));
        Assert.Equal(1 + 1, rep.PointsForOrder([0]));
        rep.GrantForStoryStep();
        // One story step from nothing lands exactly on rank 1 with no points over.
        Assert.Equal((1, 0.0), (rep.CurrentRank, rep.CurrentRep));
    }

    /// <summary>
    /// Positions run from n + 1 down to 1, and the player's is n - beaten + 1. With 20 rivals and
    /// 10 beaten that is 11, centred on tile 2; with all 20 beaten it is 1, so the window stops at
    /// the top and the player moves to the last tile. Fewer entries than tiles shorten the list,
    /// down to the player alone when n is 0.
    /// </summary>
    [Theory]
    [InlineData(5, 20, 10, 2, new[] { 13, 12, 11, 10, 9 })]
    [InlineData(5, 20, 20, 4, new[] { 5, 4, 3, 2, 1 })]
    [InlineData(5, 20, 0, 0, new[] { 21, 20, 19, 18, 17 })]
    [InlineData(5, 20, 19, 3, new[] { 5, 4, 3, 2, 1 })]
    [InlineData(4, 20, 20, 3, new[] { 4, 3, 2, 1 })]
    [InlineData(5, 2, 1, 1, new[] { 3, 2, 1 })]
    [InlineData(5, 2, 2, 2, new[] { 3, 2, 1 })]
    [InlineData(5, 0, 0, 0, new[] { 1 })]
    public void The_leaderboard_puts_the_diner_among_its_neighbours_and_stays_inside_the_list(int tiles, int n, int beaten, int playerTile, int[] positions)
    {
        var layout = Leaderboard.Layout(tiles, n, beaten);
        Assert.Equal(positions, layout.Select(e => e.Position));
        Assert.Equal(playerTile, Array.FindIndex(layout, e => e.IsPlayer));
        Assert.All(layout.Where(e => !e.IsPlayer), e => Assert.InRange(e.CompetitorIndex, 0, n - 1));
        // Weakest first: the competitor indices rise along the tiles.
        var indices = layout.Where(e => !e.IsPlayer).Select(e => e.CompetitorIndex).ToList();
        Assert.Equal(indices.Order(), indices);
    }

    [Fact]
    public void A_tie_counts_as_beaten_and_ranks_read_with_one_decimal()
    {
        var rep = Start(more: r => r.SetCompetitors([new Competitor { Rank = 30 }, new Competitor { Rank = 5 }, new Competitor { Rank = 10 }]));
        // These are the thresholds of ranks 0 to 9, so the grant ends on rank 10 exactly. That
        // ties one rival and passes the one at 5, which leaves only 30 ahead: position 2. The
        // unsorted input comes back weakest first, with index 0 holding rank 5.
        rep.AddReputationPoints(10 + 20 + 30 + 40 + 50 + 60 + 70 + 80 + 90 + 100);
        Assert.Equal(10, rep.CurrentRank);
        Assert.Equal(2, rep.GetPlayerPosition());
        Assert.Equal(5, rep.GetCompetitorForPosition(0).Rank);
        Assert.Equal("3.5", Leaderboard.RankText(35));
        Assert.Equal("0.0", Leaderboard.RankText(0));
    }

    [Fact]
    public void The_shipped_ranking_data_has_enough_rivals_reviews_for_every_rank_and_reviewers()
    {
        var rep = Start();
        Assert.True(rep.CompetitorCount >= 4);
        var reviews = Zarn.Serialization.Serializer.Deserialize<ReviewData>(Resources.Load<TextAsset>(RankingScreen.ReviewsPath)!.Text).Reviews;
        for (int rank = 0; rank <= rep.MaxRank; rank++)
            Assert.Contains(reviews, r => r.MinRating <= rank && rank <= r.MaxRating);
        Assert.NotEmpty(Zarn.Serialization.Serializer.Deserialize<CustomerData>(Resources.Load<TextAsset>(RankingScreen.ReviewersPath)!.Text).Customers);
        // Rank 2, where the tutorial ends, comes after a handful of first orders (one item of level 1 or 2 each).
        double toRank2 = ReputationManager.Threshold(0, rep.levelRepScaling) + ReputationManager.Threshold(1, rep.levelRepScaling);
        // With thresholds of 10 and 20 and 2 points for such an order, rank 2 takes 15 orders.
        Assert.InRange(toRank2 / rep.PointsForOrder([0]), 5, 20);
    }
}
