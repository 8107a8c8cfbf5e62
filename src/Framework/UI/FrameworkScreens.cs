/*
 * Builds the dialog, loading and terms screens in code and registers each build method as a
 * template under the framework's resource path, unless a template is already there. Each build
 * makes a canvas with its sort order, adds the screen's component, puts the content inside a
 * full-size blocker, points the component's fields at the parts and switches the blocker off.
 * Vertical offsets grow downwards from the top edge. The dialog's buttons get their place and
 * width from LayOutDialogButtons, which must run after it is settled which of them are active.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Zarn.NativeDialog;
using Zarn.Privacy;

namespace Zarn.UI;

/// <summary>The framework's own plain looks for its screens, and where they sit among the canvases.</summary>
public static class FrameworkScreens
{
    /// <summary>Above every screen of the game: the loading screen, then the terms, then the dialog on top.</summary>
    public const int LoadingSortOrder = 900;
    public const int TermsSortOrder = 950;
    public const int DialogSortOrder = 1000;

    /// <summary>
    /// The 0.7 alpha leaves the game faintly visible behind the dialog and the terms.
    /// </summary>
    public static readonly Color Dim = new(0.16f, 0.1f, 0.09f, 0.7f);
    public static readonly Color PanelColour = Color.Hex("#FFF4E0");
    public static readonly Color Ink = Color.Hex("#4A2C2A");
    public static readonly Color Accent = Color.Hex("#2BB5A8");
    public static readonly Color Quiet = Color.Hex("#D9CBB8");

    /// <summary>
    /// BuildDialog and LayOutDialogButtons both measure from this size and the pad, so a change
    /// here moves the texts and the buttons together.
    /// </summary>
    private static readonly Vector2 DialogPanel = new(900, 620);
    private const float DialogButtonHeight = 120f;
    private const float DialogButtonGap = 24f;
    private const float DialogPad = 48f;

    /// <summary>Adds the default templates for every framework screen that has none yet.</summary>
    public static void RegisterDefaultTemplates()
    {
        AddIfMissing(nameof(NativeDialogDesktop), BuildDialog);
        AddIfMissing(nameof(LoadingScreen), BuildLoadingScreen);
        AddIfMissing(nameof(TermsScreen), BuildTermsScreen);
    }

    private static void AddIfMissing(string name, Func<Transform?, GameObject> build)
    {
        // The type's name is the last part of the path, so a template added earlier under that
        // path wins and a second registration adds nothing.
        string path = ZarnResourcesHelper.ZarnRelativeResourcesLocation + name;
        if (Resources.Load<Template>(path) == null) Resources.Add(path, new Template(name, build));
    }

    /// <summary>A full-screen layer that swallows every touch under it.</summary>
    public static RectTransform Blocker(RectTransform root, string name, Color colour)
    {
        var dim = Ui.Image(root, name, colour);
        dim.RectTransform.Stretch();
        return dim.RectTransform;
    }

    /// <summary>
    /// From the top of the 620-high panel, the title takes 48 to 138, the message 158 to 398 and
    /// the buttons 452 to 572; a taller message box has 54 units to grow into before it meets the
    /// buttons.
    /// </summary>
    private static GameObject BuildDialog(Transform? parent)
    {
        var canvas = Canvas.Create(nameof(NativeDialogDesktop), DialogSortOrder);
        var dialog = canvas.GameObject.AddComponent<NativeDialogDesktop>();
        var screen = Blocker(canvas.RectTransform, "DialogScreen", Dim);
        var panel = Ui.Image(screen, "DialogPanel", PanelColour, Sprite.Rounded(96, 96, 36));
        // Slicing keeps the rounded corners at their own size while the middle stretches to the
        // panel.
        panel.Type = ImageType.Sliced;
        Ui.PlaceCentre(panel.RectTransform, UiSpace.ReferenceSize / 2f, DialogPanel);
        var p = panel.RectTransform;

        var title = Ui.Text(p, "DialogTitle", "", 68, Ink, FontAsset.SemiBold);
        title.Alignment = TextAlignment.Center;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, DialogPad), new Vector2(DialogPanel.X - 2 * DialogPad, 90));
        var message = Ui.Text(p, "DialogMessage", "", 44, Ink);
        message.Alignment = TextAlignment.Center;
        message.Wrap = true;
        message.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, DialogPad + 110), new Vector2(DialogPanel.X - 2 * DialogPad, 240));

        dialog.screenObject = screen.GameObject;
        dialog.textTitle = title;
        dialog.textMessage = message;
        dialog.okButton = Ui.Button(p, DialogButtonNames.Default.Positive, "", Accent, labelSize: 48);
        dialog.noButton = Ui.Button(p, DialogButtonNames.Default.Negative, "", Quiet, labelSize: 48);
        // Quiet is pale, so the label takes the dark Ink to stay readable; the button must have a
        // Text below it.
        dialog.noButton.GetComponentInChildren<Text>(true)!.Color = Ink;
        dialog.neutralButton = Ui.Button(p, DialogButtonNames.Default.Neutral, "", Quiet, labelSize: 48);
        dialog.neutralButton.GetComponentInChildren<Text>(true)!.Color = Ink;
        screen.GameObject.SetActive(false);
        return canvas.GameObject;
    }

    /// <summary>Shares the panel's width among the shown buttons, positive first from the left.</summary>
    public static void LayOutDialogButtons(NativeDialogDesktop dialog)
    {
        Span<Button?> buttons = [dialog.okButton, dialog.noButton, dialog.neutralButton];
        int shown = 0;
        // Counts each button's own switch, not its state in the hierarchy, so the layout also
        // works while the dialog screen is still hidden.
        foreach (var b in buttons) if (b != null && b.GameObject.ActiveSelf) shown++;
        if (shown == 0) return;
        // The width left after both pads and the gaps is split evenly: one button gets 804, two
        // get 390 each, three get 252 each.
        float width = (DialogPanel.X - 2 * DialogPad - (shown - 1) * DialogButtonGap) / shown;
        int slot = 0;
        foreach (var b in buttons)
        {
            if (b == null || !b.GameObject.ActiveSelf) continue;
            // The slot advances for shown buttons alone, so a hidden one leaves no hole; three
            // buttons start at 48, 324 and 600, and the last ends at 852, one pad from the edge.
            float x = DialogPad + slot++ * (width + DialogButtonGap);
            b.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, DialogPanel.Y - DialogPad - DialogButtonHeight), new Vector2(width, DialogButtonHeight));
        }
    }

    private static GameObject BuildLoadingScreen(Transform? parent)
    {
        var canvas = Canvas.Create(nameof(LoadingScreen), LoadingSortOrder);
        var loading = canvas.GameObject.AddComponent<LoadingScreen>();
        var screen = Blocker(canvas.RectTransform, "LoadingScreen", Color.Hex("#2BB5A8"));
        var message = Ui.Text(screen, "LoadingMessage", "", 60, Color.White, FontAsset.SemiBold);
        message.Alignment = TextAlignment.Center;
        message.Wrap = true;
        message.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 200));
        loading.screenObject = screen.GameObject;
        loading.textLoadingMessage = message;
        // Hides the blocker and not the canvas; LoadingScreen switches this same object in
        // OnDisplay and reads it in IsDisplayed.
        screen.GameObject.SetActive(false);
        return canvas.GameObject;
    }

    private static GameObject BuildTermsScreen(Transform? parent)
    {
        var canvas = Canvas.Create(nameof(TermsScreen), TermsSortOrder);
        var terms = canvas.GameObject.AddComponent<TermsScreen>();
        var screen = Blocker(canvas.RectTransform, "TermsScreen", Dim);
        var panel = Ui.Image(screen, "TermsPanel", PanelColour, Sprite.Rounded(96, 96, 36));
        panel.Type = ImageType.Sliced;
        panel.RectTransform.Stretch(60, 140, 60, 140);
        var p = panel.RectTransform;
        var title = Ui.Text(p, "TermsTitle", TermsScreen.Title, 64, Ink, FontAsset.SemiBold);
        title.Alignment = TextAlignment.Center;
        // The anchors span the panel's width, so the -80 is a width relative to it, leaving 40 at
        // either side.
        title.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-80, 80));
        // The insets clear the neighbours by 30: the title ends at 120 and the text starts at 150,
        // while the close button reaches 160 up from the bottom and the text stops at 190.
        terms.textBody = ScrollText(p, "TermsScroll", 40, 150, 40, 190);
        var close = Ui.Button(p, TermsScreen.CloseButtonName, TermsScreen.CloseLabel, Accent, labelSize: 48);
        close.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(420, 120));
        terms.closeButton = close;
        terms.screenObject = screen.GameObject;
        screen.GameObject.SetActive(false);
        return canvas.GameObject;
    }

    /// <summary>A masked, vertically scrolling view of one wrapped text, inset in its parent; returns the text.</summary>
    public static Text ScrollText(RectTransform parent, string name, float left, float top, float right, float bottom, float fontSize = 36)
    {
        var view = Ui.Image(parent, name, Color.Clear);
        view.RectTransform.Stretch(left, top, right, bottom);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Object(view.RectTransform, name + "Content");
        // Pinned to the view's top edge at full width, so the text starts at its first line and
        // grows downwards; the height of 100 is a start value that the fitter replaces.
        content.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 100));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // The column gives the text its width, the wrapped text then has a preferred height, and
        // the fitter passes that on to the content, which sets how far the view scrolls.
        column.ControlChildCrossSize = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var text = Ui.Text(content, name + "Text", "", fontSize, Ink);
        text.Wrap = true;
        text.Alignment = TextAlignment.TopLeft;
        return text;
    }
}
