/*
 * Builds the popup that lists recent entries of the event file and holds the recording switch.
 * `Build` leaves it hidden and returns a `RecordsScreen`, whose `Open` refreshes the text and the
 * switch before showing them, so they match the recorder's state at that moment. Flipping the
 * switch changes the recorder first and then refreshes the same text.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Zarn.Analytics;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>"What the game records": the last lines of the local event file in plain words, and the switch that stops it.</summary>
public static class RecordsBuilder
{
    public const string ButtonName = "RecordsButton";
    public const string Title = "What the game records";
    public const string Explanation =
        "The game notes what happens in play in a file on this computer (analytics/events.jsonl in its data folder). " +
        "Nothing is sent anywhere, and no name or device number is written. Switching recording off deletes the file.";
    public const string NothingYet = "Nothing recorded yet.";
    public const string Off = "Recording is off.";
    /// <summary>
    /// The most entries asked for at once; older ones are left out of the list.
    /// </summary>
    public const int Shown = 60;

    /// <summary>What tests and the bot reach.</summary>
    public sealed class RecordsScreen
    {
        public required UIPopup Popup { get; init; }
        public required Toggle Recording { get; init; }
        public required Text Lines { get; init; }

        public void Refresh()
        {
            // Set without notifying, because a normal change would run the switch's listener,
            // which sets recording and calls `Refresh` again.
            Recording.SetIsOnWithoutNotify(EventFile.RecordingOn);
            if (!EventFile.RecordingOn)
            {
                Lines.Value = Off;
                return;
            }
            // The entries arrive oldest first, which is why they are reversed for display.
            var words = EventFile.LastInWords(Shown);
            // Newest first: what the player just did is what they look for.
            Lines.Value = words.Count == 0 ? NothingYet : string.Join('\n', words.Reverse());
        }

        public void Open()
        {
            Refresh();
            Popup.Show();
        }
    }

    public static RecordsScreen Build(RectTransform popups)
    {
        var (root, _, p) = PopupParts.Framed(popups, "Records", "RecordsDim", "RecordsPanel", PopupParts.Centre, PopupParts.Inset(60, 160), Palette.Cream, FrameworkScreens.Dim);
        var popup = root.GameObject.AddComponent<UIPopup>();
        popup.panel = p;

        var title = Ui.Text(p, "RecordsTitle", Title, 60, Palette.Chocolate, FontAsset.SemiBold);
        title.Alignment = TextAlignment.Center;
        title.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-80, 80));
        var about = Ui.Text(p, "RecordsAbout", Explanation, 32, Palette.Chocolate);
        about.Wrap = true;
        about.Alignment = TextAlignment.TopLeft;
        about.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(-100, 170));

        var recording = OptionsBuilder.Switch(p, "RecordingToggle", "Record events", 0, top: 320);
        var lines = FrameworkScreens.ScrollText(p, "RecordsScroll", 50, 470, 50, 190, 30);

        var close = Ui.Button(p, "RecordsClose", "Close", Palette.Teal, labelSize: 48);
        close.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(360, 110));
        close.OnClick.AddListener(popup.Hide);

        var screen = new RecordsScreen { Popup = popup, Recording = recording, Lines = lines };
        // The recorder must change before the refresh, since `Refresh` reads `RecordingOn` to
        // choose between the list and the "off" text. `screen` is created first so the listener
        // can capture it.
        recording.OnValueChanged.AddListener(on =>
        {
            EventFile.SetRecording(on);
            screen.Refresh();
        });
        DevPanel.Add("A/B group", () => ABTestGroup.CycleABGroup(), () => ABTestGroup.Group.ToString());
        // Hidden last, once everything is wired; `Open` brings it up.
        root.GameObject.SetActive(false);
        return screen;
    }
}
