using System.Numerics;

namespace Rollway.Engine;

/// <summary>The arithmetic a value tween needs of its value type; implemented by small structs so tweens never box.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Unclamped blend (eases that overshoot go past the ends); exactly <paramref name="b"/> at 1.</summary>
    static abstract T Lerp(T a, T b, float t);

    /// <summary><paramref name="value"/> moved by <paramref name="change"/>.</summary>
    static abstract T Add(T value, T change);

    /// <summary>The change that moves <paramref name="from"/> to <paramref name="to"/>.</summary>
    static abstract T Difference(T from, T to);

    /// <summary>The change applied <paramref name="times"/> times.</summary>
    static abstract T Repeat(T change, int times);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;

    public static float Add(float value, float change) => value + change;

    public static float Difference(float from, float to) => to - from;

    public static float Repeat(float change, int times) => change * times;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 1f ? b : a + (b - a) * t;

    public static Vector2 Add(Vector2 value, Vector2 change) => value + change;

    public static Vector2 Difference(Vector2 from, Vector2 to) => to - from;

    public static Vector2 Repeat(Vector2 change, int times) => change * times;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : a + (b - a) * t;

    public static Vector3 Add(Vector3 value, Vector3 change) => value + change;

    public static Vector3 Difference(Vector3 from, Vector3 to) => to - from;

    public static Vector3 Repeat(Vector3 change, int times) => change * times;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => t == 1f
        ? b
        : new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color Add(Color value, Color change) => new(value.R + change.R, value.G + change.G, value.B + change.B, value.A + change.A);

    public static Color Difference(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);

    public static Color Repeat(Color change, int times) => change * times;
}

/// <summary>Rotations blend along the shortest arc; a change is a turn in the rotation's own frame.</summary>
internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => t == 1f ? b : Quaternion.Slerp(a, b, t);

    public static Quaternion Add(Quaternion value, Quaternion change) => Quaternion.Normalize(value * change);

    public static Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);

    public static Quaternion Repeat(Quaternion change, int times)
    {
        if (times == 0)
            return Quaternion.Identity;
        var (axis, angle) = ToAxisAngle(change);
        return angle == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis, angle * times);
    }

    public static (Vector3 Axis, float Radians) ToAxisAngle(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f)
            q = -q;
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        if (sin < 1e-6f)
            return (Vector3.UnitY, 0f);
        return (new Vector3(q.X, q.Y, q.Z) / sin, 2f * MathF.Acos(MathUtil.Clamp(q.W, -1f, 1f)));
    }
}
