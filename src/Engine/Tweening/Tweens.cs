using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Creates tweens in the current runtime: a value through a getter and a setter, sequences, delayed
/// calls. A tween starts playing on its own; settings are chained on the returned handle.
/// </summary>
public static class Tweens
{
    private static TweenSystem System => Runtime.Current.Tweens;

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value<float, FloatMath>(getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value<Vector2, Vector2Math>(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value<Vector3, Vector3Math>(getter, setter, endValue, duration);

    /// <summary>A rotation along the shortest arc.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Value<Quaternion, QuaternionMath>(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value<Color, ColorMath>(getter, setter, endValue, duration);

    /// <summary>A number running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> every frame.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onUpdate)
    {
        var tween = System.Create<ValueTween<float, FloatMath>>();
        tween.Getter = () => from;
        tween.Setter = onUpdate;
        tween.EndValue = to;
        tween.Duration = Math.Max(0f, duration);
        return new Tween(tween);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (of real time with <paramref name="ignoreTimeScale"/>).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var sequence = System.Create<SequenceCore>();
        sequence.InsertCallback(Math.Max(0f, delay), callback);
        sequence.IndependentUpdate = ignoreTimeScale;
        return new Tween(sequence);
    }

    public static Sequence Sequence() => new(System.Create<SequenceCore>());

    /// <summary>Kills the tweens of <paramref name="target"/> (optionally completing them first); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    public static void KillAll() => System.KillAll();

    internal static Tween Value<T, TMath>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = System.Create<ValueTween<T, TMath>>();
        tween.Getter = getter;
        tween.Setter = setter;
        tween.EndValue = endValue;
        tween.Duration = Math.Max(0f, duration);
        return new Tween(tween);
    }

    /// <summary>A tween of a value of <paramref name="target"/> through shared accessors: nothing is captured, the target is linked.</summary>
    internal static Tween Value<TTarget, T, TMath>(TTarget target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
        where TTarget : class
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = (target is EngineObject owner ? SystemOf(owner) : System).Create<ValueTween<T, TMath>>();
        tween.Target = target;
        tween.TargetGetter = getter;
        tween.TargetSetter = setter;
        tween.EndValue = endValue;
        tween.Duration = Math.Max(0f, duration);
        return new Tween(tween);
    }

    internal static TweenSystem SystemOf(EngineObject target) => target switch
    {
        Component c => c.GameObject.Runtime.Tweens,
        GameObject go => go.Runtime.Tweens,
        _ => System,
    };
}
