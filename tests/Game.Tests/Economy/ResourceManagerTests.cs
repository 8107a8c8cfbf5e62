using System.Numerics;
using Engine;

namespace Game.Tests.Economy;

public class ResourceManagerTests
{
    [Fact]
    public void A_new_game_has_nothing_and_its_first_save_writes_both_zero_entries()
    {
        using var game = EconomyGame.Start();
        Assert.Equal(0, ResourceManager.Instance!.GetAmount(Resource.Gold));
        Assert.Equal(0, ResourceManager.Instance.GetAmount(Resource.Gems));

        game.SaveAll();

        var saved = Zarn.Serialization.Serializer.Deserialize<Dictionary<Resource, double>>(game.Store.GetString("ResourcesSaveKey"));
        Assert.Equal(new Dictionary<Resource, double> { [Resource.Gold] = 0, [Resource.Gems] = 0 }, saved);
    }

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
        Assert.Equal(42, StatTracking.Instance!.GetStat("CoinsEarned"));
        Assert.Equal(10, rm.GetAmount(Resource.Gems));
    }

    [Fact]
    public void Amounts_survive_save_all_and_a_restart_to_the_same_binary_value()
    {
        IPreferenceStore store;
        double gold = 0.1 + 0.2 + 1e-9;
        using (var game = EconomyGame.Start())
        {
            ResourceManager.Instance!.AddResource(Resource.Gold, gold);
            ResourceManager.Instance.SetResource(Resource.Gems, 3);
            game.SaveAll();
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
        var sounds = new List<string>();
        ResourceManager.BlastSoundRequested += Record;
        try
        {
            rm.AddResourceWithBlast(Resource.Gold, 2_500_000.5, new Vector3(500, 900, 0), 1f);
            Assert.Equal(2_500_000.5, rm.GetAmount(Resource.Gold));
            Assert.Equal(game.GoldBlast.maxCoins, game.GoldBlast.CoinsInFlight);
            Assert.Equal(["CoinExplosion"], sounds);

            rm.AddResourceWithBlast(Resource.Gems, 3, Vector3.Zero, 2f);
            Assert.Equal(6, game.GemBlast.CoinsInFlight);

            game.Host.StepSeconds(2.2);
            Assert.Equal(0, game.GoldBlast.CoinsInFlight);
            Assert.Equal(game.GoldBlast.maxCoins, game.GoldBlast.PooledCoins);
        }
        finally
        {
            ResourceManager.BlastSoundRequested -= Record;
        }

        void Record(string name, Vector3 at, float volume) => sounds.Add(name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-20)]
    public void A_blast_of_nothing_or_less_changes_the_amount_but_shows_and_plays_nothing(double amount)
    {
        using var game = EconomyGame.Start();
        var rm = ResourceManager.Instance!;
        rm.AddResource(Resource.Gold, 50);
        int sounds = 0;
        void Count(string n, Vector3 at, float v) => sounds++;
        ResourceManager.BlastSoundRequested += Count;
        try
        {
            rm.AddResourceWithBlast(Resource.Gold, amount, Vector3.Zero, 1f);
        }
        finally
        {
            ResourceManager.BlastSoundRequested -= Count;
        }
        Assert.Equal(50 + amount, rm.GetAmount(Resource.Gold));
        Assert.Equal(0, game.GoldBlast.CoinsInFlight);
        Assert.Equal(0, sounds);
    }
}
