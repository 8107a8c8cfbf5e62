/*
 * Covers the energy bar: spending, regrowth while playing, time away, the full-bar notification,
 * saving and buying a refill. Each test starts an EconomyGame, reaches the manager through
 * EnergyManager.Instance and moves time by stepping the host or a manual clock. The numbers rest
 * on a maximum of 100 and one point per 120 seconds. Instance and the preference store are static,
 * so they belong to the run started last.
 */
using Energy;
using Engine.Core;
using Engine.Preferences;
using Engine.UI;
using Zarn.IdleTime;

namespace Game.Tests.Economy;

public class EnergyManagerTests
{
    /// <summary>
    /// Builds the event by hand, so a test can report hours away without stepping a frame.
    /// </summary>
    private static IdleTimeEventInfo Away(int seconds) => new(IdleTriggerOrigin.AppStart, new IdleTimeInfo(seconds));

    [Fact]
    public void A_new_game_starts_full_and_the_countdown_reads_FULL()
    {
        using var game = EconomyGame.Start();
        var em = EnergyManager.Instance!;
        Assert.Equal(100, em.CurrentEnergy);
        Assert.True(em.EnergyAvailable);
        Assert.Equal("FULL", game.EnergyCountdownText);
    }

    [Fact]
    public void The_energy_label_follows_every_change_with_the_maximum()
    {
        EnergyDisplay? display = null;
        using var game = EconomyGame.Start(more: _ =>
        {
            display = new GameObject("EnergyLabel", new RectTransform()).AddComponent<EnergyDisplay>();
            display.labelFormat = "{0}/{1}";
        });
        Assert.Equal("100/100", display!.DisplayedText);
        EnergyManager.Instance!.ConsumeEnergy();
        Assert.Equal("99/100", display.DisplayedText);
        // Adding is not capped at the maximum: 99 + 1234 gives 1333, while the second number stays
        // 100.
        EnergyManager.Instance.AddEnergy(1234);
        Assert.Equal("1333/100", display.DisplayedText);
    }

    [Fact]
    public void With_nothing_left_a_tap_is_refused_and_fades_in_the_refill_screen()
    {
        using var game = EconomyGame.Start(startEnergy: 0);
        var em = EnergyManager.Instance!;
        var heard = new List<int>();
        em.OnEnergyUpdated += heard.Add;
        Assert.False(game.RefillScreen.GameObject.ActiveSelf);

        Assert.False(em.ConsumeEnergy());

        Assert.Equal(0, em.CurrentEnergy);
        // A refused tap still raises the event, with the unchanged value 0.
        Assert.Equal([0], heard);
        Assert.True(game.RefillScreen.GameObject.ActiveSelf);
        // The screen object is active at once, but its group needs this time to fade in to full
        // alpha.
        game.Host.StepSeconds(0.3);
        Assert.Equal(1f, game.RefillScreen.group!.Alpha);
    }

    /// <summary>
    /// The two waits add up to 120.5 seconds, just past one period, so the missing point is back
    /// and the countdown reads FULL. Two further periods add nothing, because the countdown is
    /// paused at the maximum.
    /// </summary>
    [Fact]
    public void Spending_from_a_full_bar_resumes_the_countdown_until_one_period_refills_it()
    {
        using var game = EconomyGame.Start(step: 0.25f);
        var em = EnergyManager.Instance!;
        Assert.True(em.ConsumeEnergy());
        Assert.Equal(99, em.CurrentEnergy);
        game.Host.StepSeconds(1.5);
        Assert.NotEqual("FULL", game.EnergyCountdownText);

        game.Host.StepSeconds(119);
        Assert.Equal(100, em.CurrentEnergy);
        Assert.Equal("FULL", game.EnergyCountdownText);
        game.Host.StepSeconds(240);
        Assert.Equal(100, em.CurrentEnergy);
    }

    /// <summary>
    /// The countdown is already running at 98, and AddEnergy does not stop it when it lifts the bar
    /// to 103. The period under way still ends with one point, 104, and only then is the bar found
    /// full and paused.
    /// </summary>
    [Fact]
    public void Energy_added_above_the_maximum_stays_and_one_more_period_pauses_the_bar()
    {
        using var game = EconomyGame.Start(startEnergy: 98, step: 0.25f);
        var em = EnergyManager.Instance!;
        em.AddEnergy(5);
        Assert.Equal(103, em.CurrentEnergy);
        Assert.NotEqual("FULL", game.EnergyCountdownText);

        game.Host.StepSeconds(120.5);
        Assert.Equal(104, em.CurrentEnergy);
        Assert.Equal("FULL", game.EnergyCountdownText);
        game.Host.StepSeconds(240);
        Assert.Equal(104, em.CurrentEnergy);
    }

    /// <summary>
    /// The result is the larger of the energy held and the points regenerated, not their sum, with
    /// regenerated points capped at 100. From 30, one hour yields 30 points and leaves 30, three
    /// hours yield 90, and ten hours yield 300, cut to 100. A negative time yields no gain.
    /// </summary>
    [Theory]
    [InlineData(30, 3600, 30, false)]
    [InlineData(30, 3 * 3600, 90, false)]
    [InlineData(30, 10 * 3600, 100, true)]
    [InlineData(1, 180, 2, false)]     // 1.5 points rounds to the even neighbour, 2
    [InlineData(1, 300, 2, false)]     // 2.5 points rounds to 2
    [InlineData(1, 420, 4, false)]     // 3.5 points rounds to 4
    [InlineData(30, -7200, 30, false)] // the clock went backwards
    [InlineData(110, 10 * 3600, 110, true)] // above the maximum since the start, so paused there
    public void Time_away_brings_the_player_back_with_at_least_the_regenerated_points(int before, int secondsAway, int after, bool full)
    {
        using var game = EconomyGame.Start(startEnergy: before);
        var em = EnergyManager.Instance!;
        var heard = new List<int>();
        em.OnEnergyUpdated += heard.Add;

        em.OnRecoverFromIdle(Away(secondsAway));

        Assert.Equal(after, em.CurrentEnergy);
        // Coming back raises the event exactly once, even when the energy did not change.
        Assert.Equal([after], heard);
        Assert.Equal(full, game.EnergyCountdownText == "FULL");
    }

    [Fact]
    public void Refilling_fills_to_the_maximum_and_never_lowers_a_bar_above_it()
    {
        using var game = EconomyGame.Start(startEnergy: 12);
        var em = EnergyManager.Instance!;
        em.RefillEnergy();
        Assert.Equal(100, em.CurrentEnergy);
        em.AddEnergy(20);
        // At 120 the bar is above the maximum, so refilling must leave it there instead of setting
        // it to 100.
        em.RefillEnergy();
        Assert.Equal(120, em.CurrentEnergy);
    }

    /// <summary>
    /// Each missing point takes 120 seconds: from 40, 60 points take 7200 seconds, and from 99 one
    /// point takes 120.
    /// </summary>
    [Theory]
    [InlineData(40, 7200)]
    [InlineData(99, 120)]
    public void Leaving_the_game_schedules_the_full_bar_notification_for_when_it_is_full(int energy, double seconds)
    {
        // Mid-morning, so the bar fills before the night's quiet hours whatever the machine's clock says.
        using var game = EconomyGame.Start(startEnergy: energy, clock: new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)));
        game.Host.SetMinimised(true);

        var timer = Assert.Single(game.Scheduled);
        var due = Clock.UtcNow + TimeSpan.FromSeconds(seconds);
        // Strips the option name in front and " UTC" behind, leaving just the date and time to
        // parse.
        var when = DateTime.Parse(timer.Single(a => a.StartsWith("--on-calendar=", StringComparison.Ordinal))["--on-calendar=".Length..^" UTC".Length],
            System.Globalization.CultureInfo.InvariantCulture);
        // The scheduled time may lie up to three seconds before the computed one or one second
        // after it.
        Assert.InRange((due - when).TotalSeconds, -1, 3);
        // Closing the window after minimising it schedules nothing more.
        game.Host.Close();
        Assert.Single(game.Scheduled);
    }

    [Fact]
    public void Closing_the_window_schedules_the_full_bar_notification_once()
    {
        using var game = EconomyGame.Start(startEnergy: 40);
        game.Host.Close();
        Assert.Single(game.Scheduled);
    }

    /// <summary>
    /// At or above the maximum there is nothing to wait for, so neither minimising nor closing may
    /// schedule anything.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(130)]
    public void Leaving_with_a_full_bar_schedules_no_notification(int energy)
    {
        using var game = EconomyGame.Start(startEnergy: energy);
        game.Host.SetMinimised(true);
        game.Host.Close();
        Assert.Empty(game.Scheduled);
    }

    [Fact]
    public void Energy_survives_save_all_and_a_restart()
    {
        IPreferenceStore store;
        using (var game = EconomyGame.Start())
        {
            for (int i = 0; i < 7; i++) EnergyManager.Instance!.ConsumeEnergy();
            game.SaveAll();
            // Store reads the static Prefs.Store, so it is taken while this run is still the
            // current one.
            store = game.Store;
        }
        using var again = EconomyGame.Start(store);
        // A new game would start with 100, so 93 can only have come from the store.
        Assert.Equal(93, EnergyManager.Instance!.CurrentEnergy);
        Assert.NotEqual("FULL", again.EnergyCountdownText);
    }
}

/// <summary>
/// Takes the time-away rule through two real runs that share one store and one manual clock, so the
/// hours between them exist only as the clock's advance.
/// </summary>
public class EnergyAcrossRunsTests
{
    [Theory]
    [InlineData(1, 30)]
    [InlineData(3, 90)]
    [InlineData(10, 100)]
    public void Hours_away_between_two_runs_become_energy_at_the_next_start(int hours, int expected)
    {
        var clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0));
        IPreferenceStore store;
        using (var game = EconomyGame.Start(startEnergy: 30, clock: clock))
        {
            // There is no SaveAll here: closing alone has to leave the energy in the store, or the
            // next run would start with its default of 100 instead of 30 after one hour.
            game.Host.Close();
            store = game.Store;
        }
        clock.Advance(TimeSpan.FromHours(hours));

        using var again = EconomyGame.Start(store, clock: clock);
        again.Host.Step(2);
        Assert.Equal(expected, EnergyManager.Instance!.CurrentEnergy);
        Assert.Equal(expected == 100, again.EnergyCountdownText == "FULL");
    }
}

/// <summary>
/// Buys a refill at a price of 10 gems with more than enough, exactly enough and one too few.
/// Success takes the price, fills the bar and closes the screen; refusal leaves gems, energy and
/// screen as they were.
/// </summary>
public class EnergyRefillOfferTests
{
    [Theory]
    [InlineData(25, true, 15, 100)]
    [InlineData(10, true, 0, 100)]
    [InlineData(9, false, 9, 0)]
    public void Buying_a_refill_spends_gems_and_fills_the_bar_or_changes_nothing(double gems, bool bought, double gemsLeft, int energyAfter)
    {
        EnergyRefillOffer? offer = null;
        using var game = EconomyGame.Start(startEnergy: 0, step: 0.05f, more: _ =>
        {
            offer = new GameObject("Offer").AddComponent<EnergyRefillOffer>();
            offer.price = 10;
        });
        // Set only now because game has no value yet while the more callback runs inside Start.
        offer!.screen = game.RefillScreen;
        ResourceManager.Instance!.AddResource(Resource.Gems, gems);
        // Spending at zero energy is refused and opens the refill screen, which the last check
        // needs to find open or closed.
        EnergyManager.Instance!.ConsumeEnergy();
        game.Host.StepSeconds(0.3);

        Assert.Equal(bought, offer.Buy());
        game.Host.StepSeconds(0.3);

        Assert.Equal(gemsLeft, ResourceManager.Instance.GetAmount(Resource.Gems));
        Assert.Equal(energyAfter, EnergyManager.Instance.CurrentEnergy);
        Assert.Equal(!bought, game.RefillScreen.GameObject.ActiveSelf);
    }
}
