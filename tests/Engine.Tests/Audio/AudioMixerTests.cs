/*
 * Checks how a mixer's values are worked out from snapshots, from values set by code and from the
 * mixer it feeds. The snapshot tests share ZoneMixer, which starts at -40 dB, and step a harness
 * to let transitions run. Chained mixers and the decibel conversion need no harness, since those
 * values are read straight after being set.
 */
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Gives a mixer with two target snapshots, 0 dB and -20 dB with a 1000 cutoff, that currently
    /// rests at -40 dB, a level neither target has, so any movement shows.
    /// </summary>
    private static (AudioMixer Mixer, AudioMixerSnapshot Inner, AudioMixerSnapshot Outer) ZoneMixer()
    {
        var mixer = new AudioMixer("Ambience");
        var inner = mixer.AddSnapshot("Inner");
        inner.SetFloat("Volume", 0f);
        var outer = mixer.AddSnapshot("Outer");
        outer.SetFloat("Volume", -20f);
        outer.SetValue(mixer.Master, AudioMixerGroupParameter.LowpassCutoff, 1000f);
        // A new mixer already has a snapshot called "Snapshot". Moving to it over zero seconds
        // applies -40 dB at once, without a frame being stepped.
        mixer.FindSnapshot("Snapshot")!.SetFloat("Volume", -40f);
        mixer.FindSnapshot("Snapshot")!.TransitionTo(0f);
        return (mixer, inner, outer);
    }

    /// <summary>
    /// NaN stands for an unknown parameter, so a failed lookup cannot pass for a real level such as
    /// 0 dB.
    /// </summary>
    private static float Volume(AudioMixer mixer) => mixer.GetFloat("Volume", out var value) ? value : float.NaN;

    /// <summary>
    /// Weights count relative to their sum: 0.45 and 0.05 become 0.9 and 0.1, giving 0.9 * 0 + 0.1
    /// * -20 = -2 dB.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.05f, -2f)]
    [InlineData(0.9f, 0f, 0f)]
    [InlineData(0f, 0.1f, -20f)]
    public void A_weighted_snapshot_blend_moves_the_volume_to_the_weighted_value_over_the_given_time(float innerWeight, float outerWeight, float expected)
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.05f);
        var (mixer, inner, outer) = ZoneMixer();
        Assert.Equal(-40f, Volume(mixer));

        mixer.TransitionToSnapshots([inner, outer], [innerWeight, outerWeight], 2f);
        // Twenty frames of 0.05 s are half of the 2 s transition, so the level is midway in
        // decibels: from -40 toward -2 that is -21.
        harness.Step(20);
        Assert.Equal(-40f + (expected + 40f) * 0.5f, Volume(mixer), 3);
        Assert.True(mixer.IsTransitioning);
        harness.Step(20);
        Assert.Equal(expected, Volume(mixer), 4);
        Assert.False(mixer.IsTransitioning);
        // Stepping on past the end shows that the level stays put once the transition is over.
        harness.Step(20);
        Assert.Equal(expected, Volume(mixer), 4);
    }

    [Fact]
    public void Snapshots_blend_every_setting_and_run_on_real_time_while_the_game_is_paused()
    {
        using var harness = new EngineHarness(_ => { });
        var (mixer, _, outer) = ZoneMixer();
        harness.Runtime.Time.TimeScale = 0f;

        outer.TransitionTo(1f);
        harness.Step(60);

        Assert.Equal(-20f, Volume(mixer), 4);
        Assert.Equal(1000f, mixer.Master.GetValue(AudioMixerGroupParameter.LowpassCutoff), 2);
    }

    [Fact]
    public void A_game_time_mixer_holds_its_transition_while_the_time_scale_is_zero()
    {
        using var harness = new EngineHarness(_ => { });
        var (mixer, _, outer) = ZoneMixer();
        // Normal ties the transition to scaled time, so with a time scale of zero it makes no
        // progress and the level stays at -40 dB.
        mixer.UpdateMode = AudioMixerUpdateMode.Normal;
        harness.Runtime.Time.TimeScale = 0f;

        outer.TransitionTo(1f);
        harness.Step(60);

        Assert.Equal(-40f, Volume(mixer), 4);
    }

    [Fact]
    public void A_parameter_set_by_code_stays_until_cleared_and_then_follows_the_snapshots_again()
    {
        using var harness = new EngineHarness(_ => { });
        var (mixer, inner, _) = ZoneMixer();

        Assert.True(mixer.SetFloat("Volume", -80f));
        // The transition to 0 dB runs to its end underneath the override, which is why clearing
        // the override gives 0 at once and not -40.
        inner.TransitionTo(0.5f);
        harness.Step(60);
        Assert.Equal(-80f, Volume(mixer));

        Assert.True(mixer.ClearFloat("Volume"));
        Assert.Equal(0f, Volume(mixer));
        Assert.False(mixer.GetFloat("Missing", out _));
        Assert.False(inner.SetFloat("Missing", 1f));
    }

    [Fact]
    public void Blends_with_no_positive_weight_change_nothing()
    {
        using var harness = new EngineHarness(_ => { });
        var (mixer, inner, outer) = ZoneMixer();

        mixer.TransitionToSnapshots([inner, outer], [0f, -1f], 1f);
        harness.Step(60);

        Assert.Equal(-40f, Volume(mixer));
    }

    [Fact]
    public void A_mixer_feeding_a_group_of_another_takes_on_that_group_s_volume_pitch_and_cutoff_and_refuses_a_loop()
    {
        var game = new AudioMixer("Game");
        var music = game.AddGroup("Music");
        var muffled = game.AddSnapshot("Muffled");
        // -6.0206 dB is a gain of 0.5. The group's 0.5 times the 0.5 of the player's own master
        // gives the chain gain of 0.25, while the 800 cutoff comes from the game's master, one
        // level further up.
        muffled.SetValue(music, AudioMixerGroupParameter.Volume, -6.0206f);
        muffled.SetValue(music, AudioMixerGroupParameter.Pitch, 0.5f);
        muffled.SetValue(game.Master, AudioMixerGroupParameter.LowpassCutoff, 800f);
        muffled.TransitionTo(0f);
        var player = new AudioMixer("Music");
        player.SetFloat("Volume", -6.0206f);
        var song = player.AddGroup("Song");

        player.OutputAudioMixerGroup = music;

        Assert.Equal(0.25f, song.ChainGain(), 3);
        Assert.Equal(0.5f, song.ChainPitch(), 4);
        Assert.Equal(800f, song.ChainCutoff(), 2);
        // The first assignment would close a loop through both mixers, the second would feed the
        // player into its own group.
        Assert.Throws<ArgumentException>(() => game.OutputAudioMixerGroup = song);
        Assert.Throws<ArgumentException>(() => player.OutputAudioMixerGroup = song);
    }

    [Fact]
    public void Decibels_convert_to_gain_with_minus_eighty_as_silence()
    {
        Assert.Equal(1f, AudioMixer.DecibelsToGain(0f));
        Assert.Equal(0.5f, AudioMixer.DecibelsToGain(-6.0206f), 3);
        Assert.Equal(0f, AudioMixer.DecibelsToGain(-80f));
    }
}
