/*
 * Checks that player and diner names and the play time come back after a restart, and what may
 * change them. The runs share a store taken from the first game. Names can be set only while the
 * scene is being built, so one test plants a component whose Awake does that.
 */
using Engine.Core;
using Engine.Preferences;
using Zarn.PlayerStats;

namespace Game.Tests.Economy;

public class PlayerInfoTests
{
    [Fact]
    public void A_new_game_has_the_default_names_and_saved_names_survive_restarts()
    {
        IPreferenceStore store;
        using (var game = EconomyGame.Start())
        {
            Assert.Equal("PLAYER", PlayerInfoManager.Instance!.PlayerName);
            Assert.Equal("YOUR DINER", PlayerInfoManager.Instance.DinerName);
            game.SaveAll();
            store = game.Store;
        }
        // The saved value is a serialized string, so the quotes belong to it and disappear on
        // loading.
        store.SetString("DinerNameSaveKey", "\"Rosie's\"");

        using var again = EconomyGame.Start(store);
        Assert.Equal("Rosie's", PlayerInfoManager.Instance!.DinerName);
        Assert.Equal("PLAYER", PlayerInfoManager.Instance.PlayerName);
    }

    [Fact]
    public void The_setters_name_only_a_game_that_never_had_names()
    {
        using var game = EconomyGame.Start(more: _ =>
            new GameObject("Namer").AddComponent<NameBeforeStart>());
        Assert.Equal("Mel's", PlayerInfoManager.Instance!.DinerName);

        // The game has started and has a name by now, so this call is ignored.
        PlayerInfoManager.Instance.SetDinerName("Later");
        Assert.Equal("Mel's", PlayerInfoManager.Instance.DinerName);
    }

    [Fact]
    public void Play_time_grows_with_game_time_only_and_is_saved()
    {
        IPreferenceStore store;
        using (var game = EconomyGame.Start(step: 0.5f))
        {
            double before = PlayerStatTimePlayed.GetTimePlayed().TotalSeconds;
            game.Host.StepSeconds(10);
            Assert.Equal(10, PlayerStatTimePlayed.GetTimePlayed().TotalSeconds - before, 3);

            // With the scale at 0, ten seconds of frames add no play time.
            Time.TimeScale = 0;
            game.Host.StepSeconds(10);
            // Restored before minimising, so that the frame on coming back adds its 0.5 seconds.
            Time.TimeScale = 1;
            game.Host.SetMinimised(true);
            game.Host.Step(20);
            game.Host.SetMinimised(false);
            // Only the frame that comes back from minimised counts on top.
            Assert.Equal(10.5, PlayerStatTimePlayed.GetTimePlayed().TotalSeconds - before, 3);

            PlayerStatTimePlayed.ManuallySetTimePlayed(3600);
            game.SaveAll();
            store = game.Store;
        }
        using var again = EconomyGame.Start(store);
        // The new run has already stepped a frame, so the time may be slightly above 3600.
        Assert.InRange(PlayerStatTimePlayed.GetTimePlayed().TotalSeconds, 3600, 3601);
    }

    /// <summary>A component whose creation runs before the manager starts, as a scene's setup would.</summary>
    private sealed class NameBeforeStart : Component
    {
        /// <summary>
        /// Instance is already set here because the more callback runs after the economy's managers
        /// are built.
        /// </summary>
        protected override void Awake() => PlayerInfoManager.Instance!.SetDinerName("Mel's");
    }
}
