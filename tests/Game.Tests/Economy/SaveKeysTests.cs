/*
 * Checks that losing window focus is enough to save the economy: the test changes gold, gems, a
 * statistic and energy, drops focus without calling a save, and starts a second game on the same
 * store.
 */
using Energy;
using Engine.Preferences;

namespace Game.Tests.Economy;

public class SaveKeysTests
{
    [Fact]
    public void Losing_focus_writes_every_economy_key_and_a_restart_reads_them_back()
    {
        IPreferenceStore store;
        using (var game = EconomyGame.Start())
        {
            ResourceManager.Instance!.AddResource(Resource.Gold, 1234.5);
            ResourceManager.Instance.AddResource(Resource.Gems, 7);
            StatTracking.Instance!.ModifyStat("CustomersServed", 3);
            EnergyManager.Instance!.ConsumeEnergy();
            game.Host.SetFocus(false);
            store = game.Store;
        }
        foreach (string key in new[] { "ResourcesSaveKey", "StatsSaveKey", "PlayerNameSaveKey", "DinerNameSaveKey", "SavedGlobalEnergy", "PlayerStatTimePlayedSaveKey" })
            Assert.True(store.HasKey(key), key);

        using var again = EconomyGame.Start(store);
        Assert.Equal(1234.5, ResourceManager.Instance!.GetAmount(Resource.Gold));
        Assert.Equal(7, ResourceManager.Instance.GetAmount(Resource.Gems));
        // The gold was added once through ResourceManager, which also raised this statistic, so
        // both restored values are 1234.5.
        Assert.Equal(1234.5, StatTracking.Instance!.GetStat("CoinsEarned"));
        Assert.Equal(3, StatTracking.Instance.GetStat("CustomersServed"));
        // One unit of energy was consumed from a bar of 100.
        Assert.Equal(99, EnergyManager.Instance!.CurrentEnergy);
    }
}
