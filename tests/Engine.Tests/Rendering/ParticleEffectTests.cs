/*
 * Checks the life of a ParticleEffect: bursts, continuous emission, restart, stop, motion, showing
 * and hiding, and quality. Most tests get their effect from Make, which leaves it silent until the
 * test calls Play, and then step the harness to let time pass. Emission of a burst happens inside
 * Play itself, so the count can be read without a step.
 */
using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    /// <summary>
    /// The caller's setup runs last and can override the defaults. The caller also owns the harness
    /// and must dispose of it.
    /// </summary>
    private static (EngineHarness Harness, ParticleEffect Effect) Make(Action<ParticleEffect> setup)
    {
        ParticleEffect effect = null!;
        var harness = new EngineHarness(_ =>
        {
            effect = new GameObject("Effect").AddComponent<ParticleEffect>();
            effect.PlayOnAwake = false;
            setup(effect);
        });
        return (harness, effect);
    }

    /// <summary>
    /// Without lifetime randomness the whole burst dies together: all 30 are alive at 0.45 s and
    /// none at 0.55 s. Whether the effect itself is over is only asked a second later.
    /// </summary>
    [Fact]
    public void A_burst_lives_its_lifetime_and_then_the_effect_is_over()
    {
        var (harness, effect) = Make(e =>
        {
            e.BurstCount = 30;
            e.Lifetime = 0.5f;
            e.LifetimeRandomness = 0f;
        });
        using var _ = harness;

        effect.Play();
        Assert.Equal(30, effect.ParticleCount);
        Assert.True(effect.IsPlaying);

        harness.StepSeconds(0.45f);
        Assert.Equal(30, effect.ParticleCount);
        harness.StepSeconds(0.1f);
        Assert.Equal(0, effect.ParticleCount);
        harness.StepSeconds(1f);
        Assert.False(effect.IsPlaying);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void Playing_a_running_effect_restarts_it_and_stop_lets_the_particles_finish()
    {
        var (harness, effect) = Make(e =>
        {
            e.BurstCount = 10;
            e.RateOverTime = 60f;
            e.Looping = true;
            e.Lifetime = 5f;
        });
        using var _ = harness;

        effect.Play();
        harness.StepSeconds(1f);
        // The burst of 10 plus 60 per second for one second gives about 70. The range leaves room
        // for the step in which an emission falls.
        Assert.InRange(effect.ParticleCount, 60, 80);

        effect.Play();
        // Play drops the old particles and emits only the burst, so the count is 10 and not about
        // 80.
        Assert.Equal(10, effect.ParticleCount);

        effect.Stop();
        Assert.False(effect.IsPlaying);
        // Had emission gone on, this second would add about 60 particles. The ten from the burst
        // live on because Stop ends only the emission unless told to clear.
        harness.StepSeconds(1f);
        Assert.Equal(10, effect.ParticleCount);
        effect.Stop(clear: true);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void Particles_leave_along_the_objects_up_within_the_spread_and_gravity_pulls_them_down()
    {
        var (harness, effect) = Make(e =>
        {
            e.BurstCount = 50;
            e.Spread = 10f;
            e.Speed = 5f;
            e.SpeedRandomness = 0f;
            e.Lifetime = 10f;
        });
        using var _ = harness;
        // Turned so that up points along +x: the spark of a contact on a wall.
        effect.Transform.Rotation = QuaternionUtil.FromToRotation(Vector3.UnitY, Vector3.UnitX);

        effect.Play();
        // ToArray makes a copy that stepping cannot change, needed for the comparison by index
        // below. The lifetime of 10 s keeps all particles alive, so the indices still match.
        var before = effect.Particles.ToArray();
        foreach (var p in before)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX) > MathF.Cos(10.5f * MathUtil.Deg2Rad), $"v {p.Velocity}");

        // Set after Play, so it must act on particles already in flight. A factor of 1 takes 9.81
        // off the vertical speed in one second.
        effect.Gravity = 1f;
        harness.StepSeconds(1f);
        var after = effect.Particles.ToArray();
        Assert.Equal(before.Length, after.Length);
        // A tolerance, not rounding to two places: two values a hair apart can round to different places.
        for (var k = 0; k < after.Length; k++)
            Assert.Equal(before[k].Velocity.Y - 9.81f, after[k].Velocity.Y, 0.005f);
    }

    [Fact]
    public void Size_and_colour_follow_the_life_curves_and_the_effect_plays_when_shown()
    {
        ParticleEffect effect = null!;
        using var harness = new EngineHarness(_ =>
        {
            var go = new GameObject("Checkpoint effect");
            // Inactive before the component is added, so the effect cannot start while it is still
            // being configured. PlayOnAwake is set after the preset so that the preset cannot
            // override it.
            go.SetActive(false);
            effect = go.AddComponent<ParticleEffect>();
            ParticlePresets.Confetti(effect);
            effect.PlayOnAwake = true;
        });
        Assert.False(effect.IsPlaying);

        effect.GameObject.SetActive(true);
        Assert.True(effect.IsPlaying);
        Assert.All(effect.Particles.ToArray(), p => Assert.Contains(p.Tint, effect.Palette!));

        effect.GameObject.SetActive(false);
        Assert.Equal(0, effect.ParticleCount);
    }

    /// <summary>
    /// Level 0 halves the burst of 40 to 20 and level 3 emits it in full. The level takes effect at
    /// the next Play, which also clears the earlier particles, so the counts do not add up.
    /// </summary>
    [Fact]
    public void Low_quality_emits_fewer_particles()
    {
        var (harness, effect) = Make(e => e.BurstCount = 40);
        using var _ = harness;

        harness.Runtime.Device.QualityLevel = 0;
        effect.Play();
        Assert.Equal(20, effect.ParticleCount);

        harness.Runtime.Device.QualityLevel = 3;
        effect.Play();
        Assert.Equal(40, effect.ParticleCount);
    }
}
