using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Preferences;
using Mergeboard;
using Zarn.Save;

namespace ShortOrder.Bench;

/// <summary>How save-all writes: into memory only, as the game does (snapshot here, disk on a writer thread), or the whole atomic write with fsync.</summary>
public enum SaveStore { Memory, FileInBackground, FileSynchronous }

/// <summary>Save-all of a mid-game state of the real game scene, built headless and played through game operations.</summary>
/// <remarks>
/// <see cref="SaveAll"/> is what the game's save costs its frame for each <see cref="Store"/>: Memory leaves out the file
/// flush altogether; FileInBackground is the game's own store (the JSON snapshot on this thread, the write elsewhere);
/// FileSynchronous waits for the backup copy, the temporary file's fsync and the rename. <see cref="FlushOnly"/> is the
/// store's flush alone. Quick stopwatch figures and the size of prefs.json: the "save-all" argument.
/// </remarks>
[MemoryDiagnoser]
public class SaveAllBench
{
    [Params(SaveStore.Memory, SaveStore.FileInBackground, SaveStore.FileSynchronous)]
    public SaveStore Store;

    private string? folder;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("so-save-bench-").FullName;
        MidGame.Build(folder);
        if (Store == SaveStore.Memory) Prefs.Store = CopyToMemory(Prefs.Store);
        else if (Prefs.Store is FilePreferenceStore f) f.WriteInBackground = Store == SaveStore.FileInBackground;
        SaveManager.SaveAll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        (Prefs.Store as FilePreferenceStore)?.WaitForWrites();
        if (folder != null && Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Benchmark]
    public void SaveAll() => SaveManager.SaveAll();

    [Benchmark]
    public void FlushOnly() => Prefs.Store.Flush();

    /// <summary>A memory store holding what the file store holds, so the values are saved over the same keys.</summary>
    internal static MemoryPreferenceStore CopyToMemory(IPreferenceStore from)
    {
        from.Flush();
        var m = new MemoryPreferenceStore();
        if (from is FilePreferenceStore f)
            using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(f.MainPath)))
            {
                foreach (var p in doc.RootElement.GetProperty("strings").EnumerateObject()) m.SetString(p.Name, p.Value.GetString()!);
                foreach (var p in doc.RootElement.GetProperty("ints").EnumerateObject()) m.SetInt(p.Name, p.Value.GetInt32());
                foreach (var p in doc.RootElement.GetProperty("floats").EnumerateObject()) m.SetFloat(p.Name, p.Value.GetSingle());
            }
        return m;
    }

    /// <summary>Stopwatch figures of the three stores and the size of prefs.json, without BenchmarkDotNet.</summary>
    public static int RunQuick(string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("so-save-quick-").FullName;
        try
        {
            var state = MidGame.Build(dir);
            var file = (FilePreferenceStore)Prefs.Store;
            file.WriteInBackground = false;
            SaveManager.SaveAll();
            long size = new FileInfo(file.MainPath).Length;
            Console.WriteLine($"save-all, mid-game state: {state}");
            Console.WriteLine($"  prefs.json: {size / 1024.0:F1} KB ({size} bytes; target <= 64 KB), {SaveManager.ManagedSaveValueInstanceLookup.Count} managed values, in {dir} ({FileSystemOf(dir)})");
            bool ok = size <= 64 * 1024;

            // The store writes nothing when nothing changed: one value changes before every save, as in play.
            ok &= Report("file store, synchronous (backup copy, temp file + fsync, rename)", () => { Touch(); SaveManager.SaveAll(); }, 200);
            ok &= Report("  of which the store's flush alone", () => { Touch(); file.Flush(); }, 200, target: false);
            ok &= Report("  nothing changed since the last save", () => SaveManager.SaveAll(), 200, target: false);
            FlushSteps(file);
            file.WriteInBackground = true;
            ok &= Report("file store, in the background (the game's: snapshot here, disk on a writer thread)", () => SaveManager.SaveAll(), 500);
            file.WaitForWrites();
            Prefs.Store = CopyToMemory(file);
            ok &= Report("memory store (no file flush)", () => SaveManager.SaveAll(), 2000);
            ByValue();
            Console.WriteLine(ok ? "  targets met" : "  TARGET MISSED");
            return ok ? 0 : 1;
        }
        finally
        {
            (Prefs.Store as FilePreferenceStore)?.WaitForWrites();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static bool Report(string what, Action save, int runs, bool target = true)
    {
        for (int i = 0; i < 20; i++) save();
        var ms = new double[runs];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            long t = Stopwatch.GetTimestamp();
            save();
            ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(ms);
        double median = ms[runs / 2];
        Console.WriteLine($"  {what}: median {median:F3} ms, p95 {ms[(int)(runs * 0.95)]:F3} ms, {bytes / runs / 1024.0:F1} KB allocated per save{(target ? " (target: median <= 2 ms)" : "")}");
        return !target || median <= 2.0;
    }

    /// <summary>Where the synchronous flush spends its time: JSON and the backup, the temp file with its fsync, the rename with the folder's fsync, the day's copy.</summary>
    private static void FlushSteps(FilePreferenceStore file)
    {
        const int runs = 200;
        var marks = new List<long>(4);
        file.FlushStepHook = _ => marks.Add(Stopwatch.GetTimestamp());
        var backup = new double[runs];
        var temp = new double[runs];
        var rename = new double[runs];
        var daily = new double[runs];
        for (int r = 0; r < runs; r++)
        {
            marks.Clear();
            Touch();
            long start = Stopwatch.GetTimestamp();
            file.Flush();
            long end = Stopwatch.GetTimestamp();
            // Hooks: "backup" after the backup, "temp" after the fsync, "rename" just before the move, "daily" before the day's copy.
            backup[r] = Stopwatch.GetElapsedTime(start, marks[0]).TotalMilliseconds;
            temp[r] = Stopwatch.GetElapsedTime(marks[0], marks[1]).TotalMilliseconds;
            rename[r] = Stopwatch.GetElapsedTime(marks[2], marks[3]).TotalMilliseconds;
            daily[r] = Stopwatch.GetElapsedTime(marks[3], end).TotalMilliseconds;
        }
        file.FlushStepHook = null;
        Console.WriteLine($"    flush by step (medians): JSON + backup {Median(backup):F3} ms, temp file + fsync {Median(temp):F3} ms, rename (+ the folder's fsync) {Median(rename):F3} ms, the day's copy {Median(daily):F3} ms");
    }

    /// <summary>What each managed value's save costs when nothing changed since the last one, dearest first.</summary>
    private static void ByValue()
    {
        const int runs = 400;
        var rows = new List<(double us, string key, int length)>();
        foreach (var v in SaveManager.ManagedSaveValueInstanceLookup.Values)
        {
            for (int i = 0; i < 20; i++) v.Save();
            var us = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                long t = Stopwatch.GetTimestamp();
                v.Save();
                us[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            }
            rows.Add((Median(us), v.SaveKey, Prefs.Store.GetString(v.SaveKey, "").Length));
        }
        rows.Sort((a, b) => b.us.CompareTo(a.us));
        Console.WriteLine("  by value, nothing changed (median us, characters stored):");
        foreach (var (us, key, length) in rows)
            if (us >= 0.2) Console.WriteLine($"    {us,7:F2} {length,6} {key}");
    }

    private static int touches;

    private static void Touch() => Prefs.Store.SetInt("SaveBenchTouch", ++touches);

    private static double Median(double[] values)
    {
        var a = (double[])values.Clone();
        Array.Sort(a);
        return a[a.Length / 2];
    }

    private static string FileSystemOf(string dir)
    {
        try
        {
            var psi = new ProcessStartInfo("stat", ["-f", "-c", "%T", dir]) { RedirectStandardOutput = true };
            using var p = Process.Start(psi)!;
            return p.StandardOutput.ReadToEnd().Trim();
        }
        catch (System.ComponentModel.Win32Exception) { return "file system unknown"; }
    }
}

/// <summary>The game scene, headless, played to the middle of a game: orders served, merges made, generators tapped.</summary>
internal static class MidGame
{
    public const int Actions = 400;

    /// <summary>Boots the game into <paramref name="dataDir"/> and plays; returns a line saying what was done.</summary>
    public static string Build(string dataDir)
    {
        GameBoot.Boot(dataDir, headless: true, 1080, 1920);
        Time.FixedStep = 1f / 60f;
        Step(30);
        var board = MergeboardManager.Instance ?? throw new InvalidOperationException("The game scene has no board.");
        int served = 0, merges = 0, taps = 0;
        for (int i = 0; i < Actions; i++)
        {
            if (Serve()) served++;
            else if (board.FindPair(true) is ({ } a, { } b) && Drop(board, a, b)) merges++;
            else if (Generator(board, i) is { } g) { Tap(g); Step(5); Tap(g); taps++; }
            else Step(60);
            Step(2);
        }
        Step(120);
        int orders = OrderManager.Instance?.CompletedOrderCount ?? 0;
        int filled = board.GetMergeSlotData().Count(c => !c.IsEmpty);
        if (orders == 0 || merges == 0) throw new InvalidOperationException($"Not a mid-game state: {orders} orders, {merges} merges.");
        return $"{served} orders served ({orders} completed in all), {merges} merges, {taps} generator uses, {filled} of 63 cells filled, game time {Time.Elapsed:F0} s";
    }

    private static void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Application.Tick();
    }

    private static bool Serve()
    {
        var orders = OrderManager.Instance;
        if (orders == null) return false;
        foreach (var card in orders.Orders)
        {
            var button = card.GoButton;
            if (card.Completed || button == null || !button.GameObject.ActiveInHierarchy || !card.CheckOrderReady()) continue;
            button.OnClick.Invoke();
            return true;
        }
        return false;
    }

    /// <summary>A free generator with charges, taking turns among them (the board's own pick may be a covered one).</summary>
    private static FoodItemDataHolder? Generator(MergeboardManager board, int turn)
    {
        var cells = board.GetMergeSlotData();
        for (int k = 0; k < cells.Length; k++)
        {
            var c = cells[(k + turn) % cells.Length];
            if (c.ItemsCanGenerate.Length > 0 && c.ChargeAvailable && !c.Locked && !c.Hidden) return c;
        }
        return null;
    }

    private static void Tap(FoodItemDataHolder cell)
    {
        cell.OnPointerDown();
        cell.OnPointerUp();
    }

    /// <summary>Drags a's picture onto b and lets go, as the drag handler reports it.</summary>
    private static bool Drop(MergeboardManager board, FoodItemDataHolder a, FoodItemDataHolder b)
    {
        var handler = a.GetComponent<DragHandler>();
        if (handler == null) return false;
        int level = b.Level;
        a.OnPointerDown();
        a.OnDrag();
        a.SetPictureWorld(b.PictureHomePosition);
        a.OnPointerUp();
        board.ReportItemDropped(a, handler);
        return b.Level == level + 1;
    }
}
