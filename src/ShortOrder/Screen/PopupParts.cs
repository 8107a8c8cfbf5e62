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

    /// <summary>The screen's centre, where most panels stand.</summary>
    public static Vector2 Centre => new(GameLayout.Width / 2f, GameLayout.Height / 2f);

    /// <summary>The size of a centred panel that leaves <paramref name="x"/> at each side and <paramref name="y"/> above and below.</summary>
    public static Vector2 Inset(float x, float y) => new(GameLayout.Width - 2 * x, GameLayout.Height - 2 * y);

    /// <summary>A pop-up's frame: its root, the dim backdrop that takes every touch, and the rounded panel over it.</summary>
    public readonly record struct Frame(RectTransform Root, Image Backdrop, RectTransform Panel);

    /// <summary>A pop-up's frame whose shade is its root, the card standing in a holder that pops in.</summary>
    public readonly record struct CardFrame(Image Shade, RectTransform Holder, RectTransform Card);

    /// <summary>A hidden pop-up of type T filling the canvas, with its panel centred; the panel pops in on show.</summary>
    public static (T popup, RectTransform panel) Make<T>(RectTransform canvas, string name, Vector2 size, Color? dim = null) where T : UIPopup, new()
    {
        var frame = Framed(canvas, name, name + "Dim", name + "Panel", Centre, size, Palette.Panel, dim ?? Dim);
        var popup = frame.Root.GameObject.AddComponent<T>();
        popup.panel = frame.Panel;
        frame.Root.GameObject.SetActive(false);
        return (popup, frame.Panel);
    }

    /// <summary>A new root filling <paramref name="parent"/>, framed as <see cref="Backed"/> frames one; the caller hides it once filled.</summary>
    public static Frame Framed(RectTransform parent, string name, string dimName, string panelName, Vector2 centre, Vector2 size, Color panel, Color dim)
    {
        var root = Ui.Object(parent, name);
        root.Stretch();
        return Backed(root, dimName, panelName, centre, size, panel, dim);
    }

    /// <summary>
    /// Frames a root (a pop-up's object, or a canvas of its own): a backdrop of <paramref name="dim"/> that covers the
    /// screen at any interface size, and a rounded panel of <paramref name="size"/> centred at <paramref name="centre"/>.
    /// </summary>
    public static Frame Backed(RectTransform root, string dimName, string panelName, Vector2 centre, Vector2 size, Color panel, Color dim)
    {
        var back = Ui.Image(root, dimName, dim);
        ScreenFill.Cover(back.RectTransform);
        var face = Ui.Image(root, panelName, panel, Sprite.Rounded(96, 96, GameLayout.Radius));
        face.Type = ImageType.Sliced;
        Ui.PlaceCentre(face.RectTransform, centre, size);
        return new Frame(root, back, face.RectTransform);
    }

    /// <summary>
    /// A pop-up whose shade is its root (named <paramref name="name"/>, a tap on it is a tap beside the card): its
    /// colour covers the screen at any interface size; the holder, centred at <paramref name="centre"/>, holds a drop
    /// shadow (none when <paramref name="shadowDrop"/> is 0) and the rounded card filling it.
    /// </summary>
    public static CardFrame Carded(RectTransform parent, string name, string holderName, Vector2 centre, Vector2 size, Color card, float shadowDrop = 0f)
    {
        var shade = Ui.Image(parent, name, Palette.Chocolate.WithAlpha(0.45f));
        shade.RectTransform.Stretch();
        ScreenFill.Behind(shade);
        var holder = Ui.Object(shade.RectTransform, holderName);
        Ui.PlaceCentre(holder, centre, size);
        var rounded = Sprite.Rounded(96, 96, GameLayout.Radius);
        if (shadowDrop != 0f)
        {
            var shadow = Ui.Image(holder, "Shadow", Palette.Shadow, rounded);
            shadow.Type = ImageType.Sliced;
            shadow.RaycastTarget = false;
            shadow.RectTransform.Stretch(0, shadowDrop, 0, -shadowDrop);
        }
        var face = Ui.Image(holder, "Card", card, rounded);
        face.Type = ImageType.Sliced;
        face.RectTransform.Stretch();
        return new CardFrame(shade, holder, face.RectTransform);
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
