/*
 * Checks how `NPCManager` spreads customer figures over `NPCNode` spots, and which figure of a
 * character `CharacterInstance` lets be drawn. The placing tests use `Start`, which puts the
 * capacity into an in-memory store before the scene is built and then steps one frame. They share
 * `AssertOnePerSpot` for the rule of one figure to a spot.
 */
using Engine.Cameras;
using Engine.Core;
using Engine.Preferences;
using NPC;

namespace Game.Tests.Diner;

public class CustomerTests
{
    private static (Engine.Testing.HeadlessHost host, NPCManager manager, List<NPCNode> spots) Start(int spots, int capacity)
    {
        var store = new MemoryPreferenceStore();
        // A capacity of 0 writes no key at all, so that case tests the manager's behaviour without
        // a saved value.
        if (capacity > 0) store.SetString(NPCManager.MaxCustomersKey, capacity.ToString(System.Globalization.CultureInfo.InvariantCulture));
        NPCManager manager = null!;
        var list = new List<NPCNode>();
        var host = DinerFixture.Start(scene =>
        {
            manager = DinerFixture.Customers(scene);
            for (int i = 0; i < spots; i++) list.Add(new GameObject("Spot" + i).AddComponent<NPCNode>());
        }, store);
        host.Step();
        return (host, manager, list);
    }

    /// <summary>
    /// The last count looks at the spots instead of the figures, so it also catches a spot still
    /// marked in use after its figure has gone.
    /// </summary>
    private static void AssertOnePerSpot(NPCManager m, int count)
    {
        Assert.Equal(count, m.ActiveCustomers.Count);
        Assert.Equal(count, m.ActiveCustomers.Select(c => c.TargetNode).Distinct().Count());
        Assert.All(m.ActiveCustomers, c => Assert.True(c.TargetNode!.InUse));
        Assert.Equal(count, m.ActiveNodes.Count(n => n.InUse));
    }

    /// <summary>
    /// The figures are the smaller of spots and capacity: 3 spots with capacity 5 give 3, while
    /// `MaxCustomers` stays 5.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0)]
    [InlineData(3, 5, 3)]
    [InlineData(10, 3, 3)]
    public void The_capacity_places_one_figure_per_distinct_spot_as_far_as_spots_reach(int spots, int capacity, int figures)
    {
        var (_, m, _) = Start(spots, capacity);
        Assert.Equal(capacity, m.MaxCustomers);
        AssertOnePerSpot(m, figures);
    }

    [Fact]
    public void Raising_the_capacity_places_every_figure_anew_and_frees_the_spots_it_left()
    {
        var (host, m, _) = Start(10, 3);
        // Copied, so the old figures can still be checked after the manager has replaced them.
        var before = m.ActiveCustomers.ToList();
        m.IncreaseCustomerCapacity(2);
        host.Step();
        Assert.Equal(5, m.MaxCustomers);
        AssertOnePerSpot(m, 5);
        Assert.All(before, c => Assert.True(c.IsDestroyed));
        Zarn.Save.SaveManager.SaveAll();
        Assert.Equal("5", Prefs.Store.GetString(NPCManager.MaxCustomersKey));
    }

    [Fact]
    public void A_spot_switched_off_and_on_again_registers_again()
    {
        var (host, m, spots) = Start(2, 2);
        spots[0].GameObject.SetActive(false);
        // No step in between: leaving and joining the list must happen at once, whereas placing
        // figures is checked only after a step.
        Assert.DoesNotContain(spots[0], m.ActiveNodes);
        spots[0].GameObject.SetActive(true);
        Assert.Contains(spots[0], m.ActiveNodes);
        m.RefreshCustomers();
        host.Step();
        AssertOnePerSpot(m, 2);
    }

    [Fact]
    public void Only_the_highest_priority_figure_of_a_character_is_drawn_the_latest_among_equals()
    {
        var figures = new List<CharacterInstance>();
        var host = DinerFixture.Start(scene =>
        {
            foreach (var p in new[] { 1, 2, 2 })
            {
                var go = new GameObject("Buck" + figures.Count);
                var r = go.AddComponent<SpriteRenderer>();
                var ci = go.AddComponent<CharacterInstance>();
                ci.characterID = "Buck";
                ci.priority = p;
                ci.characterRenderers = [r];
                // Switched off after setup, so the test itself decides the order in which figures
                // appear, which settles the tie between the two of priority 2.
                go.SetActive(false);
                figures.Add(ci);
            }
        });
        // A figure counts as drawn only if its object is active and its renderer is enabled; one
        // that loses stays active with its renderer off.
        bool[] Drawn() => figures.Select(f => f.characterRenderers[0].Enabled && f.GameObject.ActiveSelf).ToArray();
        figures[0].GameObject.SetActive(true);
        figures[1].GameObject.SetActive(true);
        Assert.Equal([false, true, false], Drawn());
        figures[2].GameObject.SetActive(true);
        Assert.Equal([false, false, true], Drawn());
        figures[2].GameObject.SetActive(false);
        figures[1].GameObject.SetActive(false);
        // With both stronger figures gone, the first must get its renderer back without being
        // switched on again.
        Assert.Equal([true, false, false], Drawn());
    }
}
