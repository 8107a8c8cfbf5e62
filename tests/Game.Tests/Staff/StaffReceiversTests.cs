/*
 * Tests that staff abilities reach the game values they name and that the board acts on those
 * values. The first class runs each roster member through a slot and compares the modifier stack
 * before, during and after. The second leaves staff out: it sets modifiers by hand under a source
 * name and watches energy, spawned items and recharge time on a BoardFixture.
 */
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
            // Assigning a passive member is enough to start its effect; others must be activated
            // as well, and each kind is ended in its own way below.
            if (!m.IsPassive) slot.ActivateStaffBoost();
            Assert.Equal(before + m.BoostAmount, stack.Apply(1.0), 6);
            // A level-up while it runs does not change what its end takes away.
            m.SetLevelPoints(4);
            // Level 2 needs 4 points, so this reaches level 3 and raises BoostAmount. Subtracting
            // the new amount at the end would leave the value below where it started, which the
            // check to 12 decimals would catch.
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

public class BoardReceiverTests
{
    private static (Game.Tests.Board.BoardFixture f, Boosts.GameModifiers m) Board()
    {
        Boosts.GameModifiers? made = null;
        var f = Game.Tests.Board.BoardFixture.Empty(scene =>
        {
            made = new Engine.Core.GameObject("Modifiers").AddComponent<Boosts.GameModifiers>();
            scene.Services.Register(made);
            var energy = scene.Services.Register(new Engine.Core.GameObject("Energy").AddComponent<Energy.EnergyManager>());
            energy.startEnergy = 50;
        });
        // The scene callback has run by the time Empty returns, so made is set here.
        return (f, made!);
    }

    [Fact]
    public void A_sure_free_tap_keeps_the_energy_and_a_sure_bonus_places_a_second_item()
    {
        var (f, m) = Board();
        var grill = f.Put(3, 4, MergeItemType.Grill, 0);
        // Adding 1 makes a chance certain, so the outcome does not depend on a random draw. The
        // source name is the key under which the entry is later removed.
        m.Get("FreeTapChance").Set("Staff.FreeRefill", add: 1);
        m.Get("GeneratorBonusItemChance").Set("Staff.RushHour", add: 1);
        int energy = Energy.EnergyManager.Instance!.CurrentEnergy;
        f.Use(grill);
        Assert.Equal(energy, Energy.EnergyManager.Instance.CurrentEnergy);
        Assert.Equal(2, f.Generation.SpawnedCount);
        // The bonus item is free of charge too: two items spawned, one charge used.
        Assert.Equal(grill.MaxCharges - 1, grill.CurrentCharge);

        m.Get("FreeTapChance").Remove("Staff.FreeRefill");
        m.Get("GeneratorBonusItemChance").Remove("Staff.RushHour");
        f.Generation.ProcessTap(grill);
        // With both entries gone, a tap costs 1 energy again and spawns one item, 2 + 1 = 3.
        Assert.Equal(energy - 1, Energy.EnergyManager.Instance.CurrentEnergy);
        Assert.Equal(3, f.Generation.SpawnedCount);
    }

    [Fact]
    public void A_recharge_speed_of_two_halves_a_generator_s_countdown()
    {
        var (f, m) = Board();
        // Speed 1 plus 1 gives 2. It is set before the recharge starts, so the countdown begins at
        // half the duration.
        m.Get("GeneratorRechargeSpeed").Set("Staff.QuickOven", add: 1);
        var grill = f.Put(3, 4, MergeItemType.Grill, 0);
        // Set up so that a single use brings the grill to its recharge countdown.
        grill.SetData(grill.GetMyMergeData()!, MergeItemType.Grill, 0, 1);
        f.Use(grill);
        Assert.Equal(grill.RechargeDuration / 2, grill.RemainingRechargeTime, 1);
    }
}
