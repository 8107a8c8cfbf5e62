/*
 * Builds the reputation part of the scene in code: the manager, the badge in the top bar, the
 * ranking pop-up and the rank-up pop-up. Build makes the manager first, since the badge label, the
 * points bar and both screens take their figures or events from it, then calls BuildRanking and
 * BuildRankUp and joins the badge's click to the ranking. The points bar and each screen have
 * their fields filled before their Listen call, so they are complete when they start to hear the
 * manager. The manager and the set of handles go into the scene's services, where other code can
 * look them up.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Reputation;

namespace ShortOrder.Screen;

/// <summary>The reputation on screen: its badge in the top bar, the ranking it opens and the rank-up celebration.</summary>
/// <remarks>Script names: "ReputationBadge", "RankingScreen", "RankingClose", "RankingTile0" … "RankingTile4",
/// "RankUpScreen", "RankUpClose".</remarks>
public static class ReputationBuilder
{
    /// <summary>What the bot and tests reach: the badge and the two screens.</summary>
    public sealed class ReputationScreens
    {
        /// <summary>
        /// All four are required, so the set can be made only once the badge and both screens
        /// exist. RankUpClose stands beside RankUp because BuildRankUp returns the button
        /// separately from its screen.
        /// </summary>
        public required Button Badge { get; init; }
        public required RankingScreen Ranking { get; init; }
        public required RankUpScreen RankUp { get; init; }
        public required Button RankUpClose { get; init; }
    }

    /// <summary>
    /// Sets the length of the tile array and the height of the list together. At 5 the list ends at
    /// 410 + 5 × 162 = 1220, just above the review card at 1250; with 6 it would run to 1382, over
    /// that card.
    /// </summary>
    public const int Tiles = 5;
    /// <summary>
    /// The rows inside sit at fixed offsets from the top and do not follow a change of height. The
    /// lowest ends at 1250 + 260 = 1510, which leaves 50 below it.
    /// </summary>
    private static readonly Vector2 RankingPanel = new(940, 1560);
    private static readonly Vector2 TileSize = new(840, 150);

    /// <summary>
    /// Needs the top bar's badge slot to have its size already, since the badge takes its diameter
    /// from it here. Returns the manager; the screens are reached through the scene's services.
    /// </summary>
    public static ReputationManager Build(Scene scene, RectTransform popups, TopBarBuilder.TopBar bar)
    {
        var manager = new GameObject("Reputation").AddComponent<ReputationManager>();
        scene.Services.Register(manager);

        var slot = bar.ReputationBadgeSlot;
        float d = slot.Size.X;
        // The circle is made for the slot's width and then stretched over the slot, so the badge
        // is round as long as the slot is square.
        var badge = Ui.Button(slot, "ReputationBadge", "", Palette.Cherry, Sprite.Circle(d));
        badge.RectTransform.Stretch();
        HoverHint.Add(badge.RectTransform, "Town ranking", below: true);
        var trophy = Ui.Image(badge.RectTransform, "ReputationBadgeIcon", Color.White.WithAlpha(0.45f), Sprite.Load("trophy"));
        trophy.PreserveAspect = true;
        // The picture lies over the button and must let taps through to it.
        trophy.RaycastTarget = false;
        trophy.RectTransform.Stretch(10, 8, 10, 12);
        // The button has an empty caption but still owns a Text child, and that child becomes the
        // rank label.
        var label = badge.GetComponentInChildren<Text>()!;
        label.MaxSize = 34;
        label.RectTransform.Stretch(2, 10, 2, 10);
        manager.repBlaster = TopBarBuilder.Blast(bar.BlastCanvas, "ReputationBlast", "red-heart", slot);

        var ranking = BuildRanking(popups, manager);
        var (rankUp, rankUpClose) = BuildRankUp(popups, manager);
        badge.OnClick.AddListener(ranking.Show);
        // Reads the manager's rank at each call, so one function serves both the first display at
        // scene start and every later rank-up.
        void ShowRank() => label.Value = Leaderboard.RankText(manager.CurrentRank);
        manager.OnRankUp += ShowRank;
        // The saved rank is handed out when the scene starts; the label reads it on the first frame. Each story step
        // then earns its share, the hearts rising from the middle of the screen.
        badge.GameObject.AddComponent<StartCall>().action = () =>
        {
            // The story manager is looked up once, right after this: if there is none at that
            // moment, nothing is subscribed and story steps earn no reputation through this path.
            ShowRank();
            if (Narrative.StoryManager.Instance is { } story)
                story.OnStepCompleted += _ => manager.GrantForStoryStep(new Vector3(GameLayout.Width / 2f, GameLayout.Height / 2f, 0));
        };
        scene.Services.Register(new ReputationScreens { Badge = badge, Ranking = ranking, RankUp = rankUp, RankUpClose = rankUpClose });
        return manager;
    }

    /// <summary>
    /// Offsets grow downwards from the panel's top edge: stars 200 to 310, bar 330 to 376, list 410
    /// to 1220, review 1250 to 1510. A row that grows has to push down those after it.
    /// </summary>
    private static RankingScreen BuildRanking(RectTransform popups, ReputationManager manager)
    {
        var (screen, panel) = PopupParts.Make<RankingScreen>(popups, "RankingScreen", RankingPanel);
        PopupParts.CloseCross(panel, "RankingClose", screen.Hide);
        PopupParts.Title(panel, "RankingTitle", "Town ranking", 36, 64);
        screen.nameLabel = PopupParts.Body(panel, "RankingName", "", 130, 54, 40);
        var stars = Ui.Image(panel, "RankingStarsBack", Palette.Mustard, Sprite.Rounded(96, 96, 30));
        stars.Type = ImageType.Sliced;
        stars.RaycastTarget = false;
        stars.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(300, 110));
        var starIcon = Ui.Image(stars.RectTransform, "RankingStarIcon", Color.White, Sprite.Load("star"));
        starIcon.PreserveAspect = true;
        starIcon.RaycastTarget = false;
        starIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(80, 80));
        screen.rankLabel = Ui.Text(stars.RectTransform, "RankingStars", "0.0", 70, Color.White, FontAsset.SemiBold);
        screen.rankLabel.Alignment = TextAlignment.Center;
        // The left inset of 90 moves the centred number to the right, beside the star picture,
        // which starts at 20 and is 80 wide.
        screen.rankLabel.RectTransform.Stretch(90, 0, 10, 0);

        var bar = Ui.Image(panel, "RankingBar", Palette.SoftGrey, Sprite.Rounded(96, 40, 20));
        bar.Type = ImageType.Sliced;
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(700, 46));
        var fill = Ui.Image(bar.RectTransform, "RankingBarFill", Palette.Cherry, Sprite.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Five on each side lets the grey bar show as a rim: 700 × 46 outside, 690 × 36 inside.
        fill.RectTransform.Stretch(5, 5, 5, 5);
        var points = bar.GameObject.AddComponent<ReputationPointsDisplay>();
        points.fill = fill;
        // Made after the fill, and later siblings draw on top, so the points stay readable over
        // it.
        points.label = Ui.Text(bar.RectTransform, "RankingPoints", "", 30, Palette.Chocolate, FontAsset.SemiBold);
        points.label.Alignment = TextAlignment.Center;
        points.label.RectTransform.Stretch();
        points.Listen(manager);

        var list = Ui.Object(panel, "RankingList");
        // Each tile takes 150 plus a gap of 12, so the height is 5 × 162 = 810, the last 12 of it
        // empty.
        list.Place(new Vector2(0.5f, 0), new Vector2(0, 410), new Vector2(TileSize.X, Tiles * (TileSize.Y + 12)));
        // Index order runs from weak to strong while y runs downwards, so the loop turns the index
        // round: tile 0 gets (5 - 1 - 0) × 162 = 648 and tile 4 gets 0.
        screen.tiles = new RankingLeaderboardTile[Tiles];
        // Tile 0 is the weakest shown; the strongest stands at the top.
        for (int i = 0; i < Tiles; i++)
            screen.tiles[i] = BuildTile(list, i, (Tiles - 1 - i) * (TileSize.Y + 12));

        var reviewBack = Ui.Image(panel, "RankingReviewBack", Palette.Cream, Sprite.Rounded(96, 96, 24));
        reviewBack.Type = ImageType.Sliced;
        reviewBack.RaycastTarget = false;
        reviewBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 1250), new Vector2(840, 260));
        screen.reviewLabel = Ui.Text(reviewBack.RectTransform, "RankingReview", "", 36, Palette.Chocolate);
        screen.reviewLabel.Alignment = TextAlignment.Center;
        // The bottom inset of 70 leaves the reviewer's line its own strip, which takes 16 to 66
        // above the card's lower edge.
        screen.reviewLabel.RectTransform.Stretch(30, 20, 30, 70);
        screen.reviewerLabel = Ui.Text(reviewBack.RectTransform, "RankingReviewer", "", 30, Palette.Teal, FontAsset.SemiBold);
        screen.reviewerLabel.Alignment = TextAlignment.Right;
        screen.reviewerLabel.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-60, 50));
        screen.Listen(manager);
        return screen;
    }

    /// <summary>
    /// Makes one row and returns the component that holds its parts. y is the distance from the top
    /// of the list; i ends the name of every object made here, so it must stay the array index for
    /// the script names to match.
    /// </summary>
    private static RankingLeaderboardTile BuildTile(RectTransform list, int i, float y)
    {
        var back = Ui.Image(list, "RankingTile" + i, Palette.Tile, Sprite.Rounded(96, 96, 24));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, y), TileSize);
        var tile = back.GameObject.AddComponent<RankingLeaderboardTile>();
        tile.background = back;
        var disc = Ui.Image(back.RectTransform, "RankingTilePlace" + i, Palette.Chocolate, Sprite.Circle(96));
        disc.RaycastTarget = false;
        disc.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(96, 96));
        tile.positionBack = disc;
        tile.competitorDisc = Palette.SoftGrey;
        tile.playerDisc = Palette.Chocolate;
        tile.positionLabel = RichText(disc.RectTransform, "RankingTilePosition" + i, 40, Color.White);
        tile.positionLabel.RectTransform.Stretch();
        tile.nameLabel = RichText(back.RectTransform, "RankingTileName" + i, 40, Palette.Chocolate);
        tile.nameLabel.Alignment = TextAlignment.Left;
        tile.nameLabel.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0.6f), new Vector2(0.5f, 0.5f), new Vector2(50, 8), new Vector2(-320, 0));
        tile.taglineLabel = Ui.Text(back.RectTransform, "RankingTileLine" + i, "", 28, Palette.Chocolate.WithAlpha(0.75f));
        tile.taglineLabel.Alignment = TextAlignment.Left;
        tile.taglineLabel.AutoSize = true;
        tile.taglineLabel.MinSize = GameLayout.SmallestText;
        tile.taglineLabel.MaxSize = 28;
        tile.taglineLabel.RectTransform.Set(new Vector2(0, 0.55f), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(50, -10), new Vector2(-320, 0));
        var star = Ui.Image(back.RectTransform, "RankingTileStar" + i, Color.White, Sprite.Load("star"));
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        star.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(56, 56));
        tile.rankLabel = RichText(back.RectTransform, "RankingTileRank" + i, 44, Palette.Chocolate);
        tile.rankLabel.Alignment = TextAlignment.Right;
        // Spans 24 to 124 from the tile's right edge; the star starts at 130, so 6 stay free
        // between them.
        tile.rankLabel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(100, 80));
        return tile;
    }

    /// <summary>
    /// Shared setup for the tile's position, name and rank: one line, centred, markup allowed. The
    /// name and the rank need another alignment, which BuildTile sets after this returns.
    /// </summary>
    private static Text RichText(RectTransform parent, string name, float size, Color colour)
    {
        var t = Ui.Text(parent, name, "", size, colour, FontAsset.SemiBold);
        t.RichText = true;
        t.Alignment = TextAlignment.Center;
        t.Wrap = false;
        return t;
    }

    private static (RankUpScreen, Button) BuildRankUp(RectTransform popups, ReputationManager manager)
    {
        var (screen, panel) = PopupParts.Make<RankUpScreen>(popups, "RankUpScreen", new Vector2(800, 820));
        screen.panel = null; // its own pop: 0 → 1.1 → 1
        screen.card = panel;
        PopupParts.Title(panel, "RankUpTitle", "Your diner is rising!", 40, 60);
        var glow = Ui.Image(panel, "RankUpGlow", Color.White, Sprite.Load("sparkles"));
        glow.PreserveAspect = true;
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(380, 380));
        screen.glow = glow.GameObject;
        var star = Ui.Image(panel, "RankUpStar", Color.White, Sprite.Load("star"));
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        // Shares its centre with the glow: 190 + 280 / 2 = 330 and 140 + 380 / 2 = 330. If one is
        // moved or resized, the other needs the matching change.
        star.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(280, 280));
        screen.rankLabel = Ui.Text(star.RectTransform, "RankUpRank", "0.1", 84, Palette.Chocolate, FontAsset.SemiBold);
        screen.rankLabel.Alignment = TextAlignment.Center;
        // The top inset of 40 sets the number 20 below the star's centre. As a child of the star,
        // it moves with it.
        screen.rankLabel.RectTransform.Stretch(0, 40, 0, 0);
        PopupParts.Body(panel, "RankUpBody", "Word gets around town: more stars for your diner.", 510, 100, 36);
        var close = PopupParts.BottomButton(panel, "RankUpClose", "Hooray!", Palette.Teal);
        close.OnClick.AddListener(screen.Close);
        screen.Listen(manager);
        return (screen, close);
    }
}
