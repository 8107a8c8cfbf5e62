using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>The card of a feature screen: a shade that takes every touch, a rounded card with a title, a close button.</summary>
public static class FeaturePopup
{
    public const float Width = 960f;
    private const float ShadowDrop = 12f;
    private const float TitleSize = 64f;

    /// <summary>The parts a feature builder fills.</summary>
    public sealed class Parts<T> where T : UIPopup, new()
    {
        public required T Popup { get; init; }
        public required RectTransform Card { get; init; }
        public required Button Close { get; init; }
    }

    /// <summary>Builds the popup hidden; <paramref name="name"/> names the shade, <paramref name="closeName"/> the close button.</summary>
    public static Parts<T> Build<T>(RectTransform popups, string name, string title, string art, float height, string closeName) where T : UIPopup, new()
    {
        var (shade, holder, card) = PopupParts.Carded(popups, name, name + "Holder", PopupParts.Centre, new Vector2(Width, height), Palette.Cream, ShadowDrop);
        var popup = shade.GameObject.AddComponent<T>();

        var icon = Ui.Image(card, "TitleIcon", Color.White, Sprite.Load(art));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0), new Vector2(40, 28), new Vector2(88, 88));
        var heading = Ui.Text(card, "Title", title, TitleSize, Palette.Chocolate, FontAsset.SemiBold);
        heading.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(148, 30), new Vector2(-300, 84));

        var close = Ui.Button(card, closeName, "Close", Palette.Cherry, null, 40);
        close.RectTransform.Place(new Vector2(1, 0), new Vector2(-28, 32), new Vector2(200, 80));
        close.OnClick.AddListener(popup.Hide);

        popup.panel = holder;
        shade.GameObject.SetActive(false);
        return new Parts<T> { Popup = popup, Card = card, Close = close };
    }

    /// <summary>A line of text across the card at a height from its top.</summary>
    public static Text Line(RectTransform card, string name, string value, float top, float size, Color colour, FontAsset? font = null, float height = 0)
    {
        var t = Ui.Text(card, name, value, size, colour, font);
        t.Alignment = TextAlignment.Center;
        t.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(-80, height > 0 ? height : size * 1.4f));
        return t;
    }
}
