using System.Numerics;
using Engine.Core;

namespace Engine.Tweens;

/// <summary>
/// Reads and writes of tweened values. They are static and get the tweener, so making a tween of a known property
/// needs no closure; UI and game shortcuts add their own the same way.
/// </summary>
public static class TweenValues
{
    internal static readonly Func<Tweener, Vector4> FloatGet = static t => new(((Func<float>)t.userGetter!)(), 0, 0, 0);
    internal static readonly Action<Tweener, Vector4> FloatSet = static (t, v) => ((Action<float>)t.userSetter!)(v.X);
    internal static readonly Func<Tweener, Vector4> Vector2Get = static t => new(((Func<Vector2>)t.userGetter!)(), 0, 0);
    internal static readonly Action<Tweener, Vector4> Vector2Set = static (t, v) => ((Action<Vector2>)t.userSetter!)(new Vector2(v.X, v.Y));
    internal static readonly Func<Tweener, Vector4> Vector3Get = static t => new(((Func<Vector3>)t.userGetter!)(), 0);
    internal static readonly Action<Tweener, Vector4> Vector3Set = static (t, v) => ((Action<Vector3>)t.userSetter!)(ToVector3(v));
    internal static readonly Func<Tweener, Vector4> ColorGet = static t => FromColor(((Func<Color>)t.userGetter!)());
    internal static readonly Action<Tweener, Vector4> ColorSet = static (t, v) => ((Action<Color>)t.userSetter!)(ToColor(v));

    public static Vector4 FromColor(Color c) => new(c.R, c.G, c.B, c.A);
    public static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Makes a tween of a property of <paramref name="target"/>: <paramref name="get"/> and <paramref name="set"/> should be
    /// static lambdas that cast <see cref="Tween.Target"/>. Killing by target and the destroyed-target check use the target.
    /// </summary>
    public static Tweener Make(object target, Vector4 end, float duration, Func<Tweener, Vector4> get, Action<Tweener, Vector4> set) =>
        TweenSystem.NewTweener(target, duration, get, set, end, null, null);

    /// <summary>A punch of a property: out to base + punch and back, swinging <paramref name="vibrato"/> times a second.</summary>
    public static Tweener MakePunch(object target, Vector4 punch, float duration, int vibrato, float elasticity, Func<Tweener, Vector4> get, Action<Tweener, Vector4> set)
    {
        var t = TweenSystem.NewTweener(target, duration, get, set, punch, null, null);
        t.mode = Tweener.Mode.Punch;
        t.vibrato = Math.Max(1, vibrato);
        t.elasticity = Math.Clamp(elasticity, 0f, 1f);
        return t;
    }

    /// <summary>A shake of a property by up to <paramref name="strength"/> per axis, ending at rest.</summary>
    public static Tweener MakeShake(object target, Vector4 strength, float duration, int vibrato, float randomness, bool fadeOut, Func<Tweener, Vector4> get, Action<Tweener, Vector4> set)
    {
        // Reduced motion keeps the shake's timing and callbacks but not its movement.
        var t = TweenSystem.NewTweener(target, duration, get, set, Motion.Reduced ? Vector4.Zero : strength, null, null);
        t.mode = Tweener.Mode.Shake;
        t.vibrato = Math.Max(1, vibrato);
        t.randomness = Math.Clamp(randomness, 0f, 180f);
        t.fadeOut = fadeOut;
        t.seed = GameRandom.Effects.Range(0, int.MaxValue);
        return t;
    }
}
