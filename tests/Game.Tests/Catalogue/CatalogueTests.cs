/*
 * Checks how merge item families, pictures and data tables are read from JSON and looked up. Tests
 * that need files or the engine call WithFamilies, which starts an engine over a temporary content
 * folder and writes the families into it. That start does not run the catalogue hook, so a test
 * calls MergeItemDataAccessor.Initialize itself once the files are there. Disposing the folder
 * restores the previous content root. The remaining tests build their assets in memory.
 */
using Data;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Zarn.Data;
using Zarn.Serialization;

namespace Game.Tests.Catalogue;

public sealed class CatalogueTests
{
    /// <summary>
    /// The 32 by 32 view box is the size the composite pictures are later expected to have.
    /// </summary>
    private const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 32 32\"><circle cx=\"16\" cy=\"16\" r=\"8\"/></svg>";

    /// <summary>
    /// The picture goes into the JSON as it stands, so it must already be valid JSON: a quoted file
    /// name or a recipe object. Levels is a count, so 2 gives the variants 0 and 1.
    /// </summary>
    private static string Family(string type, int levels, string picture = "\"dot\"") =>
        "{\"mergeItemType\":\"" + type + "\",\"mergeItemVariantDatas\":[" +
        string.Join(",", Enumerable.Range(0, levels).Select(i => $"{{\"name\":\"{type} {i}\",\"description\":\"Level {i}.\",\"physicalObject\":{picture}}}")) + "]}";

    /// <summary>
    /// The engine starts first because that creates the folder to write into. File names are
    /// separate from family names so that a test can choose the load order or give one family two
    /// files. The caller disposes the result.
    /// </summary>
    private static TempContent WithFamilies(params (string file, string json)[] families)
    {
        var content = CatalogueFixture.StartEmpty();
        content.Write("art/dot.svg", Svg);
        foreach (var (file, json) in families) content.Write($"data/MergeItemVariantData/{file}.json", json);
        return content;
    }

    [Fact]
    public void A_family_of_eight_levels_has_top_level_seven_and_level_zero_is_the_first_variant()
    {
        using var content = WithFamilies(("Burger", Family("Burger", 8)));
        MergeItemDataAccessor.Initialize();

        Assert.Equal(new[] { MergeItemType.Burger }, MergeItemDataAccessor.MergeItemTypes);
        // This is the number of levels, not the highest valid one: 8 here, while lookups accept 0
        // to 7.
        Assert.Equal(8, MergeItemDataAccessor.GetMaxLevelForItemType(MergeItemType.Burger));
        Assert.Equal("Burger 0", MergeItemDataAccessor.GetVariantData(MergeItemType.Burger, 0).name);
        Assert.Equal("Burger 7", MergeItemDataAccessor.GetVariantData(MergeItemType.Burger, 7).name);
        // Levels outside the range raise on both sides and are not clamped, unlike the portrait
        // ids below.
        Assert.Throws<ArgumentOutOfRangeException>(() => MergeItemDataAccessor.GetVariantData(MergeItemType.Burger, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => MergeItemDataAccessor.GetVariantData(MergeItemType.Burger, -1));
        var missing = Assert.Throws<KeyNotFoundException>(() => MergeItemDataAccessor.GetMergeItemData(MergeItemType.Fries));
        Assert.Contains("Fries", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Families_load_in_path_order_and_a_second_asset_for_a_family_stops_the_hook()
    {
        // The file names set the order: Fries, Burger, then Fries again in C, with Salad behind it
        // in D.
        using var content = WithFamilies(("A", Family("Fries", 2)), ("B", Family("Burger", 2)), ("C", Family("Fries", 3)), ("D", Family("Salad", 2)));

        var e = Assert.Throws<InvalidOperationException>(MergeItemDataAccessor.Initialize);

        Assert.Contains("Fries", e.Message, StringComparison.Ordinal);
        // The hook keeps what it read before it stopped. Fries has the 2 levels from A and not the
        // 3 from C, Burger from B is there, and D was not reached.
        Assert.Equal(2, MergeItemDataAccessor.GetMaxLevelForItemType(MergeItemType.Fries));
        Assert.Equal(2, MergeItemDataAccessor.GetMaxLevelForItemType(MergeItemType.Burger));
        Assert.Throws<KeyNotFoundException>(() => MergeItemDataAccessor.GetMergeItemData(MergeItemType.Salad));
    }

    [Fact]
    public void Random_type_is_any_member_but_unassigned()
    {
        using var content = WithFamilies();
        // The fixed seed makes the draws repeatable, and 2000 of them leave ample room for each
        // member to turn up.
        GameRandom.Seed(3);
        var seen = new HashSet<MergeItemType>();
        for (int i = 0; i < 2000; i++) seen.Add(MergeItemDataAccessor.GetRandomType());
        Assert.Equal(Enum.GetValues<MergeItemType>().Where(t => t != MergeItemType.Unassigned), seen.OrderBy(t => t));
    }

    [Fact]
    public void Portrait_lookups_clamp_ids_and_map_unknown_sprites_to_zero()
    {
        using var content = WithFamilies();
        var sprites = Enumerable.Range(0, 10).Select(i => Sprite.Circle(8, "p" + i)).ToArray();
        var portraits = new CustomerImageDataAsset { customerSprites = sprites };

        // Ten portraits have ids 0 to 9, so -3 becomes 0 and 99 becomes 9.
        Assert.Same(sprites[0], portraits.GetSpriteFromID(-3));
        Assert.Same(sprites[9], portraits.GetSpriteFromID(99));
        Assert.Same(sprites[4], portraits.GetSpriteFromID(4));
        Assert.Equal(4, portraits.GetIDFromSprite(sprites[4]));
        // An id of 0 is therefore ambiguous: it can mean the first portrait, a sprite outside the
        // list or null.
        Assert.Equal(0, portraits.GetIDFromSprite(Sprite.Circle(8, "stranger")));
        Assert.Equal(0, portraits.GetIDFromSprite(null));
        GameRandom.Seed(1);
        for (int i = 0; i < 50; i++) Assert.Contains(portraits.GetRandomCustomerSprite(), sprites);
    }

    [Fact]
    public void Generator_lookup_takes_the_first_record_of_a_family()
    {
        var first = new DataItemGeneration { mergeItemType = MergeItemType.Grill, destroyOnEmpty = false };
        var second = new DataItemGeneration { mergeItemType = MergeItemType.Grill, destroyOnEmpty = true };
        // Fryer stands in front so that the search must pass a record that does not match. The two
        // Grill records differ in destroyOnEmpty, and the check is on the instance.
        var table = new DataAssetItemGeneration { data = new[] { new DataItemGeneration { mergeItemType = MergeItemType.Fryer }, first, second } };

        Assert.True(table.TryGetItemGenerationData(MergeItemType.Grill, out var found));
        Assert.Same(first, found);
        Assert.False(table.TryGetItemGenerationData(MergeItemType.Salad, out _));
    }

    [Fact]
    public void Tables_read_enums_by_name_or_number_and_refuse_unknown_fields()
    {
        using var content = WithFamilies();
        // The number 4 reads as Fries, so renumbering the enum would change the meaning of content
        // that uses numbers.
        var slots = Serializer.Deserialize<SlotDataAsset>("{\"data\":[{\"itemType\":\"Grill\",\"itemLevel\":2,\"hiddenState\":true,\"lockedState\":true},{\"itemType\":4}]}");
        Assert.Equal(MergeItemType.Grill, slots.Data[0].itemType);
        Assert.True(slots.Data[0].hiddenState && slots.Data[0].lockedState);
        Assert.Equal(MergeItemType.Fries, slots.Data[1].itemType);
        // A misspelt field raises; otherwise the slot would silently keep its default item type.
        Assert.Throws<SerializationException>(() => Serializer.Deserialize<SlotDataAsset>("{\"data\":[{\"itemTyp\":\"Grill\"}]}"));

        var gen = Serializer.Deserialize<DataAssetItemGeneration>(
            "{\"data\":[{\"mergeItemType\":\"Fryer\",\"generatorLevels\":[{\"generatesItems\":[{\"Level\":1,\"ItemType\":\"Fries\",\"SpawnWeighting\":2.5}],\"maxCharges\":8,\"rechargeTime\":120}],\"destroyOnEmpty\":false}]}");
        var kind = gen.Data[0].generatorLevels[0].generatesItems[0];
        Assert.Equal((1, MergeItemType.Fries, 2.5f), (kind.Level, kind.ItemType, kind.SpawnWeighting));
    }

    [Fact]
    public void Variants_of_per_step_assets_come_from_their_id_fields()
    {
        var a = new StoryStepDataAsset { storyID = "Intro" };
        var b = new StoryStepDataAsset { storyID = "Booths" };
        DataAccessor.Build(new DataStore { dataAssets = { a, b, new FirstOrderDataAsset { personOrderingID = "Seat1" } } });

        Assert.Same(b, DataAccessor.GetData<StoryStepDataAsset>("Booths"));
        // Without a variant the lookup gives the asset listed first in the store, here Intro.
        Assert.Same(a, DataAccessor.GetData<StoryStepDataAsset>());
        Assert.Equal("Seat1", DataAccessor.GetData<FirstOrderDataAsset>().Variant);
        Assert.Equal("", new SlotDataAsset().Variant);
    }

    /// <summary>
    /// The last column counts layers, and a backing is one of them: one art layer plus a backing
    /// makes 2. Art that cannot be found gives a Missing sprite and does not raise.
    /// </summary>
    [Theory]
    [InlineData("\"dot\"", SpriteKind.Svg, 1)]
    [InlineData("{\"layers\":[{\"art\":\"dot\"},{\"art\":\"dot\",\"x\":0.25,\"y\":-0.25,\"scale\":0.5}]}", SpriteKind.Composite, 2)]
    [InlineData("{\"layers\":[{\"art\":\"dot\"}],\"backing\":\"#F5B82E\"}", SpriteKind.Composite, 2)]
    [InlineData("\"no-such-art\"", SpriteKind.Missing, 1)]
    public void Pictures_read_as_file_names_or_layer_recipes(string json, SpriteKind kind, int layers)
    {
        using var content = WithFamilies(("Burger", Family("Burger", 1, json)));
        using var log = Log.Capture();
        MergeItemDataAccessor.Initialize();

        var sprite = MergeItemDataAccessor.GetVariantData(MergeItemType.Burger, 0).physicalObject!;
        Assert.Equal(kind, sprite.Kind);
        // A sprite that is not a composite may list no layers, so the count is raised to at least
        // 1 to fit the table.
        Assert.Equal(layers, Math.Max(1, sprite.Layers.Count));
        // A layer's offset and scale leave the composite's size alone: the dot moved by 0.25 still
        // gives 32 by 32.
        if (kind == SpriteKind.Composite) Assert.Equal(new System.Numerics.Vector2(32, 32), sprite.Size);
    }

    [Fact]
    public void A_backing_becomes_a_tinted_disc_under_the_layers_and_writes_back_as_it_was_read()
    {
        using var content = WithFamilies();
        // Each layer field has a value of its own, so one that is lost or swapped in reading or
        // writing shows up.
        const string json = "{\"layers\":[{\"art\":\"dot\",\"x\":0.25,\"y\":-0.25,\"scale\":0.5,\"rotation\":10,\"tint\":\"#FFFFFF80\"}],\"backing\":\"#2BB5A8\"}";
        var sprite = Serializer.Deserialize<Sprite>(json);

        // The backing takes index 0 and is drawn beneath, which moves the recipe's first layer to
        // index 1.
        var disc = sprite.Layers[0];
        Assert.Same(SpriteReferenceConverter.BackingDisc, disc.Sprite);
        Assert.Equal(Color.Hex("#2BB5A8"), disc.Tint);
        var top = sprite.Layers[1];
        Assert.Equal(("dot", 0.25f, -0.25f, 0.5f, 10f), (top.Sprite.Name, top.Offset.X, top.Offset.Y, top.Scale, top.Rotation));
        Assert.Equal(Color.Hex("#FFFFFF80"), top.Tint);

        var again = Serializer.Deserialize<Sprite>(Serializer.Serialize(sprite));
        Assert.Equal(sprite.Layers, again.Layers);
        // A plain picture is written as its file name, not as a recipe with one layer.
        Assert.Equal("\"dot\"", Serializer.Serialize(Sprite.Load("dot")));
    }

    /// <summary>
    /// In order: no layers, a layer without art, an unknown layer field, a backing that is not a
    /// hex colour, a recipe without layers, and a value that is neither text nor an object.
    /// </summary>
    [Theory]
    [InlineData("{\"layers\":[]}")]
    [InlineData("{\"layers\":[{\"x\":1}]}")]
    [InlineData("{\"layers\":[{\"art\":\"dot\",\"color\":\"#FFF\"}]}")]
    [InlineData("{\"layers\":[{\"art\":\"dot\"}],\"backing\":\"teal\"}")]
    [InlineData("{\"art\":\"dot\"}")]
    [InlineData("7")]
    public void Faulty_picture_recipes_raise(string json)
    {
        using var content = WithFamilies();
        Assert.Throws<SerializationException>(() => Serializer.Deserialize<Sprite>(json));
    }
}
