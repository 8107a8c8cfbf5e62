/*
 * Builds the options popup as a tree of UI objects under a given parent, wires its controls and
 * returns it hidden. Build frames the panel through PopupParts, then fills numbered rows: Switch
 * and ScaleSlider each ask Label for a row and hang their control on its right end. Fullscreen,
 * interface size and reduced motion are wired here straight to their settings, while the sound,
 * music and notification toggles are handed to OptionsMenu. ConfirmReset is static and needs no
 * built popup.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Zarn.General;
using Zarn.NativeDialog;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>The options popup behind the gear: sound, music, notifications, fullscreen, interface size, reduced motion, credits, what the game records, reset.</summary>
public static class OptionsBuilder
{
    /// <summary>What tests and the bot reach.</summary>
    public sealed class OptionsScreen
    {
        public required UIPopup Popup { get; init; }
        public required OptionsMenu Menu { get; init; }
        public required Toggle Fullscreen { get; init; }
        public required Toggle ReducedMotion { get; init; }
        public required Slider UiScale { get; init; }
        /// <summary>
        /// Pressing it opens the confirmation dialog; progress goes only after that is accepted.
        /// </summary>
        public required Button Reset { get; init; }
        public required UIPopup Credits { get; init; }
        public required RecordsBuilder.RecordsScreen Records { get; init; }
    }

    public const string ButtonName = "OptionsButton";
    public const string ResetTitle = "Reset progress";
    public const string ResetMessage = "Everything you have built is deleted and the game starts afresh.";
    public const string ResetConfirm = "Reset";
    public const string ResetLoadingMessage = "Starting afresh…";
    public const float ResetLoadingSeconds = 1.5f;

    private static readonly Vector2 PanelSize = new(900, 1550);
    // The panel grows downwards from here, so the switches stay where players (and scripts) found them.
    private const float PanelTop = 250f;
    /// <summary>
    /// The step from one row to the next. Label makes the row itself 20 shorter, which leaves the
    /// gap between rows.
    /// </summary>
    private const float RowHeight = 130f;
    private const float RowTop = 170f;
    private static readonly Vector2 SwitchSize = new(150, 80);

    public static OptionsScreen Build(RectTransform popups)
    {
        // Framed wants the panel's centre, so half the height is added to the fixed top: 250 +
        // 1550 / 2 = 1025. A taller panel then moves only its bottom edge.
        var (root, _, p) = PopupParts.Framed(popups, "Options", "OptionsDim", "OptionsPanel",
            new Vector2(GameLayout.Width / 2f, PanelTop + PanelSize.Y / 2f), PanelSize, Palette.Cream, FrameworkScreens.Dim);
        var popup = root.GameObject.AddComponent<UIPopup>();
        popup.panel = p;

        var title = Ui.Text(p, "OptionsTitle", "Options", 72, Palette.Chocolate, FontAsset.SemiBold);
        title.Alignment = TextAlignment.Center;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(800, 90));

        // These three toggles get no listener here. NotificationsBuilder later adds one to the
        // notification toggle, or disables it.
        var menu = root.GameObject.AddComponent<OptionsMenu>();
        menu.sfxToggle = Switch(p, "SfxToggle", "Sound effects", 0);
        menu.musicToggle = Switch(p, "MusicToggle", "Music", 1);
        menu.notificationToggle = Switch(p, "NotificationToggle", "Notifications", 2);
        var fullscreen = Switch(p, "FullscreenToggle", "Fullscreen", 3);
        // Takes the window's present state without notifying, so building the popup never switches
        // the mode. It is read once, here.
        fullscreen.SetIsOnWithoutNotify(Application.Platform.Fullscreen);
        fullscreen.OnValueChanged.AddListener(on => Application.Platform.Fullscreen = on);
        var scale = ScaleSlider(p, 4);
        var motion = Switch(p, ReducedMotion.ToggleName, "Reduced motion", 5);
        motion.SetIsOnWithoutNotify(ReducedMotion.Stored);
        motion.OnValueChanged.AddListener(ReducedMotion.Set);

        var credits = CreditsBuilder.Build(popups);
        var creditsButton = Ui.Button(p, "CreditsButton", "Credits", Palette.Teal, labelSize: 48);
        // The buttons follow rows 0 to 5: 170 + 6 * 130 + 10 = 960 from the panel's top. Each is
        // 110 high and the next starts 120 lower, at 1080 and 1200, so a seventh row would have to
        // push all three down.
        creditsButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, RowTop + 6 * RowHeight + 10), new Vector2(560, 110));
        creditsButton.OnClick.AddListener(credits.Show);

        var records = RecordsBuilder.Build(popups);
        var recordsButton = Ui.Button(p, RecordsBuilder.ButtonName, RecordsBuilder.Title, Palette.Teal, labelSize: 40);
        recordsButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, RowTop + 6 * RowHeight + 130), new Vector2(560, 110));
        recordsButton.OnClick.AddListener(records.Open);

        var reset = Ui.Button(p, "ResetButton", "Reset progress", Palette.Cherry, labelSize: 48);
        reset.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, RowTop + 6 * RowHeight + 250), new Vector2(560, 110));
        reset.OnClick.AddListener(ConfirmReset);

        var close = Ui.Button(p, "OptionsClose", "Close", Palette.SoftGrey, labelSize: 44);
        // Ui.Button must have made a Text child, or this line throws.
        close.GetComponentInChildren<Text>()!.Color = Palette.Chocolate;
        // Measured up from the bottom edge, unlike the rows: in a panel 1550 high it spans 1340 to
        // 1440, 30 below the reset button's end at 1310. Changing PanelSize moves it and the
        // version line, but not the rows.
        close.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(300, 100));
        close.OnClick.AddListener(popup.Hide);

        var version = Ui.Text(p, "OptionsVersion", "", 32, Palette.Chocolate);
        version.Alignment = TextAlignment.Center;
        version.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(600, 50));
        // The label is created empty; the menu receives both it and the text.
        menu.versionLabel = version;
        menu.version = Version();

        root.GameObject.SetActive(false);
        return new OptionsScreen { Popup = popup, Menu = menu, Fullscreen = fullscreen, ReducedMotion = motion, UiScale = scale, Reset = reset, Credits = credits, Records = records };
    }

    /// <summary>Asks first; the reset then runs under the loading screen and the game starts as it did the very first time.</summary>
    public static void ConfirmReset() =>
        Dialog.OpenDialog(ResetTitle, ResetMessage, ResetConfirm,
            () => ResetGameHandler.ResetGame(true, new ResetGameDisplayOptions(ResetLoadingSeconds, ResetLoadingMessage), null), "Cancel", null);

    /// <summary>
    /// Cuts build metadata from the informational version: "1.4.0+abc" gives "1.4.0". Text without
    /// a plus, or with one only at the very start, is kept whole, and a missing attribute gives
    /// "1.0.0".
    /// </summary>
    private static string Version()
    {
        var v = typeof(OptionsBuilder).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? v[..plus] : v;
    }

    /// <summary>
    /// Builds a toggle from two stacked looks: a grey track with its knob at the left, and a teal
    /// "On" picture over it with its knob at the right. The toggle's Graphic is "On", so the off
    /// look is what remains when that is hidden. The object names matter: NotificationsBuilder
    /// finds the label as the toggle's name plus "RowLabel" under the toggle's parent.
    /// </summary>
    internal static Toggle Switch(RectTransform panel, string name, string label, int row, float top = RowTop)
    {
        var line = Label(panel, name + "Row", label, row, top);
        var track = Ui.Image(line, name, Palette.SoftGrey, Sprite.Rounded(80, 80, 38));
        track.Type = ImageType.Sliced;
        track.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), SwitchSize);
        var offKnob = Ui.Image(track.RectTransform, "Knob", Color.White, Sprite.Circle(64));
        offKnob.RaycastTarget = false;
        // The inset of 8 matches the space above and below the knob: (80 - 64) / 2.
        offKnob.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(64, 64));
        var on = Ui.Image(track.RectTransform, "On", Palette.Teal, Sprite.Rounded(80, 80, 38));
        on.Type = ImageType.Sliced;
        // The overlay and knobs take no rays, so a press reaches the track, which carries the
        // Toggle.
        on.RaycastTarget = false;
        on.RectTransform.Stretch();
        var onKnob = Ui.Image(on.RectTransform, "Knob", Color.White, Sprite.Circle(64));
        onKnob.RaycastTarget = false;
        onKnob.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(64, 64));
        var toggle = track.GameObject.AddComponent<Toggle>();
        Tint(toggle, track, Palette.SoftGrey);
        toggle.Graphic = on;
        // Only a starting look, set silently; Build overrides it for fullscreen and reduced
        // motion.
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    private static Slider ScaleSlider(RectTransform panel, int row)
    {
        var line = Label(panel, "UiScaleRow", "Interface size", row);
        var track = Ui.Image(line, InterfaceScale.SliderName, Palette.SoftGrey, Sprite.Rounded(40, 40, 18));
        track.Type = ImageType.Sliced;
        track.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(360, 36));
        var fill = Ui.Image(track.RectTransform, "Fill", Palette.Teal, Sprite.Rounded(40, 40, 18));
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        var handle = Ui.Image(track.RectTransform, "Handle", Palette.Chocolate, Sprite.Circle(70));
        handle.RaycastTarget = false;
        handle.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        var slider = track.GameObject.AddComponent<Slider>();
        Tint(slider, track, Palette.SoftGrey);
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // The range comes before the stored value, and the listener last, so opening values are
        // not written back as a player's choice.
        slider.Min = InterfaceScale.Smallest;
        slider.Max = InterfaceScale.Largest;
        slider.SetValueWithoutNotify(InterfaceScale.Stored);
        slider.OnValueChanged.AddListener(InterfaceScale.Set);
        return slider;
    }

    /// <summary>
    /// Derives the hover and press colours from one base, a fifth of the way to white or black.
    /// SoftGrey's red of 217 becomes about 225 when highlighted and 174 when pressed.
    /// </summary>
    private static void Tint(Selectable control, Graphic graphic, Color colour)
    {
        control.TargetGraphic = graphic;
        control.NormalColor = colour;
        control.HighlightedColor = Color.Lerp(colour, Color.White, 0.2f);
        control.PressedColor = Color.Lerp(colour, Color.Black, 0.2f);
    }

    private static RectTransform Label(RectTransform panel, string name, string label, int row, float top = RowTop)
    {
        var line = Ui.Object(panel, name);
        // Anchored across the panel's top edge, so the width is relative: 900 - 120 = 780. Row 3
        // starts at 170 + 3 * 130 = 560 and is 110 high.
        line.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top + row * RowHeight), new Vector2(-120, RowHeight - 20));
        var text = Ui.Text(line, name + "Label", label, 48, Palette.Chocolate);
        text.Alignment = TextAlignment.Left;
        // Keeps 300 free at the right for the control.
        text.RectTransform.Stretch(10, 0, 300, 0);
        return line;
    }
}
