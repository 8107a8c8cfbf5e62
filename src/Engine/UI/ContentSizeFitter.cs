/*
 * Resizes a rectangle to the preferred size that LayoutElement reports, on each axis set to
 * PreferredSize.
 */
using Engine.Core;

namespace Engine.UI;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its rectangle to its content: the layout group or text on the same object.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    protected internal override void OnEnable() => UiLayout.MarkDirty();
    protected internal override void OnDisable() => UiLayout.MarkDirty();

    /// <summary>
    /// Without a RectTransform nothing happens. Both axes use the size measured before either is
    /// written.
    /// </summary>
    internal void Fit()
    {
        if (Transform is not RectTransform rt) return;
        var size = LayoutElement.PreferredSizeOf(rt);
        // The tolerance skips writes for rounding differences: 100.005 against 100 is left alone.
        if (HorizontalFit == FitMode.PreferredSize && MathF.Abs(rt.Size.X - size.X) > 0.01f) rt.SetSizeWithCurrentAnchors(0, size.X);
        if (VerticalFit == FitMode.PreferredSize && MathF.Abs(rt.Size.Y - size.Y) > 0.01f) rt.SetSizeWithCurrentAnchors(1, size.Y);
    }
}
