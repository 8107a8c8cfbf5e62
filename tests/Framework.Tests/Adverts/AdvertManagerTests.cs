/*
 * Checks the life of an advert through AdvertManager: requested, loaded or failed, displayed, and
 * ended with one callback. AdvertFixture starts the engine with a fake video service; the tests
 * make that service report ready, error or finished, then look at callbacks, manager state,
 * analytics events and logged errors. Fixtures with empty settings leave nothing to cache
 * automatically, so the only requests are those the test makes. The second class covers AdInfo's
 * equality, text and hash, which the manager's matching of adverts relies on.
 */
using Zarn.Adverts;

namespace Framework.Tests.Adverts;

public class AdvertManagerTests
{
    /// <summary>
    /// Compared as exact text with what the failure callback receives.
    /// </summary>
    private const string NotInitialised = "Request Ad failed. Platform not initialized yet";

    /// <summary>
    /// The service reports itself up, yet without stored consent no listener is attached even after
    /// a second of frames.
    /// </summary>
    [Fact]
    public void Before_the_privacy_requests_complete_nothing_is_asked_of_the_service()
    {
        using var f = new AdvertFixture(consented: false);
        f.Sdk.IsInitialized = true;
        f.Host.StepSeconds(1);
        Assert.Null(f.Sdk.Listener);
        Assert.False(AdvertManager.IsAdLoaded(AdType.VideoReward));
        Assert.False(AdvertManager.IsAdOfTypeRequested(AdvertFixture.Video));
        Assert.Empty(f.AdEvents);
    }

    [Fact]
    public void The_first_cache_pass_fails_every_request_as_not_initialised_yet_but_still_asks_and_later_loads()
    {
        using var f = new AdvertFixture();
        Assert.Equal("app", f.Sdk.AppId);
        int failures = 0;
        // The action sets the counter to -1, so that value below proves the completion action ran.
        AdvertManager.InitializeCompleteAction += () => failures = -1;
        f.Initialise();
        Assert.True(AdvertManager.IsInitialized);
        Assert.Equal(-1, failures);
        // Both placements of this platform were requested and reported, none of the other platform's.
        Assert.True(AdvertManager.IsAdOfTypeRequested(AdvertFixture.Video));
        Assert.True(AdvertManager.IsAdOfTypeRequested(AdvertFixture.OtherVideo));
        Assert.Equal(2, f.AdEvents.Count(e => e.Type == AnalyticsAdvertInteractionType.Request));
        // Banner is absent because it is configured only for the other platform.
        Assert.Equal([AdType.VideoReward], AdvertManager.DefaultAdInfos.Keys);

        // With the 0.2 s stepped by Initialise this makes about 2.7 s of waiting, and the Loaded
        // event is expected to report 3. Changing this step can change that figure.
        f.Host.StepSeconds(2.5);
        f.Sdk.Load(AdvertFixture.Placement);
        Assert.True(AdvertManager.IsAdLoaded(AdType.VideoReward));
        var loaded = Assert.Single(f.AdEvents, e => e.Type == AnalyticsAdvertInteractionType.Loaded);
        Assert.Equal((VideoAdsAdvertPlatform.ProviderName, "", "", 3), (loaded.SdkName, loaded.Placement, loaded.Error, loaded.Duration));
        // The retry pass 3 s after the not-initialised failures finds both still requested and asks nothing again.
        f.Host.StepSeconds(1);
        Assert.Equal(2, f.AdEvents.Count(e => e.Type == AnalyticsAdvertInteractionType.Request));
    }

    /// <summary>
    /// Failure here is not final: the failure callback runs during the call, but the request stays
    /// registered, and its completion callback still runs when the placement loads after
    /// initialisation.
    /// </summary>
    [Fact]
    public void A_request_before_initialisation_fails_with_the_message_and_still_reaches_the_service()
    {
        using var f = new AdvertFixture(settings: AdvertFixture.Settings());
        var failures = new List<string>();
        bool done = false;
        AdvertManager.RequestAd(AdvertFixture.Video, () => done = true, failures.Add);
        Assert.Equal([NotInitialised], failures);
        Assert.True(AdvertManager.IsAdOfTypeRequested(AdvertFixture.Video));
        Assert.Single(f.AdEvents, e => e.Type == AnalyticsAdvertInteractionType.Request);
        f.Initialise();
        f.Sdk.Load(AdvertFixture.Placement);
        Assert.True(done);
    }

    [Fact]
    public void A_second_request_while_one_runs_fails_at_once_and_the_first_still_completes_once()
    {
        using var f = new AdvertFixture(settings: AdvertFixture.Settings());
        f.Initialise();
        int completes = 0;
        var failures = new List<string>();
        AdvertManager.RequestAd(AdvertFixture.Video, () => completes++, failures.Add);
        // A new AdInfo with the same type and id counts as the same advert, so this call is
        // refused with an error that is also logged. The refusal must leave the first request's
        // callbacks alone.
        AdvertManager.RequestAd(new AdInfo(AdType.VideoReward, AdvertFixture.Placement), () => completes++, failures.Add);
        string message = "Cannot request ad that has already been requested: VideoReward rewardedVideo";
        Assert.Equal([message], failures);
        Assert.Contains(message, f.Errors);
        f.Sdk.Load(AdvertFixture.Placement);
        // The second ready signal finds no waiting request, so the completion count stays at 1.
        f.Sdk.Load(AdvertFixture.Placement);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Only_its_own_placement_s_ready_or_error_ends_a_waiting_request()
    {
        using var f = new AdvertFixture(settings: AdvertFixture.Settings());
        f.Initialise();
        bool done = false;
        string? failed = null;
        int raised = 0;
        AdvertManager.AdRequestFailedAction += _ => raised++;
        AdvertManager.RequestAd(AdvertFixture.Video, () => done = true, e => failed = e);
        f.Sdk.Load(AdvertFixture.Other);
        // The service's error carries the placement only inside its text, so the request must be
        // matched by that name. An error for the other placement must neither fail this request
        // nor raise the failed action, hence the count of 1 further down.
        f.Sdk.Error("NO_FILL for " + AdvertFixture.Other);
        Assert.False(done);
        Assert.Null(failed);

        f.Sdk.Error("NO_FILL for " + AdvertFixture.Placement);
        Assert.Equal("NO_FILL for rewardedVideo", failed);
        Assert.Equal(1, raised);
        var e = Assert.Single(f.AdEvents, x => x.Type == AnalyticsAdvertInteractionType.FailedToLoad);
        Assert.Equal("NO_FILL for rewardedVideo", e.Error);
        // A failed load stays requested; once the service has it ready it shows all the same.
        Assert.True(AdvertManager.IsAdOfTypeRequested(AdvertFixture.Video));
        f.Sdk.Ready.Add(AdvertFixture.Placement);
        Assert.True(AdvertManager.IsAdLoaded(AdvertFixture.Video));
    }

    [Fact]
    public void A_request_for_a_ready_placement_completes_at_once()
    {
        using var f = new AdvertFixture(settings: AdvertFixture.Settings());
        f.Initialise();
        f.Sdk.Ready.Add(AdvertFixture.Placement);
        bool done = false;
        AdvertManager.RequestAd(AdvertFixture.Video, () => done = true, null);
        // No frame is stepped after the request, so the completion must have run inside the call.
        Assert.True(done);
    }

    [Fact]
    public void Displaying_an_advert_that_is_not_loaded_calls_only_the_error_and_reports_nothing()
    {
        using var f = new AdvertFixture(settings: AdvertFixture.Settings());
        f.Initialise();
        var calls = new List<string>();
        int displayEvents = 0;
        AdvertManager.AdDisplayStartAction += () => displayEvents++;
        AdvertManager.AdDisplayEndAction += () => displayEvents++;
        // The error callback runs within the call, and the display start and end actions stay
        // silent because no display ever began.
        AdvertManager.DisplayAd(AdvertFixture.Video, "Here", () => calls.Add("watched"), () => calls.Add("cancelled"), e => calls.Add(e));
        Assert.Equal(["No ad cached: VideoReward rewardedVideo"], calls);
        Assert.Equal(0, displayEvents);
        Assert.Empty(f.AdEvents);
        Assert.Empty(f.Sdk.Shown);
    }

    [Theory]
    [InlineData(ShowResult.Finished, "watched", AnalyticsAdvertInteractionType.Completed)]
    [InlineData(ShowResult.Skipped, "cancelled", AnalyticsAdvertInteractionType.CancelledByUser)]
    [InlineData(ShowResult.Failed, "Failed to show ad: rewardedVideo", AnalyticsAdvertInteractionType.FailedToShow)]
    public void A_display_ends_with_exactly_one_callback_for_the_service_s_result(ShowResult result, string expected, AnalyticsAdvertInteractionType reported)
    {
        using var f = new AdvertFixture();
        f.Initialise();
        f.Sdk.Load(AdvertFixture.Placement);
        var calls = new List<string>();
        int ends = 0;
        AdvertManager.AdDisplayEndAction += () => ends++;
        // The second argument is the place in the game where the advert is offered, and is what
        // analytics reports as Placement; the service is given the advert's id instead.
        AdvertManager.DisplayAd(AdType.VideoReward, "RefillGenerators", () => calls.Add("watched"), () => calls.Add("cancelled"), e => calls.Add(e));
        Assert.Equal([AdvertFixture.Placement], f.Sdk.Shown);
        Assert.True(AdvertManager.IsDisplayAd(AdvertFixture.Video));
        // Durations are cut to whole seconds, so 17.9 is reported as 17.
        Fixture.Clock0.Advance(TimeSpan.FromSeconds(17.9));
        // Another placement's end must not end this display.
        f.Sdk.Finish(AdvertFixture.Other, ShowResult.Finished);
        Assert.Empty(calls);
        f.Sdk.Finish(AdvertFixture.Placement, result);
        // Repeating the result shows that the callbacks are dropped after the first one; otherwise
        // the player could be rewarded twice.
        f.Sdk.Finish(AdvertFixture.Placement, result);
        Assert.Equal([expected], calls);
        Assert.Equal(1, ends);
        Assert.False(AdvertManager.IsDisplayAd(AdvertFixture.Video));
        var e = Assert.Single(f.AdEvents, x => x.Type == reported);
        Assert.Equal(("RefillGenerators", 17), (e.Placement, e.Duration));
        Assert.Single(f.AdEvents, x => x.Type == AnalyticsAdvertInteractionType.StartedToView);
        // The display's end asks for the next advert.
        Assert.True(AdvertManager.IsAdOfTypeRequested(AdvertFixture.Video));
    }

    /// <summary>
    /// Callbacks belong to one display. If the first display's reward callback outlived its
    /// closing, the finish of the second advert would pay both, giving (1, 1) instead of (0, 1).
    /// </summary>
    [Fact]
    public void A_later_advert_never_pays_for_an_earlier_one_that_was_closed_unwatched()
    {
        using var f = new AdvertFixture(settings: AdvertFixture.Settings());
        f.Initialise();
        AdvertManager.RequestAd(AdvertFixture.Video, null, null);
        f.Sdk.Load(AdvertFixture.Placement);
        int first = 0, second = 0;
        AdvertManager.DisplayAd(AdvertFixture.Video, "First", () => first++, null, null);
        // The first display is closed by the game and its end never comes.
        AdvertManager.CloseAd(new AdInfo(AdType.Banner, "none"));
        f.Sdk.Ready.Add(AdvertFixture.Placement);
        // Closing throws, yet it still ends the first display, which is why the next DisplayAd is
        // accepted.
        Assert.Throws<NotImplementedException>(() => AdvertManager.CloseAd(AdvertFixture.Video));
        AdvertManager.DisplayAd(AdvertFixture.Video, "Second", () => second++, null, null);
        f.Sdk.Finish(AdvertFixture.Placement, ShowResult.Finished);
        Assert.Equal((0, 1), (first, second));
        Assert.Contains("Tried to close ad but wasn't displaying ad: Banner none", f.Errors);
    }

    /// <summary>
    /// Calls the platform directly, without the manager in between, to reach the platform's own
    /// checks.
    /// </summary>
    [Fact]
    public void A_display_of_an_advert_already_showing_logs_and_calls_nothing()
    {
        using var f = new AdvertFixture(settings: AdvertFixture.Settings());
        f.Initialise();
        f.Sdk.Ready.Add(AdvertFixture.Placement);
        AdvertManager.AdvertPlatform!.RequestAd(AdvertFixture.Video, null, null);
        var calls = new List<string>();
        AdvertManager.AdvertPlatform.DisplayAd(AdvertFixture.Video, () => calls.Add("first"), null, null);
        // Showing the advert used up its readiness, and the loaded check comes before the
        // already-displayed check. The placement has to be made ready again for the next call to
        // get as far as the second message.
        AdvertManager.AdvertPlatform.DisplayAd(AdvertFixture.Video, () => calls.Add("second"), () => calls.Add("second"), e => calls.Add(e));
        Assert.Contains("Ad: VideoReward rewardedVideo has not been loaded", f.Errors);
        f.Sdk.Ready.Add(AdvertFixture.Placement);
        AdvertManager.AdvertPlatform.DisplayAd(AdvertFixture.Video, () => calls.Add("second"), () => calls.Add("second"), e => calls.Add(e));
        Assert.Contains("Ad: VideoReward rewardedVideo: is already being displayed", f.Errors);
        f.Sdk.Finish(AdvertFixture.Placement, ShowResult.Finished);
        Assert.Equal(["first"], calls);
        // The display has ended by now, so hiding logs an error and does not throw.
        AdvertManager.AdvertPlatform.HideAd(AdvertFixture.Video);
        Assert.Contains("Hide ad called but ad was not displaying", f.Errors);
    }

    /// <summary>
    /// With no platform created, queries answer false and a display still reports through its error
    /// callback, so callers need no null check of their own.
    /// </summary>
    [Fact]
    public void Without_settings_the_framework_says_so_and_offers_no_adverts()
    {
        using var f = new AdvertFixture(noSettings: true);
        Assert.Contains("No AdvertSettings found. Create settings through the Zarn menu", f.Errors);
        Assert.Null(AdvertManager.AdvertPlatform);
        Assert.False(AdvertManager.IsAdLoaded(AdType.VideoReward));
        string? error = null;
        AdvertManager.DisplayAd(AdType.VideoReward, null, null, null, e => error = e);
        Assert.NotNull(error);
    }

    [Fact]
    public void The_developer_s_dummy_advert_stands_in_only_when_switched_on()
    {
        using var f = new AdvertFixture(settings: AdvertFixture.Settings(AdvertFixture.Video));
        f.Initialise();
        Assert.False(AdvertManager.HasDummyAd);
        AdvertManager.UseDummyAds = true;
        // Switching dummies on creates none by itself; the refresh of the cache does. From then on
        // the type counts as loaded although the service has nothing ready.
        Assert.False(AdvertManager.IsAdLoaded(AdType.VideoReward));
        AdvertManager.RefreshAutoCache();
        Assert.True(AdvertManager.IsAdLoaded(AdType.VideoReward));
        int watched = 0;
        AdvertManager.DisplayAd(AdType.VideoReward, "Dev", () => watched++, null, null);
        // Displaying uses the dummy up. Its reward comes from the button handler on the object
        // found below, and the service is never asked to show anything.
        Assert.False(AdvertManager.HasDummyAd);
        f.Host.Step();
        var dummy = Engine.Core.GameObject.FindObjectOfType<DummyAd>();
        Assert.NotNull(dummy);
        dummy!.OnCompletePressed();
        Assert.Equal(1, watched);
        Assert.Empty(f.Sdk.Shown);
    }
}

/// <summary>
/// Covers AdInfo as a value: two separate instances must be interchangeable as keys, because
/// callers build new ones freely.
/// </summary>
public class AdInfoTests
{
    /// <summary>
    /// Adds nothing to its base, so only the runtime class differs from an AdInfo with the same
    /// type and id.
    /// </summary>
    private sealed class OtherKind : AdInfo
    {
        public OtherKind(AdType t, string id) : base(t, id) { }
    }

    /// <summary>
    /// One equal pair, then one row for each single difference: letter case of the id, advert type
    /// and class.
    /// </summary>
    public static TheoryData<AdInfo, AdInfo, bool> Pairs => new()
    {
        { new AdInfo(AdType.VideoReward, "a"), new AdInfo(AdType.VideoReward, "a"), true },
        { new AdInfo(AdType.VideoReward, "a"), new AdInfo(AdType.VideoReward, "A"), false },
        { new AdInfo(AdType.VideoReward, "a"), new AdInfo(AdType.Interstitial, "a"), false },
        { new AdInfo(AdType.VideoReward, "a"), new OtherKind(AdType.VideoReward, "a"), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_adverts_are_the_same_when_class_type_and_id_are(AdInfo a, AdInfo b, bool same)
    {
        Assert.Equal(same, a.Equals(b));
        // The set uses GetHashCode and Equals together, so equal adverts with different hashes
        // would fail here.
        Assert.Equal(same, new HashSet<AdInfo> { a }.Contains(b));
        // Hashes are compared only for equal pairs, since unequal objects may share one.
        if (same) Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void An_advert_reads_as_its_type_and_id_and_hashes_as_that_text_without_the_blank()
    {
        var a = new AdInfo(AdType.VideoReward, "rewardedVideo");
        Assert.Equal("VideoReward rewardedVideo", a.ToString());
        // .NET string hashes change from process to process, so the expected value is computed
        // here and cannot be written as a constant.
        Assert.Equal("VideoRewardrewardedVideo".GetHashCode(StringComparison.Ordinal), a.GetHashCode());
    }
}
