using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Short builders for UI objects, so screen builders read as what they make.</summary>
public static class Ui
{
    /// <summary>An empty UI object under a parent.</summary>
    public static RectTransform Object(Transform parent, string name)
    {
        var go = new GameObject(name, new RectTransform(), parent);
        return (RectTransform)go.Transform;
    }

    /// <summary>An image of a colour (and sprite) under a parent.</summary>
    public static Image Image(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var img = Object(parent, name).GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A text under a parent; it takes no rays unless asked to.</summary>
    public static Text Text(Transform parent, string name, string value, float size, Color color, FontAsset? font = null)
    {
        var t = Object(parent, name).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        if (font != null) t.Font = font;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded button of a colour with a centred label (Fredoka SemiBold); pressed and hover looks are shades of it.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, Sprite? sprite = null, float labelSize = 56)
    {
        var img = Image(parent, name, color, sprite ?? Sprite.Rounded(96, 96, 32));
        if (img.Sprite!.HasBorder) img.Type = ImageType.Sliced;
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.NormalColor = color;
        b.HighlightedColor = Color.Lerp(color, Color.White, 0.12f);
        b.PressedColor = Color.Lerp(color, Color.Black, 0.3f);
        b.DisabledColor = Color.Lerp(color, Color.Hex("#D9CBB8"), 0.75f);
        var t = Text(img.RectTransform, "Label", label, labelSize, Color.White, FontAsset.SemiBold);
        t.RectTransform.Stretch(16, 8, 16, 8);
        t.AutoSize = true;
        t.MinSize = labelSize * 0.5f;
        t.MaxSize = labelSize;
        return b;
    }

    /// <summary>Places a fixed-size box by its centre, measured from the parent's top-left corner.</summary>
    public static void PlaceCentre(RectTransform rt, Vector2 center, Vector2 size) =>
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
}
