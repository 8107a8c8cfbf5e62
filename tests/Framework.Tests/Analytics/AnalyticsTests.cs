/*
 * Checks which lines reach EventFile when events, adverts and clock changes are reported, before
 * and after privacy consent. Start boots a headless host with the privacy and service hooks over
 * an optional preference store; a test then reports through AnalyticsManager and reads
 * EventFile.Recent, by name through Lines or as raw JSON. Tests that are not about waiting pass
 * Consented so that events are delivered at once, while the others call Accept to release what is
 * held.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.Testing;
using Zarn;
using Zarn.Adverts;
using Zarn.Analytics;
using Zarn.Attribution;
using Zarn.Cheats;
using Zarn.IdleTime;
using Zarn.Privacy;

namespace Framework.Tests.Analytics;

public class AnalyticsTests
{
    /// <summary>
    /// Both privacy questions are stored as answered, so a host started on this store needs no call
    /// to Accept.
    /// </summary>
    private static readonly Dictionary<string, string> Consented = new()
    {
        [GDPRManager.HasGivenConsentSaveKey] = "true",
        [AppTracking.HasRequestedAuthorizationSaveKey] = "true",
    };

    /// <summary>
    /// The early hooks stand ahead of the privacy and service hooks in the list, which lets a test
    /// report an event before consent and services are in play.
    /// </summary>
    private static HeadlessHost Start(IDictionary<string, string>? store = null, params (string, Action)[] early)
    {
        // The consent test searches the recorded lines for the first ten letters of this key, so
        // the two must change together.
        Resources.Add("Zarn/AttributionSettings", new AttributionSettings { key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345" });
        var hooks = new List<(string, Action)>(early);
        hooks.AddRange(FrameworkHooks.Privacy);
        hooks.AddRange(FrameworkHooks.Services);
        var host = Fixture.Start(_ => { }, null, store, hooks);
        host.Step(2);
        return host;
    }

    private static List<string> Lines(string kind) => EventFile.Recent.Where(l => l.Kind == kind).Select(l => l.Name).ToList();

    private static void Accept(HeadlessHost host)
    {
        GDPRManager.UpdateConsentState(true);
        host.Step(2);
    }

    [Fact]
    public void Events_wait_for_consent_and_then_arrive_in_the_order_they_were_reported()
    {
        var host = Start(null, ("Early", () => AnalyticsManager.NewEvent("BeforeScene")));
        AnalyticsManager.NewEvent("WhileAsking", 2f);
        AnalyticsManager.NewProgressionEvent(AnalyticsProgressionType.Start, 0, ["Story_00"]);
        // Thirty frames without an answer show that the passing of time alone releases nothing.
        host.Step(30);
        Assert.Empty(EventFile.Recent);
        Assert.False(AttributionManager.IsConnected);
        Assert.False(Zarn.Social.SocialSdkManager.Sdk.IsInitialized);

        Accept(host);
        AnalyticsManager.NewEvent("AfterConsent");
        // The acceptance event queues behind the two design events already held, and AfterConsent
        // is reported only once Accept has returned. Story_00 is missing here because Lines
        // filters by kind.
        Assert.Equal(["BeforeScene", "WhileAsking", GDPRAcceptListener.AcceptEventName, "AfterConsent"], Lines("design"));
        Assert.Equal(["Story_00"], Lines("progression"));
        Assert.Equal(0, AnalyticsManager.HeldCount);
        // Every analytics line carries the group, the held ones included.
        string group = ABTestGroup.Group.ToString();
        Assert.All(EventFile.Recent.Where(l => l.Kind is "design" or "progression"), l => Assert.Contains($"\"group\":\"{group}\"", l.Json));
        // Attribution starts with consent and opts in at once; the social SDK starts with logging on.
        Assert.True(AttributionManager.IsConnected);
        Assert.Equal(["connect", "optIn"], Lines("attribution"));
        Assert.Equal(["init", "advertiserTracking", "advertiserIdCollection", "autoLogAppEvents"], Lines("social"));
        Assert.True(Zarn.Social.SocialSdkManager.Sdk.AutomaticEventLogging);
        Assert.False(Zarn.Social.SocialSdkManager.Sdk.AdvertiserTracking);
        // The attribution key must not leak into any recorded line, whatever its kind.
        Assert.DoesNotContain(EventFile.Recent, l => l.Json.Contains("ABCDEFGHIJ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_start_delivers_at_once_and_connects_attribution_at_the_scene_start()
    {
        Start(Consented);
        AnalyticsManager.NewEvent("Now");
        // Only the last design line is compared, so lines recorded during the start would not
        // disturb the check.
        Assert.Equal("Now", Lines("design").Last());
        Assert.Equal("connect", Lines("attribution").First());
        // Consent read from the store gives a connect without an opt-in; the opt-in line belongs
        // to consent given during the run, as in the test above.
        Assert.DoesNotContain("optIn", Lines("attribution"));
    }

    [Fact]
    public void Past_the_cap_the_oldest_held_events_are_dropped_with_one_warning()
    {
        var host = Start();
        using var log = Log.Capture();
        // Ten events over the capacity push out E0 to E9 and leave E10 the oldest. Accept then
        // adds its own event, which pushes out E10, so delivery begins at E11.
        for (int i = 0; i < AnalyticsManager.HeldCapacity + 10; i++) AnalyticsManager.NewEvent("E" + i);
        Assert.Equal(AnalyticsManager.HeldCapacity, AnalyticsManager.HeldCount);
        Assert.Single(log.Warnings, w => w.Contains("oldest are dropped", StringComparison.Ordinal));
        var design = new List<string>();
        // Subscribing before Accept catches each line as it is written, so the count does not
        // depend on how many lines Recent keeps.
        EventFile.Written += l => { if (l.Kind == "design") design.Add(l.Name); };
        Accept(host);
        // The acceptance itself is held too and pushes out one more.
        Assert.Equal(AnalyticsManager.HeldCapacity, design.Count);
        Assert.Equal("E11", design[0]);
        Assert.Equal(GDPRAcceptListener.AcceptEventName, design[^1]);
        // Checked again after Accept, because the further drop must not repeat the warning.
        Assert.Single(log.Warnings, w => w.Contains("oldest are dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void The_group_is_drawn_once_kept_and_cycled()
    {
        Start(Consented);
        var first = ABTestGroup.Group;
        // The default of -1 makes a group that was never saved fail the comparison.
        Assert.Equal((int)first, Prefs.Store.GetInt(ABTestGroup.SaveKey, -1));
        Assert.Equal(first, ABTestGroup.Group);
        var next = ABTestGroup.CycleABGroup();
        Assert.NotEqual(first, next);
        Assert.Equal(next, ABTestGroup.Group);
        // A second cycle leads back to the first group, so the cycle has a length of two.
        Assert.Equal(first, ABTestGroup.CycleABGroup());
        // A stored 7 is read as GroupB; it neither raises nor causes a new draw.
        Prefs.Store.SetInt(ABTestGroup.SaveKey, 7);
        Assert.Equal(ABGroup.GroupB, ABTestGroup.Group);
    }

    /// <summary>
    /// Each row holds the event name, a flat list of keys and values, the errors expected in order,
    /// and the name sent, or null when nothing may be sent. The sent name joins all parts with
    /// colons. Three short pairs raise the too-many message and send nothing, while three pairs
    /// with an overlong last value raise two messages and are still sent.
    /// </summary>
    public static TheoryData<string, string[], string[], string?> ParameterCases => new()
    {
        // The game's own long name is kept and raises nothing.
        { "notification_return", ["description", "ComeBack"], [], "notification_return:description:ComeBack" },
        { "Shop", ["item", "Gems", "price", "5"], [], "Shop:item:Gems:price:5" },
        { "Shop", ["a", "1", "b", "2", "c", "3"], [AnalyticsPlatformSdk.TooManySegmentsMessage], null },
        { "Shop", ["a", "1", "b", "2", "c", "much longer than sixteen"],
            [AnalyticsPlatformSdk.TooManySegmentsMessage, AnalyticsPlatformSdk.SegmentTooLongMessage], "Shop:a:1:b:2:c:much longer than sixteen" },
        { "AVeryLongEventNameIndeed", ["keyThatIsFarTooLong", "1"],
            [AnalyticsPlatformSdk.NameTooLongMessage, AnalyticsPlatformSdk.SegmentTooLongMessage], "AVeryLongEventNameIndeed:keyThatIsFarTooLong:1" },
    };

    [Theory]
    [MemberData(nameof(ParameterCases))]
    public void Parameter_events_check_their_segments_in_order(string name, string[] pairs, string[] errors, string? sent)
    {
        Start(Consented);
        // The flat list is cut into twos, so a row needs an even number of entries; an odd one
        // would fail on p[1].
        var parameters = pairs.Chunk(2).Select(p => new KeyValuePair<string, object>(p[0], p[1])).ToArray();
        using var log = Log.Capture();
        AnalyticsManager.NewEvent(name, parameters);
        Assert.Equal(errors, log.Errors);
        var design = Lines("design");
        // With nothing to send, the test looks for any design line that starts with the name,
        // since other design lines are allowed.
        if (sent == null) Assert.DoesNotContain(design, n => n.StartsWith(name, StringComparison.Ordinal));
        else Assert.Equal(sent, design.Last());
    }

    [Fact]
    public void Progression_events_take_one_or_two_levels_and_refuse_other_counts()
    {
        Start(Consented);
        using var log = Log.Capture();
        AnalyticsManager.NewProgressionEvent(AnalyticsProgressionType.Complete, 0, ["Burger", "3_Merge"]);
        AnalyticsManager.NewProgressionEvent(AnalyticsProgressionType.Complete, 7, ["Story_02"]);
        // A third level is left out without an error: "b" is written, "c" is not, and the error
        // list at the end does not mention it.
        AnalyticsManager.NewProgressionEvent(AnalyticsProgressionType.Start, 1, ["a", "b", "c"]);
        // A status outside the enum is still recorded, as Undefined.
        AnalyticsManager.NewProgressionEvent((AnalyticsProgressionType)9, 1, ["Odd"]);
        // Four levels are refused with the single expected error and no line, which is why five
        // calls leave four lines.
        AnalyticsManager.NewProgressionEvent(AnalyticsProgressionType.Fail, 1, ["a", "b", "c", "d"]);
        var lines = EventFile.Recent.Where(l => l.Kind == "progression").Select(l => l.Json).ToList();
        Assert.Equal(4, lines.Count);
        Assert.Contains("\"name\":\"Burger\",\"status\":\"Complete\",\"second\":\"3_Merge\",\"score\":0", lines[0]);
        Assert.Contains("\"name\":\"Story_02\",\"status\":\"Complete\",\"score\":7", lines[1]);
        Assert.Contains("\"second\":\"b\"", lines[2]);
        Assert.DoesNotContain("\"c\"", lines[2]);
        Assert.Contains("\"status\":\"Undefined\"", lines[3]);
        Assert.Equal([AnalyticsPlatformSdk.ProgressionCountMessage], log.Errors);
    }

    /// <summary>
    /// Each row holds the interaction, advert type, error text, duration and a fragment of the
    /// expected JSON, or null when no advert line may appear. For a failed load the reason is
    /// derived from the error text: NO_CONNECTION and NETWORK_INVALID_STATE both become Offline,
    /// and an unknown text such as "timeout" becomes Undefined.
    /// </summary>
    public static TheoryData<AnalyticsAdvertInteractionType, AdType, string, int, string?> AdCases => new()
    {
        { AnalyticsAdvertInteractionType.Loaded, AdType.Interstitial, "", 0, "\"name\":\"Loaded\",\"adType\":\"Interstitial\",\"sdk\":\"House\",\"placement\":\"Shop\",\"group\"" },
        { AnalyticsAdvertInteractionType.Completed, AdType.VideoReward, "None", 30, "\"name\":\"RewardReceived\",\"adType\":\"RewardedVideo\",\"sdk\":\"House\",\"placement\":\"Shop\",\"duration\":30" },
        { AnalyticsAdvertInteractionType.StartedToView, AdType.Banner, "", 0, "\"name\":\"Show\",\"adType\":\"Banner\"" },
        { AnalyticsAdvertInteractionType.FailedToShow, (AdType)9, "x", 0, "\"name\":\"FailedShow\",\"adType\":\"Undefined\"" },
        { AnalyticsAdvertInteractionType.FailedToLoad, AdType.Interstitial, "ERROR_NO_FILL", 3, "\"name\":\"Undefined\",\"adType\":\"Interstitial\",\"sdk\":\"House\",\"placement\":\"Shop\",\"reason\":\"NoFill\"" },
        { AnalyticsAdvertInteractionType.FailedToLoad, AdType.Interstitial, "NO_CONNECTION", 0, "\"reason\":\"Offline\"" },
        { AnalyticsAdvertInteractionType.FailedToLoad, AdType.Interstitial, "NETWORK_INVALID_STATE", 0, "\"reason\":\"Offline\"" },
        { AnalyticsAdvertInteractionType.FailedToLoad, AdType.Interstitial, "timeout", 0, "\"reason\":\"Undefined\"" },
        { AnalyticsAdvertInteractionType.CancelledByUser, AdType.VideoReward, "", 12, null },
    };

    [Theory]
    [MemberData(nameof(AdCases))]
    public void Advert_events_map_to_the_sdk_calls_with_duration_or_error(AnalyticsAdvertInteractionType type, AdType adType, string error, int duration, string? line)
    {
        Start(Consented);
        AnalyticsManager.NewAdEvent(type, adType, new AdvertEventMeta("House", "Shop", error, duration));
        var ads = EventFile.Recent.Where(l => l.Kind == "ad").ToList();
        if (line == null)
        {
            Assert.Empty(ads);
            return;
        }
        Assert.Contains(line, Assert.Single(ads).Json);
        // A duration is written only when it is positive and the event is not a failed load: the
        // completed reward keeps its 30, while the ERROR_NO_FILL row loses its 3.
        if (duration <= 0 || type == AnalyticsAdvertInteractionType.FailedToLoad) Assert.DoesNotContain("duration", ads[0].Json);
    }

    [Fact]
    public void A_clock_set_back_past_the_tolerance_is_reported_and_remembered()
    {
        var host = Start(Consented);
        // Reading the clock is what triggers the check, so each change needs a reading after it;
        // this first one gives the later ones something to compare with.
        _ = TamperResistantClock.Now;
        Fixture.Clock0.Advance(-TimeSpan.FromMinutes(30));
        _ = TamperResistantClock.Now;
        Assert.False(CheatDetection.HasDetectedCheat);
        // The report says 180 minutes, not 210, so the step is measured from the second reading
        // and the tolerated half hour is not added to it.
        Fixture.Clock0.Advance(-TimeSpan.FromHours(3));
        _ = TamperResistantClock.Now;
        Assert.True(CheatDetection.HasDetectedCheat);
        Assert.Equal(AnalyticsCheatListener.EventName + ":kind:" + CheatDetection.ClockSetBack + ":minutes:180", Lines("design").Last());
        // The flag in memory is set at once, but the saved value is checked only after a frame has
        // run.
        host.Step();
        Assert.Equal("true", Prefs.Store.GetString(CheatDetection.CheatDetectedSaveKey));
    }
}
