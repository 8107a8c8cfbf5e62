using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Mergeboard;

namespace Tutorial;

/// <summary>Where a pointer aims, in the 1080 × 1920 reference space: it glides from <see cref="From"/> to
/// <see cref="To"/> (the same point for a tap) and <see cref="Area"/> is what the dim leaves open.</summary>
public readonly record struct PointerAim(Vector2 From, Vector2 To, Rect Area)
{
    public static PointerAim Tap(Rect area) => new(area.Center, area.Center, area);

    /// <summary>A UI element, a diner object seen through <paramref name="camera"/>, or nothing for an object that is gone or hidden.</summary>
    public static PointerAim? At(Transform? target, Camera? camera = null, float worldSize = 160f)
    {
        if (target == null || target.GameObject.IsDestroyed || !target.GameObject.ActiveInHierarchy) return null;
        if (target is RectTransform rt)
        {
            var w = rt.WorldRect;
            var a = UiSpace.UiWorldToReference(rt, w.Min);
            var b = UiSpace.UiWorldToReference(rt, w.Max);
            return Tap(Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }
        var cam = camera ?? Camera.Main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(target.Position);
        var r = UiSpace.UiWorldToReference(target, new Vector2(s.X, s.Y));
        return Tap(new Rect(r.X - worldSize / 2f, r.Y - worldSize / 2f, worldSize, worldSize));
    }

    /// <summary>A board cell, where its picture rests.</summary>
    public static PointerAim? AtCell(FoodItemDataHolder? cell) =>
        cell == null || cell.IsDestroyed || !cell.GameObject.ActiveInHierarchy ? null : At(cell.Transform);

    /// <summary>A drag from one cell to another; the dim leaves both open.</summary>
    public static PointerAim? Between(FoodItemDataHolder? from, FoodItemDataHolder? to) => Between(AtCell(from), AtCell(to));

    /// <summary>A drag from one aim's centre to another's; the dim leaves both open.</summary>
    public static PointerAim? Between(PointerAim? from, PointerAim? to)
    {
        if (from is not { } a || to is not { } b) return null;
        var area = Rect.MinMax(MathF.Min(a.Area.X, b.Area.X), MathF.Min(a.Area.Y, b.Area.Y), MathF.Max(a.Area.XMax, b.Area.XMax), MathF.Max(a.Area.YMax, b.Area.YMax));
        return new PointerAim(a.From, b.To, area);
    }
}

/// <summary>The hand that shows the player where to act: it follows its aim every frame, glides along
/// <see cref="moveAnimation"/>, breathes along <see cref="pulseAnimation"/> and takes <see cref="colorAnimation"/>'s colour.</summary>
public sealed class TutorialPointer : Component
{
    // Settings
    public Image? image;
    /// <summary>From the aim point to where the art's tip is, in reference pixels.</summary>
    public Vector2 tipOffset;
    public Vector2 size = new(110, 110);
    /// <summary>Fraction of the way from the aim's start to its end over time; one loop is the last key's time.</summary>
    public AnimationCurve moveAnimation = AnimationCurve.Smooth((0f, 0f), (0.3f, 0f), (1.1f, 1f), (1.5f, 1f));
    public AnimationCurve pulseAnimation = AnimationCurve.Smooth((0f, 1f), (0.4f, 0.88f), (0.8f, 1f), (1.5f, 1f));
    public Gradient colorAnimation = new(new GradientKey(0f, Color.White), new GradientKey(0.75f, new Color(1f, 0.93f, 0.6f)), new GradientKey(1.5f, Color.White));
    public Func<PointerAim?>? aim;

    // State
    private float time;

    /// <summary>Where it points now; null while it has nothing to point at.</summary>
    public PointerAim? Aim { get; private set; }

    protected override void OnEnable() => time = 0;

    protected override void LateUpdate()
    {
        Aim = aim?.Invoke();
        if (image != null) image.Enabled = Aim != null;
        if (Aim is not { } a || Transform is not RectTransform rt) return;
        time += Time.UnscaledDeltaTime;
        float t = Math.Clamp(moveAnimation.Evaluate(Loop(time, moveAnimation)), 0f, 1f);
        Ui.PlaceCentre(rt, Vector2.Lerp(a.From, a.To, t) + tipOffset, size);
        float s = pulseAnimation.Evaluate(Loop(time, pulseAnimation));
        rt.LocalScale = new Vector3(s, s, 1);
        if (image != null) image.Color = colorAnimation.EvaluateLooped(time);
    }

    private static float Loop(float time, AnimationCurve curve)
    {
        float d = curve.Keys[^1].Time;
        return d > 0 ? time % d : 0;
    }
}

/// <summary>The dim over everything but the pointer's area; it takes every touch outside the hole, so the step's one
/// action is all the player can do.</summary>
public sealed class TutorialDim : Component
{
    public const float Margin = 12f;

    // Settings: the four bars above, below, left and right of the hole.
    public Image[] bars = [];
    public Vector2 screenSize = new(1080, 1920);

    /// <summary>The open area in reference space.</summary>
    public void Open(Rect hole)
    {
        float x0 = MathF.Max(0, hole.X - Margin), y0 = MathF.Max(0, hole.Y - Margin);
        float x1 = MathF.Min(screenSize.X, hole.XMax + Margin), y1 = MathF.Min(screenSize.Y, hole.YMax + Margin);
        if (bars.Length < 4) return;
        Place(bars[0], new Rect(0, 0, screenSize.X, y0));
        Place(bars[1], Rect.MinMax(0, y1, screenSize.X, screenSize.Y));
        Place(bars[2], Rect.MinMax(0, y0, x0, y1));
        Place(bars[3], Rect.MinMax(x1, y0, screenSize.X, y1));
    }

    private static void Place(Image bar, Rect r) =>
        Ui.PlaceCentre(bar.RectTransform, r.Center, new Vector2(MathF.Max(0, r.Width), MathF.Max(0, r.Height)));
}
