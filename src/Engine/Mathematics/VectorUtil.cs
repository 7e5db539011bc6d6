/*
 * Adds stateless vector helpers to System.Numerics, with normalization that tolerates near-zero
 * input.
 */
using System.Numerics;

namespace Rollway.Engine;

public static class VectorUtil
{
    public static Vector3 Normalized(this Vector3 v)
    {
        var length = v.Length();
        // Lengths up to 1e-5 give zero instead of NaN, so a Ray's direction can be zero.
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        // Returning the target itself prevents overshoot and division by zero; 0 towards 10 by 3
        // gives 3.
        return distance <= maxDistance || distance < float.Epsilon ? target : current + delta / distance * maxDistance;
    }

    public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, MathUtil.Clamp01(t));

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
