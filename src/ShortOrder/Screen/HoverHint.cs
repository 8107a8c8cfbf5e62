using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>A short label that shows while the mouse rests on a button whose face is only a picture.</summary>
/// <remarks>Only the mouse (pointer 0) hovers; on a touch screen the picture has to speak for itself.</remarks>
public sealed class HoverHint : Component, IPointerEnterHandler, IPointerExitHandler
{
    private const float TextSize = 34f;
    private const float Padding = 18f;

    // Settings
    public GameObject? label;

    /// <summary>Adds a hint above (or below) <paramref name="button"/>; the label is named after it with "Hint".</summary>
    public static HoverHint Add(RectTransform button, string text, bool below)
    {
        var back = Ui.Image(button, button.GameObject.Name + "Hint", Palette.Chocolate.WithAlpha(0.92f), Sprite.Rounded(40, 40, 16, "hover-hint"));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        float width = text.Length * TextSize * 0.55f + 2 * Padding;
        var size = new Vector2(width, TextSize + 2 * Padding * 0.6f);
        float gap = button.SizeDelta.Y / 2f + size.Y / 2f + 8f;
        back.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, below ? gap : -gap), size);
        var words = Ui.Text(back.RectTransform, "Text", text, TextSize, Palette.Cream, FontAsset.SemiBold);
        words.Alignment = TextAlignment.Center;
        words.RaycastTarget = false;
        words.RectTransform.Stretch();
        back.GameObject.SetActive(false);
        var hint = button.GameObject.AddComponent<HoverHint>();
        hint.label = back.GameObject;
        return hint;
    }

    /// <summary>"DailyRewardButton" reads "Daily reward"; the header's "KitchenShopButton" reads "Shop".</summary>
    public static string FromName(string name)
    {
        if (name.EndsWith("Button", StringComparison.Ordinal) && name.Length > 6) name = name[..^6];
        if (name.StartsWith("Kitchen", StringComparison.Ordinal) && name.Length > 7) name = name[7..];
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i > 0 && char.IsUpper(c)) sb.Append(' ').Append(char.ToLowerInvariant(c));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    protected override void OnDisable() => label?.SetActive(false);

    void IPointerEnterHandler.OnPointerEnter(PointerEventData e)
    {
        if (e.PointerId == 0) label?.SetActive(true);
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData e)
    {
        if (e.PointerId == 0) label?.SetActive(false);
    }
}
