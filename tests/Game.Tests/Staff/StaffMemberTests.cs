/*
 * Tests the level rules of a single staff member and the completeness of the shipped roster. The
 * rules are checked on bare StaffMemberData objects without a scene, while the roster is read from
 * a started ProgressionGame. Level 0 means locked; from level 1 on, a level-up costs twice the
 * current level in points.
 */
using Game.Tests.Progression;
using Staff;

namespace Game.Tests.Staff;

public class StaffMemberTests
{
    private static StaffMemberData Member(float baseAmount = 0.1f, float scaling = 0.05f) =>
        new() { ID = "M", baseBoostAmount = baseAmount, boostAmountScaling = scaling, baseBoostTime = 30, boostTimeScaling = 5 };

    [Fact]
    public void A_first_card_unlocks_at_level_1_keeping_the_point_and_two_buy_the_next_level()
    {
        var m = Member();
        m.AddLevelPoints(1);
        // The unlocking point is not spent: it counts as the first of the 2 that level 1 requires.
        Assert.Equal((1, 1, 2), (m.Level, m.LevelPoints, m.RequiredPoints));
        Assert.False(m.LevelUpAvailable);
        m.AddLevelPoints(1);
        Assert.True(m.LevelUpAvailable);
        m.LevelUp();
        Assert.Equal((2, 0), (m.Level, m.LevelPoints));
        // No points are left, so a further LevelUp changes nothing.
        m.LevelUp();
        Assert.Equal(2, m.Level);
    }

    /// <summary>
    /// Level 9 needs 2 * 9 = 18 points. At level 10 even 40 are refused, because that is the cap.
    /// Level 0 would need 2 * 0 = 0, so a locked member has to be excluded explicitly.
    /// </summary>
    [Theory]
    [InlineData(9, 18, true)]
    [InlineData(9, 17, false)]
    [InlineData(10, 40, false)]
    [InlineData(0, 5, false)]
    public void Level_up_needs_twice_the_level_in_points_below_the_cap(int level, int points, bool available)
    {
        var m = Member();
        m.SetLevel(level);
        m.SetLevelPoints(points);
        Assert.Equal(available, m.LevelUpAvailable);
    }

    [Fact]
    public void Strength_and_time_grow_per_level_from_level_1()
    {
        var m = Member();
        m.SetLevel(3);
        // Growth starts after level 1, so level 3 adds two steps: 0.1 + 2 * 0.05 = 0.2 and 30 + 2
        // * 5 = 40.
        Assert.Equal(0.2f, m.BoostAmount, 5);
        Assert.Equal(40f, m.BoostTime, 5);
    }

    [Fact]
    public void The_shipped_roster_has_twelve_complete_members_and_the_tutorial_one()
    {
        var game = ProgressionGame.Start();
        var roster = game.Staff.StaffRoster;
        Assert.True(roster.Length >= 12);
        Assert.Contains(roster, m => m.ID == "BuckChance");
        Assert.Equal(roster.Length, roster.Select(m => m.ID).Distinct().Count());
        foreach (var m in roster)
        {
            Assert.False(string.IsNullOrWhiteSpace(m.StaffName + m.StaffDescription + m.ConciseBoostDescriotion), m.ID);
            Assert.Contains("{1}", m.BoostDescription);
            // Only members that are activated use {0} in their text; a passive one must leave it
            // out.
            Assert.Equal(!m.IsPassive, m.BoostDescription.Contains("{0}"));
            Assert.NotNull(m.StaffPortrait);
            Assert.NotNull(m.BoostIcon);
            // A sprite can be present and still be of kind Missing, so the null checks alone are
            // not enough.
            Assert.NotEqual(Engine.Rendering.SpriteKind.Missing, m.StaffPortrait!.Kind);
            Assert.NotEqual(Engine.Rendering.SpriteKind.Missing, m.BoostIcon!.Kind);
            Assert.Contains(m.boostValueId, StaffReceiversTests.ValueIds);
            if (!m.IsPassive) Assert.True(m.baseBoostTime > 0 && m.BoostCooldown > 0, m.ID);
        }
        Assert.Contains(roster, m => m.IsPassive);
        Assert.Contains(roster, m => !m.IsPassive);
    }
}
