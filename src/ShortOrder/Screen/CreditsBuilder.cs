/*
 * Builds the credits popup, hidden until its Show is called, and fills its scroll view once, at
 * build time, with the text that Read takes from the credits file. A change to the file therefore
 * shows only after the popup is built again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>The credits popup: content/CREDITS.md in a scroll view.</summary>
public static class CreditsBuilder
{
    public static UIPopup Build(RectTransform popups)
    {
        var (root, _, panel) = PopupParts.Framed(popups, "Credits", "CreditsDim", "CreditsPanel", PopupParts.Centre, PopupParts.Inset(60, 160), Palette.Cream, FrameworkScreens.Dim);
        var popup = root.GameObject.AddComponent<UIPopup>();
        popup.panel = panel;

        var title = Ui.Text(panel, "CreditsTitle", "Credits", 64, Palette.Chocolate, FontAsset.SemiBold);
        title.Alignment = TextAlignment.Center;
        title.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-80, 80));
        var text = FrameworkScreens.ScrollText(panel, "CreditsScroll", 40, 150, 40, 190, 32);
        text.Value = Read();
        var close = Ui.Button(panel, "CreditsClose", "Close", Palette.Teal, labelSize: 48);
        close.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(360, 110));
        close.OnClick.AddListener(popup.Hide);
        // Hidden last, after the panel, text and close button are in place.
        root.GameObject.SetActive(false);
        return popup;
    }

    // Markdown marks read as noise on screen: headings and code quotes go, the words stay.
    private static string Read()
    {
        string path = Path.Combine(Resources.ContentRoot, "CREDITS.md");
        if (!File.Exists(path))
        {
            Log.Error("No content/CREDITS.md to show in the credits.");
            // A missing file is logged and gives an empty page, so the popup still opens and
            // closes.
            return "";
        }
        var lines = File.ReadAllLines(path);
        // Leading hashes and spaces go, then backquotes and double asterisks anywhere in the line:
        // "## **Fonts** by `Ann`" becomes "Fonts by Ann". Indentation is lost with them, while
        // single asterisks and list dashes stay.
        for (int i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimStart('#', ' ').Replace("`", "", StringComparison.Ordinal).Replace("**", "", StringComparison.Ordinal);
        return string.Join('\n', lines).Trim();
    }
}
