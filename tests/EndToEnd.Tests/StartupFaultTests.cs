/*
 * Runs the game as a separate process through ProgramRun and judges it by exit code, printed
 * output and the files it leaves. Each test first prepares a fault under a temporary folder (a
 * blocked path, a small or read-only tmpfs, an edited table or an edited prefs.json) and then
 * starts the program on it. Tests about stored data make a good start first, so that there is a
 * real prefs.json to spoil or compare. xUnit builds a new instance for each case, so the folder
 * and the list of mounts are not shared between cases.
 */
using System.Text.Json.Nodes;

namespace EndToEnd.Tests;

/// <summary>
/// The real program against bad command lines, unusable data folders, full disks, damaged content and bad saves:
/// a clear message and exit code 2 (arguments, folder) or 3 (content), or a game that starts and saves.
/// </summary>
public sealed class StartupFaultTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("shortorder-faults-").FullName;
    private readonly List<string> mounts = new();

    public void Dispose()
    {
        // Unmounting comes before the recursive delete, because a folder with a file system still
        // mounted on it cannot be removed. An IOException in the delete is swallowed, so leftovers
        // do not fail a test.
        foreach (var m in mounts) ProgramRun.Shell($"umount '{m}'");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only a path: the program makes the folder, unless a test creates it first to plant something
    /// in it.
    /// </summary>
    private string Data => Path.Combine(dir, "data");

    /// <summary>A tmpfs of a fixed size (or read-only) at a fresh folder; null where this machine does not allow one.</summary>
    private string? Mount(string options)
    {
        // Numbered by the mounts that succeeded. A refused mount adds nothing, so the next call
        // gets the same name, which CreateDirectory accepts.
        string at = Path.Combine(dir, "fs" + mounts.Count);
        Directory.CreateDirectory(at);
        if (!ProgramRun.Shell($"mount -t tmpfs -o {options} tmpfs '{at}' 2>/dev/null")) return null;
        mounts.Add(at);
        return at;
    }

    [Fact]
    public void An_empty_data_folder_name_is_refused_and_the_players_real_folder_is_never_touched()
    {
        string home = Path.Combine(dir, "xdg");
        // XDG_DATA_HOME points into the temporary folder, so a fall back to the default location
        // would show up as that folder being created.
        var (code, output) = ProgramRun.Run(null, new Dictionary<string, string> { ["XDG_DATA_HOME"] = home }, "--data-dir", "", "--headless", "--frames", "5");
        Assert.Equal(2, code);
        Assert.Contains("--data-dir", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(home));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("under-file")]
    [InlineData("read-only")]
    public void A_data_folder_that_cannot_be_made_is_a_message_and_exit_2(string kind)
    {
        string file = Path.Combine(dir, "plain.txt");
        File.WriteAllText(file, "x");
        // Three ways to block the folder: its path is a plain file, its parent is a plain file, or
        // its parent is a read-only mount. The empty string marks that no mount could be made.
        string target = kind switch
        {
            "file" => file,
            "under-file" => Path.Combine(file, "saves"),
            _ => Mount("ro,size=64k") is string ro ? Path.Combine(ro, "saves") : "",
        };
        if (target.Length == 0) return; // no read-only mount here; the two cases above still run
        var (code, output) = ProgramRun.Headless(target);
        Assert.Equal(2, code);
        Assert.Contains("data folder", output, StringComparison.Ordinal);
        // Stack trace lines in .NET begin with this text, so the player must get the message
        // without a trace.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_logs_entry_that_is_a_file_leaves_the_game_running_and_saving()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "logs"), "not a folder");
        var (code, output) = ProgramRun.Headless(Data);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(Data, "prefs.json")));
    }

    [Fact]
    public void A_full_disk_is_logged_without_a_crash_and_the_old_save_stays_readable()
    {
        string? fs = Mount("size=256k");
        if (fs == null) return; // the file-system stand-in in the store's tests covers this machine
        string data = Path.Combine(fs, "data");
        Assert.Equal(0, ProgramRun.Headless(data).code);
        string before = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // The loop ends only when a write throws because the tmpfs is full. The filler file stays
        // after the stream closes, so the disk is still full during the second run.
        using (var filler = new FileStream(Path.Combine(fs, "filler"), FileMode.Create))
        {
            var block = new byte[4096];
            try { while (true) filler.Write(block); }
            catch (IOException) { }
        }
        var (code, output) = ProgramRun.Headless(data);
        Assert.True(code == 0, output);
        // The system's own text for a full disk, which proves that the second run really met the
        // fault.
        Assert.Contains("No space left", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", output, StringComparison.Ordinal);
        Assert.NotNull(JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))));
        // Only emptiness is compared, not content, so the second run may leave other values as
        // long as the file still parses.
        Assert.Equal(before.Length > 0, File.ReadAllText(Path.Combine(data, "prefs.json")).Length > 0);
    }

    [Fact]
    public void A_tap_outside_the_reference_space_is_an_error_with_its_line()
    {
        string script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "wait 1\ntap 99999,99999\n");
        var (code, output) = ProgramRun.Headless(Data, "--script", script);
        Assert.Equal(2, code);
        Assert.Contains("line 2", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Damaged_content_stops_the_game_with_exit_3_before_any_save_is_written()
    {
        string dll = ProgramRun.CopyWithContent(dir);
        string table = Path.Combine(dir, "content", "data", "Tables", "ItemGeneration.json");
        var node = JsonNode.Parse(File.ReadAllText(table))!;
        // Repeats the first record, which leaves valid JSON with a duplicate in it. The clone is
        // needed because a JsonNode can have only one parent and adding the same node again would
        // throw.
        node["data"]!.AsArray().Add(node["data"]![0]!.DeepClone());
        File.WriteAllText(table, node.ToJsonString());

        var (code, output) = ProgramRun.Run(dll, null, "--data-dir", Data, "--headless", "--frames", "5");
        Assert.Equal(3, code);
        Assert.Contains("ItemGeneration.json", output, StringComparison.Ordinal);
        Assert.Contains("record", output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Data, "prefs.json")));
    }

    [Fact]
    public void Bad_stored_values_start_the_game_and_are_saved_back_in_range()
    {
        Assert.Equal(0, ProgramRun.Headless(Data).code);
        string prefs = Path.Combine(Data, "prefs.json");
        var store = JsonNode.Parse(File.ReadAllText(prefs))!;
        var strings = store["strings"]!.AsObject();
        // Each entry is a string that holds its own text, so prefs.json itself stays well formed
        // and only the values are bad: month 13 and day 40, one timer key twice, negative amounts,
        // and 1e400, which is beyond the largest double (about 1.8e308).
        strings["IdleDateTimeSaveKey"] = """{"year":2026,"month":13,"day":40,"hour":0,"minute":0,"second":0}""";
        strings["OfflineTimerManagerTimerInfos"] = """[{"timerKey":"A","duration":60,"timeRemaining":30},{"timerKey":"A","duration":60,"timeRemaining":10}]""";
        strings["ResourcesSaveKey"] = """{"Gold":-500,"Gems":1e400}""";
        strings["CompletedOrderCountSaveKey"] = "-7";
        strings["PlayerStatTimePlayedSaveKey"] = "-100";
        File.WriteAllText(prefs, store.ToJsonString());

        var (code, output) = ProgramRun.Headless(Data);
        Assert.True(code == 0, output);
        var saved = JsonNode.Parse(File.ReadAllText(prefs))!["strings"]!;
        // Parsed a second time because the resources are JSON inside a JSON string. Gold of -500
        // must come back as 0, and the order count of -7 as "0".
        var resources = JsonNode.Parse(saved["ResourcesSaveKey"]!.GetValue<string>())!;
        Assert.Equal(0, resources["Gold"]!.GetValue<double>());
        Assert.True(double.IsFinite(resources["Gems"]!.GetValue<double>()));
        Assert.Equal("0", saved["CompletedOrderCountSaveKey"]!.GetValue<string>());
        Assert.True(Directory.GetFiles(Path.Combine(Data, "kept-aside")).Length >= 4);
    }

    [Fact]
    public void A_store_with_a_section_twice_loads_the_backup_and_says_so()
    {
        // The backup that the last run must load can only come from these two runs, as nothing
        // else has written to the folder.
        Assert.Equal(0, ProgramRun.Headless(Data).code);
        Assert.Equal(0, ProgramRun.Headless(Data).code);
        string prefs = Path.Combine(Data, "prefs.json");
        string text = File.ReadAllText(prefs);
        File.WriteAllText(prefs, text.TrimEnd().TrimEnd('}') + ",\"strings\":{}}");

        var (code, output) = ProgramRun.Headless(Data);
        Assert.True(code == 0, output);
        Assert.Contains("backup", output, StringComparison.Ordinal);
        // The rejected file must still be in the folder under a changed name, not simply
        // overwritten.
        Assert.Contains(Directory.GetFiles(Data), f => f.Contains(".unreadable-", StringComparison.Ordinal));
        Assert.Contains("MergeSlotDataSaveKey", File.ReadAllText(prefs), StringComparison.Ordinal);
    }
}
