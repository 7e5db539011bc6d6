/*
 * Starts animations on a transform by two routes. Moves, single-axis moves and scaling go through
 * Tweens.Value, which gets a shared getter and setter plus a struct with the arithmetic for the
 * value type. Rotations, jumps and punches take a core from the tween system through Create, fill
 * in its own fields and wrap it in a Tween handle. Nothing moves during the call itself: the
 * system advances tweens in its late frame and skips those created in the same frame, which leaves
 * time for fluent settings.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Tween shortcuts on a transform: moves, single-axis moves, rotations, scale, jumps and punches.
/// Each tween is linked to the transform, so destroying its object kills it.
/// </summary>
public static class TransformTweens
{
    // Shared accessors: a shortcut captures nothing, so creating one allocates only when the pool is empty.
    private static readonly Func<object, Vector3> GetPosition = static t => ((Transform)t).Position;
    private static readonly Action<object, Vector3> SetPosition = static (t, v) => ((Transform)t).Position = v;
    private static readonly Func<object, Vector3> GetLocalPosition = static t => ((Transform)t).LocalPosition;
    private static readonly Action<object, Vector3> SetLocalPosition = static (t, v) => ((Transform)t).LocalPosition = v;
    private static readonly Func<object, Vector3> GetLocalScale = static t => ((Transform)t).LocalScale;
    private static readonly Action<object, Vector3> SetLocalScale = static (t, v) => ((Transform)t).LocalScale = v;
    /// <summary>
    /// Index 0, 1 and 2 stand for X, Y and Z in all four axis arrays. A getter and setter at the
    /// same index must name the same component, or a tween would start from one axis and write to
    /// another.
    /// </summary>
    private static readonly Func<object, float>[] GetAxis = [static t => ((Transform)t).Position.X, static t => ((Transform)t).Position.Y, static t => ((Transform)t).Position.Z];
    private static readonly Action<object, float>[] SetAxis = [static (t, v) => SetComponent((Transform)t, 0, v, false), static (t, v) => SetComponent((Transform)t, 1, v, false), static (t, v) => SetComponent((Transform)t, 2, v, false)];
    private static readonly Func<object, float>[] GetLocalAxis = [static t => ((Transform)t).LocalPosition.X, static t => ((Transform)t).LocalPosition.Y, static t => ((Transform)t).LocalPosition.Z];
    private static readonly Action<object, float>[] SetLocalAxis = [static (t, v) => SetComponent((Transform)t, 0, v, true), static (t, v) => SetComponent((Transform)t, 1, v, true), static (t, v) => SetComponent((Transform)t, 2, v, true)];

    /// <summary>
    /// Writes all three components on each update, so a single-axis tween running at the same time
    /// competes with it: on the shared axis, the later write in a frame wins. Vector3Math returns
    /// the end value itself at progress 1, so rounding cannot leave the transform slightly off.
    /// </summary>
    public static Tween DoMove(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.Value<Transform, Vector3, Vector3Math>(transform, GetPosition, SetPosition, endValue, duration);

    public static Tween DoLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.Value<Transform, Vector3, Vector3Math>(transform, GetLocalPosition, SetLocalPosition, endValue, duration);

    public static Tween DoMoveX(this Transform transform, float endValue, float duration) => Axis(transform, 0, endValue, duration, false);

    public static Tween DoMoveY(this Transform transform, float endValue, float duration) => Axis(transform, 1, endValue, duration, false);

    public static Tween DoMoveZ(this Transform transform, float endValue, float duration) => Axis(transform, 2, endValue, duration, false);

    public static Tween DoLocalMoveX(this Transform transform, float endValue, float duration) => Axis(transform, 0, endValue, duration, true);

    public static Tween DoLocalMoveY(this Transform transform, float endValue, float duration) => Axis(transform, 1, endValue, duration, true);

    public static Tween DoLocalMoveZ(this Transform transform, float endValue, float duration) => Axis(transform, 2, endValue, duration, true);

    /// <summary>Turns the world rotation toward Euler angles in degrees.</summary>
    public static Tween DoRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, endEuler, duration, mode, false);

    /// <summary>Turns the local rotation toward Euler angles in degrees.</summary>
    public static Tween DoLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, endEuler, duration, mode, true);

    /// <summary>Turns the world rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tween DoRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Rotate(transform, QuaternionUtil.ToEuler(endValue), duration, RotateMode.Fast, false);

    public static Tween DoScale(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.Value<Transform, Vector3, Vector3Math>(transform, GetLocalScale, SetLocalScale, endValue, duration);

    /// <summary>
    /// Uniform scale: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tween DoScale(this Transform transform, float endValue, float duration) => transform.DoScale(new Vector3(endValue), duration);

    /// <summary>Hops to <paramref name="endValue"/> (world position): <paramref name="numJumps"/> hops of <paramref name="jumpPower"/> height above the straight path.</summary>
    public static Tween DoJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Jump(transform, endValue, jumpPower, numJumps, duration, false);

    public static Tween DoLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Jump(transform, endValue, jumpPower, numJumps, duration, true);

    /// <summary>Jiggles the local scale by up to <paramref name="punch"/> and settles back.</summary>
    public static Tween DoPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, punch, duration, vibrato, elasticity, true);

    /// <summary>Jiggles the local position by up to <paramref name="punch"/> and settles back.</summary>
    public static Tween DoPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, punch, duration, vibrato, elasticity, false);

    /// <summary>Kills the tweens working on this transform; returns how many.</summary>
    public static int DoKill(this Transform transform, bool complete = false) => Tweens.SystemOf(transform).Kill(transform, complete);

    /// <summary>
    /// Picks ready-made delegates by index instead of building a lambda that captures the axis,
    /// which would allocate on each call. The index must be 0 to 2.
    /// </summary>
    private static Tween Axis(Transform transform, int axis, float endValue, float duration, bool local) => local
        ? Tweens.Value<Transform, float, FloatMath>(transform, GetLocalAxis[axis], SetLocalAxis[axis], endValue, duration)
        : Tweens.Value<Transform, float, FloatMath>(transform, GetAxis[axis], SetAxis[axis], endValue, duration);

    /// <summary>
    /// Reads the current position anew on each write and replaces one component, so tweens on
    /// different axes can run together without undoing each other. With position (1, 2, 3), axis 1
    /// and value 5 the result is (1, 5, 3).
    /// </summary>
    private static void SetComponent(Transform transform, int axis, float value, bool local)
    {
        var position = local ? transform.LocalPosition : transform.Position;
        // Vector3 is a struct, so this changes only the local copy; the assignment below is what
        // moves the transform.
        position[axis] = value;
        if (local)
            transform.LocalPosition = position;
        else
            transform.Position = position;
    }

    /// <summary>
    /// DoRotateQuaternion ends up here too, with its target already turned into Euler angles and
    /// the mode set to Fast.
    /// </summary>
    private static Tween Rotate(Transform transform, Vector3 endEuler, float duration, RotateMode mode, bool local)
    {
        var tween = Create<RotationTween>(transform, duration);
        tween.Local = local;
        tween.Mode = mode;
        tween.EndEuler = endEuler;
        // The handle stores the core's current Id. Recycling raises that Id, so a handle made at
        // Id 3 turns inactive once the core is reset to 4.
        return new Tween(tween);
    }

    private static Tween Jump(Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration, bool local)
    {
        var tween = Create<JumpTween>(transform, duration);
        tween.Local = local;
        tween.End = endValue;
        tween.Power = jumpPower;
        // Zero or a negative count becomes one hop.
        tween.Jumps = Math.Max(1, numJumps);
        return new Tween(tween);
    }

    /// <summary>
    /// The scale flag selects what the punch acts on: local scale when true, local position when
    /// false.
    /// </summary>
    private static Tween Punch(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity, bool scale)
    {
        var tween = Create<PunchTween>(transform, duration);
        tween.Scale = scale;
        tween.Punch = punch;
        tween.Vibrato = Math.Max(1, vibrato);
        // Limits elasticity to 0..1, so 1.5 counts as 1.
        tween.Elasticity = MathUtil.Clamp01(elasticity);
        // Replaces the default ease, so punch progress follows time evenly. It is set before the
        // handle is returned, so a caller's SetEase still overrides it.
        tween.Ease = Ease.Linear;
        return new Tween(tween);
    }

    /// <summary>A pooled tween on <paramref name="transform"/>, linked to it so it dies with its object.</summary>
    private static T Create<T>(Transform transform, float duration) where T : TransformTweenCore, new()
    {
        // Takes a pooled core if there is one and enters it in the active list at once, stamped
        // with the current frame. The late frame passes over that stamp, so the fields set here
        // and by the callers are in place before the first advance.
        var tween = Tweens.SystemOf(transform).Create<T>();
        tween.Transform = transform;
        // DoKill finds the tween by this reference. If a caller replaces it with SetTarget, the
        // tween still works on the Transform field, but DoKill no longer matches it unless its
        // link is the transform.
        tween.Target = transform;
        // A negative duration becomes 0, which the timing code treats as already finished: the
        // tween goes to its end on the first advance after any delay.
        tween.Duration = Math.Max(0f, duration);
        return tween;
    }
}
