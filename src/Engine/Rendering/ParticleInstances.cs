using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Turns an effect's live particles into the sprites of one instanced draw, in the effect's own
/// order: each particle's centre, half its width (size over life), its turn, and its colour (tint ×
/// colour over life, faded by fog as the lit surfaces are) rounded to the 8 bits a channel has on
/// screen. The sprite program turns each into a camera-facing quad.
/// </summary>
internal static class ParticleInstances
{
    /// <summary>Fills <paramref name="target"/> (as long as the effect's particle count at least) and returns how many it wrote.</summary>
    public static int Fill(ParticleEffect effect, Vector3 viewPosition, Vector2 fogRange, Span<ParticleSprite> target)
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
            target[i] = Pack(center, half, p.Rotation * MathUtil.Deg2Rad, color);
        }
        return particles.Length;
    }

    public static ParticleSprite Pack(Vector3 center, float halfSize, float turn, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new ParticleSprite { Center = center, HalfSize = halfSize, Turn = turn, R = r, G = g, B = b, A = a };
    }

    private static float FogAmount(float distance, Vector2 range)
    {
        var f = MathUtil.Clamp01((distance - range.X) / MathF.Max(range.Y - range.X, 1e-3f));
        return f * f * (3f - 2f * f);
    }
}
