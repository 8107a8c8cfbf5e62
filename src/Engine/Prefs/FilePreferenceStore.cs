using System.Text.Json;

namespace Engine;

/// <summary>The store kept in "prefs.json": {"strings":{…},"ints":{…},"floats":{…}}.</summary>
/// <remarks>
/// A flush never leaves a moment without a readable save: the current file is copied to "prefs.json.bak", the new
/// text goes to "prefs.json.tmp" and is flushed to disk, and only then is it renamed over "prefs.json". On load, an
/// unreadable main file falls back to the backup, then to an empty store; an unreadable file is moved aside, never
/// overwritten unseen.
/// </remarks>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";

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
        Load();
    }

    public string Folder { get; }
    public string MainPath => mainPath;

    /// <summary>Called at each step of a flush ("backup", "temp", "rename"); tests throw from it to simulate a crash.</summary>
    public Action<string>? FlushStepHook { get; set; }

    /// <summary>
    /// When set, a flush takes a snapshot on the caller's thread and one writer thread puts it on disk, so the
    /// game's frame does not wait for the disk. Only the newest snapshot is written; <see cref="WaitForWrites"/>
    /// blocks until the disk holds it.
    /// </summary>
    public bool WriteInBackground { get; set; }

    private readonly object writeGate = new();
    private readonly EngineRun run = EngineRun.Current;
    private byte[]? pendingWrite;
    private bool writerRunning;

    protected override void Persist()
    {
        buffer.Clear();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in floats) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        if (!WriteInBackground)
        {
            WriteFile(buffer.WrittenSpan);
            return;
        }
        var snapshot = buffer.WrittenSpan.ToArray();
        lock (writeGate)
        {
            pendingWrite = snapshot;
            if (writerRunning) return;
            writerRunning = true;
        }
        // The writer belongs to the store's run (its log lines, its captures), whichever thread it lands on.
        ThreadPool.QueueUserWorkItem(_ => run.Enter(WriterLoop), null);
    }

    /// <summary>Blocks until every flushed snapshot is on disk.</summary>
    public void WaitForWrites()
    {
        lock (writeGate)
        {
            while (writerRunning || pendingWrite != null) Monitor.Wait(writeGate);
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            byte[]? bytes;
            lock (writeGate)
            {
                bytes = pendingWrite;
                pendingWrite = null;
                if (bytes == null)
                {
                    writerRunning = false;
                    Monitor.PulseAll(writeGate);
                    return;
                }
            }
            try { WriteFile(bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not write the save {mainPath}: {e.Message}");
            }
        }
    }

    private void WriteFile(ReadOnlySpan<byte> bytes)
    {
        if (File.Exists(mainPath) && IsReadable(mainPath)) File.Copy(mainPath, backupPath, overwrite: true);
        FlushStepHook?.Invoke("backup");

        using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        FlushStepHook?.Invoke("temp");

        FlushStepHook?.Invoke("rename");
        File.Move(tempPath, mainPath, overwrite: true);
    }

    private void Load()
    {
        bool mainExists = File.Exists(mainPath);
        if (mainExists && TryRead(mainPath)) return;
        if (mainExists) Log.Error($"The save file {mainPath} could not be read; it was moved aside to {SetAside(mainPath)}.");

        bool backupExists = File.Exists(backupPath);
        if (backupExists && TryRead(backupPath))
        {
            Log.Error($"Loaded the backup save {backupPath} because {mainPath} was {(mainExists ? "unreadable" : "missing")}.");
            return;
        }
        if (backupExists) Log.Error($"The backup save {backupPath} could not be read either; it was moved aside to {SetAside(backupPath)}. Starting with an empty store.");
        else if (mainExists) Log.Error($"No backup save {backupPath} exists. Starting with an empty store.");
        DeleteAll();
    }

    private bool TryRead(string path)
    {
        DeleteAll();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (root.TryGetProperty("strings", out var s))
            {
                if (s.ValueKind != JsonValueKind.Object) return false;
                foreach (var p in s.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) return false;
                    strings[p.Name] = p.Value.GetString()!;
                }
            }
            if (root.TryGetProperty("ints", out var i))
            {
                if (i.ValueKind != JsonValueKind.Object) return false;
                foreach (var p in i.EnumerateObject())
                {
                    if (!p.Value.TryGetInt32(out int v)) return false;
                    ints[p.Name] = v;
                }
            }
            if (root.TryGetProperty("floats", out var f))
            {
                if (f.ValueKind != JsonValueKind.Object) return false;
                foreach (var p in f.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number) return false;
                    floats[p.Name] = (float)p.Value.GetDouble();
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            DeleteAll();
            return false;
        }
    }

    private static bool IsReadable(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string SetAside(string path)
    {
        string aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try { File.Move(path, aside, overwrite: true); }
        catch (IOException) { return path; }
        return aside;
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
