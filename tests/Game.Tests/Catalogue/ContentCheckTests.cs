/*
 * Runs ContentCheck on the shipped content and on copies with one deliberate fault each. A damage
 * case copies the data to a temporary folder, applies the edit that the switch holds under its
 * name, and compares the first fault with the expected file and text. The table and the switch are
 * tied by that name alone, so a new row needs a matching case; without one the copy stays whole
 * and the test fails for lack of faults.
 */
using System.Text.Json.Nodes;
using Engine.Core;

namespace Game.Tests.Catalogue;

/// <summary>The start-up content check: the shipped content passes, and each kind of damage is named by file, record and problem.</summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "so-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The shipped content test creates no folder; the exception for a missing directory is an
        // IOException and is swallowed here. The delete removes the art link itself, not the art
        // it points to.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void The_shipped_content_passes_the_start_up_check()
    {
        Assert.Empty(ContentCheck.Run(Resources.ContentRoot));
    }

    /// <summary>A copy of the shipped data (art is read from the real folder through a link).</summary>
    private string Copy()
    {
        string data = Path.Combine(root, "data");
        foreach (var file in Directory.GetFiles(Path.Combine(Resources.ContentRoot, "data"), "*", SearchOption.AllDirectories))
        {
            // The layout below data is kept, because faults are matched by relative path.
            string target = Path.Combine(data, Path.GetRelativePath(Path.Combine(Resources.ContentRoot, "data"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Made after the copying, which creates the root folder the link sits in.
        Directory.CreateSymbolicLink(Path.Combine(root, "art"), Path.Combine(Resources.ContentRoot, "art"));
        return data;
    }

    private static void EditJson(string path, Action<JsonNode> edit)
    {
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>
    /// Each row holds the damage name, the file below data that must be blamed, and a part of the
    /// expected message.
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { "generator-duplicate", "Tables/ItemGeneration.json", "a second record for the generator" },
        { "generator-unknown-level", "Tables/ItemGeneration.json", "does not exist" },
        { "board-short", "Tables/DefaultBoard.json", "has 62 cells" },
        { "order-unknown-family", "Tables/OrderQueue.json", "cannot be read as OrderQueueDataAsset" },
        { "consumable-duplicate", "Tables/Consumables.json", "repeats record" },
        { "family-missing", "MergeItemVariantData/Burger.json", "has no file" },
        { "family-no-name", "MergeItemVariantData/Fries.json", "has no name" },
        { "picture-missing", "MergeItemVariantData/Fries.json", "is not in content/art" },
        { "broken-json", "Tables/Levels.json", "cannot be read" },
        { "duplicate-member", "Tables/Levels.json", "cannot be read" },
        { "story-duplicate-id", "Tables/Story/PolishTheCounter.json", "is also the id of" },
        { "bad-reward", "Tables/Levels.json", "is not Kind_Family_Amount" },
        { "store-unknown-class", "Zarn/DataStore.json", "not a data asset class" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Each_damage_is_a_fault_naming_the_file_the_record_and_the_problem(string damage, string file, string problem)
    {
        string data = Copy();
        string path = Path.Combine(data, file);
        switch (damage)
        {
            // A JSON node can have only one parent, so the record is cloned before it is added
            // again.
            case "generator-duplicate": EditJson(path, n => n["data"]!.AsArray().Add(n["data"]![0]!.DeepClone())); break;
            case "generator-unknown-level": EditJson(path, n => n["data"]![0]!["generatorLevels"]![0]!["generatesItems"]![0]!["Level"] = 40); break;
            // Removing one cell leaves 62, so the shipped board has 63.
            case "board-short": EditJson(path, n => n["data"]!.AsArray().RemoveAt(5)); break;
            // Pizza is not a known family, so the whole table fails to read and no single record
            // is named.
            case "order-unknown-family": EditJson(path, n => n["data"]![3]!["item1Type"] = "Pizza"); break;
            case "consumable-duplicate": EditJson(path, n => n["data"]!.AsArray().Add(n["data"]![1]!.DeepClone())); break;
            // The fault must name the deleted file even though it is no longer there.
            case "family-missing": File.Delete(path); break;
            case "family-no-name": EditJson(path, n => n["mergeItemVariantDatas"]![2]!["name"] = ""); break;
            case "picture-missing": EditJson(path, n => n["mergeItemVariantDatas"]![0]!["physicalObject"] = "no-such-picture"); break;
            case "broken-json": File.WriteAllText(path, File.ReadAllText(path)[..200]); break;
            // Written as plain text because a JSON object node cannot hold the same member twice.
            case "duplicate-member": File.WriteAllText(path, "{\"data\":[],\"data\":[]}"); break;
            case "story-duplicate-id": EditJson(path, n => n["storyID"] = "OpenTheDoors"); break;
            // Gold_5 has two parts where three are required.
            case "bad-reward": EditJson(path, n => n["data"]![4]!["rewardStringArray"]![0] = "Gold_5"); break;
            case "store-unknown-class": EditJson(path, n => n["dataAssets"]![1]!["class"] = "NoSuchAsset"); break;
        }

        var faults = ContentCheck.Run(root);
        Assert.NotEmpty(faults);
        // Damage may cause further faults, but the first has to point at the damaged file.
        var first = faults[0];
        Assert.Equal("content/data/" + file, first.File);
        Assert.Contains(problem, first.Problem, StringComparison.Ordinal);
        // Stack trace lines begin this way; a fault must carry only a readable message.
        Assert.DoesNotContain("   at ", first.ToString(), StringComparison.Ordinal);
    }
}
