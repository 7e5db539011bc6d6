/*
 * Checks how ParticleInstances.Fill turns an effect's live particles into ParticleSprite entries
 * for drawing. Burst prepares an effect that is already partly through its life, so that size,
 * turn and colour have all moved away from their starting values. The tests then recompute the
 * expected sprite from each particle, or compare the struct's layout with its declared constants.
 */
using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Rendering;

public sealed class ParticleInstancesTests
{
    /// <summary>
    /// Fog start and end distance. The effect is about 5.5 units from the viewpoint at the origin,
    /// far short of the start, so nothing fades.
    /// </summary>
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
        // Seeded before Play, which draws the random values for the burst, so that each run sees
        // the same particles.
        effect.SeedRandom(7);
        effect.Play();
        harness.StepSeconds(0.7f);
        return (harness, effect);
    }

    private static (byte R, byte G, byte B, byte A) ColorOf(in ParticleSprite s) => (s.R, s.G, s.B, s.A);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_particle_becomes_one_sprite_in_its_own_order_with_its_place_size_turn_and_colour(bool worldSpace)
    {
        var (harness, effect) = Burst(e => e.WorldSpace = worldSpace);
        using var _ = harness;
        // Three entries more than needed, so that writing past the last particle would show.
        var target = new ParticleSprite[effect.ParticleCount + 3];

        var written = ParticleInstances.Fill(effect, Vector3.Zero, NoFog, target);

        Assert.Equal(40, written);
        var particles = effect.Particles;
        // Without world space the particles are stored relative to the object, so its position is
        // added. Position is enough because Burst neither turns nor scales the object.
        var origin = worldSpace ? Vector3.Zero : effect.Transform.Position;
        for (var i = 0; i < written; i++)
        {
            var p = particles[i];
            var life = p.Age / p.Lifetime;
            // Repeats the size curve by hand: from 1 at birth to 0.5 at death. At life 0.35 the
            // factor is 0.825, so a size of 0.2 gives a half-size of 0.0825.
            var half = p.Size * 0.5f * (1f - 0.5f * life);
            Assert.True(Vector3.Distance(origin + p.Position, target[i].Center) < 1e-4f, $"sprite {i} is not at its particle");
            Assert.Equal(half, target[i].HalfSize, 4);
            // The sprite's turn is in radians and the particle's rotation in degrees. DeltaAngle
            // treats angles a full turn apart as equal.
            Assert.Equal(0f, MathUtil.DeltaAngle(target[i].Turn * MathUtil.Rad2Deg, p.Rotation), 2);
            Assert.Equal((p.Tint * effect.ColorOverLife.Evaluate(life)).ToBytes(), ColorOf(target[i]));
        }
        Assert.Equal(default, target[written]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fog_fades_covering_sprites_by_their_alpha_and_additive_ones_by_every_channel(bool additive)
    {
        // Speed 0 keeps the particles at the effect, so one distance serves for all, and without a
        // palette the constant gradient alone sets the colour.
        var (harness, effect) = Burst(e => (e.Additive, e.Speed, e.Palette, e.ColorOverLife) = (additive, 0f, null, ColorGradient.Constant(new Color(0.8f, 0.6f, 0.4f, 1f))));
        using var _ = harness;
        var target = new ParticleSprite[effect.ParticleCount];
        var distance = Vector3.Distance(effect.Transform.Position, Vector3.Zero);

        // Half way into the fog: smoothstep(0.5) = 0.5.
        ParticleInstances.Fill(effect, Vector3.Zero, new Vector2(distance - 10f, distance + 10f), target);

        // An additive sprite adds its colour to what is behind it, so red, green and blue must
        // shrink as well: 0.8 becomes 0.4. A covering sprite keeps its colour and only its alpha
        // halves.
        var faded = additive ? new Color(0.4f, 0.3f, 0.2f, 0.5f) : new Color(0.8f, 0.6f, 0.4f, 0.5f);
        Assert.All(target, s => Assert.Equal(faded.ToBytes(), ColorOf(s)));
    }

    /// <summary>
    /// Reordering fields or adding padding would move them away from the declared offsets, and the
    /// vertex attributes would then read the wrong bytes.
    /// </summary>
    [Fact]
    public void The_sprite_layout_is_the_one_the_vertex_attributes_are_set_up_with()
    {
        Assert.Equal(ParticleSprite.Stride, System.Runtime.CompilerServices.Unsafe.SizeOf<ParticleSprite>());
        Assert.Equal(ParticleSprite.HalfSizeOffset, (int)System.Runtime.InteropServices.Marshal.OffsetOf<ParticleSprite>(nameof(ParticleSprite.HalfSize)));
        Assert.Equal(ParticleSprite.ColorOffset, (int)System.Runtime.InteropServices.Marshal.OffsetOf<ParticleSprite>(nameof(ParticleSprite.R)));
    }
}
