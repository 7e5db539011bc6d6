/*
 * Checks AudioSource from play to stop: one-shots, loops, pausing, disabling, copying, position
 * and mixer groups. Most tests step an EngineHarness and ask the source whether it still plays.
 * Those about gain, pan, pitch and cutoff use a recording backend and read the voices submitted in
 * the latest frame, so a step has to come between a change and the check.
 */
using System.Collections;
using System.Numerics;
using Rollway.Engine.Testing;
using static Rollway.Engine.Tests.Audio.AudioTestKit;

namespace Rollway.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void A_one_shot_keeps_its_source_playing_for_the_clip_length_and_overlapping_ones_extend_it()
    {
        using var harness = new EngineHarness(_ => { });
        var source = NewSource();
        var half = Tone("Half", 0.5f);

        var other = Tone("Other", 0.5f);

        // At the harness's default of 60 frames per second the 0.5 s clip lasts 30 frames: it
        // plays after 29 and is over after one more.
        source.PlayOneShot(half);
        harness.Step(29);
        Assert.True(source.IsPlaying);
        Assert.True(source.IsPlayingClip(half));
        Assert.False(source.IsPlayingClip(other));
        harness.Step();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPlayingClip(half));

        // The second one-shot starts at frame 15 and ends at frame 45, while the first ends at 30.
        // After 15 + 29 = 44 frames only the second can be keeping the source playing.
        source.PlayOneShot(half);
        harness.Step(15);
        source.PlayOneShot(half, 0.5f);
        harness.Step(29);
        Assert.True(source.IsPlaying, "the second one-shot still sounds");
        harness.Step(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, harness.Runtime.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_a_plain_one_stops_at_the_end_of_its_clip()
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.05f);
        var looping = NewSource("Rolling");
        looping.Clip = Tone("Loop", 0.3f);
        looping.Loop = true;
        var plain = NewSource("Music");
        plain.Clip = Tone("Once", 0.3f);

        looping.Play();
        plain.Play();
        // 10.1 s is 33 full loops of 0.3 s plus 0.2 s. The range around 0.2 allows one 0.05 s
        // frame either way.
        harness.StepSeconds(10.1f);

        Assert.True(looping.IsPlaying);
        Assert.InRange(looping.Time, 0.15f, 0.25f);
        Assert.False(plain.IsPlaying);
    }

    private sealed class ChainedPlayer : Component
    {
        /// <summary>
        /// Has to be set before PlayInTurn is started, as the wait condition reads it.
        /// </summary>
        public AudioSource Sfx = null!;
        public List<(string Name, double At)> Played { get; } = [];

        /// <summary>
        /// Waits for silence before each clip and notes the game time at which it was started. The
        /// first wait also covers whatever the source was already playing.
        /// </summary>
        public IEnumerator PlayInTurn(params AudioClip[] clips)
        {
            foreach (var clip in clips)
            {
                yield return new WaitUntil(() => !Sfx.IsPlaying);
                Sfx.PlayOneShot(clip);
                Played.Add((clip.Name, Runtime.Time.Time));
            }
        }
    }

    [Fact]
    public void Steps_that_wait_until_the_source_is_silent_play_in_order_one_after_another()
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.02f);
        var sfx = NewSource("Sfx");
        var player = sfx.GameObject.AddComponent<ChainedPlayer>();
        player.Sfx = sfx;
        sfx.PlayOneShot(Tone("Click", 0.1f));
        var start = harness.Runtime.Time.Time;

        player.StartCoroutine(player.PlayInTurn(Tone("Jump", 0.3f), Tone("Air Time", 0.5f), Tone("Pickup", 0.2f)));
        harness.StepSeconds(2f);

        Assert.Equal(["Jump", "Air Time", "Pickup"], player.Played.Select(p => p.Name));
        // Each starts on the first frame after the one before has ended.
        var at = player.Played.Select(p => Math.Round(p.At - start, 2)).ToArray();
        // Each start is the previous start plus that clip's length plus one 0.02 s frame: 0 + 0.1
        // + 0.02 = 0.12, then 0.12 + 0.3 + 0.02 = 0.44, then 0.44 + 0.5 + 0.02 = 0.96.
        Assert.Equal([0.12, 0.44, 0.96], at);
    }

    [Fact]
    public void Pause_holds_the_sound_stop_and_disabling_end_it_and_play_on_awake_starts_it_when_enabled()
    {
        using var harness = new EngineHarness(_ => { });
        var source = NewSource();
        source.Clip = Tone("Tune", 1f);
        source.Play();
        harness.Step(30);

        // Paused after 30 frames, at 0.5 s of a 1 s clip. The 120 frames that follow would be more
        // than enough to finish it, so an unchanged time proves that the position is held.
        source.Pause();
        harness.Step(120);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2);
        source.UnPause();
        harness.Step(10);
        Assert.True(source.IsPlaying);

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Set while the object is inactive, so that activating it again is what starts the clip.
        // The time of 0 shows a fresh start, not a resume from before the object was disabled.
        source.PlayOnAwake = true;
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // Stop has to end the one-shot as well as the clip, which the voice count of zero
        // confirms.
        source.PlayOneShot(Tone("Extra", 1f));
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, harness.Runtime.Audio.PlayingVoiceCount);

        EngineObject.Destroy(source.GameObject);
        harness.Step();
        // Playing a destroyed source is reported in the log and does not throw.
        source.Play();
        Assert.Contains(harness.Messages, m => m.Contains("Cannot play the disabled audio source"));
    }

    [Fact]
    public void Positional_sound_fades_with_distance_and_pans_toward_its_side_of_the_listener()
    {
        // The lookups below are keyed by clip name, so the three names must differ. The 5 s clips
        // outlast both steps, which keeps their voices active.
        using var harness = WithRecorder(out var recorder);
        var camera = new GameObject("Main Camera");
        camera.AddComponent<AudioListener>();
        var near = NewSource("Near", new Vector3(3f, 0f, 0f));
        near.SpatialBlend = 1f;
        near.RolloffMode = AudioRolloffMode.Linear;
        near.MaxDistance = 5f;
        near.PlayOneShot(Tone("near", 5f));
        var far = NewSource("Far", new Vector3(0f, 0f, 9f));
        far.SpatialBlend = 1f;
        far.RolloffMode = AudioRolloffMode.Linear;
        far.MaxDistance = 5f;
        far.PlayOneShot(Tone("far", 5f));
        var flat = NewSource("Flat", new Vector3(0f, 0f, 9f));
        flat.Volume = 0.8f;
        flat.PlayOneShot(Tone("flat", 5f), 0.5f);

        harness.Step();
        var voices = recorder.Voices.ToDictionary(v => v.Clip);
        // Linear rolloff from full gain at distance 1 to none at 5 gives (5 - 3) / (5 - 1) = 0.5
        // at distance 3. The far source is out of range at 9 but still has a voice, with gain 0.
        // The flat one ignores distance and gets only its volumes, 0.8 * 0.5 = 0.4.
        Assert.Equal(0.5f, voices["near"].Gain, 3);
        Assert.Equal(1f, voices["near"].Pan, 3);
        Assert.Equal(0f, voices["far"].Gain);
        Assert.Equal(0.4f, voices["flat"].Gain, 3);

        // Turning the listener to face +x puts the near source in front.
        camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        near.Mute = true;
        harness.Step();
        voices = recorder.Voices.ToDictionary(v => v.Clip);
        Assert.Equal(0f, voices["near"].Pan, 3);
        Assert.Equal(0f, voices["near"].Gain);
        Assert.True(near.IsPlaying, "a muted source goes on playing");
    }

    [Fact]
    public void Mixer_groups_scale_the_volume_pitch_and_filter_of_their_sources()
    {
        using var harness = WithRecorder(out var recorder);
        var mixer = new AudioMixer("Sfx");
        var effects = mixer.AddGroup("Effects");
        // Exposing the group's pitch under a name is what lets SetFloat reach it. "Volume" needs
        // no such step, as a new mixer already exposes it.
        mixer.ExposeParameter("EffectsPitch", effects, AudioMixerGroupParameter.Pitch);
        Assert.True(mixer.SetFloat("Volume", -6.0206f));
        Assert.True(mixer.SetFloat("EffectsPitch", 1.5f));
        var source = NewSource();
        source.OutputAudioMixerGroup = effects;
        source.Pitch = 0.5f;
        source.PlayOneShot(Tone("hit", 2f));

        harness.Step();

        var voice = Assert.Single(recorder.Voices);
        // The -6.0206 dB on the mixer halves the gain, and the source's pitch is multiplied by the
        // group's: 0.5 * 1.5 = 0.75. No filter was set, so the cutoff stays open.
        Assert.Equal(0.5f, voice.Gain, 3);
        Assert.Equal(0.75f, voice.Pitch, 3);
        Assert.Equal(AudioMixer.OpenCutoff, voice.Cutoff);
        Assert.False(mixer.SetFloat("Unknown", 1f));

        // A voice that is already sounding takes on the new level in the next frame.
        mixer.SetFloat("Volume", -80f);
        harness.Step();
        Assert.Equal(0f, Assert.Single(recorder.Voices).Gain);
    }

    [Fact]
    public void A_source_copied_from_a_template_plays_on_its_own()
    {
        using var harness = new EngineHarness(_ => { });
        var original = NewSource();
        original.Clip = Tone("Tune", 1f);
        original.Play();
        harness.Step(10);

        // The copy is made while the original plays. It shares the clip but not the playback, so
        // stopping one must not affect the other.
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<AudioSource>()!;

        Assert.False(copy.IsPlaying);
        original.Stop();
        copy.Play();
        harness.Step(10);
        Assert.True(copy.IsPlaying);
        Assert.False(original.IsPlaying);
        Assert.Same(original.Clip, copy.Clip);
    }
}
