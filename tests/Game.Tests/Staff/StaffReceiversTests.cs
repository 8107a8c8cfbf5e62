using Game.Tests.Progression;

namespace Game.Tests.Staff;

public class StaffReceiversTests
{
    /// <summary>The game values the abilities change; each has a reader in the board, orders or energy.</summary>
    public static readonly string[] ValueIds =
        ["OrderGold", "GeneratorBonusItemChance", "FreeTapChance", "GeneratorRechargeSpeed", "EnergyRechargeSpeed", "MergeGemChance"];

    [Fact]
    public void Every_member_s_start_changes_its_game_value_and_its_end_restores_it_exactly()
    {
        var game = ProgressionGame.Start();
        foreach (var m in game.Staff.StaffRoster)
        {
            m.SetLevel(2);
            var stack = game.Modifiers.Get(m.boostValueId);
            var slot = game.Staff.StaffSlots[0];
            double before = stack.Apply(1.0);
            slot.AssignStaffMember(m);
            if (!m.IsPassive) slot.ActivateStaffBoost();
            Assert.Equal(before + m.BoostAmount, stack.Apply(1.0), 6);
            // A level-up while it runs does not change what its end takes away.
            m.SetLevelPoints(4);
            m.LevelUp();
            if (m.IsPassive) slot.AssignStaffMember(null);
            else slot.CancelStaffBoost();
            Assert.Equal(before, stack.Apply(1.0), 12);
            // Out of the way of the next member: a finished cooldown frees the slot.
            slot.CooldownTimer!.SetRemainingTime(0);
            slot.AssignStaffMember(null);
        }
    }
}
