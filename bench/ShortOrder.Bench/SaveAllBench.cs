using BenchmarkDotNet.Attributes;
using Engine;
using Zarn.Save;
using Zarn.Testing;

namespace ShortOrder.Bench;

/// <summary>Save-all of 33 managed values shaped like the game's (a 63-cell board, orders, a spawn queue, …).</summary>
[MemoryDiagnoser]
public class SaveAllBench
{
    [Params(false, true)]
    public bool FileStore;

    private string? folder;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "so-bench-" + Guid.NewGuid().ToString("N"));
        FrameworkHost.Start(s => new GameObject("Owners").AddComponent<SaveBenchOwner>(), new[] { typeof(SaveBenchOwner) },
            before: () => { if (FileStore) Prefs.Store = new FilePreferenceStore(folder); });
        SaveBenchOwner.Fill(GameObject.FindObjectOfType<SaveBenchOwner>()!);
        if (SaveManager.ManagedSaveValueInstanceLookup.Count < 33) throw new InvalidOperationException("Expected 33 managed values.");
        SaveManager.SaveAll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (folder != null && Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Benchmark]
    public void SaveAll() => SaveManager.SaveAll();

    /// <summary>The store's flush alone, to tell our work from the disk's.</summary>
    [Benchmark]
    public void FlushOnly() => Prefs.Store.Flush();

    /// <summary>Reading every value: the store is never asked.</summary>
    [Benchmark]
    public double ReadValues()
    {
        var o = SaveBenchOwner.Live!;
        return o.resources!.Value["Gold"] + o.board!.Value.Length + o.level!.Value + o.xp!.Value + o.orders!.Value.Length;
    }
}
