/*
 * Covers sound effects, haptics and the audio settings on generated clips of known length. Scene
 * builds an AudioManager with three entries and one effects source; the tests then step game time
 * and ask the source which clips it is playing. The timings depend on the lengths chosen in Scene,
 * so changing a clip there shifts the steps in the tests. The last test leaves AudioManager out
 * and checks how Settings stores its switches and drives the two mixers.
 */
using Quenlo.Essentials.Audio;
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Essentials;

public sealed class AudioManagerTests
{
    /// <summary>
    /// Mono at 8000 samples a second, so the length in samples is seconds times 8000: 0.3 s gives
    /// 2400.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);

    /// <summary>
    /// The caller owns the returned harness and must dispose it. Only Jump allows haptics, with 40
    /// ms, and Wood Hit has no entry, which the tests use as the case of an unknown sound.
    /// </summary>
    private static (EngineHarness, AudioManager) Scene()
    {
        var harness = GameHarness.Create(_ =>
        {
            var go = new GameObject("Audio");
            var manager = go.AddComponent<AudioManager>();
            manager.m_sfxAudioSource = go.AddComponent<AudioSource>();
            manager.audio_Clips =
            [
                new AudioManager.Audio_Clip { Name = AUDIO.JUMP, Clip = Tone("Jump", 0.3f), AllowHaptic = true, Haptic = 40 },
                new AudioManager.Audio_Clip { Name = AUDIO.AIR_TIME, Clip = Tone("Air", 0.5f) },
                new AudioManager.Audio_Clip { Name = AUDIO.PICKUP, Clip = Tone("Pickup", 0.1f) },
            ];
        });
        return (harness, AudioManager.Manager!);
    }

    /// <summary>
    /// The rows cover the setting off, the setting on with an entry that allows haptics, an entry
    /// that does not, and a sound without an entry.
    /// </summary>
    [Theory]
    [InlineData(0, AUDIO.JUMP, 0)]
    [InlineData(1, AUDIO.JUMP, 1)]
    [InlineData(1, AUDIO.PICKUP, 0)]
    [InlineData(1, AUDIO.WOOD_HIT, 0)]
    public void Only_entries_that_allow_it_vibrate_and_only_while_the_setting_is_on(int haptic, string sound, int vibrations)
    {
        var (harness, manager) = Scene();
        using (harness)
        {
            harness.Runtime.Prefs.SetInt("Haptic", haptic);
            manager.PlayOneShot(sound);
            Assert.Equal(vibrations, harness.Runtime.Device.Vibrator.Count);
            if (vibrations > 0)
                Assert.Equal(40, harness.Runtime.Device.Vibrator.LastMilliseconds);
            // A sound without an entry is passed over without an exception: nothing plays, and
            // ClipOf gives null for it, which skips the check below.
            Assert.Equal(sound != AUDIO.WOOD_HIT, manager.m_sfxAudioSource!.IsPlaying);
            if (manager.ClipOf(sound) is { } clip)
                Assert.True(manager.m_sfxAudioSource.IsPlayingClip(clip));
        }
    }

    [Fact]
    public void The_chained_sequence_plays_each_sound_only_after_the_effects_source_fell_silent()
    {
        var (harness, manager) = Scene();
        using (harness)
        {
            var source = manager.m_sfxAudioSource!;
            // Lists the clips now playing in a fixed order, so an overlap would show up as two
            // names and fail the comparison.
            string[] Playing() => [.. new[] { AUDIO.PICKUP, AUDIO.JUMP, AUDIO.AIR_TIME }.Where(n => source.IsPlayingClip(manager.ClipOf(n)!))];
            manager.PlayOneShot(AUDIO.PICKUP);
            manager.PlaySequence([AUDIO.JUMP, AUDIO.AIR_TIME]);

            // Pickup (0.1 s), then Jump (0.3 s), then Air Time (0.5 s): silent only after about 0.9 s.
            harness.StepSeconds(0.05f);
            // The steps look at 0.05, 0.25, 0.8 and 1.0 s, each well inside one sound's span or
            // after the last, which leaves room for the frames lost between sounds.
            Assert.Equal([AUDIO.PICKUP], Playing());
            harness.StepSeconds(0.2f);
            Assert.Equal([AUDIO.JUMP], Playing());
            harness.StepSeconds(0.55f);
            Assert.Equal([AUDIO.AIR_TIME], Playing());
            harness.StepSeconds(0.2f);
            Assert.False(source.IsPlaying);
        }
    }

    [Fact]
    public void A_guarded_sound_is_not_restarted_while_the_effects_source_is_busy_after_it()
    {
        var (harness, manager) = Scene();
        using (harness)
        {
            manager.PlaySingelShotOnly(AUDIO.JUMP);
            harness.Step();
            manager.PlaySingelShotOnly(AUDIO.JUMP);
            harness.StepSeconds(0.2f);
            manager.PlaySingelShotOnly(AUDIO.JUMP);
            harness.StepSeconds(0.2f);
            // Jump lasts 0.3 s and about 0.4 s have passed. Had the call at 0.2 s restarted it, it
            // would sound until 0.5 s, so silence here shows that the repeats were ignored.
            Assert.False(manager.m_sfxAudioSource!.IsPlaying);
        }
    }

    [Fact]
    public void A_first_start_stores_every_switch_on_sets_both_mixers_to_full_and_toggling_twice_returns()
    {
        var music = new AudioMixer("Music");
        var sfx = new AudioMixer("Sfx");
        using var harness = GameHarness.Create(_ =>
        {
            var settings = new GameObject("Settings").AddComponent<Settings>();
            settings.musicMixer = music;
            settings.sfxMixer = sfx;
            // Index 0 is the object shown while music is off, index 1 the one shown while it is
            // on; the asserts below depend on this order.
            settings.MusicObjects = [new GameObject("Music Off"), new GameObject("Music On")];
        });
        var prefs = harness.Runtime.Prefs;
        // The preferences start without these keys, so the three ones were written by Settings as
        // it started.
        Assert.Equal([1, 1, 1], new[] { prefs.GetInt("Music"), prefs.GetInt("Sfx"), prefs.GetInt("Haptic") });
        Assert.True(music.GetFloat("Volume", out var musicVolume) && musicVolume == 0f);
        Assert.True(sfx.GetFloat("Volume", out var sfxVolume) && sfxVolume == 0f);

        var settings = EngineObject.FindObjectOfType<Settings>()!;
        settings.MusicButton();
        Assert.Equal(0, prefs.GetInt("Music"));
        // Mixer volumes are in decibels: 0 leaves the level unchanged and -80 is practically
        // silent.
        Assert.True(music.GetFloat("Volume", out musicVolume) && musicVolume == -80f);
        Assert.True(settings.MusicObjects[0].ActiveSelf);
        Assert.False(settings.MusicObjects[1].ActiveSelf);

        settings.MusicButton();
        Assert.True(music.GetFloat("Volume", out musicVolume) && musicVolume == 0f);
        Assert.False(settings.MusicObjects[0].ActiveSelf);
        Assert.True(settings.MusicObjects[1].ActiveSelf);
    }
}
