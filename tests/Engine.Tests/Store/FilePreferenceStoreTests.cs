/*
 * Checks FilePreferenceStore, which keeps values in memory and writes them to a JSON file on
 * Flush. Around that file stand a .bak with the save before, a copy for each day, and set-aside
 * copies of what could not be read; a new store on the same folder falls back through them in that
 * order of freshness. Tests damage the files or make FlushStepHook throw at a named step, then
 * open another store to see what survived. The second class covers the background writer, where
 * Flush hands over a snapshot and WaitForWrites must come before the files are checked.
 */
using Engine.Diagnostics;
using Engine.Preferences;

namespace Engine.Tests.Store;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "so-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test whose store never wrote anything may have no folder to delete.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private string Main => Path.Combine(dir, FilePreferenceStore.FileName);
    private string Backup => Main + ".bak";

    /// <summary>
    /// Opens the store anew each time, so a second call reads the first save and then replaces it:
    /// after "first" and "second" the main file holds "second" and the backup "first".
    /// </summary>
    private FilePreferenceStore Saved(string value)
    {
        var s = new FilePreferenceStore(dir);
        s.SetString("save", value);
        s.Flush();
        return s;
    }

    [Fact]
    public void All_three_kinds_round_trip_through_the_file_and_stay_apart()
    {
        var s = new FilePreferenceStore(dir);
        s.SetString("k", "text with \"quotes\" and ünïcode");
        // The same key as the string above: each kind has its own section, so neither value
        // overwrites the other.
        s.SetInt("k", -42);
        s.SetFloat("f", 0.1f);
        s.SetFloat("big", float.MaxValue);
        s.Flush();

        var again = new FilePreferenceStore(dir);
        Assert.Equal("text with \"quotes\" and ünïcode", again.GetString("k"));
        Assert.Equal(-42, again.GetInt("k"));
        Assert.Equal(0.1f, again.GetFloat("f"));
        Assert.Equal(float.MaxValue, again.GetFloat("big"));
        Assert.True(again.HasKey("f"));
        again.DeleteKey("k");
        // One delete removes the key from both kinds.
        Assert.False(again.HasKey("k"));

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Main));
        // The delete was not flushed, so the file still holds the -42 from the first store.
        Assert.Equal(-42, doc.RootElement.GetProperty("ints").GetProperty("k").GetInt32());
    }

    [Fact]
    public void Changes_stay_in_memory_until_flush()
    {
        Saved("one");
        var s = new FilePreferenceStore(dir);
        s.SetString("save", "two");
        // A new store sees only what is on disk, so it stands for the next start of the program.
        Assert.Equal("one", new FilePreferenceStore(dir).GetString("save"));
    }

    [Theory]
    [InlineData("backup")]
    [InlineData("temp")]
    [InlineData("rename")]
    public void A_crash_at_any_step_of_a_flush_leaves_the_previous_save_readable(string step)
    {
        var s = Saved("old");
        s.SetString("save", "new");
        // The hook is called with the name of each step of the flush; throwing from it ends the
        // flush there, as a power cut would.
        s.FlushStepHook = at => { if (at == step) throw new IOException("power cut"); };
        Assert.Throws<IOException>(s.Flush);

        using var log = Log.Capture();
        Assert.Equal("old", new FilePreferenceStore(dir).GetString("save"));
        // Falling back to the backup logs an error, so an empty log proves that the main file
        // itself was still whole.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_flush_with_nothing_changed_writes_nothing_and_a_failed_one_is_written_by_the_next()
    {
        var s = Saved("one");
        s.SetString("save", "one");
        s.SetInt("n", 0);
        // Writes the new key, so from here the file and the memory agree.
        s.Flush();
        int steps = 0;
        s.FlushStepHook = _ => steps++;
        s.SetString("save", "one");
        s.Flush();
        Assert.Equal(0, steps);

        s.SetInt("n", 5);
        // The failed flush must leave the change marked as unwritten: the next Flush follows no
        // new Set call and still has to write the 5.
        s.FlushStepHook = at => { if (at == "rename") throw new IOException("power cut"); };
        Assert.Throws<IOException>(s.Flush);
        s.FlushStepHook = null;
        s.Flush();
        Assert.Equal(5, new FilePreferenceStore(dir).GetInt("n"));
        s.DeleteKey("n");
        s.Flush();
        Assert.False(new FilePreferenceStore(dir).HasKey("n"));
    }

    /// <summary>
    /// The whole file is refused when its shape is wrong, not just when it is no JSON at all: an
    /// array at the top, a section that is not an object, and a section or key given twice.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":3}")]
    [InlineData("{\"strings\":{},\"strings\":{}}")]
    [InlineData("{\"strings\":{\"save\":\"a\",\"save\":\"b\"}}")]
    public void An_unreadable_main_file_falls_back_to_the_backup_and_is_kept_aside(string garbage)
    {
        Saved("first");
        Saved("second");
        File.WriteAllText(Main, garbage);

        using var log = Log.Capture();
        var s = new FilePreferenceStore(dir);
        Assert.Equal("first", s.GetString("save"));
        Assert.Contains(log.Errors, e => e.Contains(Main, StringComparison.Ordinal));
        // The damaged text is kept word for word under another name, so it can still be looked at
        // after the next save.
        Assert.Contains(Directory.GetFiles(dir), f => f.Contains(".unreadable-", StringComparison.Ordinal) && File.ReadAllText(f) == garbage);
    }

    [Fact]
    public void The_backup_is_the_save_before_the_last_and_one_the_store_never_read_is_not_it()
    {
        // Reads the backup straight from disk, since opening a store would prefer the main file.
        string BackupSave() => System.Text.Json.JsonDocument.Parse(File.ReadAllText(Backup)).RootElement.GetProperty("strings").GetProperty("save").GetString()!;
        var s = Saved("one");
        foreach (var v in new[] { "two", "three" })
        {
            s.SetString("save", v);
            s.Flush();
        }
        Assert.Equal("two", BackupSave());

        // The main file is now torn and the backup holds "two", which is what the new store starts
        // from.
        File.WriteAllText(Main, "{ torn");
        using (Log.Capture()) s = new FilePreferenceStore(dir);
        Assert.Equal("two", s.GetString("save"));
        s.SetString("save", "four");
        s.Flush();
        // Saving "four" replaces a main file the store could not read. Copying that one over the
        // backup would destroy the last good save, so the backup stays at "two".
        Assert.Equal("two", BackupSave());
        s.SetString("save", "five");
        s.Flush();
        // By now the main file is "four", written by this store, so it becomes the backup as
        // usual.
        Assert.Equal("four", BackupSave());

        // The day's folder removed in the middle of a day is made again by the next save.
        Directory.Delete(s.BackupFolder, true);
        s.SetString("save", "six");
        s.Flush();
        Assert.Single(s.DailyCopies());
    }

    [Fact]
    public void A_missing_main_file_uses_the_backup()
    {
        Saved("first");
        Saved("second");
        File.Delete(Main);
        using var log = Log.Capture();
        // The newest save is lost with its file, so the one before it is what can be had, and the
        // loss is logged once.
        Assert.Equal("first", new FilePreferenceStore(dir).GetString("save"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Both_files_unreadable_fall_back_to_the_newest_days_copy_then_to_an_empty_store()
    {
        // Today is replaced so that the two saves fall on different days and leave two day's
        // copies.
        var s = new FilePreferenceStore(dir) { Today = () => new DateTime(2026, 3, 1) };
        s.SetString("save", "monday");
        s.Flush();
        s.Today = () => new DateTime(2026, 3, 2);
        s.SetString("save", "tuesday");
        s.Flush();
        File.WriteAllText(Main, "{");
        File.WriteAllText(Backup, "nope");
        using (var log = Log.Capture())
        {
            // With main and backup both damaged, the newest copy wins over the older "monday".
            Assert.Equal("tuesday", new FilePreferenceStore(dir).GetString("save"));
            Assert.Contains(log.Errors, e => e.Contains("day's backup", StringComparison.Ordinal));
        }

        // Now the day's copies are damaged too. Nothing readable is left, and the store must open
        // empty with the failures logged instead of throwing.
        foreach (var f in Directory.GetFiles(Path.Combine(dir, FilePreferenceStore.BackupFolderName))) File.WriteAllText(f, "[");
        File.WriteAllText(Main, "{");
        using (var log = Log.Capture())
        {
            Assert.False(new FilePreferenceStore(dir).HasKey("save"));
            Assert.True(log.Errors.Count() >= 2);
        }
    }

    [Fact]
    public void Each_day_keeps_its_last_store_for_a_week()
    {
        var s = new FilePreferenceStore(dir);
        for (int day = 1; day <= 10; day++)
        {
            s.Today = () => new DateTime(2026, 3, day);
            s.SetInt("day", day);
            s.Flush();
            // The second save of a day replaces that day's copy, so day 4 ends with 400 and not 4.
            s.SetInt("day", day * 100);
            s.Flush();
        }
        var copies = s.DailyCopies();
        Assert.Equal(FilePreferenceStore.DailyBackupsKept, copies.Count);
        // Copies are listed newest first. Ten days were saved and the 10th back to the 4th remain,
        // which makes seven.
        Assert.EndsWith("prefs-2026-03-10.json", copies[0], StringComparison.Ordinal);
        Assert.EndsWith("prefs-2026-03-04.json", copies[^1], StringComparison.Ordinal);
        // A day's copy has the same format as the main file, so restoring one is a plain file
        // copy.
        File.Copy(copies[^1], Main, overwrite: true);
        Assert.Equal(400, new FilePreferenceStore(dir).GetInt("day"));
    }

    [Fact]
    public void A_member_of_the_wrong_kind_is_left_out_and_kept_aside_and_the_rest_loads()
    {
        Saved("kept");
        // One misfit in each section: a number among the strings, a text among the ints, and
        // 1e400, which is too large for a float. Each is dropped and logged by itself, unlike
        // damage to the file's shape, which sends the store to the backup.
        File.WriteAllText(Main, "{\"strings\":{\"save\":\"kept\",\"bad\":7},\"ints\":{\"n\":\"x\",\"m\":3},\"floats\":{\"f\":1e400}}");
        using var log = Log.Capture();
        var s = new FilePreferenceStore(dir);
        Assert.Equal("kept", s.GetString("save"));
        Assert.Equal(3, s.GetInt("m"));
        Assert.False(s.HasKey("bad") || s.HasKey("n") || s.HasKey("f"));
        Assert.Equal(3, log.Errors.Count());
        Assert.Equal(new[] { "bad", "f", "n" }, s.KeptAside.Select(k => k.Key).Order(StringComparer.Ordinal));
        var files = Directory.GetFiles(Path.Combine(dir, FilePreferenceStore.KeptAsideFolderName));
        // The raw text is kept, so even a number no float can hold is preserved as it was written.
        Assert.Contains(files, f => Path.GetFileName(f).StartsWith("f.", StringComparison.Ordinal) && File.ReadAllText(f) == "1e400");
    }

    [Fact]
    public void A_failed_write_is_retried_and_reported_until_it_lands()
    {
        var s = new FilePreferenceStore(dir) { WriteInBackground = true, RetryDelay = TimeSpan.FromMilliseconds(20) };
        int failures = 3;
        // Counts down 2, 1, 0 and then -1, so three attempts fail and the fourth goes through. The
        // hook runs on the writer's thread, hence Interlocked.
        s.FlushStepHook = at => { if (at == "temp" && Interlocked.Decrement(ref failures) >= 0) throw new IOException("No space left on device", 28); };
        using var log = Log.Capture();
        s.SetInt("n", 1);
        s.Flush();
        s.WaitForWrites();
        // Waiting returns although the write failed; the problem stays readable while the retries
        // go on.
        Assert.Equal(FilePreferenceStore.DiskFullProblem, s.WriteProblem);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (s.WriteProblem != null && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.Null(s.WriteProblem);
        s.WaitForWrites();
        Assert.Equal(1, new FilePreferenceStore(dir).GetInt("n"));
        // Three failures in a row make one error in the log, and the recovery is noted once the
        // write lands.
        Assert.Single(log.Errors);
        Assert.Contains(log.Entries, e => e.Message.Contains("Saved again", StringComparison.Ordinal));
    }

    /// <summary>
    /// No main file and no backup is a first start, not a loss, so nothing is logged. With a backup
    /// present, a missing main file is an error.
    /// </summary>
    [Fact]
    public void A_fresh_folder_is_an_empty_store_without_errors()
    {
        using var log = Log.Capture();
        Assert.False(new FilePreferenceStore(dir).HasKey("anything"));
        Assert.Empty(log.Errors);
    }
}

/// <summary>
/// Covers the store with WriteInBackground set: how flushes are merged, which state is written, and
/// when the day's copy follows. The hook runs on the writer's thread, so counters it shares with a
/// test go through Interlocked and Volatile.
/// </summary>
public sealed class BackgroundWriteTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "so-prefs-bg-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Background_flushes_land_on_disk_newest_last()
    {
        var s = new FilePreferenceStore(dir) { WriteInBackground = true };
        for (int i = 0; i < 50; i++)
        {
            s.SetInt("n", i);
            s.Flush();
        }
        s.WaitForWrites();
        // Snapshots may be skipped on the way, but an older one must not land after the newest.
        Assert.Equal(49, new FilePreferenceStore(dir).GetInt("n"));
        Assert.False(File.Exists(Path.Combine(dir, FilePreferenceStore.FileName + ".tmp")));
    }

    [Fact]
    public void A_burst_of_flushes_is_one_write_of_the_newest_and_the_days_copy_follows_when_waited_for()
    {
        string main = Path.Combine(dir, FilePreferenceStore.FileName);
        // The burst interval is far longer than the test, so a held-back write cannot come out by
        // itself while the test runs.
        var s = new FilePreferenceStore(dir) { WriteInBackground = true, BurstInterval = TimeSpan.FromSeconds(30), DailyCopyInterval = TimeSpan.FromHours(1) };
        int writes = 0;
        s.FlushStepHook = at => { if (at == "temp") Interlocked.Increment(ref writes); };
        int Saved(string path) => System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.GetProperty("ints").GetProperty("n").GetInt32();
        // Polls because the writer works in its own time, and gives up after ten seconds so that a
        // write that is never made fails the test instead of hanging it.
        void Until(Func<bool> done)
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!done() && DateTime.UtcNow < deadline) Thread.Sleep(5);
            Assert.True(done());
        }

        // The first flush after a quiet spell is written at once; the ones close behind it wait and fold into one.
        s.SetInt("n", 1);
        s.Flush();
        Until(() => Volatile.Read(ref writes) == 1);
        for (int i = 2; i <= 50; i++)
        {
            s.SetInt("n", i);
            s.Flush();
        }
        // Gives the writer time to do the wrong thing: the 49 flushes since the first must still
        // be held back, with 1 on disk.
        Thread.Sleep(100);
        Assert.Equal(1, Volatile.Read(ref writes));
        Assert.Equal(1, Saved(main));

        // Waiting cuts the burst interval short. The held flushes become one write of the newest
        // value, and the day's copy is brought up to 50 as well.
        s.WaitForWrites();
        Assert.Equal(2, writes);
        Assert.Equal(50, Saved(main));
        Assert.Equal(50, Saved(s.DailyCopies()[0]));

        // Within the hour a write leaves the day's copy as it was.
        s.BurstInterval = TimeSpan.Zero;
        s.SetInt("n", 51);
        s.Flush();
        Until(() => Volatile.Read(ref writes) == 3);
        // The count can go up before the new file is in place, so the content is waited for
        // separately.
        Until(() => Saved(main) == 51);
        Assert.Equal(50, Saved(s.DailyCopies()[0]));
    }

    [Fact]
    public void The_writer_waiting_for_work_writes_the_next_flush_as_it_stood_at_the_flush()
    {
        var s = new FilePreferenceStore(dir) { WriteInBackground = true };
        s.SetInt("n", 1);
        s.Flush();
        s.WaitForWrites();
        // The writer now waits for the next snapshot instead of ending.
        s.SetInt("n", 2);
        s.SetString("t", "say \"hi\"");
        s.Flush();
        // Set after the flush, so it is not part of the snapshot: the file must say 2 even if the
        // writer gets to it later than this line.
        s.SetInt("n", 3);
        s.WaitForWrites();
        var read = new FilePreferenceStore(dir);
        Assert.Equal(2, read.GetInt("n"));
        Assert.Equal("say \"hi\"", read.GetString("t"));
    }
}
