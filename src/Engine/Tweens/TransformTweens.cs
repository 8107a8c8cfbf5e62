/*
 * Builds tweens that move, scale, turn, punch or shake a Transform. Each extension method packs
 * its goal into a Vector4 and hands it to TweenValues with a static getter and setter from the
 * table at the top. Those delegates capture nothing: they find the transform through the tween's
 * target on each call, so one pair serves any number of tweens. Scale and angles are written
 * straight to the transform, while positions pass through SetLocal or SetWorld, which treat a
 * RectTransform differently. The returned tweener can still take settings, since its first step
 * comes in the next frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tweens;

/// <summary>Tween shortcuts on a <see cref="Transform"/>; the transform is the tween's target.</summary>
public static class TransformTweens
{
    /// <summary>
    /// The cast in these delegates needs the target to stay a Transform. Giving the tween another
    /// target with SetTarget also changes which object is read and written.
    /// </summary>
    private static readonly Func<Tweener, Vector4> GetPosition = static t => new(((Transform)t.target!).Position, 0);
    private static readonly Action<Tweener, Vector4> SetPosition = static (t, v) => SetWorld((Transform)t.target!, TweenValues.ToVector3(v));
    private static readonly Func<Tweener, Vector4> GetLocalPosition = static t => new(((Transform)t.target!).LocalPosition, 0);
    private static readonly Action<Tweener, Vector4> SetLocalPosition = static (t, v) => SetLocal((Transform)t.target!, TweenValues.ToVector3(v));
    private static readonly Func<Tweener, Vector4> GetScale = static t => new(((Transform)t.target!).LocalScale, 0);
    /// <summary>
    /// Scale needs no detour through SetLocal, which deals only with positions.
    /// </summary>
    private static readonly Action<Tweener, Vector4> SetScale = static (t, v) => ((Transform)t.target!).LocalScale = TweenValues.ToVector3(v);
    private static readonly Func<Tweener, Vector4> GetEuler = static t => new(((Transform)t.target!).EulerAngles, 0);
    private static readonly Action<Tweener, Vector4> SetEuler = static (t, v) => ((Transform)t.target!).EulerAngles = TweenValues.ToVector3(v);
    private static readonly Func<Tweener, Vector4> GetLocalEuler = static t => new(((Transform)t.target!).LocalEulerAngles, 0);
    private static readonly Action<Tweener, Vector4> SetLocalEuler = static (t, v) => ((Transform)t.target!).LocalEulerAngles = TweenValues.ToVector3(v);

    // One axis of the local position; the other axes stay free for other tweens.
    private static readonly Action<Tweener, Vector4> SetLocalX = static (t, v) => { var tr = (Transform)t.target!; SetLocal(tr, tr.LocalPosition with { X = v.X }); };
    /// <summary>
    /// The value travels in the X lane although it lands on Y: a tween to 5 arrives as v.X = 5. X
    /// and Z are read afresh at each step, so what another tween wrote there is kept.
    /// </summary>
    private static readonly Action<Tweener, Vector4> SetLocalY = static (t, v) => { var tr = (Transform)t.target!; SetLocal(tr, tr.LocalPosition with { Y = v.X }); };
    /// <summary>
    /// Must fill the same lane that the setter reads, here X, and likewise for Y below.
    /// </summary>
    private static readonly Func<Tweener, Vector4> GetLocalX = static t => new(((Transform)t.target!).LocalPosition.X, 0, 0, 0);
    private static readonly Func<Tweener, Vector4> GetLocalY = static t => new(((Transform)t.target!).LocalPosition.Y, 0, 0, 0);

    /// <summary>Moves to a world position.</summary>
    public static Tweener TweenMove(this Transform tr, Vector3 to, float duration) =>
        TweenValues.Make(tr, new(to, 0), duration, GetPosition, SetPosition);

    /// <summary>
    /// Writes all three axes at each step, so it overrides a single-axis tween running on the same
    /// transform if it steps after it.
    /// </summary>
    public static Tweener TweenLocalMove(this Transform tr, Vector3 to, float duration) =>
        TweenValues.Make(tr, new(to, 0), duration, GetLocalPosition, SetLocalPosition);

    public static Tweener TweenLocalMoveX(this Transform tr, float to, float duration) =>
        TweenValues.Make(tr, new(to, 0, 0, 0), duration, GetLocalX, SetLocalX);

    public static Tweener TweenLocalMoveY(this Transform tr, float to, float duration) =>
        TweenValues.Make(tr, new(to, 0, 0, 0), duration, GetLocalY, SetLocalY);

    public static Tweener TweenScale(this Transform tr, Vector3 to, float duration) =>
        TweenValues.Make(tr, new(to, 0), duration, GetScale, SetScale);

    public static Tweener TweenScale(this Transform tr, float to, float duration) => tr.TweenScale(new Vector3(to), duration);

    /// <summary>Turns to world Euler angles (degrees) the short way round.</summary>
    public static Tweener TweenRotate(this Transform tr, Vector3 eulerTo, float duration)
    {
        var t = TweenValues.Make(tr, new(eulerTo, 0), duration, GetEuler, SetEuler);
        // Marks the values as degrees, so that a turn from 350 to 10 covers 20 degrees and not
        // 340. Setting it after Make is early enough, because the start value is read only once
        // the tween starts.
        t.angles = true;
        return t;
    }

    public static Tweener TweenLocalRotate(this Transform tr, Vector3 eulerTo, float duration)
    {
        var t = TweenValues.Make(tr, new(eulerTo, 0), duration, GetLocalEuler, SetLocalEuler);
        t.angles = true;
        return t;
    }

    /// <summary>Punches the local position towards <paramref name="punch"/> and back; elasticity 0..1 is how far it swings past the start.</summary>
    public static Tweener TweenPunchPosition(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenValues.MakePunch(tr, new(punch, 0), duration, vibrato, elasticity, GetLocalPosition, SetLocalPosition);

    public static Tweener TweenPunchScale(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenValues.MakePunch(tr, new(punch, 0), duration, vibrato, elasticity, GetScale, SetScale);

    /// <summary>Punches the local rotation by Euler angles (degrees).</summary>
    public static Tweener TweenPunchRotation(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenValues.MakePunch(tr, new(punch, 0), duration, vibrato, elasticity, GetLocalEuler, SetLocalEuler);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis; randomness (0..180 degrees) varies each swing's direction.</summary>
    public static Tweener TweenShakePosition(this Transform tr, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenValues.MakeShake(tr, new(strength, 0), duration, vibrato, randomness, fadeOut, GetLocalPosition, SetLocalPosition);

    public static Tweener TweenShakeScale(this Transform tr, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenValues.MakeShake(tr, new(strength, 0), duration, vibrato, randomness, fadeOut, GetScale, SetScale);

    /// <summary>
    /// Spreads one strength over the three axes, so 0.2 becomes (0.2, 0.2, 0.2).
    /// </summary>
    public static Tweener TweenShakeScale(this Transform tr, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        tr.TweenShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is in degrees per Euler axis, applied to the local rotation.
    /// </summary>
    public static Tweener TweenShakeRotation(this Transform tr, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenValues.MakeShake(tr, new(strength, 0), duration, vibrato, randomness, fadeOut, GetLocalEuler, SetLocalEuler);

    /// <summary>
    /// A UI element's layout places it from its anchored position, so a move goes there (by the same offset) and the
    /// next layout pass keeps it.
    /// </summary>
    private static void SetLocal(Transform tr, Vector3 local)
    {
        if (tr is not RectTransform rt) { tr.LocalPosition = local; return; }
        var lp = rt.LocalPosition;
        // Only the difference is added, so anchors and pivot need not be known: going from local X
        // 10 to 14 moves an anchored X of 100 to 104. A change in Z alone leaves the anchored
        // position unwritten.
        if (local.X != lp.X || local.Y != lp.Y) rt.AnchoredPosition += new Vector2(local.X - lp.X, local.Y - lp.Y);
        // Reads the local position again instead of using lp, whose X and Y may be out of date
        // after the anchored move; writing those back could undo it.
        if (local.Z != rt.LocalPosition.Z) rt.LocalPosition = rt.LocalPosition with { Z = local.Z };
    }

    /// <summary>
    /// Converts at each step, not once at the start, so the element heads for the world point even
    /// while its parent moves.
    /// </summary>
    private static void SetWorld(Transform tr, Vector3 world)
    {
        if (tr is not RectTransform) { tr.Position = world; return; }
        // Without a parent, world and local space are the same, so the point is used as it is.
        SetLocal(tr, tr.Parent == null ? world : tr.Parent.InverseTransformPoint(world));
    }
}
