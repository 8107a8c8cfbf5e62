using Engine.Preferences;
using Game.Tests.Progression;
using LevelSystem;
using Staff;
using Zarn.Save;
using Zarn.Serialization;

namespace Game.Tests.Staff;

/// <summary>A damaged player level in the save costs the level only: the staff's saved seats stay as they were.</summary>
public class StaffSaveTests
{
    // Seats in all three slots, the last opening at level 3: a level read lower closes it.
    private static MemoryPreferenceStore SeatedAtLevel3()
    {
        var store = new MemoryPreferenceStore();
        var game = ProgressionGame.Start(store);
        game.Levels.AddXP(100);
        game.Levels.TryLevelUp();
        game.Levels.TryLevelUp();
        Assert.True(game.Staff.StaffSlots[0].AssignStaffMember(game.Unlocked("BuckChance")));
        Assert.True(game.Staff.StaffSlots[2].AssignStaffMember(game.Unlocked("SecondHelping", 2)));
        SaveManager.SaveAll();
        return store;
    }

    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("[1,2")]
    [InlineData("1e400")]
    [InlineData("-1")]
    [InlineData("-2147483648")]
    [InlineData("2147483647")] // one more level than this overflowed the slots' opening check
    [InlineData("0")]
    public void A_bad_level_leaves_the_staff_data_as_it_was_and_reads_within_range(string level)
    {
        var store = SeatedAtLevel3();
        string staff = store.GetString(StaffManager.StaffDataSaveKey);
        store.SetString(LevelManager.LevelSaveKey, level);

        var game = ProgressionGame.Start(store);
        Assert.InRange(game.Levels.CurrentLevel, 0, LevelManager.MaxLevel);
        SaveManager.SaveAll();
        Assert.Equal(staff, store.GetString(StaffManager.StaffDataSaveKey));
    }

    [Fact]
    public void A_member_held_for_a_closed_slot_takes_it_when_the_player_reaches_its_level_again()
    {
        var store = SeatedAtLevel3();
        store.SetString(LevelManager.LevelSaveKey, "x");
        var game = ProgressionGame.Start(store);
        var slot = game.Staff.StaffSlots[2];
        Assert.Null(slot.CurrentlyAssignedMember);

        game.Levels.AddXP(100);
        game.Levels.TryLevelUp();
        game.Levels.TryLevelUp();
        Assert.Equal("SecondHelping", slot.CurrentlyAssignedMember?.ID);
        Assert.Equal("BuckChance", game.Staff.StaffSlots[0].CurrentlyAssignedMember?.ID);
    }

    // The members' text is kept between saves: after every kind of change the stored text must still be the
    // serializer's own text of the whole value (a field added to the record fails here until the encoder knows it).
    [Fact]
    public void The_stored_staff_is_the_serializers_text_after_each_kind_of_change()
    {
        var store = new MemoryPreferenceStore();
        var game = ProgressionGame.Start(store);
        game.Levels.AddXP(100);
        game.Levels.TryLevelUp();
        var buck = game.Unlocked("BuckChance");
        var steps = new (string what, Action change)[]
        {
            ("nothing", () => { }),
            ("seated", () => game.Staff.StaffSlots[0].AssignStaffMember(buck)),
            ("points", () => buck.AddLevelPoints(1)),
            ("level", () => { buck.AddLevelPoints(2); buck.LevelUp(); }),
            ("unlocked", () => game.Member("SecondHelping").AddLevelPoints(1)),
            ("boost running", () => { game.Staff.StaffSlots[0].SetBoostWithTime(30); game.Host.Step(); }),
            ("unseated", () => game.Staff.StaffSlots[0].AssignStaffMember(null)),
            ("nothing again", () => { }),
        };
        foreach (var (what, change) in steps)
        {
            change();
            SaveManager.SaveAll();
            Assert.True(Serializer.Serialize(game.Staff.BuildSaveData()) == store.GetString(StaffManager.StaffDataSaveKey), what);
        }
    }
}
