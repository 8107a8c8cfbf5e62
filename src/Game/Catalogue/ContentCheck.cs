/*
 * Collects faults in the game's JSON content without stopping at the first one. Run makes one
 * Pass, which carries the content root, the fault list and the level count of each family through
 * the private checks. Families are read first, because the table checks reach Item, which looks up
 * those counts. CheckStore then walks the data store's list and sends each listed file to the
 * check for its class. Read turns a missing or unreadable file into a fault and returns null, so a
 * check sees only assets that were deserialized.
 */
using System.Globalization;
using System.Text.Json;
using Data;
using Engine.Diagnostics;
using Zarn.Data;
using Zarn.Serialization;

/// <summary>One fault in the shipped content: the file, the record and what is wrong.</summary>
public sealed record ContentFault(string File, string Record, string Problem)
{
    /// <summary>
    /// An empty Record means the fault concerns the file as a whole, so that part is left out
    /// instead of printing an empty field.
    /// </summary>
    public override string ToString() => Record.Length > 0 ? $"{File}: {Record}: {Problem}" : $"{File}: {Problem}";
}

/// <summary>
/// Checks the content as a whole before the game reads or writes a save: every file readable as its kind, ids
/// unique, references between tables pointing at families and levels that exist, required fields present, pictures
/// on disk. The program stops on a fault; the content test runs the same check.
/// </summary>
public static class ContentCheck
{
    public const string StoreFile = "Zarn/DataStore.json";

    /// <summary>
    /// The state of a single Run. A new one is made per call, so faults and level counts do not
    /// carry over from one run to the next.
    /// </summary>
    private sealed class Pass
    {
        public readonly string Root;
        public readonly List<ContentFault> Faults = new();
        /// <summary>
        /// Number of levels per family, filled by CheckFamilies and read by Item and
        /// CheckGenerators. Valid levels are 0 to this number minus 1.
        /// </summary>
        public readonly Dictionary<MergeItemType, int> Levels = new();

        public Pass(string root) => Root = root;

        /// <summary>
        /// Takes the file relative to the data folder and adds the prefix here, so callers must not
        /// pass a full path. The problem text goes through LogText.Cut with 160, the record does
        /// not.
        /// </summary>
        public void Fault(string file, string record, string problem) => Faults.Add(new ContentFault("content/data/" + file, record, LogText.Cut(problem, 160)));
    }

    /// <summary>Every fault found under the content root's data folder; empty when the content is sound.</summary>
    public static List<ContentFault> Run(string contentRoot)
    {
        // Must come before the first Read, so that the assets below are deserialized with the
        // converter registered.
        SpriteReferenceConverter.Register();
        var run = new Pass(contentRoot);
        // Must run before CheckStore: with Levels still empty, Item would report each family the
        // tables name as one without a file.
        CheckFamilies(run);
        CheckStore(run);
        CheckAsset<SlotStateSpriteDataAsset>(run, SlotStateSpriteDataAsset.ResourcePath + ".json", a =>
        {
            if (a.lockedSprites.Length == 0 || a.hiddenSprites.Length == 0) run.Fault(SlotStateSpriteDataAsset.ResourcePath + ".json", "", "needs at least one locked and one hidden cover");
        });
        CheckAsset<CustomerImageDataAsset>(run, CustomerImageDataAsset.ResourcePath + ".json", a =>
        {
            if (a.customerSprites.Length == 0) run.Fault(CustomerImageDataAsset.ResourcePath + ".json", "", "needs at least one portrait");
        });
        return run.Faults;
    }

    /// <summary>
    /// Returns the deserialized file, or null. Callers can simply skip a null from a missing or
    /// malformed file, because its fault is already in the list.
    /// </summary>
    private static T? Read<T>(Pass run, string file) where T : class
    {
        string path = Path.Combine(run.Root, "data", file);
        if (!File.Exists(path))
        {
            run.Fault(file, "", "the file is missing");
            return null;
        }
        try { return Serializer.Deserialize<T>(Engine.Core.Resources.ReadText(path)); }
        catch (Exception e) when (e is SerializationException or IOException or JsonException)
        {
            // The JSON error may be the exception itself or wrapped inside a
            // SerializationException. Either way its path and message are preferred, as they point
            // at the place in the file.
            var json = e.InnerException as JsonException ?? e as JsonException;
            string where = json?.Path is { Length: > 0 } p ? $"at {p}" + (json.LineNumber is long l ? $" (line {l + 1})" : "") : "";
            run.Fault(file, where, "cannot be read as " + typeof(T).Name + ": " + (json?.Message ?? e.Message));
            return null;
        }
    }

    private static void CheckAsset<T>(Pass run, string file, Action<T> check) where T : class
    {
        if (Read<T>(run, file) is T asset) check(asset);
    }

    private static void CheckFamilies(Pass run)
    {
        string folder = Path.Combine(run.Root, "data", MergeItemDataAccessor.ResourceFolder);
        // A missing folder counts as one with no files, so the loop at the end reports each family
        // instead of GetFiles throwing.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>();
        // GetFiles promises no order. Sorting makes "the first" file of a doubled family, and the
        // order of the faults, the same on each machine.
        Array.Sort(files, StringComparer.Ordinal);
        var fileOf = new Dictionary<MergeItemType, string>();
        foreach (var full in files)
        {
            string file = MergeItemDataAccessor.ResourceFolder + "/" + Path.GetFileName(full);
            if (Read<MergeItemVariantDataAsset>(run, file) is not { } asset) continue;
            // The IsDefined test catches a number in the file that no enum member has.
            if (asset.mergeItemType == MergeItemType.Unassigned || !Enum.IsDefined(asset.mergeItemType))
            {
                run.Fault(file, "mergeItemType", $"'{asset.mergeItemType}' is not a family");
                continue;
            }
            // The first file keeps the family. A second one is left before Levels is written, so
            // it cannot change the count that references are checked against.
            if (fileOf.TryGetValue(asset.mergeItemType, out var first))
            {
                run.Fault(file, "mergeItemType", $"a second file for the family {asset.mergeItemType} (the first is {first})");
                continue;
            }
            // Recorded before the levels are looked at, so a family with faulty levels is not also
            // reported as having no file.
            fileOf[asset.mergeItemType] = file;
            if (asset.mergeItemVariantDatas.Length == 0) run.Fault(file, "mergeItemVariantDatas", "the family has no levels");
            for (int i = 0; i < asset.mergeItemVariantDatas.Length; i++)
            {
                var level = asset.mergeItemVariantDatas[i];
                if (level == null) { run.Fault(file, $"level {i}", "is empty"); continue; }
                if (string.IsNullOrWhiteSpace(level.name)) run.Fault(file, $"level {i}", "has no name");
                if (level.physicalObject == null) run.Fault(file, $"level {i} ({level.name})", "has no picture");
            }
            // Counts empty and nameless levels too, since references go by position. A family
            // without levels gets 0, and then any reference to it is out of range.
            run.Levels[asset.mergeItemType] = asset.mergeItemVariantDatas.Length;
            CheckPictures(run, file, full);
        }
        // Goes through the enum rather than the folder, so a family added in code without a data
        // file shows up here.
        foreach (var family in Enum.GetValues<MergeItemType>())
            if (family != MergeItemType.Unassigned && !fileOf.ContainsKey(family))
                run.Fault(MergeItemDataAccessor.ResourceFolder + "/" + family + ".json", "", $"the family {family} has no file");
    }

    // Pictures are named by file; a missing one would only show as a checker at play time.
    private static void CheckPictures(Pass run, string file, string full)
    {
        // Parses the file a second time as raw JSON, because the fault has to give the picture's
        // name as it is written in the file.
        using var doc = JsonDocument.Parse(Engine.Core.Resources.ReadText(full));
        if (!doc.RootElement.TryGetProperty("mergeItemVariantDatas", out var levels) || levels.ValueKind != JsonValueKind.Array) return;
        int i = 0;
        foreach (var level in levels.EnumerateArray())
        {
            if (level.ValueKind == JsonValueKind.Object && level.TryGetProperty("physicalObject", out var picture))
            {
                // A picture is either a plain name or an object whose "layers" each name their own
                // "art". Other shapes are passed over here.
                if (picture.ValueKind == JsonValueKind.String) CheckArt(run, file, i, picture.GetString());
                else if (picture.ValueKind == JsonValueKind.Object && picture.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Array)
                    foreach (var layer in layers.EnumerateArray())
                        if (layer.ValueKind == JsonValueKind.Object && layer.TryGetProperty("art", out var art)) CheckArt(run, file, i, art.GetString());
            }
            // Advances for elements without a picture as well, so the level number matches the one
            // CheckFamilies reports.
            i++;
        }
    }

    private static void CheckArt(Pass run, string file, int level, string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        // One match is enough: "coin" passes if coin.svg, coin.png or coin.json lies in the art
        // folder.
        foreach (var ext in new[] { ".svg", ".png", ".json" })
            if (File.Exists(Path.Combine(run.Root, "art", name + ext))) return;
        run.Fault(file, $"level {level}", $"the picture '{name}' is not in content/art");
    }

    /// <summary>
    /// Works in two steps: the list is first read into entries, then each entry is checked. If the
    /// list itself is unreadable, the method ends with that single fault.
    /// </summary>
    private static void CheckStore(Pass run)
    {
        string path = Path.Combine(run.Root, "data", StoreFile);
        if (!File.Exists(path)) { run.Fault(StoreFile, "", "the file is missing"); return; }
        var entries = new List<(int index, string cls, string asset)>();
        try
        {
            // A property written twice in one object becomes a JsonException, caught below,
            // instead of one of its values being taken silently.
            using var doc = JsonDocument.Parse(Engine.Core.Resources.ReadText(path), new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (!doc.RootElement.TryGetProperty("dataAssets", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                run.Fault(StoreFile, "", "has no \"dataAssets\" list");
                return;
            }
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                // A wrong shape or type gives an empty string, not an exception. The entry is
                // still added, so its index matches its place in the list, and the second step
                // reports it.
                string cls = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("class", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "";
                string asset = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
                entries.Add((i++, cls, asset));
            }
        }
        catch (JsonException e)
        {
            run.Fault(StoreFile, e.LineNumber is long l ? $"line {l + 1}" : "", e.Message);
            return;
        }

        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        // Story id to the file that first used it. It serves both to find repeated ids and to
        // match the story table's steps after the loop.
        var steps = new Dictionary<string, string>(StringComparer.Ordinal);
        // Kept until all entries are read, because a conversation file may be listed after the
        // table that refers to it.
        StoryMetaDataAsset? meta = null;
        foreach (var (index, cls, asset) in entries)
        {
            string record = $"entry {index}";
            if (cls.Length == 0 || asset.Length == 0) { run.Fault(StoreFile, record, "needs a \"class\" and a \"path\""); continue; }
            if (seen.TryGetValue(asset, out int before)) { run.Fault(StoreFile, record, $"lists {asset} a second time (first as entry {before})"); continue; }
            // Noted before the class is looked up, so a repeated path is reported even when its
            // first entry names an unknown class.
            seen[asset] = index;
            // The check runs before the class registry is filled: the asset classes are the framework's and the game's.
            var type = DataAssetLoader.FindAssetClass(cls, [typeof(BaseDataAsset).Assembly, typeof(ContentCheck).Assembly]);
            if (type == null) { run.Fault(StoreFile, record, $"names the class {cls}, which is not a data asset class"); continue; }
            string file = asset + ".json";
            switch (cls)
            {
                case nameof(SlotDataAsset): CheckAsset<SlotDataAsset>(run, file, a => CheckBoard(run, file, a)); break;
                case nameof(DataAssetItemGeneration): CheckAsset<DataAssetItemGeneration>(run, file, a => CheckGenerators(run, file, a)); break;
                case nameof(ConsumableDataAsset): CheckAsset<ConsumableDataAsset>(run, file, a => CheckConsumables(run, file, a)); break;
                case nameof(OrderQueueDataAsset): CheckAsset<OrderQueueDataAsset>(run, file, a => CheckOrders(run, file, a)); break;
                case nameof(LevelDataAsset): CheckAsset<LevelDataAsset>(run, file, a => CheckLevels(run, file, a)); break;
                // Uses Read rather than CheckAsset because the asset itself is needed again after
                // the loop.
                case nameof(StoryMetaDataAsset): meta = Read<StoryMetaDataAsset>(run, file); if (meta != null) CheckStoryMeta(run, file, meta); break;
                case nameof(StoryStepDataAsset):
                    if (Read<StoryStepDataAsset>(run, file) is { } step)
                    {
                        // An empty id is kept out of steps. Of two files with the same id the
                        // first stays, and the fault on the second names it.
                        if (string.IsNullOrWhiteSpace(step.storyID)) run.Fault(file, "storyID", "is missing");
                        else if (!steps.TryAdd(step.storyID, file)) run.Fault(file, "storyID", $"'{step.storyID}' is also the id of {steps[step.storyID]}");
                        if (step.data.Length == 0) run.Fault(file, "data", "the conversation has no lines");
                    }
                    break;
                default:
                    // Classes without rules of their own are only test-read as the type found
                    // above; the result is dropped.
                    try { Serializer.Deserialize(Engine.Core.Resources.ReadText(Path.Combine(run.Root, "data", file)), type); }
                    catch (Exception e) when (e is SerializationException or IOException) { run.Fault(file, "", e.Message); }
                    break;
            }
        }
        // Runs only if the story table could be read. Null records are skipped because
        // CheckStoryMeta has already reported them.
        if (meta != null)
            foreach (var m in meta.data)
                if (m != null && m.stepID.Length > 0 && !steps.ContainsKey(m.stepID))
                    run.Fault("Tables/Story/StoryMeta.json", $"step {m.stepID}", "has no conversation file in the data store");
    }

    /// <summary>
    /// Checks one reference to a family and level. False means a fault was added; true means the
    /// reference exists, or is Unassigned where emptyAllowed permits it, in which case the level is
    /// not looked at.
    /// </summary>
    private static bool Item(Pass run, string file, string record, MergeItemType type, int level, bool emptyAllowed)
    {
        if (type == MergeItemType.Unassigned)
        {
            if (emptyAllowed) return true;
            run.Fault(file, record, "names no family");
            return false;
        }
        if (!run.Levels.TryGetValue(type, out int levels))
        {
            run.Fault(file, record, $"'{type}' is not a family with a file");
            return false;
        }
        // Levels count from 0: a family of 8 accepts 0 to 7, and level 8 is a fault.
        if (level < 0 || level >= levels)
        {
            run.Fault(file, record, $"level {level} of {type} does not exist (it has {levels}: 0 to {levels - 1})");
            return false;
        }
        return true;
    }

    private static void CheckBoard(Pass run, string file, SlotDataAsset a)
    {
        // A wrong cell count does not end the check; the records that are there are still
        // examined.
        if (a.data.Length != Mergeboard.MergeboardManager.CellCount)
            run.Fault(file, "data", $"has {a.data.Length} cells; the board has {Mergeboard.MergeboardManager.CellCount}");
        for (int i = 0; i < a.data.Length; i++)
        {
            if (a.data[i] is not { } r) { run.Fault(file, $"record {i}", "is empty"); continue; }
            // An Unassigned cell is allowed and stands for no item.
            Item(run, file, $"record {i}", r.itemType, r.itemLevel, emptyAllowed: true);
        }
    }

    private static void CheckGenerators(Pass run, string file, DataAssetItemGeneration a)
    {
        var first = new Dictionary<MergeItemType, int>();
        for (int i = 0; i < a.data.Length; i++)
        {
            if (a.data[i] is not { } g) { run.Fault(file, $"record {i}", "is empty"); continue; }
            string record = $"record {i} ({g.mergeItemType})";
            if (!first.TryAdd(g.mergeItemType, i)) { run.Fault(file, record, $"a second record for the generator {g.mergeItemType} (the first is record {first[g.mergeItemType]})"); continue; }
            // Asks for level 0, which exists in any family with at least one level. On failure the
            // record is left, because the Levels lookups below would throw for a family without an
            // entry.
            if (!Item(run, file, record, g.mergeItemType, 0, emptyAllowed: false)) continue;
            if (g.generatorLevels.Length == 0) run.Fault(file, record, "has no generator levels");
            // Fewer generator levels than family levels is allowed: with a family of 5, 3 pass and
            // 6 are a fault.
            if (g.generatorLevels.Length > run.Levels[g.mergeItemType])
                run.Fault(file, record, $"has {g.generatorLevels.Length} generator levels for a family of {run.Levels[g.mergeItemType]}");
            for (int l = 0; l < g.generatorLevels.Length; l++)
            {
                string lr = $"{record} level {l}";
                if (g.generatorLevels[l] is not { } level) { run.Fault(file, lr, "is empty"); continue; }
                if (level.maxCharges < 0) run.Fault(file, lr, $"maxCharges {level.maxCharges} is below 0");
                // NaN and infinity are refused along with negative times; 0 passes.
                if (!float.IsFinite(level.rechargeTime) || level.rechargeTime < 0) run.Fault(file, lr, $"rechargeTime {level.rechargeTime} is not a time");
                if (level.generatesItems.Length == 0) run.Fault(file, lr, "generates nothing");
                for (int k = 0; k < level.generatesItems.Length; k++)
                {
                    var item = level.generatesItems[k];
                    Item(run, file, $"{lr} item {k}", item.ItemType, item.Level, emptyAllowed: false);
                    // Unlike the recharge time, a weight of 0 is refused too.
                    if (!float.IsFinite(item.SpawnWeighting) || item.SpawnWeighting <= 0) run.Fault(file, $"{lr} item {k}", $"SpawnWeighting {item.SpawnWeighting} must be above 0");
                }
            }
        }
    }

    private static void CheckConsumables(Pass run, string file, ConsumableDataAsset a)
    {
        // Keyed by family and level together, so one family may have a record for each of its
        // levels.
        var first = new Dictionary<(MergeItemType, int), int>();
        for (int i = 0; i < a.data.Length; i++)
        {
            if (a.data[i] is not { } c) { run.Fault(file, $"record {i}", "is empty"); continue; }
            string record = $"record {i} ({c.itemType} level {c.itemLevel})";
            if (!first.TryAdd((c.itemType, c.itemLevel), i)) { run.Fault(file, record, $"repeats record {first[(c.itemType, c.itemLevel)]}"); continue; }
            Item(run, file, record, c.itemType, c.itemLevel, emptyAllowed: false);
            if (!double.IsFinite(c.rewardValue) || c.rewardValue < 0) run.Fault(file, record, $"rewardValue {c.rewardValue} is not an amount");
        }
    }

    private static void CheckOrders(Pass run, string file, OrderQueueDataAsset a)
    {
        for (int i = 0; i < a.data.Length; i++)
        {
            if (a.data[i] is not { } o) { run.Fault(file, $"record {i}", "is empty"); continue; }
            // The first item is required, and its absence is reported here in the order's own
            // words. The call below therefore allows Unassigned, or the same gap would be listed
            // twice.
            if (o.item1Type == MergeItemType.Unassigned) run.Fault(file, $"record {i}", "asks for nothing (item1Type is Unassigned)");
            Item(run, file, $"record {i} item 1", o.item1Type, o.item1Level, emptyAllowed: true);
            Item(run, file, $"record {i} item 2", o.item2Type, o.item2Level, emptyAllowed: true);
            Item(run, file, $"record {i} item 3", o.item3Type, o.item3Level, emptyAllowed: true);
        }
    }

    private static void CheckLevels(Pass run, string file, LevelDataAsset a)
    {
        if (a.data.Length == 0) run.Fault(file, "data", "has no levels");
        for (int i = 0; i < a.data.Length; i++)
        {
            if (a.data[i] is not { } l) { run.Fault(file, $"record {i}", "is empty"); continue; }
            // Only each amount by itself is checked; whether it rises from level to level is not
            // compared.
            if (!double.IsFinite(l.xpRequired) || l.xpRequired < 0) run.Fault(file, $"record {i}", $"xpRequired {l.xpRequired} is not an amount");
            foreach (var reward in l.rewardStringArray) CheckReward(run, file, $"record {i}", reward);
        }
    }

    private static void CheckStoryMeta(Pass run, string file, StoryMetaDataAsset a)
    {
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < a.data.Length; i++)
        {
            if (a.data[i] is not { } m) { run.Fault(file, $"record {i}", "is empty"); continue; }
            // Without an id the record is left here, so its cost and rewards are not checked until
            // the id is filled in.
            if (string.IsNullOrWhiteSpace(m.stepID)) { run.Fault(file, $"record {i}", "has no stepID"); continue; }
            // A repeated id does not end the record's check; its cost and rewards are still
            // examined.
            if (!first.TryAdd(m.stepID, i)) run.Fault(file, $"record {i} ({m.stepID})", $"repeats the stepID of record {first[m.stepID]}");
            if (!float.IsFinite(m.cost) || m.cost < 0) run.Fault(file, $"record {i} ({m.stepID})", $"cost {m.cost} is not an amount");
            foreach (var reward in m.rewardStringArray) CheckReward(run, file, $"record {i} ({m.stepID})", reward);
        }
    }

    /// <summary>
    /// The position is the kind's number in reward texts, and CheckReward tests for 3 to recognise
    /// "Item". Reordering or inserting names changes what numeric rewards mean.
    /// </summary>
    private static readonly string[] RewardKinds = { "SoftCurrency", "HardCurrency", "XP", "Item" };

    // Kind_Family_Value: kind and family by name or number, value a whole number; an item's value is its level.
    private static void CheckReward(Pass run, string file, string record, string? text)
    {
        // Null is treated as empty text, which splits into one part and fails. An underscore
        // inside a name would also break the count of three.
        var parts = (text ?? "").Split('_');
        bool ok = parts.Length == 3;
        int kind = -1;
        MergeItemType family = MergeItemType.Unassigned;
        int value = 0;
        if (ok)
        {
            kind = Array.IndexOf(RewardKinds, parts[0]);
            // Tried only when the name is unknown. NumberStyles.None admits digits alone, so "3"
            // gives the same kind as "Item", while "-1" and "4" fail.
            if (kind < 0 && !(int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out kind) && kind < RewardKinds.Length)) ok = false;
            // A number is cast unchecked here and tested by IsDefined below. A name must begin
            // with a letter, since Enum.TryParse would otherwise also accept signed numbers such
            // as "-1".
            if (int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) family = (MergeItemType)number;
            else if (parts[1].Length == 0 || !char.IsLetter(parts[1][0]) || !Enum.TryParse(parts[1], false, out family)) ok = false;
            // A sign may be parsed, but a negative value then fails the last test; a value too
            // large for an int fails in TryParse.
            ok = ok && Enum.IsDefined(family) && int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= 0;
        }
        if (!ok) { run.Fault(file, record, $"the reward '{text}' is not Kind_Family_Amount"); return; }
        // Only items need a family with that level. "SoftCurrency_Unassigned_50" passes as kind 0,
        // whereas "Item_Unassigned_2" reaches Item and is reported as naming no family.
        if (kind == 3) Item(run, file, $"{record} reward '{text}'", family, value, emptyAllowed: false);
    }
}
