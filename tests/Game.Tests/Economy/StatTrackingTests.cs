/*
 * Checks the named statistics: their zero start, changes, listeners, saving and the rule of one
 * tracker at a time. Each test starts an EconomyGame and reaches its tracker through the static
 * StatTracking.Instance. Unknown names are the recurring edge: reading, setting or subscribing
 * logs a message, while modifying creates the entry. The log is captured around single calls so
 * that the messages can be tied to them.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;

namespace Game.Tests.Economy;

public class StatTrackingTests
{
    [Fact]
    public void A_new_game_tracks_every_statistic_at_zero_and_logs_unknown_ones()
    {
        using var game = EconomyGame.Start();
        var stats = StatTracking.Instance!;
        foreach (string name in new[] { "CoinsEarned", "CustomersServed", "ItemsMerged", "BoostsActivated" })
            Assert.Equal(0, stats.GetStat(name));

        using var log = Log.Capture();
        // An unknown name reads as 0 and does not throw; the log entry is what tells it from a
        // real zero.
        Assert.Equal(0, stats.GetStat("Nope"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message == "Stat not tracked.");
    }

    [Fact]
    public void Modifying_adds_up_and_calls_listeners_with_each_new_total()
    {
        using var game = EconomyGame.Start();
        var stats = StatTracking.Instance!;
        var heard = new List<double>();
        StatTracking.StatChanged listener = heard.Add;
        stats.SubscribeToStatChangeEvent("CoinsEarned", listener);

        stats.ModifyStat("CoinsEarned", 250);
        stats.ModifyStat("CoinsEarned", 250);
        Assert.Equal(500, stats.GetStat("CoinsEarned"));
        // Listeners receive the running total, 250 and then 500, not the 250 added each time.
        Assert.Equal([250, 500], heard);

        stats.UnsubscribeFromStatChangeEvent("CoinsEarned", listener);
        // Set after the listener has gone, so the value becomes 7 while the heard list stays as it
        // was.
        stats.SetStat("CoinsEarned", 7);
        Assert.Equal(7, stats.GetStat("CoinsEarned"));
        Assert.Equal([250, 500], heard);
    }

    [Fact]
    public void Set_refuses_an_unknown_statistic_but_modify_creates_it_and_wakes_early_listeners()
    {
        using var game = EconomyGame.Start();
        var stats = StatTracking.Instance!;
        var heard = new List<double>();

        using (var log = Log.Capture())
        {
            stats.SetStat("TablesWiped", 3);
            stats.SubscribeToStatChangeEvent("TablesWiped", heard.Add);
            // One message comes from SetStat and one from the subscription, which is kept all the
            // same and called further down.
            Assert.Equal(2, log.Entries.Count(e => e.Message == "Stat not tracked."));
        }
        Assert.False(stats.StatDictionary.ContainsKey("TablesWiped"));

        using (var log = Log.Capture())
        {
            // Starts the new entry from zero, so both the stored total and the value heard are 2.
            stats.ModifyStat("TablesWiped", 2);
            Assert.DoesNotContain(log.Entries, e => e.Message == "Stat not tracked.");
        }
        Assert.Equal(2, stats.GetStat("TablesWiped"));
        Assert.Equal([2], heard);
    }

    [Fact]
    public void Statistics_survive_save_all_and_a_restart()
    {
        IPreferenceStore store;
        using (var game = EconomyGame.Start())
        {
            StatTracking.Instance!.ModifyStat("ItemsMerged", 12);
            // This name is not among the starting statistics, so the restart has to restore
            // entries it finds only in the save.
            StatTracking.Instance.ModifyStat("LateStat", 1.5);
            game.SaveAll();
            store = game.Store;
        }
        Assert.True(store.HasKey("StatsSaveKey"));

        using var again = EconomyGame.Start(store);
        Assert.Equal(12, StatTracking.Instance!.GetStat("ItemsMerged"));
        Assert.Equal(1.5, StatTracking.Instance.GetStat("LateStat"));
        Assert.Equal(0, StatTracking.Instance.GetStat("CustomersServed"));
    }

    [Fact]
    public void A_second_tracker_removes_itself()
    {
        using var game = EconomyGame.Start();
        var first = StatTracking.Instance;
        var extra = new GameObject("Extra").AddComponent<StatTracking>();
        // The step gives the extra component time to destroy itself before IsDestroyed is read.
        game.Host.Step();
        Assert.Same(first, StatTracking.Instance);
        Assert.True(extra.IsDestroyed);
    }
}
