using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Rendering;

public sealed class ParticleInstancesTests
{
    private static readonly Vector3 ViewRight = Vector3.UnitX;
    private static readonly Vector3 ViewUp = Vector3.UnitY;
    private static readonly Vector2 NoFog = new(1000f, 2000f);

    private static (EngineHarness Harness, ParticleEffect Effect) Burst(Action<ParticleEffect> setup)
    {
        ParticleEffect effect = null!;
        var harness = new EngineHarness(_ =>
        {
            effect = new GameObject("Effect").AddComponent<ParticleEffect>();
            effect.PlayOnAwake = false;
            effect.Transform.Position = new Vector3(2f, 1f, 5f);
            effect.BurstCount = 40;
            effect.Lifetime = 2f;
            effect.SpinSpeed = 300f;
            effect.Palette = [new Color(1f, 0.2f, 0.2f), new Color(0.2f, 0.4f, 1f)];
            effect.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.5f);
            effect.ColorOverLife = ColorGradient.FadeOut(new Color(1f, 1f, 0.5f), 0.3f);
            setup(effect);
        });
        effect.SeedRandom(7);
        effect.Play();
        harness.StepSeconds(0.7f);
        return (harness, effect);
    }

    private static Vector3 Column(in Matrix4x4 m, int c) => c switch
    {
        0 => new Vector3(m.M11, m.M21, m.M31),
        1 => new Vector3(m.M12, m.M22, m.M32),
        _ => new Vector3(m.M14, m.M24, m.M34),
    };

    private static (byte R, byte G, byte B, byte A) ColorOf(in Matrix4x4 m) =>
        ((byte)MathF.Round(m.M41 * 255f), (byte)MathF.Round(m.M42 * 255f), (byte)MathF.Round(m.M43 * 255f), (byte)MathF.Round(m.M44 * 255f));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_particle_becomes_one_sprite_in_its_own_order_with_its_place_size_turn_and_colour(bool worldSpace)
    {
        var (harness, effect) = Burst(e => e.WorldSpace = worldSpace);
        using var _ = harness;
        var target = new Matrix4x4[effect.ParticleCount + 3];

        var written = ParticleInstances.Fill(effect, Vector3.Zero, ViewRight, ViewUp, NoFog, target);

        Assert.Equal(40, written);
        var particles = effect.Particles;
        var origin = worldSpace ? Vector3.Zero : effect.Transform.Position;
        for (var i = 0; i < written; i++)
        {
            var p = particles[i];
            var life = p.Age / p.Lifetime;
            var half = p.Size * 0.5f * (1f - 0.5f * life);
            Assert.True(Vector3.Distance(origin + p.Position, Column(target[i], 3)) < 1e-4f, $"sprite {i} is not at its particle");
            var right = Column(target[i], 0);
            var up = Column(target[i], 1);
            Assert.Equal(half, right.Length(), 4);
            Assert.Equal(half, up.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(right, up), 4);
            // Turned in the view's plane by the particle's rotation.
            var angle = MathF.Atan2(right.Y, right.X) * MathUtil.Rad2Deg;
            Assert.Equal(0f, MathUtil.DeltaAngle(angle, p.Rotation), 2);
            Assert.Equal((p.Tint * effect.ColorOverLife.Evaluate(life)).ToBytes(), ColorOf(target[i]));
        }
        Assert.Equal(default, target[written]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fog_fades_covering_sprites_by_their_alpha_and_additive_ones_by_every_channel(bool additive)
    {
        var (harness, effect) = Burst(e => (e.Additive, e.Speed, e.Palette, e.ColorOverLife) = (additive, 0f, null, ColorGradient.Constant(new Color(0.8f, 0.6f, 0.4f, 1f))));
        using var _ = harness;
        var target = new Matrix4x4[effect.ParticleCount];
        var distance = Vector3.Distance(effect.Transform.Position, Vector3.Zero);

        // Half way into the fog: smoothstep(0.5) = 0.5.
        ParticleInstances.Fill(effect, Vector3.Zero, ViewRight, ViewUp, new Vector2(distance - 10f, distance + 10f), target);

        var faded = additive ? new Color(0.4f, 0.3f, 0.2f, 0.5f) : new Color(0.8f, 0.6f, 0.4f, 0.5f);
        Assert.All(target, m => Assert.Equal(faded.ToBytes(), ColorOf(m)));
    }
}
