/*
 * Checks the framework's screens on a headless host: the loading screen, canvas lookup by type,
 * dialogs, the back key over popups, and a text field that saves its value. Start builds the scene
 * through Fixture and steps one frame, after which the tests call static entry points such as
 * Dialog, LoadingScreenController and UiController. Taps and key presses are scripts attached
 * through ScriptRunner and played out by stepping the host, so results are read only after enough
 * frames have run.
 */
using Engine.Core;
using Engine.Preferences;
using Engine.Scripting;
using Engine.Testing;
using Engine.UI;
using Zarn.NativeDialog;
using Zarn.UI;

namespace Framework.Tests.UI;

public class FrameworkScreensTests
{
    private static HeadlessHost Start(Action<Scene>? build = null, IDictionary<string, string>? store = null)
    {
        // Without a build action the scene is left empty. The store entries stand for preferences
        // saved earlier.
        var host = Fixture.Start(build ?? (_ => { }), store: store);
        host.Step();
        return host;
    }

    [Fact]
    public void The_loading_screen_is_made_once_and_a_lock_keeps_it_as_it_is()
    {
        Start();
        LoadingScreenController.Display(true, "");
        LoadingScreenController.Display(true, "Loading");
        // Inactive objects are searched too, so a second screen that was made and hidden would
        // also fail the check for a single one.
        var screens = GameObject.FindObjectsOfType<LoadingScreen>(includeInactive: true);
        var loading = Assert.Single(screens);
        Assert.True(loading.IsDisplayed);

        // While the lock is on, a Display call changes neither visibility nor message. The same
        // call is made again after unlocking, and then it takes effect.
        LoadingScreenController.LockCurrentDisplayState(true);
        LoadingScreenController.Display(false, "");
        Assert.True(loading.IsDisplayed);
        Assert.Equal("Loading", loading.textLoadingMessage!.Value);
        LoadingScreenController.LockCurrentDisplayState(false);
        LoadingScreenController.Display(false, "");
        Assert.False(loading.IsDisplayed);
        Assert.Equal("", loading.textLoadingMessage.Value);
    }

    [Fact]
    public void A_template_without_a_screen_or_none_at_all_stores_nothing_and_raises()
    {
        Start();
        var e = Assert.Throws<InvalidOperationException>(() => UiController.GetUiCanvas<MissingScreen>());
        Assert.Equal("UI object not found: MissingScreen. Create one through Zarn/UI/UICanvases menu", e.Message);
        // This template builds an object without the wanted component, which gives a cast error
        // instead of the not-found error above. The failed lookup must leave no entry in
        // UiCanvases, so that a later one can succeed once a proper template stands under the same
        // key.
        Resources.Add("Zarn/" + nameof(MissingScreen), new Template(nameof(MissingScreen), _ => new GameObject("NoCanvasHere")));
        Assert.Throws<InvalidCastException>(() => UiController.GetUiCanvas<MissingScreen>());
        Assert.False(UiController.UiCanvases.ContainsKey(typeof(MissingScreen)));
        Resources.Add("Zarn/" + nameof(MissingScreen), new Template(nameof(MissingScreen), _ => new GameObject("Screen").AddComponent<MissingScreen>().GameObject));
        Assert.NotNull(UiController.GetUiCanvas<MissingScreen>());
    }

    /// <summary>
    /// Starts with no template under its key, so the test decides step by step what the lookup
    /// finds.
    /// </summary>
    public sealed class MissingScreen : UiCanvas { }

    /// <summary>
    /// The text alone decides which buttons show: every action passed below is null, yet with "No"
    /// and "Later" given all three appear.
    /// </summary>
    [Theory]
    [InlineData("", "", new[] { "DialogButton0" })]
    [InlineData("No", "", new[] { "DialogButton0", "DialogButton1" })]
    [InlineData("", "Later", new[] { "DialogButton0", "DialogButton2" })]
    [InlineData("No", "Later", new[] { "DialogButton0", "DialogButton1", "DialogButton2" })]
    public void A_dialog_shows_the_positive_button_and_the_others_only_with_a_text(string negative, string neutral, string[] shown)
    {
        Start();
        Dialog.OpenDialog("T", "M", "Yes", null, negative, null, neutral, null);
        var dialog = UiController.GetUiCanvas<NativeDialogDesktop>();
        // Listed as ok, no, neutral, which is the numbering order the expected arrays use.
        var visible = new[] { dialog.okButton!, dialog.noButton!, dialog.neutralButton! }.Where(b => b.GameObject.ActiveSelf).Select(b => b.GameObject.Name);
        Assert.Equal(shown, visible);
    }

    [Fact]
    public void Each_button_closes_the_dialog_and_runs_its_own_action_a_frame_later_a_null_one_nothing()
    {
        var host = Start();
        var pressed = new List<string>();
        foreach (var (button, expected) in new[] { ("DialogButton0", "yes"), ("DialogButton1", "no"), ("DialogButton2", "") })
        {
            Dialog.OpenDialog("T", "M", "Yes", () => pressed.Add("yes"), "No", () => pressed.Add("no"), "Later", null);
            ScriptRunner.Parse($"tap @{button}").Attach();
            // Two frames are enough for the tap and the closing; the action comes later, so
            // pressed is read only after two more.
            host.Step(2);
            Assert.False(UiController.GetUiCanvas<NativeDialogDesktop>().IsShown);
            host.Step(2);
            Assert.Equal(expected, pressed.Count > 0 ? pressed[^1] : "");
            // Emptied each round, or the "no" of the second button would be taken for a result of
            // the third, whose action is null.
            pressed.Clear();
        }
    }

    [Fact]
    public void The_error_dialog_says_what_went_wrong_with_one_button()
    {
        Start();
        Dialog.DisplayGenericSomethingWentWrongCheckInternetDialog();
        var dialog = UiController.GetUiCanvas<NativeDialogDesktop>();
        Assert.Equal(("Oops!", "Something went wrong. Please check your internet connection"), (dialog.textTitle!.Value, dialog.textMessage!.Value));
        // The caption is a Text on a child of the button, hence the search below it.
        Assert.Equal("OK", dialog.okButton!.GetComponentInChildren<Text>()!.Value);
        Assert.False(dialog.noButton!.GameObject.ActiveSelf);
        Assert.False(dialog.neutralButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Back_under_a_dialog_or_the_loading_screen_never_reaches_the_popups()
    {
        var host = Start(_ =>
        {
            new GameObject("UI").AddComponent<UIManager>().RegisterInScene();
            new GameObject("Popup").AddComponent<UIPopup>();
        });
        var popup = GameObject.FindObjectOfType<UIPopup>()!;
        popup.Show();
        // The loop takes neither cover away. The loading screen is hidden after it, and the dialog
        // is closed by the tap in the last script.
        foreach (var cover in new Action[] { () => Dialog.OpenDialog("T", "M", "OK", null), () => LoadingScreenController.Display(true, "") })
        {
            cover();
            ScriptRunner.Parse("key back\nwait 2").Attach();
            host.Step(3);
            Assert.True(popup.IsShowing);
            // Back must not be taken as a wish to leave the game either, even though no popup
            // received it.
            Assert.False(Application.IsQuitting);
        }
        LoadingScreenController.Display(false, "");
        // The wait of three frames lets the dialog close before Back is pressed, so the key can
        // reach the popup. Eight steps leave room for the five waited frames and the two inputs.
        ScriptRunner.Parse("tap @DialogButton0\nwait 3\nkey back\nwait 2").Attach();
        host.Step(8);
        Assert.False(popup.IsShowing);
    }

    [Fact]
    public void A_text_field_filters_upper_cases_stores_and_starts_from_what_it_stored()
    {
        static InputFieldHandler Field()
        {
            var go = new GameObject("Field", new RectTransform());
            var field = go.AddComponent<InputField>();
            var handler = go.AddComponent<InputFieldHandler>();
            handler.inputField = field;
            handler.applyRegexToInput = true;
            // The pattern names what is removed, not what is kept: "ab1c" loses its 1 and becomes
            // "abc", which toUpper turns into "ABC".
            handler.regexString = "[^A-Za-z]";
            handler.toUpper = true;
            handler.saveValue = true;
            handler.saveKey = "PlayerTag";
            return handler;
        }

        var reported = new List<string>();
        var host = Start(_ => Field().inputCompleteAction = reported.Add);
        var handler = GameObject.FindObjectOfType<InputFieldHandler>()!;
        handler.inputField!.Value = "ab1c";
        Assert.Equal("ABC", handler.CurrentValue);
        // Only the latest report is compared, so how often the action runs for one change is left
        // open.
        Assert.Equal("ABC", reported[^1]);
        Assert.Equal("ABC", Prefs.Store.GetString("PlayerTag"));

        // A new host whose store already holds the saved tag. No text is assigned this time, so
        // the value can come only from the store.
        Start(_ => Field(), new Dictionary<string, string> { ["PlayerTag"] = "ABC" });
        Assert.Equal("ABC", GameObject.FindObjectOfType<InputFieldHandler>()!.CurrentValue);
    }
}
