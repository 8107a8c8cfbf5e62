/*
 * Drives the boost manager through a headless scene: a boost's effect on its game value, saving
 * and restoring, the advert gate, the description text and the lookup of an unknown id. Each test
 * starts its own BoostGame, whose advert service never has an advert ready, so an advert can only
 * come from the dummy. Game time moves when a test steps the host. Restart saves and builds a new
 * game on the same store, while Start with a store builds one without saving first.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Monetisation.Ads;
using Zarn.Adverts;

namespace Game.Tests.Ads;

public class BoostManagerTests
{
    public static TheoryData<string> Ids
    {
        // Built from the definitions, so a boost added there is tested without a change here.
        get
        {
            var d = new TheoryData<string>();
            foreach (var b in BoostContent.Definitions) d.Add(b.ID);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void A_boost_changes_its_game_value_while_it_runs_and_its_end_restores_it_exactly(string id)
    {
        var game = BoostGame.Start();
        var def = BoostContent.Definitions.Single(d => d.ID == id);
        var stack = game.Modifiers.Get(def.Effect.ValueId);
        // A staff member's entry on the same value stays through the boost's start and end.
        stack.Set("Staff.Someone", add: 0.3);
        // Read after the staff entry is set, so the value to come back to includes its 0.3.
        double before = stack.Apply(1.0);
        game.Boosts.ActivateExtraBoost(id);
        Assert.NotEqual(before, stack.Apply(1.0));
        // Additions are summed before the factor applies: with Add 0 and Factor 2 the result is
        // (1.0 + 0.3) * 2 = 2.6.
        Assert.Equal((1.0 + 0.3 + def.Effect.Add) * def.Effect.Factor, stack.Apply(1.0), 12);
        Assert.True(game.Boosts.CheckBoostActive(id));

        // Stops two seconds short of the end; the three seconds that follow pass it by one.
        game.Host.StepSeconds(def.Seconds - 2);
        Assert.True(game.Boosts.CheckBoostActive(id));
        game.Host.StepSeconds(3);
        Assert.False(game.Boosts.CheckBoostActive(id));
        // Compared without a tolerance, so the boost's entry has to leave the stack; dividing the
        // factor back out could leave a rounding error. The one entry left is the staff member's.
        Assert.Equal(before, stack.Apply(1.0));
        Assert.Equal(1, stack.Count);
    }

    [Fact]
    public void A_boost_saved_with_100_of_300_seconds_comes_back_with_100_and_a_full_one_does_not()
    {
        var game = BoostGame.Start();
        game.Boosts.ActivateExtraBoost("DoubleGold");
        game.Boosts.GetBoostData("DoubleGold")!.BoostTimer!.SetRemainingTime(100);
        game = game.Restart();
        Assert.Equal(["DoubleGold"], game.Boosts.ActiveBoosts);
        // A range, because starting the new game already steps the host and uses up a little of
        // the 100 seconds.
        Assert.InRange(game.Boosts.GetProgress("DoubleGold"), 98.5, 100);
        Assert.Equal(2.0, game.Modifiers.Get("OrderGold").Apply(1.0));

        // DoubleGold at its full 300 seconds is dropped, FreeTaps at 179.5 comes back and the
        // unknown id is passed over. Start is used below because Restart would save first and
        // overwrite this text.
        game.Store.SetString(BoostManager.BoostDurationsSaveKey, "{\"DoubleGold\":300,\"FreeTaps\":179.5,\"Gone\":10}");
        game = BoostGame.Start(game.Store);
        Assert.Equal(["FreeTaps"], game.Boosts.ActiveBoosts);
        // A run without running boosts stores an empty list.
        game.Host.StepSeconds(181);
        game = game.Restart();
        Assert.Empty(game.Boosts.ActiveBoosts);
    }

    [Fact]
    public void Without_an_advert_a_boost_starts_only_with_adverts_off_or_the_next_one_skipped()
    {
        var game = BoostGame.Start();
        AnalyticsManager.ClearRecent();
        Assert.False(AdvertManager.IsAdLoaded(AdType.VideoReward));
        game.Boosts.ActivateExtraBoostWithAd("DoubleGold");
        Assert.Empty(game.Boosts.ActiveBoosts);

        // The skip is used up by one request: DoubleGold starts, and FreeTaps straight after it is
        // refused again.
        game.Boosts.SkipNextAd();
        game.Boosts.ActivateExtraBoostWithAd("DoubleGold");
        game.Boosts.ActivateExtraBoostWithAd("FreeTaps");
        Assert.Equal(["DoubleGold"], game.Boosts.ActiveBoosts);

        game.Boosts.SetAdsDisabled(true);
        game.Boosts.ActivateExtraBoostWithAd("FreeTaps");
        game.Boosts.ActivateExtraBoostWithAd("FastEnergy");
        Assert.Equal(["DoubleGold", "FreeTaps", "FastEnergy"], game.Boosts.ActiveBoosts);
        // One start by the skip and two with adverts off; the refused requests are not counted.
        Assert.Equal(3, StatTracking.Instance!.GetStat(BoostManager.BoostsActivatedStat));
        Assert.DoesNotContain(AnalyticsManager.RecentAdEvents, e => e.Type == AnalyticsAdvertInteractionType.Completed);
        // The switch belongs to this run: a fresh one starts with adverts on.
        game = BoostGame.Start();
        Assert.False(BoostManager.AdsDisabled);
    }

    [Fact]
    public void A_watched_advert_starts_the_boost_and_reports_two_completions()
    {
        var game = BoostGame.Start();
        AnalyticsManager.ClearRecent();
        AdvertManager.UseDummyAds = true;
        AdvertManager.RefreshAutoCache();
        game.Boosts.ActivateExtraBoostWithAd("FastEnergy");
        // The dummy has to be in the scene before it can be found, and showing it must not start
        // the boost yet.
        game.Host.Step();
        Assert.Empty(game.Boosts.ActiveBoosts);
        var dummy = GameObject.FindObjectOfType<DummyAd>()!;
        dummy.OnCompletePressed();
        Assert.Equal(["FastEnergy"], game.Boosts.ActiveBoosts);
        var completed = AnalyticsManager.RecentAdEvents.Where(e => e.Type == AnalyticsAdvertInteractionType.Completed).ToList();
        Assert.Equal(2, completed.Count);
        // Order matters: the first completion carries no placement, the second names the boost.
        Assert.Null(completed[0].Placement);
        Assert.Equal(("Boost_FastEnergy", "None", 600), (completed[1].Placement, completed[1].Error, completed[1].Duration));

        // An advert closed early grants nothing.
        AdvertManager.RefreshAutoCache();
        game.Boosts.ActivateExtraBoostWithAd("FreeTaps");
        game.Host.Step();
        GameObject.FindObjectOfType<DummyAd>()!.OnCloseEarlyPressed();
        Assert.Equal(["FastEnergy"], game.Boosts.ActiveBoosts);
    }

    /// <summary>
    /// Minutes round to the nearest: 200 / 60 = 3.33 gives 3, and 90 / 60 = 1.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(600f, "10")]
    [InlineData(200f, "3")]
    [InlineData(90f, "2")]
    public void Descriptions_show_the_length_in_whole_minutes(float seconds, string minutes)
    {
        var game = BoostGame.Start();
        var b = game.Boosts.GetBoostData("DoubleGold")!;
        b.baseBoostTime = seconds;
        b.Description = "For {0} minutes.";
        b.DescriptionText = Ui.Text(new GameObject("T", new RectTransform()).Transform, "D", "", 20, Color.White);
        game.Boosts.UpdateBoostDescriptions();
        Assert.Equal("For " + minutes + " minutes.", b.DescriptionText.Value);
    }

    [Fact]
    public void An_unknown_boost_is_logged_and_gives_nothing()
    {
        var game = BoostGame.Start();
        // Capture starts before the lookup so that its message is collected. The lookup returns
        // null and does not throw.
        using var log = Log.Capture();
        Assert.Null(game.Boosts.GetBoostData("Nope"));
        Assert.Contains("No boost with ID : Nope", log.Entries.Select(e => e.Message));
    }
}
