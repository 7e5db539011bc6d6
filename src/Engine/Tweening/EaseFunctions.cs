/*
 * Turns linear progress into eased progress through Evaluate, a stateless switch that computes
 * short curves inline and hands the longer ones to private helpers. Elastic and bounce exist only
 * as Out curves; their In forms are the mirror 1 - f(1 - t), and their InOut forms join both at
 * half size. Progress is not clamped on entry, so a curve without its own end guards extrapolates
 * outside 0..1.
 */
namespace Rollway.Engine;

/// <summary>The easing curves: each maps progress 0..1 to an eased value that starts at 0 and ends at 1 (back and elastic overshoot in between).</summary>
public static class EaseFunctions
{
    /// <summary>The ease every new tween gets.</summary>
    public const Ease Default = Ease.OutQuad;

    private const float BackOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// A value with no arm of its own falls back to linear. The Circ arms floor the root's argument
    /// at 0, because progress slightly past the end would otherwise give NaN.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1f - MathF.Cos(t * HalfPi),
        Ease.OutSine => MathF.Sin(t * HalfPi),
        Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
        Ease.InQuad => t * t,
        Ease.OutQuad => -t * (t - 2f),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => Cube(t - 1f) + 1f,
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 0.5f * Cube(2f * t - 2f) + 1f,
        Ease.InQuart => t * t * t * t,
        Ease.OutQuart => 1f - Quart(t - 1f),
        Ease.InOutQuart => t < 0.5f ? 8f * Quart(t) : 1f - 8f * Quart(t - 1f),
        Ease.InQuint => t * t * t * t * t,
        Ease.OutQuint => 1f + Quint(t - 1f),
        Ease.InOutQuint => t < 0.5f ? 16f * Quint(t) : 1f + 16f * Quint(t - 1f),
        Ease.InExpo => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)),
        Ease.OutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        Ease.InOutExpo => InOutExpo(t),
        Ease.InCirc => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
        Ease.OutCirc => MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f))),
        Ease.InOutCirc => t < 0.5f
            ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)))
            : 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - (2f * t - 2f) * (2f * t - 2f))) + 1f),
        Ease.InBack => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
        Ease.OutBack => OutBack(t),
        Ease.InOutBack => InOutBack(t),
        Ease.InElastic => 1f - OutElastic(1f - t),
        Ease.OutElastic => OutElastic(t),
        Ease.InOutElastic => t < 0.5f ? 0.5f * (1f - OutElastic(1f - 2f * t)) : 0.5f * OutElastic(2f * t - 1f) + 0.5f,
        Ease.InBounce => 1f - OutBounce(1f - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f,
        _ => t,
    };

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// An even power loses the sign of t - 1, so the Out curves subtract it from 1, while Cube and
    /// Quint stay negative and are added.
    /// </summary>
    private static float Quart(float x) => x * x * x * x;

    private static float Quint(float x) => x * x * x * x * x;

    private static float InOutExpo(float t)
    {
        // The power term never reaches 0 (at t = 0 it would leave about 0.0005), so both ends are
        // returned exactly.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
    }

    private static float OutBack(float t)
    {
        // Running u from -1 to 0 makes the curve peak near 1.1 at t = 0.58, then settle on 1.
        var u = t - 1f;
        return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
    }

    private static float InOutBack(float t)
    {
        // Each half is scaled by 0.5, so the larger constant keeps the overshoot near 10%.
        const float s = BackOvershoot * 1.525f;
        if (t < 0.5f)
        {
            var a = 2f * t;
            return 0.5f * a * a * ((s + 1f) * a - s);
        }
        var b = 2f * t - 2f;
        return 0.5f * (b * b * ((s + 1f) * b + s) + 2f);
    }

    private static float OutElastic(float t)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        const float period = 0.3f;
        // The quarter-period shift makes the sine -1 at t = 0, so the curve starts at 0.
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        // n equals d squared, so the first parabola reaches 1 exactly at t = 1 / d. Each later arc
        // is recentred and lifted to touch 1 at both ends: the second dips to 0.75.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
