/*
 * Checks the level manager through a started game: collecting XP, levelling up on request,
 * rewards, the displays and the saved state. AddXP only makes a level-up available; TryLevelUp
 * performs one level per call, grants that level's rewards and takes its XP. CurrentLevel counts
 * from 0, while the labels show it plus one. Levels past the end of the table use a formula and
 * default rewards.
 */
using Engine.Core;
using Engine.UI;
using LevelSystem;

namespace Game.Tests.Progression;

public class LevelManagerTests
{
    /// <summary>The badge and the level screen, as the top bar and the level pop-up wire them.</summary>
    private static (LevelOpenDisplay badge, Text badgeLabel, LevelScreen screen, Text now, Text next, Text xp, Button up) Views(Scene _)
    {
        var badgeGo = new GameObject("Badge", new RectTransform());
        var badge = badgeGo.AddComponent<LevelOpenDisplay>();
        badge.levelLabel = new GameObject("BadgeLevel", new RectTransform(), badgeGo.Transform).AddComponent<Text>();
        badge.tapPrompt = new GameObject("Prompt", new RectTransform(), badgeGo.Transform);
        var screenGo = new GameObject("LevelScreen", new RectTransform());
        var screen = screenGo.AddComponent<LevelScreen>();
        screen.levelLabel = new GameObject("Now", new RectTransform(), screenGo.Transform).AddComponent<Text>();
        screen.nextLevelLabel = new GameObject("Next", new RectTransform(), screenGo.Transform).AddComponent<Text>();
        screen.xpProgressLabel = new GameObject("XP", new RectTransform(), screenGo.Transform).AddComponent<Text>();
        screen.levelUpButton = new GameObject("Up", new RectTransform(), screenGo.Transform).AddComponent<Button>();
        return (badge, badge.levelLabel, screen, screen.levelLabel, screen.nextLevelLabel, screen.xpProgressLabel, screen.levelUpButton);
    }

    [Fact]
    public void A_fresh_game_shows_level_1_then_2_and_no_XP_and_levels_up_only_on_a_press()
    {
        (LevelOpenDisplay badge, Text badgeLabel, LevelScreen screen, Text now, Text next, Text xp, Button up)? built = null;
        // The views are built while the game starts, so they exist before the first step, and the
        // callback hands them out through the captured variable.
        var game = ProgressionGame.Start(extra: s => built = Views(s));
        game.Host.Step();
        var v = built!.Value;
        Assert.Equal(("1", "1", "2", "0/20"), (v.badgeLabel.Value, v.now.Value, v.next.Value, v.xp.Value));
        Assert.False(v.up.Interactable);
        Assert.False(v.badge.tapPrompt!.ActiveSelf);

        // Exactly the required 20, which shows that reaching the amount is enough. The level
        // itself must stay at 0 until TryLevelUp is called.
        game.Levels.AddXP(20);
        Assert.True(game.Levels.LevelUpAvailable);
        Assert.Equal(0, game.Levels.CurrentLevel);
        Assert.True(v.up.Interactable);
        Assert.True(v.badge.tapPrompt.ActiveSelf);

        int completions = 0;
        game.Levels.OnLevelCompleted += _ => completions++;
        Assert.True(game.Levels.TryLevelUp());
        // The views show the new level at once; the refresh is not another level-up.
        Assert.Equal(("2", "2", "3", "0/30"), (v.badgeLabel.Value, v.now.Value, v.next.Value, v.xp.Value));
        Assert.Equal(1, completions);
        Assert.Equal(0, game.Levels.CurrentXP);
        Assert.Equal(10, game.Wallet.GetAmount(Resource.Gold));
        game.Levels.Refresh();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Surplus_XP_levels_up_one_level_per_press_and_a_level_XP_reward_counts_towards_the_next()
    {
        var game = ProgressionGame.Start();
        // The first level takes 20 of the 60 and leaves 40, which already covers the 30 of the
        // next. That level still has to wait for its own call.
        game.Levels.AddXP(60);
        Assert.True(game.Levels.TryLevelUp());
        Assert.Equal((1, 40.0), (game.Levels.CurrentLevel, game.Levels.CurrentXP));
        Assert.True(game.Levels.LevelUpAvailable);
        // Level 1 grants 5 XP before its 30 are taken: 40 + 5 − 30.
        Assert.True(game.Levels.TryLevelUp());
        Assert.Equal((2, 15.0), (game.Levels.CurrentLevel, game.Levels.CurrentXP));
        // Level 2 asks for 40 and only 15 are left, so the call returns false and changes nothing.
        Assert.False(game.Levels.TryLevelUp());
        Assert.Equal(2, game.Levels.CurrentLevel);
        Assert.Equal(2, game.Wallet.GetAmount(Resource.Gems));
    }

    [Fact]
    public void Beyond_the_table_the_formula_and_the_default_rewards_apply()
    {
        var game = ProgressionGame.Start();
        // Level 2 still comes from the table; level 3 is the first to use the formula, 100 + 10 *
        // level = 130.
        Assert.Equal(40, game.Levels.RequiredXPFor(2));
        Assert.Equal(100 + 10 * 3, game.Levels.RequiredXPFor(3));
        Assert.Equal("SoftCurrency_Unassigned_7", Assert.Single(game.Levels.GetRewardsForLevel(3)).ToString());
        // The second term is 25 and not 30, because level 1 grants 5 XP towards its own cost. The
        // sum therefore pays for four levels and ends at exactly 0.
        game.Levels.AddXP(20 + 25 + 40 + 130);
        for (int i = 0; i < 4; i++) Assert.True(game.Levels.TryLevelUp());
        Assert.Equal((4, 0.0), (game.Levels.CurrentLevel, game.Levels.CurrentXP));
        Assert.Equal(10 + 30 + 7, game.Wallet.GetAmount(Resource.Gold));
    }

    [Fact]
    public void The_level_table_grants_its_box_and_the_level_state_survives_a_restart()
    {
        var game = ProgressionGame.Start();
        // The first two terms pay for two levels, again counting the 5 XP reward, and the last 12
        // remain to be found after the restart.
        game.Levels.AddXP(20 + 25 + 12);
        game.Levels.TryLevelUp();
        game.Levels.TryLevelUp();
        Assert.Equal(["Two"], game.Loot.PendingBoxes);
        var again = game.Restart();
        Assert.Equal((2, 12.0), (again.Levels.CurrentLevel, again.Levels.CurrentXP));
        Assert.Equal(["Two"], again.Loot.PendingBoxes);
    }

    [Fact]
    public void The_shipped_level_table_reads_and_names_only_known_boxes()
    {
        Zarn.Data.DataAccessor.Initialize();
        var table = Zarn.Data.DataAccessor.GetData<Data.LevelDataAsset>("").data;
        var boxes = Resources.Load<Loot.StaffBoxesData>(Loot.StaffBoxesData.ResourcePath)!.boxes.Select(b => b.ID).ToList();
        foreach (var level in table)
        {
            // Building the reward is the check: the test fails if the constructor throws on a
            // string from the table.
            foreach (var r in level.rewardStringArray) _ = new Rewards.Reward(r);
            // An empty ID means that the level grants no box; any other must match a box in the
            // loaded data.
            Assert.True(level.staffBoxID.Length == 0 || boxes.Contains(level.staffBoxID), level.staffBoxID);
        }
        // Without a level that names a box, the check in the loop would pass without testing
        // anything.
        Assert.Contains(table, l => l.staffBoxID.Length > 0);
    }
}
