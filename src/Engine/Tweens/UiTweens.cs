/*
 * Connects properties of UI elements to the tween engine through pairs of static accessors. Each
 * shortcut packs its end value into four floats and passes it with a matching getter and setter to
 * TweenValues, which makes the tweener with the element as its target. The accessors cast that
 * target back, so a pair must only be used with the element type it casts to. Single values travel
 * in X and pairs in X and Y, with the unused parts zero.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tweens;

/// <summary>Tween shortcuts on UI elements: fades, colours, fill amounts and anchored positions.</summary>
public static class UiTweens
{
    private static readonly Func<Tweener, Vector4> GetGraphicAlpha = static t => new(((Graphic)t.target!).Alpha, 0, 0, 0);
    /// <summary>
    /// Goes through the Color setter, so a changed alpha also marks the graphic's kept quads as
    /// stale.
    /// </summary>
    private static readonly Action<Tweener, Vector4> SetGraphicAlpha = static (t, v) => ((Graphic)t.target!).Alpha = v.X;
    private static readonly Func<Tweener, Vector4> GetGraphicColor = static t => TweenValues.FromColor(((Graphic)t.target!).Color);
    /// <summary>
    /// Writes alpha along with the tint, so a fade running on the same graphic competes with it for
    /// that part.
    /// </summary>
    private static readonly Action<Tweener, Vector4> SetGraphicColor = static (t, v) => ((Graphic)t.target!).Color = TweenValues.ToColor(v);
    private static readonly Func<Tweener, Vector4> GetGroupAlpha = static t => new(((CanvasGroup)t.target!).Alpha, 0, 0, 0);
    /// <summary>
    /// The group clamps to 0 to 1, so an ease that overshoots is cut off at those limits.
    /// </summary>
    private static readonly Action<Tweener, Vector4> SetGroupAlpha = static (t, v) => ((CanvasGroup)t.target!).Alpha = v.X;
    private static readonly Func<Tweener, Vector4> GetFill = static t => new(((Image)t.target!).FillAmount, 0, 0, 0);
    private static readonly Action<Tweener, Vector4> SetFill = static (t, v) => ((Image)t.target!).FillAmount = v.X;
    private static readonly Func<Tweener, Vector4> GetAnchored = static t => new(((RectTransform)t.target!).AnchoredPosition, 0, 0);
    /// <summary>
    /// Writes both axes, so a single-axis tween running on the same element is overwritten or
    /// overwrites its part.
    /// </summary>
    private static readonly Action<Tweener, Vector4> SetAnchored = static (t, v) => ((RectTransform)t.target!).AnchoredPosition = new Vector2(v.X, v.Y);
    /// <summary>
    /// Reads the position afresh and replaces only X, so separate X and Y tweens can run together
    /// on one element.
    /// </summary>
    private static readonly Action<Tweener, Vector4> SetAnchoredX = static (t, v) => { var rt = (RectTransform)t.target!; rt.AnchoredPosition = rt.AnchoredPosition with { X = v.X }; };
    /// <summary>
    /// The new Y arrives in v.X, because a single value always travels in the first part.
    /// </summary>
    private static readonly Action<Tweener, Vector4> SetAnchoredY = static (t, v) => { var rt = (RectTransform)t.target!; rt.AnchoredPosition = rt.AnchoredPosition with { Y = v.X }; };
    private static readonly Func<Tweener, Vector4> GetAnchoredX = static t => new(((RectTransform)t.target!).AnchoredPosition.X, 0, 0, 0);
    private static readonly Func<Tweener, Vector4> GetAnchoredY = static t => new(((RectTransform)t.target!).AnchoredPosition.Y, 0, 0, 0);
    private static readonly Func<Tweener, Vector4> GetSizeDelta = static t => new(((RectTransform)t.target!).SizeDelta, 0, 0);
    private static readonly Action<Tweener, Vector4> SetSizeDelta = static (t, v) => ((RectTransform)t.target!).SizeDelta = new Vector2(v.X, v.Y);

    /// <summary>Fades an image's or a text's tint alpha.</summary>
    public static Tweener TweenFade(this Graphic g, float alpha, float duration) =>
        TweenValues.Make(g, new(alpha, 0, 0, 0), duration, GetGraphicAlpha, SetGraphicAlpha);

    /// <summary>
    /// The alpha of the given colour is part of the end value; pass the graphic's own alpha to
    /// leave it as it is.
    /// </summary>
    public static Tweener TweenColor(this Graphic g, Color color, float duration) =>
        TweenValues.Make(g, TweenValues.FromColor(color), duration, GetGraphicColor, SetGraphicColor);

    /// <summary>Fades a canvas group (everything under it).</summary>
    public static Tweener TweenFade(this CanvasGroup group, float alpha, float duration) =>
        TweenValues.Make(group, new(alpha, 0, 0, 0), duration, GetGroupAlpha, SetGroupAlpha);

    public static Tweener TweenFillAmount(this Image image, float fill, float duration) =>
        TweenValues.Make(image, new(fill, 0, 0, 0), duration, GetFill, SetFill);

    /// <summary>Moves a UI element's anchored position.</summary>
    public static Tweener TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        TweenValues.Make(rt, new(to, 0, 0), duration, GetAnchored, SetAnchored);

    /// <summary>
    /// Only the horizontal part is read and written, so whatever else moves the element vertically
    /// meanwhile is kept.
    /// </summary>
    public static Tweener TweenAnchorPosX(this RectTransform rt, float to, float duration) =>
        TweenValues.Make(rt, new(to, 0, 0, 0), duration, GetAnchoredX, SetAnchoredX);

    public static Tweener TweenAnchorPosY(this RectTransform rt, float to, float duration) =>
        TweenValues.Make(rt, new(to, 0, 0, 0), duration, GetAnchoredY, SetAnchoredY);

    /// <summary>
    /// Tweens SizeDelta itself, not the final size: on stretched anchors it is added to the size
    /// the anchors give.
    /// </summary>
    public static Tweener TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        TweenValues.Make(rt, new(to, 0, 0), duration, GetSizeDelta, SetSizeDelta);

    /// <summary>Punches the anchored position (UI elements are laid out by it, so their local position would be overwritten).</summary>
    public static Tweener TweenPunchAnchorPos(this RectTransform rt, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenValues.MakePunch(rt, new(punch, 0, 0), duration, vibrato, elasticity, GetAnchored, SetAnchored);

    /// <summary>
    /// Strength is the reach on each axis, so a zero in one keeps that axis still. MakeShake raises
    /// vibrato to at least 1 and limits randomness to 0 to 180. Under reduced motion the tween runs
    /// its full time without moving the element.
    /// </summary>
    public static Tweener TweenShakeAnchorPos(this RectTransform rt, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenValues.MakeShake(rt, new(strength, 0, 0), duration, vibrato, randomness, fadeOut, GetAnchored, SetAnchored);
}
