using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>The pieces every feature pop-up is made of: a dim backdrop that takes every touch, a rounded panel, a title, buttons.</summary>
public static class PopupParts
{
    public static readonly Color Dim = new(0.29f, 0.17f, 0.16f, 0.6f);

    /// <summary>A hidden pop-up of type T filling the canvas, with its panel centred; the panel pops in on show.</summary>
    public static (T popup, RectTransform panel) Make<T>(RectTransform canvas, string name, Vector2 size, Color? dim = null) where T : UIPopup, new()
    {
        var root = Ui.Object(canvas, name);
        root.Stretch();
        var back = Ui.Image(root, name + "Dim", dim ?? Dim);
        ScreenFill.Cover(back.RectTransform);
        var panel = Ui.Image(root, name + "Panel", Palette.Panel, Sprite.Rounded(96, 96, GameLayout.Radius));
        panel.Type = ImageType.Sliced;
        Ui.PlaceCentre(panel.RectTransform, new Vector2(GameLayout.Width / 2f, GameLayout.Height / 2f), size);
        var popup = root.GameObject.AddComponent<T>();
        popup.panel = panel.Transform;
        root.GameObject.SetActive(false);
        return (popup, panel.RectTransform);
    }

    public static Text Title(RectTransform panel, string name, string value, float top = 36, float size = 64)
    {
        var t = Ui.Text(panel, name, value, size, Palette.Chocolate, FontAsset.SemiBold);
        t.Alignment = TextAlignment.Center;
        t.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(-60, size * 1.4f));
        return t;
    }

    public static Text Body(RectTransform panel, string name, string value, float top, float height, float size = 38)
    {
        var t = Ui.Text(panel, name, value, size, Palette.Chocolate);
        t.Alignment = TextAlignment.Center;
        t.RichText = true;
        t.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(-80, height));
        return t;
    }

    /// <summary>A button at the panel's bottom centre, <paramref name="up"/> above the edge.</summary>
    public static Button BottomButton(RectTransform panel, string name, string label, Color colour, float up = 40, float width = 360, float x = 0)
    {
        var b = Ui.Button(panel, name, label, colour, labelSize: 48);
        b.GreyWhenDisabled = true;
        b.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(x, -up), new Vector2(width, 110));
        // Place's anchor is the pivot too: bottom centre.
        return b;
    }

    /// <summary>A round close cross in the panel's top-right corner.</summary>
    public static Button CloseCross(RectTransform panel, string name, Action onClick)
    {
        var b = Ui.Button(panel, name, "×", Palette.Cherry, Sprite.Circle(88), labelSize: 64);
        b.RectTransform.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(88, 88));
        b.OnClick.AddListener(onClick);
        HoverHint.Add(b.RectTransform, "Close", below: true);
        return b;
    }
}
