/*
 * Checks the daily tasks, their bonus and the achievement ladders, from drawing and progress to
 * claims, saving and the change of day. Start builds an economy game on a hand-moved clock with
 * seeded random numbers and returns the manager, which tests then drive through progress reports
 * and claims. Balances and statistics are read from static instances, so they belong to the game
 * running at that moment. Restarts are imitated by calling Start again with the store that the
 * earlier game saved into. The last class checks the same day change with a real merge on a board.
 */
using Achievements;
using Engine.Core;
using Engine.Preferences;
using Engine.UI;
using Game.Tests.Economy;
using Save;
using Zarn.Save;
using Zarn.Serialization;

namespace Game.Tests.Achievements;

public class AchievementManagerTests
{
    /// <summary>
    /// Nine in the morning leaves room in the day: eight hours later is still the same date, while
    /// one day later is a new one.
    /// </summary>
    private static readonly DateTime Morning = new(2030, 5, 10, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The store carries saved state from one start to the next, and the date decides whether saved
    /// tasks are restored or drawn anew. The fixed seed makes a draw repeatable.
    /// </summary>
    private static (EconomyGame game, AchievementManager tasks, ManualClock clock) Start(IPreferenceStore? store = null, DateTime? at = null, int seed = 1)
    {
        var clock = new ManualClock(at ?? Morning);
        // Filled in by the scene callback, which has to run before EconomyGame.Start returns; the
        // null-forgiving return below relies on that.
        AchievementManager? manager = null;
        var game = EconomyGame.Start(store, clock: clock, before: () => GameRandom.Seed(seed), more: scene =>
        {
            var go = new GameObject("Achievements");
            manager = go.AddComponent<AchievementManager>();
            scene.Services.Register(manager);
            // The ladders and the task pool are assigned while the scene is being built, before
            // the step below, so the manager has content when its first frames run.
            manager.achievements = AchievementContent.Achievements();
            manager.dailyAchivementPool = AchievementContent.TaskPool();
        });
        game.Host.Step();
        return (game, manager!, clock);
    }

    /// <summary>
    /// Looked up at each use, so tests store the balance in a local before a claim and compare with
    /// it afterwards.
    /// </summary>
    private static double Gold => ResourceManager.Instance!.GetAmount(Resource.Gold);
    private static double Gems => ResourceManager.Instance!.GetAmount(Resource.Gems);

    /// <summary>
    /// Adds just what is missing, so the task lands exactly on its target, then claims it. Progress
    /// is reported by task ID but the claim goes by slot, and the slot must not be empty.
    /// </summary>
    private static void Finish(AchievementManager m, int slot)
    {
        var t = m.GetActiveDailies()[slot]!;
        m.AddToDailyAchievement(t.ID, t.RequiredAmount - t.CurrentAmount);
        m.ClaimTask(slot);
    }

    /// <summary>
    /// Five seeds vary the draw, so the rules on distinct tasks and bonus amounts do not rest on
    /// one lucky result.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_first_start_fills_every_slot_with_distinct_tasks_and_a_bonus_of_15_to_25_gold_and_6_to_10_gems(int seed)
    {
        var (_, m, _) = Start(seed: seed);
        var tasks = m.GetActiveDailies();
        Assert.Equal(AchievementContent.TaskSlots, tasks.Length);
        Assert.All(tasks, t => Assert.NotNull(t));
        Assert.Equal(tasks.Length, tasks.Select(t => t!.ID).Distinct().Count());
        Assert.Equal(AchievementRewardType.Gold, m.DailyRewards[0].RewardType);
        // The bonus comes in steps, not as any number in the range: gold in fives and gems in
        // twos.
        Assert.Contains(m.DailyRewards[0].RewardAmount, new double[] { 15, 20, 25 });
        Assert.Equal(AchievementRewardType.Gems, m.DailyRewards[1].RewardType);
        Assert.Contains(m.DailyRewards[1].RewardAmount, new double[] { 6, 8, 10 });
        Assert.False(m.BonusClaimReady);
        Assert.All(tasks, t => Assert.False(t!.ClaimReady));
        // Without a board no family can be made and there are no boosts: merging and serving come first.
        Assert.Contains(tasks, t => t!.ID == DailyTaskRules.MergeTotal);
        Assert.Contains(tasks, t => t!.ID == DailyTaskRules.ServeCustomers);
    }

    [Fact]
    public void A_task_needs_scaling_times_difficulty_pays_by_its_type_and_counts_past_its_target()
    {
        var (_, m, _) = Start();
        // Difficulty 3 for both tasks: 30 merges are needed, and the reward is 15 if paid in gold
        // or 6 if paid in gems.
        m.SetDaily(0, DailyTaskRules.MergeTotal, 0, 3, AchievementRewardType.Gold, false);
        m.SetDaily(1, DailyTaskRules.ServeCustomers, 0, 3, AchievementRewardType.Gems, false);
        var merge = m.GetActiveDailies()[0]!;
        Assert.Equal(30, merge.RequiredAmount);
        Assert.Equal(15, merge.Reward.RewardAmount);
        Assert.Equal(6, m.GetActiveDailies()[1]!.Reward.RewardAmount);

        // 29 of 30 leaves the task one short, and a report for an ID without an active task must
        // neither throw nor change anything.
        m.AddToDailyAchievement(DailyTaskRules.MergeTotal, 29);
        m.AddToDailyAchievement("NoSuchTask", 5);
        Assert.False(merge.ClaimReady);
        // 29 + 3 gives 32: progress is not cut off at the target of 30.
        m.AddToDailyAchievement(DailyTaskRules.MergeTotal, 3);
        Assert.Equal(32, merge.CurrentAmount);
        Assert.True(merge.ClaimReady);

        double gold = Gold;
        m.ClaimTask(0);
        Assert.Equal(gold + 15, Gold);
        Assert.True(merge.Claimed);
        // A second claim of the same slot must pay nothing, so the balance stays at one reward
        // above the start.
        m.ClaimTask(0);
        Assert.Equal(gold + 15, Gold);
    }

    [Fact]
    public void Claiming_the_last_task_opens_the_bonus_once_a_day()
    {
        var (_, m, _) = Start();
        Finish(m, 0);
        Finish(m, 1);
        // Two of three tasks claimed is not enough; the claim in the last slot opens the bonus.
        Assert.False(m.BonusClaimReady);
        Finish(m, 2);
        Assert.True(m.BonusClaimReady);

        double gold = Gold, gems = Gems;
        m.ClaimDailyRewards();
        Assert.Equal(gold + m.DailyRewards[0].RewardAmount, Gold);
        Assert.Equal(gems + m.DailyRewards[1].RewardAmount, Gems);
        Assert.False(m.BonusClaimReady);
        // The bonus is spent by the first claim, so repeating the call leaves the gold where it
        // was.
        m.ClaimDailyRewards();
        Assert.Equal(gold + m.DailyRewards[0].RewardAmount, Gold);
    }

    // The claims' text is kept between saves: after every kind of change the stored text must still be the
    // serializer's own text of the whole record (a field added to the record fails here until the encoder knows it).
    [Fact]
    public void The_stored_achievements_are_the_serializers_text_after_each_kind_of_change()
    {
        var (game, m, clock) = Start();
        var serve = m.Achievements.First(a => a.StatToUse == "CustomersServed");
        // The steps build on each other within one game, so their order matters: slot 1 is claimed
        // on its own first, which is why the last large step finishes only slots 0 and 2.
        var steps = new (string what, Action change)[]
        {
            ("nothing", () => { }),
            ("progress", () => m.AddToDailyAchievement(m.GetActiveDailies()[0]!.ID, 1)),
            ("ladder claimed", () => { StatTracking.Instance!.ModifyStat("CustomersServed", 12); m.ClaimAchievementStep(serve); }),
            ("task claimed", () => Finish(m, 1)),
            ("later", () => clock.Advance(TimeSpan.FromMinutes(3))),
            ("every task and the bonus", () => { Finish(m, 0); Finish(m, 2); m.ClaimDailyRewards(); }),
            ("nothing again", () => { }),
        };
        foreach (var (what, change) in steps)
        {
            change();
            game.SaveAll();
            string stored = game.Store.GetString(AchievementManager.AchievementsDataSaveKey);
            var record = Serializer.Deserialize<SaveableAchievementsData>(stored);
            // Reads the stored text into a record and writes it out again: equal text means that
            // no field was lost or written in a different form. The step's name is the failure
            // message.
            Assert.True(Serializer.Serialize(record) == stored, what);
            foreach (var a in m.Achievements)
                Assert.True(a.Thresholds.Select(t => t.Claimed).SequenceEqual(record.AchievementClaimHistory[a.Name]), what + ": " + a.Name);
            // An empty slot counts as zero progress, which keeps both sequences aligned by slot.
            Assert.Equal(m.GetActiveDailies().Select(t => t?.CurrentAmount ?? 0), record.CurrentRepeatables.Select(r => r.Progress));
        }
        Assert.True(m.BonusClaimReady || m.DailyRewardsClaimed);
    }

    [Fact]
    public void A_restart_on_the_same_day_restores_tasks_and_bonus_and_the_next_day_draws_anew_keeping_achievement_claims()
    {
        var (game, m, _) = Start();
        // Puts a known task with difficulty 2 into slot 0, so that the restored values can be
        // checked as exact numbers.
        m.SetDaily(0, DailyTaskRules.MergeTotal, 0, 2, AchievementRewardType.Gems, false);
        m.AddToDailyAchievement(DailyTaskRules.MergeTotal, 7);
        Finish(m, 1);
        StatTracking.Instance!.ModifyStat("CustomersServed", 12);
        var serve = m.Achievements.First(a => a.StatToUse == "CustomersServed");
        m.ClaimAchievementStep(serve);
        Assert.True(serve.Thresholds[0].Claimed);
        // IDs and bonus amounts are copied before the restart, because they are compared with a
        // different manager afterwards.
        string second = m.GetActiveDailies()[1]!.ID, third = m.GetActiveDailies()[2]!.ID;
        var bonus = m.DailyRewards.Select(r => r.RewardAmount).ToArray();
        game.SaveAll();

        // Same date, 17:00: tasks, progress, claims and bonus must come back from the store.
        var (_, again, clock) = Start(game.Store, Morning.AddHours(8));
        var tasks = again.GetActiveDailies();
        Assert.Equal((DailyTaskRules.MergeTotal, 7.0, 2, AchievementRewardType.Gems, false),
            (tasks[0]!.ID, tasks[0]!.CurrentAmount, tasks[0]!.Difficulty, tasks[0]!.Reward.RewardType, tasks[0]!.Claimed));
        // Two gems for each level of difficulty: difficulty 2 gives 4, just as difficulty 3 gives
        // 6 in the test of rewards.
        Assert.Equal(4, tasks[0]!.Reward.RewardAmount);
        Assert.Equal((second, true), (tasks[1]!.ID, tasks[1]!.Claimed));
        Assert.Equal(third, tasks[2]!.ID);
        Assert.Equal(bonus, again.DailyRewards.Select(r => r.RewardAmount).ToArray());
        Assert.True(again.Achievements.First(a => a.StatToUse == "CustomersServed").Thresholds[0].Claimed);
        // Saves the second run, so the third start loads what was itself restored, and the ladder
        // claim has to survive two rounds of saving.
        SaveManager.SaveAll();

        var (_, nextDay, _) = Start(Prefs.Store, Morning.AddDays(1));
        // A new date clears progress and claims of the daily tasks, whereas the ladder claim
        // checked next is permanent.
        Assert.All(nextDay.GetActiveDailies(), t => Assert.False(t!.Claimed || t.CurrentAmount > 0));
        Assert.True(nextDay.Achievements.First(a => a.StatToUse == "CustomersServed").Thresholds[0].Claimed);
        Assert.False(nextDay.BonusClaimReady);
    }

    [Fact]
    public void At_midnight_while_playing_the_tasks_stay_and_the_bonus_is_drawn_anew_and_claimable_at_once_if_all_were_claimed()
    {
        // One minute before midnight: the two minutes added later lead to 00:01 on the next date
        // while the game keeps running.
        var (game, m, clock) = Start(at: new DateTime(2030, 5, 10, 23, 59, 0, DateTimeKind.Utc));
        for (int i = 0; i < 3; i++) Finish(m, i);
        m.ClaimDailyRewards();
        Assert.False(m.BonusClaimReady);
        var ids = m.GetActiveDailies().Select(t => t!.ID).ToArray();

        clock.Advance(TimeSpan.FromMinutes(2));
        // Moving the clock does nothing by itself; the manager needs frames to notice the new
        // date.
        game.Host.StepSeconds(2);
        Assert.Equal(ids, m.GetActiveDailies().Select(t => t!.ID).ToArray());
        // The tasks were kept along with their claims, so the new bonus has nothing left to wait
        // for. A restart on a new day differs: it draws new tasks.
        Assert.True(m.BonusClaimReady);
    }

    [Fact]
    public void A_saved_task_whose_template_is_gone_leaves_its_slot_empty()
    {
        var store = new MemoryPreferenceStore();
        // A hand-written save whose first task has an ID that the pool lacks. PreviousDate is the
        // same day as the start, so the tasks are restored and not drawn anew.
        var data = new SaveableAchievementsData
        {
            CurrentRepeatables = [new RepeatableInfo { RepeatableID = "Retired", Difficulty = 1 }, new RepeatableInfo { RepeatableID = DailyTaskRules.MergeTotal, Difficulty = 1 }],
            DailyRewards = [new AchievementReward(AchievementRewardType.Gold, 3)],
            PreviousDate = new SerializableDateTime(Morning),
        };
        store.SetString(AchievementManager.AchievementsDataSaveKey, Serializer.Serialize(data));
        var (_, m, _) = Start(store, Morning.AddHours(1));
        // The gap stays in slot 0 and MergeTotal keeps slot 1: tasks are not moved up. An empty
        // slot also does not count as claimed.
        Assert.Null(m.GetActiveDailies()[0]);
        Assert.Equal(DailyTaskRules.MergeTotal, m.GetActiveDailies()[1]!.ID);
        Assert.False(m.AllTasksClaimed);
    }

    [Fact]
    public void An_achievement_climbs_its_ladder_one_claim_at_a_time_and_shows_max_at_the_top()
    {
        var (_, m, _) = Start();
        var serve = m.Achievements.First(a => a.StatToUse == "CustomersServed");
        var row = new GameObject("Row").AddComponent<AchievementDisplay>();
        row.nameLabel = Ui.Text(Ui.Object(Canvas.Create("C").RectTransform, "Holder"), "Name", "", 30, Color.White);
        row.progressLabel = Ui.Text(row.nameLabel.Transform, "Progress", "", 30, Color.White);
        // The row is attached by hand, with just the two labels that are checked below.
        serve.Display = row;

        StatTracking.Instance!.ModifyStat("CustomersServed", 9);
        Assert.False(serve.ClaimReady);
        // Lifts the statistic above the top rung at once, so what limits the climb is the claims:
        // each call takes one rung and the next is ready straight away.
        StatTracking.Instance.ModifyStat("CustomersServed", 1000000);
        double gems = Gems;
        foreach (var step in serve.Thresholds)
        {
            Assert.True(serve.ClaimReady);
            m.ClaimAchievementStep(serve);
            Assert.True(step.Claimed);
        }
        Assert.Equal(gems + serve.Thresholds.Sum(s => s.RewardAmount), Gems);
        Assert.False(serve.ClaimReady);
        // Refreshes the row after the last claim; the name then shows the top threshold, shortened
        // to 5k, in place of its {0}.
        m.ForceAchievementUpdate();
        Assert.Equal("MAX", row.progressLabel.Value);
        Assert.Equal("Serve 5k customers", row.nameLabel.Value);
    }

    /// <summary>
    /// Names must be unique because the save files ladder claims under them, and thresholds must
    /// rise strictly because rungs are claimed in order.
    /// </summary>
    [Fact]
    public void Achievement_names_are_unique_and_every_ladder_rises()
    {
        var all = AchievementContent.Achievements();
        Assert.Equal(all.Count, all.Select(a => a.Name).Distinct().Count());
        foreach (var a in all)
        {
            Assert.Contains("{0}", a.Name);
            for (int i = 1; i < a.Thresholds.Length; i++) Assert.True(a.Thresholds[i].RequiredValue > a.Thresholds[i - 1].RequiredValue, a.Name);
        }
        var pool = AchievementContent.TaskPool();
        // Saved tasks are matched to their templates by ID, so a duplicate would make that
        // ambiguous.
        Assert.Equal(pool.Count, pool.Select(t => t.ID).Distinct().Count());
        Assert.All(AchievementContent.TaskFamilies, f => Assert.Contains(pool, t => t.ID == "Merge" + f));
    }

    /// <summary>
    /// Exactly at midnight a full 24 hours remain, not zero. At 12:30:15 the rest is 11:29:45, as
    /// the two add up to 24 hours.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 59, "Tasks Reset in: 00:00:01")]
    [InlineData(0, 0, 0, "Tasks Reset in: 24:00:00")]
    [InlineData(12, 30, 15, "Tasks Reset in: 11:29:45")]
    public void The_reset_text_counts_to_the_next_local_midnight(int h, int min, int s, string expected) =>
        Assert.Equal(expected, DailyAchievementScreen.ResetText(new DateTime(2030, 5, 10, h, min, s)));

    [Fact]
    public void Tasks_are_drawn_only_among_those_the_player_can_finish_while_any_is_left()
    {
        var pool = new List<RepeatableAchievement>
        {
            new() { ID = "MergeSalad" }, new() { ID = "MergeBurger" }, new() { ID = "ActivateBoost" }, new() { ID = "MergeTotal" },
        };
        // Only burgers can be made and boosts are off, which rules out MergeSalad and
        // ActivateBoost and leaves two of the four tasks.
        MergeItemType[] makeable = [MergeItemType.Burger];
        bool Can(string id) => DailyTaskRules.CanComplete(id, makeable, boostsAvailable: false);
        // The random roll is replaced by r % n with r from 0 to 49, which reaches each index of so
        // short a list, so a wrongly allowed task would turn up.
        var drawn = Enumerable.Range(0, 50).Select(r => pool[DailyTaskRules.Draw(pool, Can, n => r % n)].ID).Distinct().Order().ToArray();
        Assert.Equal(["MergeBurger", "MergeTotal"], drawn);
        // With nothing finishable left the slot is still filled.
        Assert.Equal(0, DailyTaskRules.Draw(pool.Take(1).ToList(), Can, _ => 0));
        // The boost task was refused only for lack of boosts: with the same families it passes
        // once they are available.
        Assert.True(DailyTaskRules.CanComplete("ActivateBoost", makeable, boostsAvailable: true));
    }
}

/// <summary>
/// Plays a real merge on an empty board whose clock has passed midnight before the day change is
/// noticed, to show that the finished task is not lost.
/// </summary>
public class MidnightMergeTests
{
    [Fact]
    public void A_task_finished_by_the_merge_that_crosses_midnight_stays_claimable_after_the_day_changes()
    {
        var clock = new ManualClock(new DateTime(2030, 5, 10, 23, 59, 58, DateTimeKind.Utc));
        var f = Board.BoardFixture.Empty(clock: clock);
        // The slot is searched by ID, since the draw decides where the task lands.
        int slot = Array.FindIndex(f.Tasks.GetActiveDailies(), t => t!.ID == DailyTaskRules.MergeTotal);
        var task = f.Tasks.GetActiveDailies()[slot]!;
        // Leaves the task one merge short, so the drop below is what finishes it.
        f.Tasks.AddToDailyAchievement(DailyTaskRules.MergeTotal, task.RequiredAmount - 1);

        // From 23:59:58 to 00:00:01 on the next date, with no frame run yet, so the merge happens
        // in the new day.
        clock.Advance(TimeSpan.FromSeconds(3));
        // Two burgers of the same level in neighbouring cells merge when one is dropped on the
        // other, which reports the missing step.
        f.Drop(f.Put(1, 1, MergeItemType.Burger, 0), f.Put(2, 1, MergeItemType.Burger, 0));
        Assert.True(task.ClaimReady);
        // Gives the manager over a second of frames to handle the new date before the task is
        // checked again.
        f.Host.StepSeconds(1.1);

        // It must be the same object, not an equal one drawn again, or its progress would be gone.
        Assert.Same(task, f.Tasks.GetActiveDailies()[slot]);
        Assert.True(task.ClaimReady);
        f.Tasks.ClaimTask(slot);
        Assert.True(task.Claimed);
    }
}
