/*
 * Checks the gold and gem balances: how they start, are spent, saved and reloaded, and how a blast
 * of coins shows a gain. Each test starts an EconomyGame and works on the static
 * ResourceManager.Instance that belongs to it. Saving is tested by taking the preference store out
 * of one game and starting another on it. The blast tests step the host to move the coins and read
 * the counts of flying and pooled coins.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;

namespace Game.Tests.Economy;

public class ResourceManagerTests
{
    [Fact]
    public void A_new_game_has_nothing_and_its_first_save_writes_both_zero_entries()
    {
        using var game = EconomyGame.Start();
        Assert.Equal(0, ResourceManager.Instance!.GetAmount(Resource.Gold));
        Assert.Equal(0, ResourceManager.Instance.GetAmount(Resource.Gems));

        // Nothing was changed before this save, so the entries must be written even when both
        // amounts are still zero.
        game.SaveAll();

        var saved = Zarn.Serialization.Serializer.Deserialize<Dictionary<Resource, double>>(game.Store.GetString("ResourcesSaveKey"));
        Assert.Equal(new Dictionary<Resource, double> { [Resource.Gold] = 0, [Resource.Gems] = 0 }, saved);
    }

    [Fact]
    public void Unreadable_saved_amounts_start_from_zero_and_are_replaced_at_the_next_save()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("ResourcesSaveKey", "{not json");
        // Capture begins before the game starts, because the saved text is read, and its error
        // logged, during the start.
        using var log = Log.Capture();
        using var game = EconomyGame.Start(store);
        Assert.NotEmpty(log.Errors);
        Assert.Equal(0, ResourceManager.Instance!.GetAmount(Resource.Gold));

        // Only gems change here, yet gold must be in the saved dictionary too: the save replaces
        // the broken text with the full set.
        ResourceManager.Instance.AddResource(Resource.Gems, 4);
        game.SaveAll();
        var saved = Zarn.Serialization.Serializer.Deserialize<Dictionary<Resource, double>>(store.GetString("ResourcesSaveKey"));
        Assert.Equal(4, saved[Resource.Gems]);
        Assert.Equal(0, saved[Resource.Gold]);
    }

    /// <summary>
    /// The balance is 100 in each case. Spending exactly 100 empties it, and spending 0 counts as a
    /// success. NaN needs its own refusal, since every ordering comparison with it is false and a
    /// plain "more than the balance" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(100, true, 0)]
    [InlineData(101, false, 100)]
    [InlineData(0, true, 100)]
    [InlineData(-50, false, 100)]
    [InlineData(double.NaN, false, 100)]
    public void Spending_needs_a_covering_balance_and_a_real_amount(double amount, bool spent, double left)
    {
        using var game = EconomyGame.Start();
        var rm = ResourceManager.Instance!;
        rm.AddResource(Resource.Gold, 100);
        int events = 0;
        // Subscribed after the 100 is added, so the counter sees the spending alone: one event on
        // success, none on a refusal.
        rm.OnResourceUpdate += () => events++;

        Assert.Equal(spent, rm.RemoveResource(Resource.Gold, amount));
        Assert.Equal(left, rm.GetAmount(Resource.Gold));
        Assert.Equal(spent ? 1 : 0, events);
    }

    [Fact]
    public void Gold_counts_as_coins_earned_and_gems_do_not()
    {
        using var game = EconomyGame.Start();
        var rm = ResourceManager.Instance!;
        rm.AddResource(Resource.Gold, 40);
        rm.AddGold(2);
        rm.AddResource(Resource.Gems, 9);
        rm.AddGems(1);
        // 40 and 2 gold make 42 by both routes; the 9 and 1 gems show only in their own balance.
        Assert.Equal(42, StatTracking.Instance!.GetStat("CoinsEarned"));
        Assert.Equal(10, rm.GetAmount(Resource.Gems));
    }

    [Fact]
    public void Amounts_survive_save_all_and_a_restart_to_the_same_binary_value()
    {
        IPreferenceStore store;
        // This sum has no short decimal form, so a save that rounds its digits would fail the
        // exact comparison after the restart.
        double gold = 0.1 + 0.2 + 1e-9;
        using (var game = EconomyGame.Start())
        {
            ResourceManager.Instance!.AddResource(Resource.Gold, gold);
            ResourceManager.Instance.SetResource(Resource.Gems, 3);
            game.SaveAll();
            // Taken out before the using block disposes the game, so that the second game can
            // start on the same data.
            store = game.Store;
        }
        using var again = EconomyGame.Start(store);
        Assert.Equal(gold, ResourceManager.Instance!.GetAmount(Resource.Gold));
        Assert.Equal(3, ResourceManager.Instance.GetAmount(Resource.Gems));
    }

    [Fact]
    public void A_blast_credits_the_exact_amount_but_caps_the_coins_it_shows()
    {
        using var game = EconomyGame.Start();
        var rm = ResourceManager.Instance!;

        rm.AddResourceWithBlast(Resource.Gold, 2_500_000.5, new Vector3(500, 900, 0), 1f);
        Assert.Equal(2_500_000.5, rm.GetAmount(Resource.Gold));
        // The balance takes the full 2,500,000.5 while the number of coins stops at maxCoins.
        Assert.Equal(game.GoldBlast.maxCoins, game.GoldBlast.CoinsInFlight);
        var sound = Assert.Single(game.SoundsPlaying);
        Assert.Equal(0.5f, sound.Audio.Volume);

        rm.AddResourceWithBlast(Resource.Gems, 3, Vector3.Zero, 2f);
        // Three gems with a last argument of 2 send out six coins, so that argument scales the
        // coin count.
        Assert.Equal(6, game.GemBlast.CoinsInFlight);

        game.Host.StepSeconds(2.2);
        Assert.Equal(0, game.GoldBlast.CoinsInFlight);
        // Landed coins go back to the pool, which then holds as many as were in flight.
        Assert.Equal(game.GoldBlast.maxCoins, game.GoldBlast.PooledCoins);
    }

    [Fact]
    public void Coins_arrive_at_the_counter_and_report_what_they_carried()
    {
        using var game = EconomyGame.Start(step: 0.05f);
        var counter = new GameObject("Counter").Transform;
        counter.Position = new Vector3(100, 60, 0);
        var received = new List<double>();
        // The event is static and outlives the game, so the handler must come off in the finally
        // block or later tests would keep feeding this list. Removal works with a second
        // received.Add because delegates with the same target and method are equal.
        CurrencyBlast.OnReceiveCurrency += received.Add;
        try
        {
            game.GoldBlast.Burst(new Vector3(540, 1200, 0), counter, 8, 8, EffectSpace.Screen);
            // Just before landing: nothing is reported yet, but all eight coins are active and
            // within 60 units of the counter.
            game.Host.StepSeconds(1.9);
            Assert.Empty(received);
            var coins = game.GoldBlast.Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
            Assert.Equal(8, coins.Count);
            Assert.All(coins, c => Assert.True(Vector3.Distance(c.Position, counter.Position) < 60));
            game.Host.StepSeconds(0.2);
        }
        finally
        {
            CurrencyBlast.OnReceiveCurrency -= received.Add;
        }
        // One report of 8, not eight reports of 1.
        Assert.Equal([8.0], received);
        Assert.Equal(0, game.GoldBlast.CoinsInFlight);
    }

    [Fact]
    public void A_shower_in_flight_costs_no_allocation_beyond_an_idle_frame()
    {
        using var game = EconomyGame.Start();
        // Warm-up frames keep one-time allocations of the first steps out of the idle figure.
        game.Host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(30);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        ResourceManager.Instance!.AddResourceWithBlast(Resource.Gold, 500, new Vector3(500, 900, 0), 1f);
        // Two steps let the launch do its own allocating before the measurement, which is about
        // coins already flying.
        game.Host.Step(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(30);
        long flying = GC.GetAllocatedBytesForCurrentThread() - before;

        // All coins must still be in the air after the window, otherwise the figure would cover
        // only part of a shower.
        Assert.Equal(game.GoldBlast.maxCoins, game.GoldBlast.CoinsInFlight);
        // The slack absorbs a countdown label rewritten when a wall-clock second passes mid-window; a coin that
        // allocates per frame costs tens of bytes times thirty frames times every coin.
        Assert.True(flying <= idle + 512, $"{flying} bytes in flight against {idle} idle");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-20)]
    public void A_blast_of_nothing_or_less_changes_the_amount_but_shows_and_plays_nothing(double amount)
    {
        using var game = EconomyGame.Start();
        var rm = ResourceManager.Instance!;
        rm.AddResource(Resource.Gold, 50);
        rm.AddResourceWithBlast(Resource.Gold, amount, Vector3.Zero, 1f);
        // A negative amount is applied, not refused: 50 and -20 leave 30.
        Assert.Equal(50 + amount, rm.GetAmount(Resource.Gold));
        Assert.Equal(0, game.GoldBlast.CoinsInFlight);
        Assert.Empty(game.SoundsPlaying);
    }
}
