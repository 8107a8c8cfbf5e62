using System.Numerics;
using Engine.Core;
using Engine.Preferences;
using Engine.Rendering;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>A banner at the top of the screen while saves fail ("Can't save: the disk is full"), gone once one lands.</summary>
public static class SaveWarningBuilder
{
    public const string ObjectName = "SaveWarning";

    /// <summary>Above the pop-ups: a player must see it whatever is open.</summary>
    public const int SortOrder = GameScene.PopupSortOrder + 10;

    public static SaveWarning Build()
    {
        var canvas = Canvas.Create("SaveWarningCanvas", SortOrder);
        var banner = Ui.Image(canvas.RectTransform, ObjectName, Palette.Cherry, Sprite.Rounded(96, 96, 28));
        banner.Type = ImageType.Sliced;
        banner.RaycastTarget = false;
        Ui.PlaceCentre(banner.RectTransform, new Vector2(GameLayout.Width / 2f, 86), new Vector2(GameLayout.Width - 120, 96));
        var label = Ui.Text(banner.RectTransform, "SaveWarningText", "", 44, Color.White, FontAsset.SemiBold);
        label.RectTransform.Stretch(24, 8, 24, 8);
        label.AutoSize = true;
        label.MinSize = 24;
        label.MaxSize = 44;
        var warning = canvas.GameObject.AddComponent<SaveWarning>();
        warning.banner = banner.GameObject;
        warning.label = label;
        banner.GameObject.SetActive(false);
        return warning;
    }
}

/// <summary>Shows the store's write problem; reads one field a frame and touches the text only when it changes.</summary>
public sealed class SaveWarning : Component
{
    public GameObject? banner;
    public Text? label;
    private string? shown;

    /// <summary>Where the problem comes from; the file store's by default, tests give their own.</summary>
    public Func<string?> Problem { get; set; } = () => (Prefs.Store as FilePreferenceStore)?.WriteProblem;

    protected override void Update()
    {
        string? now = Problem();
        if (now == shown) return;
        shown = now;
        if (now != null && label != null) label.Value = now;
        banner?.SetActive(now != null);
    }
}
