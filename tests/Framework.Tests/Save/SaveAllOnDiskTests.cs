/*
 * Runs the save system against a real preference file in a temporary folder and reads the JSON
 * back from disk, so the checks see what a later run would see. Run starts a host over that folder
 * with a manual clock, and OnDisk turns the file's "strings" object into a dictionary. One test
 * closes the host and starts a second run on the same folder; the other makes a flush throw and
 * compares the file before and after.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Zarn.Save;
using Zarn.Testing;

namespace Framework.Tests.Save;

public sealed class SaveAllOnDiskTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zarn-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private Engine.Testing.HeadlessHost Run() =>
        FrameworkHost.Start(s => new GameObject("Shop").AddComponent<ShopOwner>(), new[] { typeof(RunStaticOwner), typeof(ShopOwner) },
            before: () =>
            {
                Prefs.Store = new FilePreferenceStore(folder);
                Clock.Current = new ManualClock(Fixture.T0);
                Resources.Add("Zarn/DataStore", new Zarn.Data.DataStore());
            });

    private Dictionary<string, string> OnDisk()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, FilePreferenceStore.FileName)));
        return doc.RootElement.GetProperty("strings").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    [Fact]
    public void On_quit_the_file_holds_every_populated_managed_value_and_the_next_run_reads_them()
    {
        var host = Run();
        host.Step(2);
        var shop = GameObject.FindObjectOfType<ShopOwner>()!;
        // Gold is not assigned here: 99.5 reaches the file only through the grab function that
        // ShopOwner.Start registers.
        shop.liveGold = 99.5;
        shop.items!.Value = new List<string> { "fries" };
        RunStaticOwner.name!.Value = "Dee";
        host.Close();

        var disk = OnDisk();
        foreach (var v in SaveManager.ManagedSaveValueInstanceLookup.Values.Where(v => v.IsPopulated))
            Assert.True(disk.ContainsKey(v.SaveKey), v.SaveKey);
        Assert.Equal("99.5", disk["GoldSaveKey"]);
        // The count was declared but given no value, so quitting must leave its key out.
        Assert.False(disk.ContainsKey("StaticCountSaveKey"));

        Run();
        Assert.Equal("Dee", RunStaticOwner.name!.Value);
        Assert.Equal(new[] { "fries" }, GameObject.FindObjectOfType<ShopOwner>()!.items!.Value);
    }

    [Fact]
    public void A_crash_during_the_flush_leaves_the_whole_previous_save()
    {
        var host = Run();
        host.Step(2);
        RunStaticOwner.name!.Value = "first";
        GameObject.FindObjectOfType<ShopOwner>()!.liveGold = 1;
        SaveManager.SaveAll();
        var before = OnDisk();

        RunStaticOwner.name.Value = "second";
        GameObject.FindObjectOfType<ShopOwner>()!.liveGold = 2;
        ((FilePreferenceStore)Prefs.Store).FlushStepHook = step => { if (step == "rename") throw new IOException("power cut"); };
        using var log = Log.Capture();
        // SaveAll must return normally although the hook throws at the rename step; an escaping
        // IOException would fail the test here.
        SaveManager.SaveAll();
        Assert.Equal(before, OnDisk());

        ((FilePreferenceStore)Prefs.Store).FlushStepHook = null;
        SaveManager.SaveAll();
        var after = OnDisk();
        // Values are stored as JSON text, so a string keeps its quotes while the number 2 stands
        // bare.
        Assert.Equal("\"second\"", after["StaticNameSaveKey"]);
        Assert.Equal("2", after["GoldSaveKey"]);
    }
}
