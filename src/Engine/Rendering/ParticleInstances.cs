using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Turns an effect's live particles into the instance data of one instanced draw, in the effect's
/// own order: each particle's half axes turned by its rotation in the view's plane, its centre, and
/// its colour (tint × colour over life, faded by fog as the lit surfaces are) rounded to the 8 bits
/// a channel has on screen. The layout is what the particle program reads; see <see cref="Pack"/>.
/// </summary>
internal static class ParticleInstances
{
    /// <summary>Fills <paramref name="target"/> (as long as the effect's particle count at least) and returns how many it wrote.</summary>
    public static int Fill(ParticleEffect effect, Vector3 viewPosition, Vector3 viewRight, Vector3 viewUp, Vector2 fogRange, Span<Matrix4x4> target)
    {
        var origin = effect.Origin;
        var gradient = effect.ColorOverLife;
        var sizeCurve = effect.SizeOverLife;
        var additive = effect.Additive;
        var particles = effect.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var life = p.Age / p.Lifetime;
            var color = p.Tint * gradient.Evaluate(life);
            var half = p.Size * 0.5f * (sizeCurve?.Evaluate(life) ?? 1f);
            var center = origin + p.Position;
            var fog = FogAmount(Vector3.Distance(center, viewPosition), fogRange);
            // Additive sprites fade by adding less light; covering ones by covering less.
            color = additive ? color * (1f - fog) : color.WithAlpha(color.A * (1f - fog));
            var (sin, cos) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
            var right = (viewRight * cos + viewUp * sin) * half;
            var up = (viewUp * cos - viewRight * sin) * half;
            target[i] = Pack(right, up, center, color);
        }
        return particles.Length;
    }

    /// <summary>
    /// One sprite as the program reads it: raylib hands an instance matrix over with the columns of
    /// <see cref="Matrix4x4"/> as the shader's columns, so column 0 is the half right axis, column 1
    /// the half up axis, column 3 the centre, and the fourth row the colour.
    /// </summary>
    public static Matrix4x4 Pack(Vector3 right, Vector3 up, Vector3 center, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        const float ToUnit = 1f / 255f;
        return new Matrix4x4(
            right.X, up.X, 0f, center.X,
            right.Y, up.Y, 0f, center.Y,
            right.Z, up.Z, 0f, center.Z,
            r * ToUnit, g * ToUnit, b * ToUnit, a * ToUnit);
    }

    private static float FogAmount(float distance, Vector2 range)
    {
        var f = MathUtil.Clamp01((distance - range.X) / MathF.Max(range.Y - range.X, 1e-3f));
        return f * f * (3f - 2f * f);
    }
}
