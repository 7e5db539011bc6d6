/*
 * Checks how the game's sound mix moves between named snapshots, driven by pausing, by hard hits
 * and by zones in the world. Most tests build a mixer from the small rule set in Rules, hang a
 * manager on it through Scene, step the harness frame by frame and read group values back with
 * Value. Zone adds a blending zone and a ball on top of that. The tests rest on exact frame
 * counts, so a change to the frame length or to a duration in Scene changes the expected numbers.
 */
using System.Numerics;
using Quenlo.Essentials.Audio;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Essentials;

public sealed class MixerSnapshotTests
{
    private const float Open = AudioMixer.OpenCutoff;

    /// <summary>
    /// Builds a new rule set on each call, so a test may change its copy without touching
    /// another's. What a snapshot leaves out stands at its normal level: Paused does not mention
    /// the music's volume, which therefore reads 0 there.
    /// </summary>
    private static MixRules Rules() => new()
    {
        Groups = ["Music", "Effects"],
        Snapshots = new()
        {
            ["Default"] = [],
            ["Paused"] = new() { ["Music"] = new() { LowpassCutoff = 600f }, ["Effects"] = new() { Volume = -20f } },
            ["Hit"] = new() { ["Music"] = new() { Volume = -10f } },
            ["Inner"] = new() { ["Master"] = new() { Volume = -40f } },
            ["Outer"] = [],
        },
    };

    private static (EngineHarness, AudioMixer, AudioMixerManager) Scene()
    {
        // With frames of 0.05 s the 0.5 s pause blends take 10 steps, the 0.1 s dip takes 2 and
        // the 1 s return to Default takes 20. The caller owns the harness and must dispose of it.
        var harness = new EngineHarness(_ => { }, frameDelta: 0.05f);
        var mixer = Rules().Build("Game", harness.Runtime.Log);
        var manager = new GameObject("Mix").AddComponent<AudioMixerManager>();
        manager.DefaultSnapshot = mixer.FindSnapshot("Default");
        manager.DefaultDuration = 1f;
        manager.UnpausedSnapshot = mixer.FindSnapshot("Default");
        manager.UnpausedDuration = 0.5f;
        manager.PausedSnapshot = mixer.FindSnapshot("Paused");
        manager.PausedDuration = 0.5f;
        manager.HitSnapshot = mixer.FindSnapshot("Hit");
        manager.HitDuration = 0.1f;
        return (harness, mixer, manager);
    }

    private static float Value(AudioMixer mixer, string group, AudioMixerGroupParameter parameter) => mixer.FindGroup(group)!.GetValue(parameter);

    [Fact]
    public void Pausing_blends_to_the_paused_sound_on_real_time_and_resuming_blends_back()
    {
        var (harness, mixer, manager) = Scene();
        using (harness)
        {
            harness.Runtime.Time.TimeScale = 0f;
            manager.Paused = true;
            // Five steps are 0.25 s, half of the blend: the volume is halfway from 0 to -20 and
            // the cutoff halfway from Open to 600.
            harness.Step(5);
            Assert.Equal(Open + (600f - Open) * 0.5f, Value(mixer, "Music", AudioMixerGroupParameter.LowpassCutoff), 0);
            Assert.Equal(-10f, Value(mixer, "Effects", AudioMixerGroupParameter.Volume), 3);
            harness.Step(5);
            Assert.Equal(600f, Value(mixer, "Music", AudioMixerGroupParameter.LowpassCutoff), 1);
            Assert.Equal(-20f, Value(mixer, "Effects", AudioMixerGroupParameter.Volume), 3);
            Assert.Contains("Paused => True", harness.Messages);

            harness.Runtime.Time.TimeScale = 1f;
            manager.Paused = false;
            harness.Step(10);
            Assert.Equal(Open, Value(mixer, "Music", AudioMixerGroupParameter.LowpassCutoff), 1);
            Assert.Equal(0f, Value(mixer, "Effects", AudioMixerGroupParameter.Volume), 3);
            Assert.Contains("Paused => False", harness.Messages);
            Assert.False(manager.Paused);

            // A scene left while paused (a restart from the pause panel) leaves the mix normal for
            // mixers that outlive it, such as the run's music.
            manager.Paused = true;
            // The blend runs to its end first, so the cutoff stands at 600 when the scene goes and
            // the last check cannot pass by itself.
            harness.Step(10);
            harness.LoadScene("Next", _ => { });
            harness.Step();
            Assert.Equal(Open, Value(mixer, "Music", AudioMixerGroupParameter.LowpassCutoff), 1);
        }
    }

    [Fact]
    public void Every_hard_hit_dips_the_music_and_the_normal_sound_comes_back()
    {
        var (harness, mixer, manager) = Scene();
        using (harness)
        {
            float Music() => Value(mixer, "Music", AudioMixerGroupParameter.Volume);
            // Keeps the lowest volume seen over four frames, because the dip takes 0.1 s and the
            // sound may already be rising by the last of them. It starts from 0, so a result of 0
            // means the music never went below its normal level.
            float Dip()
            {
                var lowest = 0f;
                for (var i = 0; i < 4; i++)
                {
                    harness.Step();
                    lowest = MathF.Min(lowest, Music());
                }
                return lowest;
            }
            manager.PlayerHit();
            Assert.Equal(-10f, Dip(), 3);
            // Twelve frames, 0.6 s, have then passed since the hit: 0.1 s down and 0.5 s of the 1
            // s return, so the music stands near -5.
            harness.Step(8);
            Assert.InRange(Music(), -6f, -4f);

            // A second hit on the way back dips it again; then the sound settles at its normal level.
            manager.PlayerHit();
            Assert.Equal(-10f, Dip(), 3);
            harness.StepSeconds(1.5f);
            Assert.Equal(0f, Music(), 3);
            Assert.False(mixer.IsTransitioning);

            // While paused a knock leaves the paused sound alone.
            manager.Paused = true;
            harness.StepSeconds(1f);
            manager.PlayerHit();
            Assert.Equal(0f, Dip(), 3);
        }
    }

    /// <summary>
    /// Sets a zone between Inner, which lowers Master to -40, and Outer, which leaves it at 0. With
    /// no transition time a blend can be read back without a step, and without gravity the ball
    /// keeps the straight path a test gives it.
    /// </summary>
    private static (SnapshotBlend Zone, Rigidbody Ball) Zone(AudioMixer mixer, float range)
    {
        var zone = new GameObject("Water Zone").AddComponent<SnapshotBlend>();
        zone.audioMixer = mixer;
        zone.snapshots = [mixer.FindSnapshot("Inner"), mixer.FindSnapshot("Outer")];
        zone.transitionDuration = 0f;
        zone.EffectRange = range;
        var ball = new GameObject("Ball");
        ball.AddComponent<TagComponent>().Tag = new Tag(AllTags.Player);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        return (zone, body);
    }

    /// <summary>
    /// At the centre only the inner sound counts, at the rim and beyond only the outer one. The
    /// halfway row shows that the blend is not linear in distance: 0.45 / (0.45 + 0.05) = 0.9, and
    /// 0.9 of -40 is -36, not -20.
    /// </summary>
    [Theory]
    [InlineData(0f, -40f)]
    [InlineData(10f, 0f)]
    [InlineData(15f, 0f)]
    // d = 0.5: weights 0.45 and 0.05, nine tenths of the way to the inner sound.
    [InlineData(5f, -36f)]
    public void A_zone_blends_by_the_player_s_distance_from_its_centre(float distance, float volume)
    {
        var (harness, mixer, _) = Scene();
        using (harness)
        {
            var (zone, _) = Zone(mixer, 10f);
            harness.Step();
            zone.BlendSnapshot(new Vector3(distance, 0f, 0f));
            Assert.Equal(volume, Value(mixer, "Master", AudioMixerGroupParameter.Volume), 3);
        }
    }

    [Fact]
    public void A_ball_rolling_through_a_zone_hears_the_inner_sound_and_the_outer_one_once_it_is_out()
    {
        var (harness, mixer, _) = Scene();
        using (harness)
        {
            var (zone, ball) = Zone(mixer, 4f);
            ball.Transform.Position = new Vector3(-6f, 0f, 0f);
            ball.Velocity = new Vector3(20f, 0f, 0f);
            harness.StepUntil(() => ball.Transform.Position.X > -1f, 100);
            Assert.True(zone.PlayerInside);
            // The ball is now within about 1 unit of the centre, in a zone of range 4. Halfway out
            // would already give -36, so a volume above -30 would mean the zone does not follow
            // the ball.
            Assert.InRange(Value(mixer, "Master", AudioMixerGroupParameter.Volume), -40f, -30f);

            // Fast enough to leave from well inside the rim: the mix still ends at the outer sound.
            harness.StepUntil(() => ball.Transform.Position.X > 6f, 100);
            harness.Step();
            Assert.False(zone.PlayerInside);
            Assert.Equal(0f, Value(mixer, "Master", AudioMixerGroupParameter.Volume), 3);
        }
    }

    [Fact]
    public void A_delayed_sound_plays_once_and_starts_again_only_after_its_pause_while_the_player_stays()
    {
        var (harness, mixer, _) = Scene();
        using (harness)
        {
            var (zone, _) = Zone(mixer, 10f);
            var source = zone.GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            zone.m_audioSource = source;
            zone.AddAudioDelay = true;
            zone.Delay = 1f;
            // 1600 samples at 8000 a second last 0.2 s, well short of the 1 s delay, so the clip
            // falls silent long before it may start again.
            zone.SetAudioClip(AudioClip.Create("Drip", 1600, 1, 8000));
            Assert.False(source.Loop);
            harness.Step();

            zone.BlendSnapshot(Vector3.Zero);
            Assert.True(source.IsPlaying);
            harness.StepSeconds(0.5f);
            Assert.False(source.IsPlaying);
            // Only 0.5 s of the delay has passed, so this call starts nothing; the one after 0.6 s
            // more, at 1.1 s, does.
            zone.BlendSnapshot(Vector3.Zero);
            Assert.False(source.IsPlaying);
            harness.StepSeconds(0.6f);
            zone.BlendSnapshot(Vector3.Zero);
            Assert.True(source.IsPlaying);

            zone.ActivateAudio = false;
            Assert.True(source.IsPlaying);
            Assert.True(source.Mute);
        }
    }

    [Fact]
    public void A_level_s_sound_zones_blend_the_mix_of_the_scene_they_are_played_in()
    {
        using var harness = GameHarness.Create();
        var log = harness.Runtime.Log;
        var rules = harness.Runtime.Content.Load<MixRules>(MixRules.ContentPath)!;
        // Builds the mix as the scene loads and instantiates the level a frame later, so the mix
        // is in place when the level's zones appear. Returns it for comparison with the mixer the
        // zones hold.
        AudioMixer Attempt()
        {
            AudioMixer mixer = null!;
            harness.LoadScene("Attempt", _ =>
            {
                mixer = rules.Build("Game", log);
                new GameObject("Mix").AddComponent<AudioMixerManager>().DefaultSnapshot = MixRules.Snapshot(mixer, "Default", log);
            });
            harness.Step();
            EngineObject.Instantiate(harness.Runtime.Content.Load<GameObject>(LevelManager.LEVEL_DIRECTORY + "4")!);
            harness.Step();
            return mixer;
        }

        // Each attempt is a new scene with a new mix; the level's zones follow it.
        Attempt();
        var second = Attempt();
        var zones = EngineObject.FindObjectsOfType<SnapshotBlend>();
        // Zones left over from the first attempt would raise this count.
        Assert.Equal(2, zones.Length);
        Assert.All(zones, z => Assert.Same(second, z.audioMixer));
        Assert.All(zones, z => Assert.Equal(["Beam", "Default"], z.snapshots.Select(s => s!.Name)));
        Assert.Empty(harness.Errors);
        Assert.DoesNotContain(harness.LogLines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_snapshot_setting_a_group_the_mix_lacks_is_reported_and_the_rest_is_kept()
    {
        using var harness = new EngineHarness(_ => { });
        var rules = Rules();
        rules.Snapshots["Paused"]["Voices"] = new() { Volume = -5f };
        var mixer = rules.Build("Game", harness.Runtime.Log);
        Assert.Contains(harness.Errors, e => e.Text.Contains("group Voices"));
        // The unknown group was added to the same snapshot as this valid Music entry, which must
        // survive the build.
        Assert.Equal(600f, mixer.FindSnapshot("Paused")!.GetValue(mixer.FindGroup("Music")!, AudioMixerGroupParameter.LowpassCutoff));
        Assert.Null(MixRules.Snapshot(mixer, "Underwater", harness.Runtime.Log));
    }
}
