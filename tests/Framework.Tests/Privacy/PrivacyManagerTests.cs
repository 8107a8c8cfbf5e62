/*
 * Drives the privacy requests from start to completion, with the built-in dialog and with a custom
 * consent screen. Start appends a counting hook behind the framework's privacy hooks, boots the
 * host and steps one frame, after which the dialog is up or the requests are complete, unless a
 * setting delays them. Play attaches a tap script and steps the frames it needs. Tests then
 * compare the visible dialog, the stored consent and the number of completions, which must not
 * pass one.
 */
using Engine.Core;
using Engine.Preferences;
using Engine.Scripting;
using Engine.Testing;
using Zarn;
using Zarn.NativeDialog;
using Zarn.Privacy;

namespace Framework.Tests.Privacy;

/// <summary>An in-game consent screen that answers as the test tells it.</summary>
public sealed class ScriptedConsent : Component, IGDPRConsent
{
    /// <summary>
    /// Null until the consent screen is requested, so a non-null value also proves that the manager
    /// chose this component.
    /// </summary>
    public Action<bool>? answer;

    public void DisplayConsentScreen(Action<bool> onConsentGiven, Action onRequestViewTerms) => answer = onConsentGiven;
}

public class PrivacyManagerTests
{
    private int completions;

    /// <summary>
    /// The before action goes in at index 0 because settings must be in Resources before the
    /// privacy hooks run. The counter subscribes last, yet in time for a completion in the first
    /// frame.
    /// </summary>
    private HeadlessHost Start(IDictionary<string, string>? store = null, Action<Scene>? build = null, Type[]? owners = null, Action? before = null)
    {
        var hooks = new List<(string, Action)>(FrameworkHooks.Privacy)
        {
            ("Count", () => PrivacyManager.PrivacyRequestsCompleteAction += () => completions++),
        };
        if (before != null) hooks.Insert(0, ("Before", before));
        var host = Fixture.Start(build ?? (_ => { }), owners, store, hooks);
        host.Step();
        return host;
    }

    /// <summary>
    /// Looks the canvas up without demanding it; null covers both a dialog that was never made and
    /// one that is hidden.
    /// </summary>
    private static NativeDialogDesktop? ShownDialog() =>
        Zarn.UI.UiController.UiCanvases.TryGetValue(typeof(NativeDialogDesktop), out var d) && ((NativeDialogDesktop)d).IsShown ? (NativeDialogDesktop)d : null;

    /// <summary>
    /// The event list is static and may hold events from earlier tests, so callers compare with a
    /// count taken beforehand.
    /// </summary>
    private static int AcceptEvents() => AnalyticsManager.Recent.Count(e => e.Name == GDPRAcceptListener.AcceptEventName);

    /// <summary>
    /// Pass enough frames for the script's tap and waits; callers here use one more than the wait
    /// count, such as 4 frames for a wait of 3.
    /// </summary>
    private static void Play(HeadlessHost host, string script, int frames)
    {
        ScriptRunner.Parse(script).Attach();
        host.Step(frames);
    }

    [Fact]
    public void A_first_start_asks_once_shows_the_terms_in_between_and_completes_only_on_accept()
    {
        int accepts = AcceptEvents();
        var host = Start();
        var dialog = ShownDialog();
        Assert.NotNull(dialog);
        Assert.Equal(GDPRManager.ConsentTitle, dialog.textTitle!.Value);
        Assert.Equal(GDPRManager.ConsentMessage, dialog.textMessage!.Value);
        // On the desktop the tracking request counts as done without permission and without an
        // advertising id, so consent is the only step left open.
        Assert.True(AppTracking.HasCompletedAuthRequest);
        Assert.False(AppTracking.HasAppTrackingAuthorization);
        Assert.False(AppTracking.TryGetAdvertisingId(out var id));
        Assert.Null(id);

        // The splash asks again: nothing new happens.
        PrivacyManager.RunPrivacyRequests();
        Play(host, "tap @ConsentViewTerms\nwait 3", 4);
        Assert.Null(ShownDialog());
        var terms = Zarn.UI.UiController.GetUiCanvas<TermsScreen>();
        Assert.True(terms.IsShown);
        Assert.Equal(0, completions);

        Play(host, "tap @TermsClose\nwait 2", 3);
        Assert.False(terms.IsShown);
        Assert.NotNull(ShownDialog());

        Play(host, "tap @ConsentAccept\nwait 2", 3);
        Assert.Null(ShownDialog());
        Assert.True(PrivacyManager.HasCompletedPrivacyRequests);
        Assert.Equal(1, completions);
        Assert.Equal("true", Prefs.Store.GetString(GDPRManager.HasGivenConsentSaveKey));
        Assert.Equal(accepts + 1, AcceptEvents());

        // Neither a repeated request nor a repeated consent may raise the completion a second
        // time.
        PrivacyManager.RunPrivacyRequests();
        GDPRManager.UpdateConsentState(true);
        host.Step();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_accept_action_runs_one_frame_after_the_tap()
    {
        var host = Start();
        ScriptRunner.Parse("tap @ConsentAccept").Attach();
        host.Step();
        host.Step();
        // Released over the button in this frame: the press is handed on, not yet run.
        Assert.False(GDPRManager.HasGivenConsent);
        // The first frame presses, the second releases, and this third one runs the accept action.
        host.Step();
        Assert.True(GDPRManager.HasGivenConsent);
    }

    [Fact]
    public void A_later_start_shows_no_dialog_and_completes_at_the_first_scene_keeping_the_old_save()
    {
        // With both answers stored there is nothing left to ask, so the one frame inside Start is
        // enough to complete.
        var store = new Dictionary<string, string>
        {
            [GDPRManager.HasGivenConsentSaveKey] = "true",
            [AppTracking.HasRequestedAuthorizationSaveKey] = "true",
        };
        Start(store);
        Assert.Null(ShownDialog());
        Assert.Equal(1, completions);
        Assert.True(PrivacyManager.HasRaisedRequestsComplete);
    }

    [Fact]
    public void A_save_from_before_consent_existed_meets_the_dialog_and_keeps_its_values()
    {
        // The store is not empty but has no consent key, and it is the missing key that brings up
        // the dialog.
        var host = Start(new Dictionary<string, string> { ["SomeOldProgressSaveKey"] = "42" });
        Assert.NotNull(ShownDialog());
        Play(host, "tap @ConsentAccept\nwait 2", 3);
        Assert.Equal(1, completions);
        Assert.Equal("42", Prefs.Store.GetString("SomeOldProgressSaveKey"));
    }

    [Theory]
    [InlineData(5f, 5.0)]
    [InlineData(0f, 0.0)]
    public void Delayed_requests_wait_their_unscaled_seconds(float delay, double shownAfter)
    {
        var host = Start(before: () => Resources.Add("Zarn/PrivacySettings", new PrivacySettings { delayPrivacyRequests = true, delay = delay }));
        // Scaled time stands still from here on, so a delay that still runs out must count
        // unscaled seconds. For 5 seconds the dialog is absent after 4.9 more and present after
        // 5.1; for 0 it is already there after Start's first frame.
        Engine.Core.Time.TimeScale = 0f;
        if (shownAfter > 0)
        {
            Assert.Null(ShownDialog());
            host.StepSeconds(shownAfter - 0.1);
            Assert.Null(ShownDialog());
            host.StepSeconds(0.2);
        }
        Assert.NotNull(ShownDialog());
    }

    [Fact]
    public void Manual_requests_wait_for_the_game_to_start_them()
    {
        var host = Start(before: () => Resources.Add("Zarn/PrivacySettings", new PrivacySettings { manuallyCallPrivacyRequests = true }));
        host.Step(10);
        Assert.Null(ShownDialog());
        PrivacyManager.RunPrivacyRequests();
        // The dialog appears within the call, with no frame in between.
        Assert.NotNull(ShownDialog());
    }

    [Fact]
    public void A_refusal_on_a_custom_consent_screen_does_not_complete_the_requests()
    {
        Start(build: _ => new GameObject("Consent").AddComponent<ScriptedConsent>(), owners: [typeof(ScriptedConsent)]);
        var consent = GameObject.FindObjectOfType<ScriptedConsent>()!;
        // The component in the scene is found by the manager and turns the built-in dialog off.
        Assert.False(GDPRManager.UseNativeConsentDialogue);
        Assert.NotNull(consent.answer);
        consent.answer!(false);
        Assert.Equal(0, completions);
        consent.answer(true);
        // Withdrawing and giving consent again after completion must leave the count at 1.
        GDPRManager.UpdateConsentState(false);
        GDPRManager.UpdateConsentState(true);
        Assert.Equal(1, completions);
    }
}
