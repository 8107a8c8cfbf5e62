/*
 * Loads the shipped content before each test and holds its tables to rules about length, order,
 * reachability and form. xUnit builds the class anew for each test, so the constructor runs first
 * and the tests share no instance state. The tests read tables through `DataAccessor`,
 * `MergeItemDataAccessor` and `Resources`, and sort families by the static arrays. Board and order
 * tests ask `Reach` what the player can make. Reward strings in the story and level tables go
 * through `IsRewardString`, which has its own cases, and pictures are walked layer by layer by
 * `AssertPictureComplete` and `Collect`.
 */
using System.Globalization;
using Data;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Zarn.Data;

namespace Game.Tests.Catalogue;

/// <summary>The shipped data, loaded as the game loads it, checked for the promises the board, orders and levels rely on.</summary>
public sealed class ContentTests
{
    /// <summary>
    /// Taken from the enum, so a new member joins the asset, name and art tests by itself, while
    /// the groups below are written out and must be extended by hand.
    /// </summary>
    private static readonly MergeItemType[] Families = Enum.GetValues<MergeItemType>().Where(t => t != MergeItemType.Unassigned).ToArray();
    /// <summary>
    /// Scripted orders may ask only for these families, and each of them must turn up in some
    /// order.
    /// </summary>
    private static readonly MergeItemType[] Foods =
        { MergeItemType.Burger, MergeItemType.Hotdog, MergeItemType.Drink, MergeItemType.Fries, MergeItemType.Chicken, MergeItemType.IceCream, MergeItemType.Salad };
    /// <summary>
    /// The two boxes are left out because they are destroyed once empty; tests that mean boxes as
    /// well add `MealBox` and `EnergyBox` themselves.
    /// </summary>
    private static readonly MergeItemType[] Generators =
        { MergeItemType.Fryer, MergeItemType.Grill, MergeItemType.DrinkMachine, MergeItemType.IceCreamMachine, MergeItemType.SaladGenerator };
    /// <summary>
    /// The consumable table must cover each level of these families and may hold no record for
    /// another one.
    /// </summary>
    private static readonly MergeItemType[] Consumables = { MergeItemType.Energy, MergeItemType.SoftCurrency, MergeItemType.HardCurrency };

    private readonly List<string> startupComplaints;

    public ContentTests()
    {
        // The capture has to open before the content starts, or messages logged while loading
        // would be missed.
        using var log = Log.Capture();
        CatalogueFixture.StartWithContent();
        // Copied into a list here because the capture is disposed when the constructor ends,
        // before the test body runs.
        startupComplaints = log.Errors.Concat(log.Warnings).ToList();
    }

    [Fact]
    public void Loading_the_content_raises_no_complaint()
    {
        Assert.Empty(startupComplaints);
        Assert.NotNull(Resources.Load<SlotStateSpriteDataAsset>(SlotStateSpriteDataAsset.ResourcePath));
        Assert.NotNull(Resources.Load<CustomerImageDataAsset>(CustomerImageDataAsset.ResourcePath));
    }

    [Fact]
    public void Every_story_step_has_its_conversation_a_rising_cost_and_well_formed_rewards()
    {
        var meta = DataAccessor.GetData<StoryMetaDataAsset>().Data;
        // Guards the read of `meta[1]` below.
        Assert.True(meta.Length > 1);
        // The prologue plays before anything is earned; the first paid step is within the first orders' reach.
        Assert.Equal(0, meta[0].cost);
        Assert.InRange(meta[1].cost, 10, 50);
        for (int i = 0; i < meta.Length; i++)
        {
            var step = meta[i];
            // Steps 0 and 1 have their own checks above, so the comparison starts at step 2. As
            // step 1 costs at least 10 and step 0 nothing, the costs rise strictly over the whole
            // table.
            if (i > 1) Assert.True(step.cost > meta[i - 1].cost, $"step {step.stepID} costs no more than the one before");
            // The conversation is looked up by the step's ID, so the ID in the story table and the
            // key of its conversation must change together.
            var lines = DataAccessor.GetData<StoryStepDataAsset>(step.stepID).Data;
            Assert.NotEmpty(lines);
            Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l.character) || string.IsNullOrWhiteSpace(l.copy), step.stepID));
            foreach (var reward in step.rewardStringArray) Assert.True(IsRewardString(reward), $"{step.stepID}: bad reward string {reward}");
        }
    }

    [Fact]
    public void Every_family_has_one_asset_with_named_described_pictured_levels()
    {
        // Sorting both sides makes order irrelevant, yet a missing, extra or repeated family still
        // fails.
        Assert.Equal(Families.OrderBy(f => f), MergeItemDataAccessor.MergeItemTypes.OrderBy(f => f));
        foreach (var family in Families)
        {
            var asset = MergeItemDataAccessor.GetMergeItemData(family);
            for (int level = 0; level < asset.TotalLevels; level++)
            {
                var v = asset.mergeItemVariantDatas[level];
                string where = $"{family} level {level}";
                Assert.False(string.IsNullOrWhiteSpace(v.name), where);
                // Both limits apply: "Big Red Hot Dog" has only 15 characters but four words, so
                // it fails. A double space also counts as a word, since `Split` keeps the empty
                // part.
                Assert.True(v.name.Length <= 16 && v.name.Split(' ').Length <= 3, $"{where}: \"{v.name}\" does not fit a card");
                // The length is tested first, so `[^1]` is not evaluated on an empty description.
                Assert.True(v.description.Length is >= 10 and <= 90 && v.description[^1] is '.' or '!' or '?', $"{where}: \"{v.description}\" is not one short sentence");
                Assert.NotNull(v.physicalObject);
                AssertPictureComplete(v.physicalObject!, where);
            }
        }
    }

    [Fact]
    public void Chains_have_the_lengths_the_design_asks_for()
    {
        // The accessor returns a count, not the highest index: a chain of 8 has levels 0 to 7.
        // Both ends of `InRange` are allowed.
        foreach (var f in Foods) Assert.InRange(MergeItemDataAccessor.GetMaxLevelForItemType(f), 8, 12);
        foreach (var f in Generators) Assert.InRange(MergeItemDataAccessor.GetMaxLevelForItemType(f), 5, 8);
        foreach (var f in Consumables) Assert.InRange(MergeItemDataAccessor.GetMaxLevelForItemType(f), 4, 6);
        foreach (var f in new[] { MergeItemType.MealBox, MergeItemType.EnergyBox }) Assert.InRange(MergeItemDataAccessor.GetMaxLevelForItemType(f), 2, 5);
    }

    [Fact]
    public void Item_names_are_unique_across_the_catalogue()
    {
        var names = Families.SelectMany(f => MergeItemDataAccessor.GetMergeItemData(f).mergeItemVariantDatas.Select(v => v.name)).ToList();
        // Case is ignored, so "Cola" and "cola" clash, whether they sit in two families or at two
        // levels of one.
        var twice = names.GroupBy(n => n, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
    }

    [Fact]
    public void Generator_table_covers_every_level_of_every_generating_family_with_valid_kinds()
    {
        var table = DataAccessor.GetData<DataAssetItemGeneration>();
        // One record per family at most; a lookup by family would otherwise be ambiguous.
        Assert.Equal(table.Data.Length, table.Data.Select(r => r.mergeItemType).Distinct().Count());
        foreach (var family in Generators.Concat(new[] { MergeItemType.MealBox, MergeItemType.EnergyBox }))
            Assert.True(table.TryGetItemGenerationData(family, out _), $"{family} has no generator record");
        foreach (var record in table.Data)
        {
            // `Reach` indexes `generatorLevels` with an item's level, so the array must be as long
            // as the family's chain.
            Assert.Equal(MergeItemDataAccessor.GetMaxLevelForItemType(record.mergeItemType), record.generatorLevels.Length);
            bool box = record.mergeItemType is MergeItemType.MealBox or MergeItemType.EnergyBox;
            // Boxes must carry the flag and other generators must not, because `Reach` uses it to
            // tell a one-off source from one that gives without limit.
            Assert.Equal(box, record.destroyOnEmpty);
            for (int level = 0; level < record.generatorLevels.Length; level++)
            {
                var g = record.generatorLevels[level];
                string where = $"{record.mergeItemType} level {level}";
                Assert.True(g.maxCharges > 0, where);
                Assert.True(g.rechargeTime > 0, where);
                Assert.NotEmpty(g.generatesItems);
                // A single weight may be 0, but not all of them: weights 0 and 3 pass, 0 and 0
                // fail because nothing could be drawn.
                Assert.True(g.generatesItems.Sum(k => k.SpawnWeighting) > 0, where);
                foreach (var kind in g.generatesItems)
                {
                    Assert.True(kind.SpawnWeighting >= 0, where);
                    // The upper bound is inclusive, hence the minus one: a chain of 8 allows
                    // levels 0 to 7.
                    Assert.InRange(kind.Level, 0, MergeItemDataAccessor.GetMaxLevelForItemType(kind.ItemType) - 1);
                }
                // Boxes are exempt from growing with their level, and level 0 has nothing below
                // it. Equal numbers pass, so a level may hold steady but not shrink.
                if (!box && level > 0)
                {
                    var below = record.generatorLevels[level - 1];
                    Assert.True(g.maxCharges >= below.maxCharges, $"{where} holds fewer charges than the level below");
                    Assert.True(g.generatesItems.Length >= below.generatesItems.Length, $"{where} makes fewer kinds than the level below");
                }
            }
        }
    }

    [Fact]
    public void Every_consumable_level_pays_out_more_than_the_one_below()
    {
        var table = DataAccessor.GetData<ConsumableDataAsset>();
        foreach (var family in Consumables)
        {
            // Starting at 0 forces level 0 to pay something too.
            double previous = 0;
            for (int level = 0; level < MergeItemDataAccessor.GetMaxLevelForItemType(family); level++)
            {
                // `SingleOrDefault` gives null for a missing record and throws for a doubled one,
                // so both fail the test.
                var record = table.Data.SingleOrDefault(r => r.itemType == family && r.itemLevel == level);
                Assert.True(record != null, $"{family} level {level} pays nothing");
                Assert.True(record!.rewardValue > previous, $"{family} level {level} pays no more than the level below");
                previous = record.rewardValue;
            }
        }
        // The reverse direction: the loop above finds missing records, this finds records for
        // families that are not consumables.
        Assert.All(table.Data, r => Assert.Contains(r.itemType, Consumables));
    }

    [Fact]
    public void Default_board_fills_63_cells_with_an_open_start_and_covered_items_that_can_be_freed()
    {
        var cells = DataAccessor.GetData<SlotDataAsset>().Data;
        Assert.Equal(63, cells.Length);
        var reach = Reach.FromDefaultBoard();
        // Unlocked cells that hold something, which is also what `Reach` starts from.
        var open = cells.Where(c => !c.lockedState && c.itemType != MergeItemType.Unassigned).ToList();
        Assert.Equal(2, open.Count(c => Generators.Contains(c.itemType)));
        // A merge needs two items of the same family and the same level, so the pairs are grouped
        // by both.
        Assert.True(open.GroupBy(c => (c.itemType, c.itemLevel)).Any(g => g.Count() >= 2), "the start offers no merge");
        // At least one unlocked cell must be empty, so that there is room for a new item.
        Assert.Contains(cells, c => !c.lockedState && c.itemType == MergeItemType.Unassigned);
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (c.hiddenState) Assert.True(c.lockedState, $"cell {i} is hidden but not locked");
            if (c.itemType != MergeItemType.Unassigned) Assert.InRange(c.itemLevel, 0, MergeItemDataAccessor.GetMaxLevelForItemType(c.itemType) - 1);
            if (!c.lockedState) continue;
            // A locked cell opens only when its twin is merged onto it.
            Assert.True(c.itemType != MergeItemType.Unassigned, $"cell {i} is locked and empty, so nothing can open it");
            // `Reach` starts from unlocked cells only, so a locked item cannot vouch for itself or
            // for another locked one.
            Assert.True(reach.CanMake(c.itemType, c.itemLevel), $"cell {i} holds {c.itemType} {c.itemLevel}, which the player cannot make");
        }
        Assert.Contains(cells, c => c.hiddenState);
    }

    [Fact]
    public void Scripted_orders_ask_only_for_food_the_player_can_make_by_then()
    {
        var orders = DataAccessor.GetData<OrderQueueDataAsset>().Data;
        Assert.True(orders.Length >= 120, $"only {orders.Length} scripted orders");
        var reach = Reach.FromDefaultBoard();
        // Leaves out boxes that generators drop, but keeps boxes already standing open on the
        // board.
        var withoutLuck = Reach.FromBoardAlone();
        for (int n = 0; n < orders.Length; n++)
        {
            var o = orders[n];
            // Unused item slots are marked by `Unassigned` and dropped here, so an order may hold
            // one to three items.
            var items = new[] { (o.item1Type, o.item1Level), (o.item2Type, o.item2Level), (o.item3Type, o.item3Level) }
                .Where(p => p.Item1 != MergeItemType.Unassigned).ToList();
            Assert.True(items.Count >= 1, $"order {n} asks for nothing");
            foreach (var (type, level) in items)
            {
                Assert.Contains(type, Foods);
                Assert.True(reach.CanMake(type, level), $"order {n} asks for {type} {level}, which no reachable generator leads to");
                // Early orders must not wait on a lucky box drop: only what the open board items lead to counts.
                if (n < 40) Assert.True(withoutLuck.CanMake(type, level), $"order {n} asks for {type} before its generator can be had for sure");
                if (n < 10) Assert.InRange(level, 0, 3);
            }
        }
        Assert.True(orders.Take(10).All(o => o.item3Type == MergeItemType.Unassigned), "the first orders ask for three items");
        // A family new to the orders is first asked for at a level or two, not straight at the top.
        foreach (var family in Foods)
        {
            // Flattens the queue in order, item 1 to item 3 within each, so the first match is the
            // earliest request. With no match the result is a default tuple, which the family
            // check below turns into a failure.
            var first = orders.Select(o => new[] { (o.item1Type, o.item1Level), (o.item2Type, o.item2Level), (o.item3Type, o.item3Level) })
                .SelectMany(p => p).FirstOrDefault(p => p.Item1 == family);
            Assert.True(first.Item1 == family, $"no order asks for {family}");
            Assert.InRange(first.Item2, 0, 1);
        }
    }

    [Fact]
    public void Level_table_has_60_levels_with_rising_requirements_and_well_formed_rewards()
    {
        var levels = DataAccessor.GetData<LevelDataAsset>().Data;
        Assert.Equal(60, levels.Length);
        for (int i = 0; i < levels.Length; i++)
        {
            Assert.True(levels[i].xpRequired > 0);
            // Strictly rising: an equal requirement fails as well. Level 0 has no predecessor and
            // only has to be above zero.
            if (i > 0) Assert.True(levels[i].xpRequired > levels[i - 1].xpRequired, $"level {i} needs no more XP than level {i - 1}");
            Assert.NotEmpty(levels[i].rewardStringArray);
            foreach (var reward in levels[i].rewardStringArray) Assert.True(IsRewardString(reward), $"level {i}: bad reward string {reward}");
        }
    }

    /// <summary>
    /// The item cases lean on the shipped chains: "Item_Burger_3" needs at least four burger
    /// levels, and "Item_Burger_10" is refused only while there are ten or fewer. "3_1_3" is the
    /// all-number form, with 3 standing for `Item`.
    /// </summary>
    [Theory]
    [InlineData("SoftCurrency_Unassigned_250", true)]
    [InlineData("XP_Unassigned_40", true)]
    [InlineData("Item_Burger_3", true)]
    [InlineData("3_1_3", true)]
    [InlineData("HardCurrency_0_5", true)]
    [InlineData("Item_Burger_10", false)]
    [InlineData("Gold_Unassigned_5", false)]
    [InlineData("SoftCurrency_Pizza_5", false)]
    [InlineData("SoftCurrency_Unassigned_2.5", false)]
    [InlineData("SoftCurrency_Unassigned", false)]
    [InlineData("Item_Unassigned_0", false)]
    public void Reward_string_check_accepts_the_documented_forms_only(string reward, bool ok) => Assert.Equal(ok, IsRewardString(reward));

    [Fact]
    public void Covers_and_portraits_are_complete_and_varied()
    {
        var covers = Resources.Load<SlotStateSpriteDataAsset>(SlotStateSpriteDataAsset.ResourcePath);
        Assert.NotNull(covers);
        Assert.True(covers!.lockedSprites.Length >= 2 && covers.hiddenSprites.Length >= 2);
        foreach (var s in covers.lockedSprites.Concat(covers.hiddenSprites)) AssertPictureComplete(s, "cover " + s.Name);
        // A cover is picked at random at each launch: within a kind they may vary, but never look like another thing.
        foreach (var kind in new[] { covers.lockedSprites, covers.hiddenSprites })
            Assert.Single(kind.Select(Look).Distinct());
        Assert.NotEqual(Look(covers.lockedSprites[0]), Look(covers.hiddenSprites[0]));
        // Names a cover by its first layer that comes from a file, skipping drawn layers. `First`
        // throws when there is none, so a cover needs at least one such layer.
        static string Look(Sprite cover) => cover.Layers.First(l => l.Sprite.FilePath != null).Sprite.Name;

        var portraits = Resources.Load<CustomerImageDataAsset>(CustomerImageDataAsset.ResourcePath);
        Assert.NotNull(portraits);
        Assert.True(portraits!.customerSprites.Length >= 12);
        Assert.Equal(portraits.customerSprites.Length, portraits.customerSprites.Select(s => s.Name).Distinct().Count());
        foreach (var prefix in new[] { "cook-", "man-", "woman-", "person-" })
            Assert.Contains(portraits.customerSprites, s => s.Name.StartsWith(prefix, StringComparison.Ordinal));
        foreach (var s in portraits.customerSprites) AssertPictureComplete(s, "portrait " + s.Name);
    }

    [Fact]
    public void Every_art_file_is_used_and_credited_source_exists()
    {
        // Holds names of pictures that come from files, to be matched with file names without
        // their extension.
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in Families)
            foreach (var v in MergeItemDataAccessor.GetMergeItemData(f).mergeItemVariantDatas) Collect(v.physicalObject!, used);
        var covers = Resources.Load<SlotStateSpriteDataAsset>(SlotStateSpriteDataAsset.ResourcePath)!;
        foreach (var s in covers.lockedSprites.Concat(covers.hiddenSprites)) Collect(s, used);
        foreach (var s in Resources.Load<CustomerImageDataAsset>(CustomerImageDataAsset.ResourcePath)!.customerSprites) Collect(s, used);
        // Pictures that features name in their own data files or in the code that builds the screens count as used too.
        var named = string.Concat(Directory.EnumerateFiles(Path.Combine(Resources.ContentRoot, "data"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(Resources.ContentRoot, "..", "src"), "*.cs", SearchOption.AllDirectories))
            .Select(File.ReadAllText));
        // Only SVG files directly in the art folder are looked at, not those in subfolders.
        var files = Directory.EnumerateFiles(Path.Combine(Resources.ContentRoot, "art"), "*.svg").Select(Path.GetFileNameWithoutExtension).ToList();
        // The quotes keep "egg" from being found inside "eggplant". A name that code puts together
        // from pieces is not found this way and would be reported as unused.
        Assert.DoesNotContain(files, f => !used.Contains(f!) && !named.Contains("\"" + f + "\"", StringComparison.Ordinal));
        Assert.Contains("Fluent Emoji", File.ReadAllText(Path.Combine(Resources.ContentRoot, "CREDITS.md")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Descends to the single pictures: a composite adds its layers' names but not its own, and a
    /// sprite without a file adds nothing.
    /// </summary>
    private static void Collect(Sprite s, HashSet<string> used)
    {
        if (s.Kind == SpriteKind.Composite) { foreach (var l in s.Layers) Collect(l.Sprite, used); }
        else if (s.FilePath != null) used.Add(s.Name);
    }

    /// <summary>
    /// Goes down through nested composites, so a missing picture fails at any depth and is named in
    /// the message. A composite without layers fails too.
    /// </summary>
    private static void AssertPictureComplete(Sprite s, string where)
    {
        Assert.True(s.Kind != SpriteKind.Missing, $"{where}: missing picture {s.Name}");
        if (s.Kind == SpriteKind.Composite)
        {
            Assert.NotEmpty(s.Layers);
            foreach (var l in s.Layers) AssertPictureComplete(l.Sprite, where);
        }
    }

    /// <summary>Kind, family and value joined by underscores; kind and family by name or number; value a decimal integer.</summary>
    private static bool IsRewardString(string text)
    {
        var parts = text.Split('_');
        if (parts.Length != 3) return false;
        // The order matters: the index is the number that may stand for the kind, so "Item" and
        // "3" both give 3, which the last check relies on.
        string[] kinds = { "SoftCurrency", "HardCurrency", "XP", "Item" };
        int kind = Array.IndexOf(kinds, parts[0]);
        // Reached with -1 when the name is unknown; the parse then overwrites `kind`.
        // `NumberStyles.None` takes digits only, so signs and spaces are refused.
        if (kind < 0 && !(int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out kind) && kind < kinds.Length)) return false;
        MergeItemType family;
        if (int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) family = (MergeItemType)number;
        else if (!Enum.TryParse(parts[1], false, out family) || !char.IsLetter(parts[1][0])) return false;
        // The cast from a number checks nothing, so an undefined value such as 999 is caught here.
        if (!Enum.IsDefined(family)) return false;
        // "2.5" fails for its point; "-5" parses but is turned away by the range checks below.
        if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return false;
        // For an item the value is a level, so it must lie within the family's chain; for the
        // other kinds it is an amount and 0 is allowed.
        if (kind == 3) return family != MergeItemType.Unassigned && value >= 0 && value < MergeItemDataAccessor.GetMaxLevelForItemType(family);
        return value >= 0;
    }
}
