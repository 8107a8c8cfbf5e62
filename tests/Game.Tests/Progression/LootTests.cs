/*
 * Tests staff boxes from grant to closed screen, on the scene ProgressionGame builds. A granted
 * box waits in PendingBoxes until OpenNextPendingBox takes it, while StartLootOpening shows one
 * directly by its ID; after a Host.Step the deal can be read from game.Box. Time moves through the
 * host, so the box animation and the card turns need StepSeconds before the buttons are checked.
 */
using Loot;

namespace Game.Tests.Progression;

public class LootTests
{
    [Fact]
    public void A_box_of_ten_cards_over_two_screens_deals_six_different_members_and_all_its_points_at_once()
    {
        var game = ProgressionGame.Start();
        game.Loot.GrantBox("Two");
        Assert.True(game.Loot.OpenNextPendingBox());
        game.Host.Step();

        // Box Two fills two screens of three card displays, hence 2 * 3 = 6 members, and its ten
        // cards split into 5 per screen. No card is turned here, so the points counted below come
        // from the deal itself.
        var dealt = game.Box.Screens.SelectMany(s => s).ToList();
        Assert.Equal(6, dealt.Select(d => d.Member.ID).Distinct().Count());
        Assert.Equal(10, dealt.Sum(d => d.Amount));
        Assert.All(game.Box.Screens, s => Assert.Equal(5, s.Sum(d => d.Amount)));
        // Cards only unlock and add points (levelling up is the player's tap), so the points held are the points dealt.
        Assert.Equal(10, game.Staff.StaffRoster.Sum(m => m.LevelPoints));
        Assert.All(dealt, d => Assert.True(d.WasLocked));
        Assert.Empty(game.Loot.PendingBoxes);
    }

    [Fact]
    public void The_buttons_follow_the_screens_and_wait_until_every_card_is_turned()
    {
        var game = ProgressionGame.Start();
        game.Loot.StartLootOpening("Two");
        game.Host.Step();
        var ui = game.Box;
        Assert.False(ui.buttonHolder!.ActiveSelf);
        ui.boxObject!.Open();
        ui.boxObject.Open();
        game.Host.StepSeconds(StaffBox.OpenTime + 0.1);
        Assert.True(ui.buttonHolder.ActiveSelf);
        Assert.True(ui.continueButton!.GameObject.ActiveSelf);
        Assert.False(ui.closeButton!.GameObject.ActiveSelf);
        Assert.False(ui.continueButton.Interactable);

        // Continue shows but stays disabled until the first screen's cards are turned. Invoking it
        // brings up the second and last screen, where Close takes its place under the same rule.
        TurnAll(game);
        Assert.True(ui.continueButton.Interactable);
        ui.continueButton.OnClick.Invoke();
        Assert.False(ui.continueButton.GameObject.ActiveSelf);
        Assert.True(ui.closeButton.GameObject.ActiveSelf);
        Assert.False(ui.closeButton.Interactable);
        TurnAll(game);
        Assert.True(ui.closeButton.Interactable);

        // Opened again, the box's open action runs once, not once per opening.
        game.Loot.CompleteLootOpening();
        // Box One has a single screen, so Close shows without a Continue before it.
        game.Loot.StartLootOpening("One");
        game.Host.Step();
        int shows = 0;
        ui.boxObject.OnBoxOpen += () => shows++;
        ui.boxObject.Open();
        game.Host.StepSeconds(StaffBox.OpenTime + 0.1);
        Assert.Equal(1, shows);
        Assert.False(ui.continueButton.GameObject.ActiveSelf);
        Assert.True(ui.closeButton.GameObject.ActiveSelf);
    }

    private static void TurnAll(ProgressionGame game)
    {
        foreach (var c in game.Box.cardDisplays) c.Reveal();
        // A card turns in two halves, so the step must outlast 2 * Card.HalfTurn before the
        // buttons are read.
        game.Host.StepSeconds(2 * Card.HalfTurn + 0.3);
    }

    [Fact]
    public void An_owed_box_survives_a_quit_before_opening_and_leaves_the_list_when_opened()
    {
        var game = ProgressionGame.Start();
        game.Loot.GrantBox("One");
        game.Loot.GrantBox("Two");
        // Written at once: no save-all runs before this restart reads the store.
        var again = ProgressionGame.Start(game.Store);
        Assert.Equal(["One", "Two"], again.Loot.PendingBoxes);
        again.Loot.OpenNextPendingBox();
        // Opening took the older box, One, whose five cards are the 5 level points found in the
        // third run.
        var third = again.Restart();
        Assert.Equal(["Two"], third.Loot.PendingBoxes);
        Assert.Equal(5, third.Staff.StaffRoster.Sum(m => m.LevelPoints));
    }

    [Fact]
    public void An_unknown_box_is_refused_naming_it()
    {
        var game = ProgressionGame.Start();
        Assert.Contains("Nope", Assert.Throws<ArgumentException>(() => game.Loot.GrantBox("Nope")).Message);
    }

    [Fact]
    public void A_first_card_unlocks_at_level_1_and_shows_its_progress_and_a_full_card_says_so()
    {
        var game = ProgressionGame.Start();
        var m = game.Member("BuckChance");
        var card = game.Box.cardDisplays[0];
        card.levelProgressLabel = new Engine.Core.GameObject("P", new Engine.UI.RectTransform()).AddComponent<Engine.UI.Text>();
        card.cardsAddedLabel = new Engine.Core.GameObject("C", new Engine.UI.RectTransform()).AddComponent<Engine.UI.Text>();
        m.AddLevelPoints(1);
        // Setup prints the member as it stands, so the points go in first. One point of the 2
        // needed at level 1 reads 1/2, and a single card leaves the added label empty; two more
        // make 3, enough for the level-up text.
        card.Setup(m, 1, true);
        Assert.Equal((1, 1, "1/2", ""), (m.Level, m.LevelPoints, card.levelProgressLabel.Value, card.cardsAddedLabel.Value));
        m.AddLevelPoints(2);
        card.Setup(m, 2, false);
        Assert.Equal((Card.LevelUpAvailableText, "x2"), (card.levelProgressLabel.Value, card.cardsAddedLabel.Value));
    }
}
