/*
 * Starts the game headless and checks the diner that the scene builder produced, through the
 * upgrade, diner and customer managers. The tests cover the order and looks of the upgradable
 * pieces, the state before any upgrade, and the state with every piece at its top level. Piece IDs
 * starting with "Area" stand for whole areas, each with a concealer object, and the rest are
 * furniture.
 */
using Diner;
using Engine.Cameras;
using Engine.Core;
using Engine.World;
using NPC;
using ShortOrder.Screen;

namespace EndToEnd.Tests.Screen;

/// <summary>The diner as the game scene builds it: the saved order of its pieces, their looks, covers, anchors and spots.</summary>
public class DinerContentTests
{
    /// <summary>Saved levels are stored by position: this order may only grow at its end.</summary>
    private static readonly string[] PinnedOrder =
    [
        "AreaBooths", "AreaTables", "AreaJukebox", "AreaRestrooms", "AreaTerrace",
        "FrontDoor", "CounterTop", "CounterStool1", "CounterStool2", "CounterStool3", "CounterStool4", "Grill", "KitchenPass",
        "CoffeeMachine", "PieCase", "MenuBoard", "Fryer", "Windows", "Booth1", "Booth2", "Booth3", "BoothLamps",
        "Table1", "Table2", "Table3", "DinerFloor", "Jukebox", "DanceFloor", "RecordShelf", "RestroomDoors", "Sink",
        "TerraceTables", "StringLights", "Planters", "NeonSign",
    ];

    private static Engine.Testing.HeadlessHost Start() => HeadlessGame.Start(frames: 3);

    /// <summary>
    /// Counts inactive renderers too, since a level that is not the current one may be switched
    /// off.
    /// </summary>
    private static int Visuals(GameObject level) =>
        level.GetComponentsInChildren<MeshRenderer>(true).Count + level.GetComponentsInChildren<SpriteRenderer>(true).Count;

    [Fact]
    public void The_pieces_keep_their_saved_order_and_each_level_looks_different()
    {
        Start();
        var pieces = UpgradeManager.Instance!.Components;
        // Compares order as well as content. A piece put in ahead of Grill, at index 11, would
        // move each later saved level onto the wrong piece. The builder's own list must agree with
        // the running manager.
        Assert.Equal(PinnedOrder, pieces.Select(p => p.ID));
        Assert.Equal(PinnedOrder, DinerBuilder.ComponentIds);

        // The pinned list leaves 30 pieces once its five areas are taken out, so the floor of 24
        // guards against the filter matching too much.
        var furniture = pieces.Where(p => !p.ID.StartsWith("Area", StringComparison.Ordinal)).ToList();
        Assert.True(furniture.Count >= 24);
        foreach (var p in furniture)
        {
            Assert.InRange(p.levels.Length, 2, 4);
            Assert.Equal(0, p.CurrentLevel);
            // A level's look is the sorted list of its mesh and sprite names. Levels that differ
            // only in colour, size or position therefore count as the same look and fail the
            // distinct check below.
            var looks = p.levels.Select(l => string.Join(",", l!.GetComponentsInChildren<MeshRenderer>(true).Select(m => m.Mesh!.Name)
                .Concat(l.GetComponentsInChildren<SpriteRenderer>(true).Select(s => s.Sprite!.Name)).Order())).ToList();
            Assert.All(p.levels, l => Assert.True(Visuals(l!) > 0, $"{p.ID} has an empty level"));
            Assert.Equal(looks.Count, looks.Distinct().Count());
        }
    }

    [Fact]
    public void Every_area_starts_covered_with_its_spots_closed_and_the_story_has_its_anchors_and_figures()
    {
        Start();
        var diner = DinerManager.Instance!;
        Assert.True(diner.AnchorNames.Count() >= 40);
        Assert.All(diner.AnchorNames, n => Assert.StartsWith("Anchor", n, StringComparison.Ordinal));
        var customers = NPCManager.Instance!;
        Assert.True(customers.customerTemplates.Length >= 8);
        foreach (var area in DinerBuilder.Areas)
        {
            // The concealer is found by name, so "Concealer" plus the area's name is a convention
            // the builder has to keep.
            var cover = GameObject.Find("Concealer" + area)!.GetComponent<AreaConcealer>()!;
            Assert.False(cover.Revealed);
        }
        // Only the counter's spots are open at the start.
        Assert.True(customers.ActiveNodes.Count >= 4);
        Assert.All(customers.ActiveNodes, n => Assert.True(n.GameObject.Name.StartsWith("SpotStool", StringComparison.Ordinal) || n.GameObject.Name == "SpotCounterEnd"));
        var allSpots = GameObject.FindObjectsOfType<NPCNode>(includeInactive: true);
        Assert.True(allSpots.Count >= 16);
    }

    [Fact]
    public void Restoring_every_top_level_twice_changes_nothing_the_first_time_did_not()
    {
        var host = Start();
        var pieces = UpgradeManager.Instance!.Components;
        // Furniture has two to four levels, so 99 lies far past the end and SetLevel has to settle
        // on the top one.
        foreach (var p in pieces) p.SetLevel(99);
        host.Step(2);
        // Without includeInactive only active renderers are counted, so a level left switched on
        // by the second pass would raise the number.
        int active = GameObject.FindObjectsOfType<MeshRenderer>().Count;
        int spots = NPCManager.Instance!.ActiveNodes.Count;
        Assert.True(DinerBuilder.Areas.All(a => GameObject.Find("Concealer" + a)!.GetComponent<AreaConcealer>()!.Revealed));
        foreach (var p in pieces) p.SetLevel(99);
        host.Step(2);
        Assert.Equal(active, GameObject.FindObjectsOfType<MeshRenderer>().Count);
        Assert.Equal(spots, NPCManager.Instance.ActiveNodes.Count);
        // Opening every spot must not by itself let customers in: the limit stays at zero.
        Assert.Equal(0, NPCManager.Instance.MaxCustomers);
        Assert.True(spots >= 20);
    }
}
