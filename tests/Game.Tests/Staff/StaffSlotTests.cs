/*
 * Checks the staff slots without any screen: who may be seated, when a slot is locked or closed,
 * and how boosts, cooldowns and seats come through a restart. Each test starts a ProgressionGame,
 * takes a slot from game.Staff.StaffSlots and drives it through AssignStaffMember and
 * ActivateStaffBoost. Time moves only through game.Host, so the timing tests fix the frame step at
 * 0.25 s to know how much has been played.
 */
using Game.Tests.Progression;
using Staff;

namespace Game.Tests.Staff;

public class StaffSlotTests
{
    [Fact]
    public void Swapping_a_passive_member_ends_the_old_one_before_the_new_one_starts()
    {
        var game = ProgressionGame.Start();
        var a = game.Unlocked("BuckChance");
        var b = game.Unlocked("SecondHelping", 3);
        // Both members write to one log, so the order of events across them is checked and not
        // just their number. The end event passes the negated amount, hence "A-0.1" after "A+0.1".
        var log = new List<string>();
        a.OnBoostStart += x => log.Add("A+" + x);
        a.OnBoostEnd += x => log.Add("A" + x);
        b.OnBoostStart += x => log.Add("B+" + x);
        var slot = game.Staff.StaffSlots[0];
        Assert.True(slot.AssignStaffMember(a));
        Assert.True(slot.AssignStaffMember(b));
        Assert.Equal(["A+0.1", "A-0.1", "B+0.07"], log);
        Assert.True(slot.BoostActive);
        // A passive boost counts as active but does not lock the slot; otherwise the swap above
        // would have been refused.
        Assert.False(slot.Locked);
    }

    [Fact]
    public void An_active_ability_runs_then_cools_down_and_its_slot_is_locked_meanwhile()
    {
        var game = ProgressionGame.Start(step: 0.25f);
        var m = game.Unlocked("FreeRefill");
        var slot = game.Staff.StaffSlots[0];
        slot.AssignStaffMember(m);
        slot.ActivateStaffBoost();
        Assert.True(slot.BoostActive && slot.Locked);
        // While the boost runs, a replacement and a removal (null) are both refused with false,
        // and the seated member stays.
        Assert.False(slot.AssignStaffMember(game.Unlocked("QuickOven")));
        Assert.False(slot.AssignStaffMember(null));
        Assert.Same(m, slot.CurrentlyAssignedMember);

        // The extra half second carries play past the end of the boost, so the cooldown has
        // already started when it is checked.
        game.Host.StepSeconds(m.BoostTime + 0.5);
        Assert.False(slot.BoostActive);
        Assert.True(slot.CooldownActive && slot.Locked);
        // Activating during the cooldown must do nothing: the boost does not start again.
        slot.ActivateStaffBoost();
        Assert.False(slot.BoostActive);
        game.Host.StepSeconds(m.BoostCooldown);
        Assert.False(slot.Locked);
        Assert.True(slot.AssignStaffMember(null));
    }

    [Fact]
    public void A_closed_slot_takes_no_member_until_the_player_reaches_its_level()
    {
        var game = ProgressionGame.Start();
        var slot = game.Staff.StaffSlots[2];
        Assert.False(slot.IsOpen);
        Assert.False(slot.AssignStaffMember(game.Unlocked("BuckChance")));
        // 100 XP pays for both level-ups. The slot opens from the player's level alone, without a
        // call on the slot itself.
        game.Levels.AddXP(100);
        game.Levels.TryLevelUp();
        game.Levels.TryLevelUp();
        Assert.True(slot.IsOpen);
        Assert.True(slot.AssignStaffMember(game.Member("BuckChance")));
    }

    [Fact]
    public void A_boost_saved_with_42_5_seconds_left_runs_them_after_a_restart_then_its_cooldown()
    {
        var game = ProgressionGame.Start(step: 0.25f);
        var m = game.Unlocked("ShiftLead");
        m.boostCooldown = 60;
        var slot = game.Staff.StaffSlots[1];
        slot.AssignStaffMember(m);
        slot.ActivateStaffBoost();
        // Plays all but the last 42.5 s of the boost, so the restart happens in the middle of it.
        game.Host.StepSeconds(m.BoostTime - 42.5);
        Assert.Equal(42.5, slot.BoostTimeLeft, 3);

        var again = game.Restart(step: 0.25f);
        var restored = again.Staff.StaffSlots[1];
        // The restarted game has its own member object, so the cooldown is set again before the
        // boost ends and the cooldown begins.
        again.Member("ShiftLead").boostCooldown = 60;
        Assert.Equal("ShiftLead", restored.CurrentlyAssignedMember?.ID);
        // The new run has played one frame of 0.25 s.
        Assert.Equal(42.25, restored.BoostTimeLeft, 3);
        Assert.True(again.Modifiers.Get("GeneratorBonusItemChance").Has("Staff.ShiftLead"));
        // 42.25 - 42.0 leaves 0.25 s, so the boost is still on. The next second uses that up and
        // spends about 0.75 s of the 60 s cooldown, which is why 59 to 60 is accepted.
        again.Host.StepSeconds(42.0);
        Assert.True(restored.BoostActive);
        again.Host.StepSeconds(1.0);
        Assert.False(restored.BoostActive);
        Assert.False(again.Modifiers.Get("GeneratorBonusItemChance").Has("Staff.ShiftLead"));
        Assert.InRange(restored.CooldownTimeLeft, 59, 60);
    }

    [Fact]
    public void Levels_points_and_seats_survive_a_restart_and_unknown_saved_members_are_skipped()
    {
        var game = ProgressionGame.Start();
        var m = game.Unlocked("BuckChance", 4);
        m.SetLevelPoints(3);
        game.Staff.StaffSlots[0].AssignStaffMember(m);
        var again = game.Restart();
        var r = again.Member("BuckChance");
        Assert.Equal((4, 3), (r.Level, r.LevelPoints));
        Assert.Same(r, again.Staff.StaffSlots[0].CurrentlyAssignedMember);
        Assert.True(again.Store.HasKey(StaffManager.StaffDataSaveKey));

        // Renaming the saved ID makes an entry that matches no member. Loading must pass over it:
        // BuckChance is back at level 0 and no slot has anyone seated.
        var text = again.Store.GetString(StaffManager.StaffDataSaveKey, "").Replace("\"BuckChance\"", "\"Gone\"");
        again.Store.SetString(StaffManager.StaffDataSaveKey, text);
        var third = ProgressionGame.Start(again.Store);
        Assert.Equal(0, third.Member("BuckChance").Level);
        Assert.All(third.Staff.StaffSlots, s => Assert.Null(s.CurrentlyAssignedMember));
    }
}
