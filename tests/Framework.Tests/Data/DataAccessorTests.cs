/*
 * Checks how data assets are loaded and then found by class and variant, along with the connection
 * password, object wrappers and download queries. The loading tests write JSON with Write and then
 * call StartWithFiles, which reads the store list and the assets it names; other tests hand a
 * DataStore straight to DataAccessor.Build after Fixture.Start. Resources.ContentRoot is shared
 * static state, so Dispose puts the earlier root back and deletes the test's folder.
 */
using Engine.Core;
using Engine.Diagnostics;
using Zarn.Data;
using Zarn.Data.Download;
using Zarn.Helper;
using Zarn.Testing;

namespace Framework.Tests.Data;

/// <summary>
/// The public fields are matched by name with the members of a JSON row, so renaming one breaks the
/// JSON texts below.
/// </summary>
public sealed class SlotRecord
{
    public int index;
    public Framework.Tests.Save.Family family;
    public int level;
}

public sealed class StoryRecord
{
    public string id = "";
}

/// <summary>
/// Left unsealed so that SpecialSlotTable can derive from it, which the test of lookup by exact
/// class needs.
/// </summary>
public class SlotTable : DataAsset<SlotRecord> { }
public sealed class SpecialSlotTable : SlotTable { }

public sealed class StoryTable : DataAsset<StoryRecord>
{
    public string storyID = "";
    /// <summary>
    /// The variant is read from a loaded field, so several story tables can stand side by side as
    /// long as their storyID differs.
    /// </summary>
    public override string Variant => storyID;
}

public sealed class DataAccessorTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart. The folder itself exists only once Write has been called,
    /// hence the check in Dispose.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "zarn-data-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Taken when the test object is built, before StartWithFiles can change the root.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    /// <summary>
    /// The store's "class" entries name these types, so a table used in the JSON has to be listed
    /// here.
    /// </summary>
    private static readonly Type[] Tables = { typeof(SlotTable), typeof(SpecialSlotTable), typeof(StoryTable) };

    public void Dispose()
    {
        Resources.ContentRoot = previousRoot;
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    private void Write(string path, string text)
    {
        string full = Path.Combine(root, "data", path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// The root is switched in the before callback so that the start already loads from the test's
    /// folder; files must therefore be written before this is called.
    /// </summary>
    private void StartWithFiles() => FrameworkHost.Start(null, Tables, before: () => Resources.ContentRoot = root);

    [Fact]
    public void Assets_load_from_json_files_in_store_order_with_variants_from_their_fields()
    {
        Write("Zarn/DataStore.json", "{\"dataAssets\":[{\"class\":\"StoryTable\",\"path\":\"Story/Main\"},{\"class\":\"SlotTable\",\"path\":\"Tables/DefaultBoard\"},{\"class\":\"StoryTable\",\"path\":\"Story/Side\"}]}");
        Write("Story/Main.json", "{\"storyID\":\"main\",\"data\":[{\"id\":\"m1\"}]}");
        Write("Story/Side.json", "{\"storyID\":\"side\",\"data\":[{\"id\":\"s1\"},{\"id\":\"s2\"}]}");
        // The family is given once by name and once by number, and both forms must load: 2 becomes
        // Drink.
        Write("Tables/DefaultBoard.json", "{\"data\":[{\"index\":0,\"family\":\"Burger\",\"level\":1},{\"index\":1,\"family\":2,\"level\":0}],\"tableName\":\"Board\"}");
        StartWithFiles();

        // Without a variant the first asset of the class in store order is returned, here
        // Story/Main, even though its variant is "main".
        Assert.Equal("m1", DataAccessor.GetData<StoryTable>().Data[0].id);
        Assert.Equal(2, DataAccessor.GetData<StoryTable>("side").Data.Length);
        var board = DataAccessor.GetData<SlotTable>();
        Assert.Equal(new[] { Framework.Tests.Save.Family.Burger, Framework.Tests.Save.Family.Drink }, board.Data.Select(r => r.family));
        Assert.Equal("Board", board.TableName);
    }

    [Fact]
    public void Two_assets_of_one_class_and_variant_keep_the_first_and_log_the_error()
    {
        Fixture.Start();
        AssemblyHelper.Register(Tables);
        var first = new SlotTable();
        using var log = Log.Capture();
        // Both tables have the same class and variant, so the second is turned away with an error
        // and lookups keep returning the first.
        DataAccessor.Build(new DataStore { dataAssets = { first, new SlotTable() } });
        Assert.Same(first, DataAccessor.GetData<SlotTable>());
        Assert.Same(first, DataAccessor.GetData<SlotTable>(""));
        Assert.Equal("Trying to cache data asset of type SlotTable but a matching type of data asset (SlotTable) with the same VariantId is already cached. To fix, override VariantId in the DataAsset and ensure that a unique value for each data asset is returned", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_subclass_is_entered_under_its_own_class_only()
    {
        Fixture.Start();
        var special = new SpecialSlotTable();
        DataAccessor.Build(new DataStore { dataAssets = { special } });
        Assert.Same(special, DataAccessor.GetData<SpecialSlotTable>());
        // The subclass entry does not answer for its base class. The lookup without a variant only
        // has to raise something, while the one with a variant must raise the exact type and
        // message.
        Assert.ThrowsAny<Exception>(() => DataAccessor.GetData<SlotTable>());
        var e = Assert.Throws<KeyNotFoundException>(() => DataAccessor.GetData<SlotTable>("x"));
        Assert.Equal("Could not find DataAsset of type SlotTable with variant x", e.Message);
    }

    [Fact]
    public void A_missing_variant_raises_the_one_message()
    {
        Fixture.Start();
        DataAccessor.Build(new DataStore { dataAssets = { new StoryTable { storyID = "main" } } });
        var e = Assert.Throws<KeyNotFoundException>(() => DataAccessor.GetData<StoryTable>("side"));
        Assert.Equal("Could not find DataAsset of type StoryTable with variant side", e.Message);
    }

    /// <summary>
    /// The rows cover a class that is not registered, a file that does not exist and a file with a
    /// misspelled member. The second value is the text the exception must contain to point at the
    /// cause.
    /// </summary>
    [Theory]
    [InlineData("{\"dataAssets\":[{\"class\":\"NoSuchTable\",\"path\":\"Tables/DefaultBoard\"}]}", "NoSuchTable")]
    [InlineData("{\"dataAssets\":[{\"class\":\"SlotTable\",\"path\":\"Tables/Missing\"}]}", "Tables/Missing")]
    [InlineData("{\"dataAssets\":[{\"class\":\"SlotTable\",\"path\":\"Tables/Bad\"}]}", "Tables/Bad")]
    public void Faulty_shipped_data_raise_naming_what_is_wrong(string store, string named)
    {
        Write("Zarn/DataStore.json", store);
        // Written for all three rows, but only the last store refers to it. The misspelling
        // "famliy" is deliberate: an unknown member must stop the load instead of being ignored.
        Write("Tables/Bad.json", "{\"data\":[{\"index\":0,\"famliy\":\"Burger\"}]}");
        // The full exception text is searched, so the name may also stand in an inner exception.
        var e = Assert.ThrowsAny<Exception>(StartWithFiles);
        Assert.Contains(named, e.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_store_is_logged_and_nothing_is_found()
    {
        // Capture begins before the start because the error is logged during it. No file is
        // written here, and the start must still complete.
        using var log = Log.Capture();
        StartWithFiles();
        Assert.Contains(log.Errors, m => m.Contains("DataStore", StringComparison.Ordinal));
        Assert.ThrowsAny<Exception>(() => DataAccessor.GetData<SlotTable>());
    }

    [Fact]
    public void A_password_is_never_read_from_data_and_comes_from_the_setting()
    {
        Write("Zarn/DataStore.json", "{\"dataAssets\":[{\"class\":\"SlotTable\",\"path\":\"Tables/Leaky\"}]}");
        Write("Tables/Leaky.json", "{\"connectionData\":{\"webServiceUrl\":\"https://example.invalid\",\"servicePassword\":\"hunter2\"}}");
        // A password member in the data makes the whole load fail, rather than being dropped
        // quietly.
        Assert.ThrowsAny<Exception>(StartWithFiles);

        var c = new ConnectionData();
        Assert.Equal("", c.ServicePassword);
        var old = ConnectionData.PasswordSetting;
        // The object already exists when the setting changes, so the password must be fetched on
        // each read and not stored at construction. The setting is static, so it is restored even
        // when the assertion fails.
        ConnectionData.PasswordSetting = () => "from-setting";
        try { Assert.Equal("from-setting", c.ServicePassword); }
        finally { ConnectionData.PasswordSetting = old; }
        // Case is ignored so that a member name such as servicePassword would be caught as well.
        Assert.DoesNotContain("Password", Zarn.Serialization.Serializer.Serialize(c), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Object_wrappers_refuse_objects_of_another_class()
    {
        var w = new DataObjectWrapperTemplate();
        var t = new Template("T", _ => new GameObject("x"));
        w.EditorSetObject(t);
        using var log = Log.Capture();
        // A refused object leaves the earlier one in place and logs an error, whereas null is
        // accepted and clears the wrapper.
        w.EditorSetObject("text");
        Assert.Same(t, w.Object);
        Assert.Equal("Couldn't convert String to Template", Assert.Single(log.Errors));
        w.EditorSetObject(null);
        Assert.Null(w.Object);
        // The type is known even while the wrapper holds nothing.
        Assert.Equal(typeof(Template), w.ObjectType);
        Assert.Equal("t: sprite", new DataObjectWrapperSprite().EditorSearchFilter);
        Assert.Equal("t: audioclip", new DataObjectWrapperAudioClip().EditorSearchFilter);
    }

    [Fact]
    public void Download_queries_parse_by_member_name()
    {
        // The query text is matched to the enum member of the same name, so renaming a member
        // would change which texts are understood.
        Assert.Equal(QueryType.getTable, new DownloadDataContainer { query = "getTable" }.QueryType);
    }
}
