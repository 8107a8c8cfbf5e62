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

    /// <summary>Where the hint stands beside its button.</summary>
    public enum Side { Above, Below, Left, Right }

    // Settings
    public GameObject? label;

    /// <summary>Adds a hint above (or below) <paramref name="button"/>; the label is named after it with "Hint".</summary>
    public static HoverHint Add(RectTransform button, string text, bool below) => Add(button, text, below ? Side.Below : Side.Above);

    /// <summary>Adds a hint on one side of <paramref name="button"/>: beside a column at a screen edge it points inwards.</summary>
    public static HoverHint Add(RectTransform button, string text, Side side)
    {
        var back = Ui.Image(button, button.GameObject.Name + "Hint", Palette.Chocolate.WithAlpha(0.92f), Sprite.Rounded(40, 40, 16, "hover-hint"));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        float width = text.Length * TextSize * 0.55f + 2 * Padding;
        var size = new Vector2(width, TextSize + 2 * Padding * 0.6f);
        // A button stretched over its slot has its size from the slot.
        var face = button.Size.X > 0 && button.Size.Y > 0 ? button.Size : button.SizeDelta;
        var reach = face / 2f + size / 2f + new Vector2(8f, 8f);
        var offset = side switch
        {
            Side.Above => new Vector2(0, -reach.Y),
            Side.Below => new Vector2(0, reach.Y),
            Side.Left => new Vector2(-reach.X, 0),
            _ => new Vector2(reach.X, 0),
        };
        back.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, size);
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
