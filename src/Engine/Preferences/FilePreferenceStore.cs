using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace Engine.Preferences;

/// <summary>The store kept in "prefs.json": {"strings":{…},"ints":{…},"floats":{…}}.</summary>
/// <remarks>
/// A flush never leaves a moment without a readable save: the save the current file holds goes to "prefs.json.bak",
/// the new text goes to "prefs.json.tmp" and is flushed to disk, only then is it renamed over "prefs.json", and the
/// folder is flushed so the rename itself survives a power cut. Each written
/// store is also kept as the day's copy in "backups/prefs-YYYY-MM-DD.json" (the last <see cref="DailyBackupsKept"/>
/// days). On load, an unreadable main file falls back to the backup, then to the newest readable day's copy, then to
/// an empty store; an unreadable file is moved aside, never overwritten unseen. A failed write is retried until it
/// lands, and <see cref="WriteProblem"/> says why meanwhile.
/// </remarks>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupFolderName = "backups";
    public const string KeptAsideFolderName = "kept-aside";
    public const int DailyBackupsKept = 7;
    public const string DiskFullProblem = "Can't save: the disk is full";

    private const int NoSpaceErrno = 28;
    private const int WindowsDiskFull = 0x70;

    private readonly string mainPath;
    private readonly string backupPath;
    private readonly string tempPath;
    private readonly ArrayBufferWriter buffer = new();

    public FilePreferenceStore(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        mainPath = Path.Combine(folder, FileName);
        backupPath = mainPath + ".bak";
        tempPath = mainPath + ".tmp";
        BackupFolder = Path.Combine(folder, BackupFolderName);
        Load();
    }

    public string Folder { get; }
    public string MainPath => mainPath;
    public string BackupFolder { get; }

    /// <summary>Called at each step of a flush ("backup", "temp", "rename", "daily"); tests throw from it to simulate a crash or a full disk.</summary>
    public Action<string>? FlushStepHook { get; set; }

    /// <summary>The local date a flush files its day's copy under; tests move it.</summary>
    public Func<DateTime> Today { get; set; } = () => DateTime.Now.Date;

    /// <summary>How long a failed write waits before it is tried again.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>A sentence for the player while the last write failed ("Can't save: the disk is full"); null once a write lands.</summary>
    public string? WriteProblem => writeProblem;

    /// <summary>
    /// When set, a flush takes a snapshot on the caller's thread and one writer thread puts it on disk, so the
    /// game's frame does not wait for the disk. Only the newest snapshot is written, and at most one every
    /// <see cref="BurstInterval"/>; <see cref="WaitForWrites"/> writes the newest at once and blocks until the disk
    /// holds it or a write has failed. The day's copy is then written at most every <see cref="DailyCopyInterval"/>,
    /// on the first write of a day, and whenever writes are waited for (the quit).
    /// </summary>
    public bool WriteInBackground { get; set; }

    /// <summary>
    /// The shortest time between two background writes. A game saves every few seconds; flushes closer than this
    /// (a scene change after a served order, a bot's play) fold into one write of the newest snapshot. A crash of
    /// the process in the meantime loses those flushes: the disk keeps the one before, whole.
    /// </summary>
    public TimeSpan BurstInterval { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The shortest time between two background writes of the day's copy, unless a day begins or writes are waited for.</summary>
    public TimeSpan DailyCopyInterval { get; set; } = TimeSpan.FromSeconds(60);

    private readonly object writeGate = new();
    private readonly EngineRun run = EngineRun.Current;
    private Snapshot? pendingWrite;
    // True while a snapshot is being written; the writer itself outlives it for a while (see WriterIdle).
    private bool writing;
    private bool writerRunning;
    private bool retrying;
    // Someone waits for the writes (the quit): the writer holds nothing back until the queue is empty.
    private bool hurry;
    private bool holding;
    // Stopwatch timestamps of the writer's last write and last day's copy (the writer's alone).
    private long lastWriteAt = long.MinValue / 2;
    private long lastDailyAt = long.MinValue / 2;
    private volatile string? writeProblem;
    private int failedWrites;

    // The changes the file holds (or the writer is putting there): a flush with nothing new writes nothing.
    private long persistedChanges = -1;

    // What the main file holds, read or written by this store (null while it holds nothing readable), and the day
    // whose copy was last written (the writer's alone once loading is done).
    private byte[]? mainBytes;
    private int mainLength;
    private DateTime dailyWritten = DateTime.MinValue;

    protected override void Persist()
    {
        long changes = Changes;
        if (changes == persistedChanges) return;
        if (!WriteInBackground)
        {
            buffer.Clear();
            Encode(buffer, Snapshot.Of(this));
            try { WriteFile(buffer.WrittenSpan); }
            catch (Exception e) when (IsDiskFault(e))
            {
                NoteFailure(e);
                throw;
            }
            NoteSuccess();
            persistedChanges = changes;
            return;
        }
        // The writer retries a failed snapshot until it lands. The frame only copies the entries; the writer encodes
        // them, so a save costs the frame neither the text nor a thread.
        persistedChanges = changes;
        var snapshot = Snapshot.Of(this);
        lock (writeGate)
        {
            pendingWrite = snapshot;
            if (writerRunning)
            {
                // A writer holding back a burst wakes by itself and takes the newest: waking it for each save cost a switch of threads.
                if (!holding) Monitor.PulseAll(writeGate);
                return;
            }
            writerRunning = true;
        }
        lock (running) running.Add(this);
        // The writer belongs to the store's run (its log lines, its captures).
        var thread = new Thread(() => run.Enter(WriterLoop)) { IsBackground = true, Name = "Store writer" };
        thread.Start();
    }

    /// <summary>The entries at one flush: the texts are immutable, so copying the references is enough.</summary>
    private sealed class Snapshot
    {
        public required KeyValuePair<string, string>[] Strings;
        public required KeyValuePair<string, int>[] Ints;
        public required KeyValuePair<string, float>[] Floats;

        public static Snapshot Of(FilePreferenceStore store) => new()
        {
            Strings = store.strings.ToArray(),
            Ints = store.ints.ToArray(),
            Floats = store.floats.ToArray(),
        };
    }

    private static void Encode(ArrayBufferWriter into, Snapshot s)
    {
        using var w = new Utf8JsonWriter(into);
        w.WriteStartObject();
        w.WriteStartObject("strings");
        foreach (var (k, v) in s.Strings) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteStartObject("ints");
        foreach (var (k, v) in s.Ints) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var (k, v) in s.Floats) w.WriteNumber(k, float.IsFinite(v) ? v : 0f);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Blocks until every flushed snapshot is on disk, or a write has failed and waits for its retry.</summary>
    public void WaitForWrites()
    {
        lock (writeGate)
        {
            while ((writing || pendingWrite != null) && !retrying)
            {
                hurry = true;
                Monitor.PulseAll(writeGate);
                Monitor.Wait(writeGate);
            }
        }
    }

    /// <summary>Keeps text that is about to be replaced unseen (unreadable or doubtful) in a file named with its key and the time.</summary>
    public override void KeepAside(string key, string text, string why)
    {
        base.KeepAside(key, text, why);
        try
        {
            string folder = Path.Combine(Folder, KeptAsideFolderName);
            Directory.CreateDirectory(folder);
            string name = $"{SafeName(key)}.{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.txt";
            string path = Path.Combine(folder, name);
            File.WriteAllText(path, text, new UTF8Encoding(false));
            Log.Warning($"Kept the stored text of '{key}' aside in {path}: {why}");
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            Log.Error($"Could not keep the stored text of '{key}' aside ({why}): {e.Message}");
        }
    }

    // The writer is a background thread, which the runtime does not wait for: a flush made as the process ends (the
    // window's place, stored as it closes) is still written before it does.
    private static readonly HashSet<FilePreferenceStore> running = new();

    static FilePreferenceStore()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            FilePreferenceStore[] stores;
            lock (running) stores = [.. running];
            foreach (var store in stores) store.WaitForWrites();
        };
    }

    // A game saves every few seconds while played: the writer waits this long for the next snapshot before it ends,
    // so a save does not start a thread each time.
    private static readonly TimeSpan WriterIdle = TimeSpan.FromSeconds(5);

    private void WriterLoop()
    {
        var encoded = new ArrayBufferWriter();
        while (true)
        {
            Snapshot? snapshot;
            bool daily;
            lock (writeGate)
            {
                if (pendingWrite == null)
                {
                    writing = false;
                    hurry = false;
                    Monitor.PulseAll(writeGate);
                    if (!Monitor.Wait(writeGate, WriterIdle) && pendingWrite == null)
                    {
                        writerRunning = false;
                        lock (running) running.Remove(this);
                        return;
                    }
                    if (pendingWrite == null) continue;
                }
                // A burst of flushes: newer snapshots replace this one until the interval since the last write is up.
                writing = true;
                while (!hurry)
                {
                    var left = BurstInterval - Stopwatch.GetElapsedTime(lastWriteAt);
                    if (left <= TimeSpan.Zero) break;
                    holding = true;
                    Monitor.Wait(writeGate, left);
                    holding = false;
                }
                snapshot = pendingWrite!;
                pendingWrite = null;
                daily = hurry || Stopwatch.GetElapsedTime(lastDailyAt) >= DailyCopyInterval;
            }
            lastWriteAt = Stopwatch.GetTimestamp();
            encoded.Clear();
            try { Encode(encoded, snapshot); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // Text that JSON cannot hold (a broken surrogate pair): the frame's flush would have failed the same way.
                Log.Error($"Could not write the store: {e.Message}");
                continue;
            }
            try
            {
                if (WriteFile(encoded.WrittenSpan, daily)) lastDailyAt = lastWriteAt;
                NoteSuccess();
            }
            catch (Exception e) when (IsDiskFault(e))
            {
                NoteFailure(e);
                lock (writeGate)
                {
                    // Try the same entries again unless a newer snapshot came meanwhile.
                    pendingWrite ??= snapshot;
                    retrying = true;
                    Monitor.PulseAll(writeGate);
                    Monitor.Wait(writeGate, RetryDelay);
                    retrying = false;
                }
            }
        }
    }

    private void NoteFailure(Exception e)
    {
        bool first = Interlocked.Increment(ref failedWrites) == 1;
        writeProblem = IsDiskFull(e) ? DiskFullProblem : "Can't save: " + e.Message;
        // Once per spell of failures: the retries would fill the log of a full disk.
        if (first) Log.Error($"Could not write the save {mainPath}: {e.Message} Trying again every {RetryDelay.TotalSeconds:0.#} s.");
    }

    private void NoteSuccess()
    {
        int failed = Interlocked.Exchange(ref failedWrites, 0);
        writeProblem = null;
        if (failed > 0) Log.Info($"Saved again after {failed} failed attempts.");
    }

    private static bool IsDiskFault(Exception e) => e is IOException or UnauthorizedAccessException;

    private static bool IsDiskFull(Exception e) =>
        e.HResult == NoSpaceErrno || (e.HResult & 0xFFFF) == WindowsDiskFull
        || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("disk is full", StringComparison.OrdinalIgnoreCase);

    /// <summary>Writes the main file; the day's copy too when <paramref name="daily"/> is set or a day began. Returns whether it wrote the day's copy.</summary>
    private bool WriteFile(ReadOnlySpan<byte> bytes, bool daily = true)
    {
        // The backup is the save the main file holds now, kept from when it was read or written: reading the file
        // back and parsing it again would cost as much as the rest of the flush.
        if (mainBytes != null && File.Exists(mainPath))
        {
            using var backup = File.OpenHandle(backupPath, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(backup, mainBytes.AsSpan(0, mainLength), 0);
        }
        FlushStepHook?.Invoke("backup");

        using (var handle = File.OpenHandle(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
        }
        FlushStepHook?.Invoke("temp");

        FlushStepHook?.Invoke("rename");
        File.Move(tempPath, mainPath, overwrite: true);
        if (mainBytes == null || mainBytes.Length < bytes.Length) mainBytes = new byte[Math.Max(bytes.Length, 2 * (mainBytes?.Length ?? 0))];
        bytes.CopyTo(mainBytes);
        mainLength = bytes.Length;
        // The rename is durable only once the folder is: until then a crash could bring back the old name.
        FolderSync.Flush(Folder);
        if (!daily && Today() == dailyWritten) return false;
        WriteDailyCopy(bytes);
        return true;
    }

    // The main file and its backup are two saves apart at most; the day's copies let a player go back further.
    private void WriteDailyCopy(ReadOnlySpan<byte> bytes)
    {
        try
        {
            FlushStepHook?.Invoke("daily");
            var today = Today();
            bool newDay = today != dailyWritten;
            if (newDay) Directory.CreateDirectory(BackupFolder);
            string day = Path.Combine(BackupFolder, DailyName(today));
            string temp = day + ".tmp";
            SafeFileHandle handle;
            try { handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None); }
            catch (DirectoryNotFoundException)
            {
                // Someone removed the folder since the day began.
                Directory.CreateDirectory(BackupFolder);
                handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            }
            using (handle) RandomAccess.Write(handle, bytes, 0);
            File.Move(temp, day, overwrite: true);
            dailyWritten = today;
            // Older days go only when a day begins: later saves of the day leave the folder as it is.
            if (!newDay) return;
            var copies = DailyCopies();
            for (int i = DailyBackupsKept; i < copies.Count; i++) File.Delete(copies[i]);
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            // The main save landed; a missing day's copy is not worth failing it for.
            Log.Warning($"Could not write the day's backup in {BackupFolder}: {e.Message}");
        }
    }

    private static string DailyName(DateTime day) => $"prefs-{day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}.json";

    /// <summary>The day's copies, newest first.</summary>
    public List<string> DailyCopies()
    {
        var list = new List<string>();
        if (!Directory.Exists(BackupFolder)) return list;
        foreach (var f in Directory.GetFiles(BackupFolder, "prefs-????-??-??.json")) list.Add(f);
        list.Sort(StringComparer.Ordinal);
        list.Reverse();
        return list;
    }

    private void Load()
    {
        bool mainExists = File.Exists(mainPath);
        if (mainExists && TryRead(mainPath, out mainBytes))
        {
            mainLength = mainBytes!.Length;
            return;
        }
        mainBytes = null;
        if (mainExists) Log.Error($"The save file {mainPath} could not be read; it was moved aside to {SetAside(mainPath)}.");

        bool backupExists = File.Exists(backupPath);
        if (backupExists && TryRead(backupPath, out _))
        {
            Log.Error($"Loaded the backup save {backupPath} because {mainPath} was {(mainExists ? "unreadable" : "missing")}.");
            return;
        }
        if (backupExists) Log.Error($"The backup save {backupPath} could not be read either; it was moved aside to {SetAside(backupPath)}.");
        if (mainExists || backupExists)
        {
            foreach (var day in DailyCopies())
            {
                if (!TryRead(day, out _)) continue;
                Log.Error($"Loaded the day's backup {day}: neither {mainPath} nor its backup could be read.");
                return;
            }
            Log.Error($"No readable backup exists in {BackupFolder}. Starting with an empty store.");
        }
        DeleteAll();
    }

    private bool TryRead(string path, out byte[]? bytes)
    {
        DeleteAll();
        bytes = null;
        var dropped = new List<(string key, string raw)>();
        try
        {
            bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || HasDuplicateMembers(root)) return false;
            // One member of the wrong kind costs that member, not the whole file.
            if (root.TryGetProperty("strings", out var s))
            {
                if (s.ValueKind != JsonValueKind.Object) return false;
                foreach (var p in s.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) strings[p.Name] = p.Value.GetString()!;
                    else dropped.Add((p.Name, p.Value.GetRawText()));
                }
            }
            if (root.TryGetProperty("ints", out var i))
            {
                if (i.ValueKind != JsonValueKind.Object) return false;
                foreach (var p in i.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) ints[p.Name] = v;
                    else dropped.Add((p.Name, p.Value.GetRawText()));
                }
            }
            if (root.TryGetProperty("floats", out var f))
            {
                if (f.ValueKind != JsonValueKind.Object) return false;
                foreach (var p in f.EnumerateObject())
                {
                    float v = p.Value.ValueKind == JsonValueKind.Number ? (float)p.Value.GetDouble() : float.NaN;
                    if (float.IsFinite(v)) floats[p.Name] = v;
                    else dropped.Add((p.Name, p.Value.GetRawText()));
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            DeleteAll();
            return false;
        }
        foreach (var (key, raw) in dropped)
        {
            Log.Error($"The stored value '{LogText.Cut(key, 80)}' in {path} is not of its kind ({LogText.Cut(raw, 80)}); it was left out.");
            KeepAside(key, raw, "not of its kind in " + Path.GetFileName(path));
        }
        return true;
    }

    // A key written twice is a file someone or something edited: which of the two is the save cannot be known.
    private static bool HasDuplicateMembers(JsonElement root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
            if (!seen.Add(p.Name)) return true;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) continue;
            seen.Clear();
            foreach (var q in p.Value.EnumerateObject())
                if (!seen.Add(q.Name)) return true;
        }
        return false;
    }

    private static string SetAside(string path)
    {
        string aside = $"{path}.unreadable-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception e) when (IsDiskFault(e)) { return path; }
        return aside;
    }

    private static string SafeName(string key)
    {
        var sb = new StringBuilder(Math.Min(key.Length, 80));
        foreach (char c in key)
        {
            if (sb.Length == 80) break;
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        return sb.Length == 0 ? "key" : sb.ToString();
    }

    private sealed class ArrayBufferWriter : System.Buffers.IBufferWriter<byte>
    {
        private byte[] data = new byte[16 * 1024];
        private int written;

        public ReadOnlySpan<byte> WrittenSpan => data.AsSpan(0, written);
        public void Clear() => written = 0;
        public void Advance(int count) => written += count;

        public Memory<byte> GetMemory(int sizeHint = 0) { Ensure(sizeHint); return data.AsMemory(written); }
        public Span<byte> GetSpan(int sizeHint = 0) { Ensure(sizeHint); return data.AsSpan(written); }

        private void Ensure(int hint)
        {
            if (hint < 1) hint = 1;
            if (data.Length - written >= hint) return;
            Array.Resize(ref data, Math.Max(data.Length * 2, written + hint));
        }
    }
}
