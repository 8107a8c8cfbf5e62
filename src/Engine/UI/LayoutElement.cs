using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads from an element; negative means not set.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;

    protected internal override void OnEnable() => UiLayout.MarkDirty();
    protected internal override void OnDisable() => UiLayout.MarkDirty();

    /// <summary>The size a layout would give an element: a layout element's, a layout group's, a text's, or its own size.</summary>
    public static Vector2 PreferredSizeOf(RectTransform rt)
    {
        var go = rt.GameObject;
        var size = rt.Size;
        if (go.GetComponent<LayoutGroup>() is { } g && g.IsActiveAndEnabled) size = g.PreferredSize;
        else if (go.GetComponent<Text>() is { } t && t.IsActiveAndEnabled && go.GetComponent<ContentSizeFitter>() is { }) size = t.PreferredSize;
        if (go.GetComponent<LayoutElement>() is { } e && e.IsActiveAndEnabled)
        {
            if (e.PreferredWidth >= 0) size.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) size.Y = e.PreferredHeight;
        }
        return size;
    }

    public static bool Ignores(GameObject go) => go.GetComponent<LayoutElement>() is { IgnoreLayout: true } e && e.IsActiveAndEnabled;
}
