using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The coordinate spaces and the conversions between them.</summary>
/// <remarks>
/// <list type="bullet">
/// <item><b>Reference space</b>: 1080 × 1920, origin top left, y down. Layout, input positions and scripts use it.</item>
/// <item><b>Window pixels</b>: the window's framebuffer, origin top left, y down; the reference space is scaled
/// uniformly to fit and centred (letterboxed).</item>
/// <item><b>UI world space</b>: the world space of UI transforms. A root canvas sits at the origin unscaled, so it equals
/// the reference space; an element's local space is relative to its pivot.</item>
/// <item><b>Scene world space</b>: the 3D scene of the diner; its camera maps it to the reference space.</item>
/// <item><b>Effect screen space</b>: for screen effects, both axes in fractions of the screen height, origin bottom
/// left, y up: (0, 0) bottom left, (0.5625, 1) top right.</item>
/// </list>
/// </remarks>
public static class UiSpace
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public static readonly Vector2 ReferenceSize = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Window pixels per reference unit when the reference space is fitted into the window.</summary>
    public static float WindowScale(Vector2 window) => MathF.Min(window.X / ReferenceWidth, window.Y / ReferenceHeight);

    private sealed class Placement
    {
        public float Horizontal = 0.5f;
    }

    /// <summary>Where the reference column stands in a window wider than it: 0 at the left edge, 0.5 centred (the
    /// default), 1 at the right edge, leaving the rest of the window to a world view beside it. Per run.</summary>
    public static float HorizontalAlign
    {
        get => EngineRun.Current.State<Placement>().Horizontal;
        set => EngineRun.Current.State<Placement>().Horizontal = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The window-pixel rectangle the reference space is drawn into (bars around it, placed by <see cref="HorizontalAlign"/>).</summary>
    public static Rect Viewport(Vector2 window)
    {
        float s = WindowScale(window);
        float w = ReferenceWidth * s, h = ReferenceHeight * s;
        return new Rect(MathF.Floor((window.X - w) * HorizontalAlign), MathF.Floor((window.Y - h) / 2f), w, h);
    }

    public static Vector2 WindowToReference(Vector2 pixel, Vector2 window)
    {
        var v = Viewport(window);
        float s = WindowScale(window);
        return (pixel - v.Min) / s;
    }

    public static Vector2 ReferenceToWindow(Vector2 reference, Vector2 window)
    {
        var v = Viewport(window);
        return v.Min + reference * WindowScale(window);
    }

    public static Vector2 ReferenceToEffect(Vector2 reference) =>
        new(reference.X / ReferenceHeight, (ReferenceHeight - reference.Y) / ReferenceHeight);

    public static Vector2 EffectToReference(Vector2 effect) =>
        new(effect.X * ReferenceHeight, ReferenceHeight - effect.Y * ReferenceHeight);

    /// <summary>A reference point in the local space of a rect transform (relative to its pivot).</summary>
    public static Vector2 ReferenceToLocal(RectTransform rt, Vector2 reference) => rt.WorldToLocal(ReferenceToUiWorld(rt, reference));

    /// <summary>A reference point in the UI world space of the canvas above an element.</summary>
    public static Vector2 ReferenceToUiWorld(Transform inCanvas, Vector2 reference)
    {
        var root = inCanvas.Root;
        return Vec2(root.TransformPoint(new Vector3(reference, 0)));
    }

    /// <summary>A UI world point in the reference space.</summary>
    public static Vector2 UiWorldToReference(Transform inCanvas, Vector2 world)
    {
        var root = inCanvas.Root;
        return Vec2(root.InverseTransformPoint(new Vector3(world, 0)));
    }

    /// <summary>The centre of an element in reference space; what a script's @Name target taps.</summary>
    public static Vector2 CenterOf(GameObject go)
    {
        if (go.Transform is RectTransform rt) return UiWorldToReference(rt, rt.WorldCenter);
        return Vec2(go.Transform.Position);
    }

    private static Vector2 Vec2(Vector3 v) => new(v.X, v.Y);
}
