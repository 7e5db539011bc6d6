/*
 * Checks the music player, which holds songs on two decks and crossfades between them through one
 * mixer group for each deck. Scene gives it a mixer and a 2 s crossfade; the tests call Play, step
 * time and read both the group's gain and the audio source behind a clip. The clips last 20 s,
 * longer than a test lets one play, so a song stops because of a fade and not because it ran out.
 */
using Quenlo.Essentials.Audio;
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Essentials;

public sealed class MusicPlayerTests
{
    private static readonly AudioClip SongA = AudioClip.Create("A", 8000 * 20, 1, 8000);
    private static readonly AudioClip SongB = AudioClip.Create("B", 8000 * 20, 1, 8000);
    private static readonly AudioClip SongC = AudioClip.Create("C", 8000 * 20, 1, 8000);

    private static (EngineHarness, MusicPlayer) Scene()
    {
        MusicPlayer? player = null;
        var harness = GameHarness.Create(_ =>
        {
            player = new GameObject("Music").AddComponent<MusicPlayer>();
            player.musicMixer = new AudioMixer("Music");
            player.CrossfadeDuration = 2f;
        });
        return (harness, player!);
    }

    /// <summary>A deck's gain as its mixer group applies it.</summary>
    private static float GroupGain(MusicPlayer player, string group) =>
        AudioMixer.DecibelsToGain(player.musicMixer!.FindGroup(group)!.GetValue(AudioMixerGroupParameter.Volume));

    /// <summary>
    /// Throws unless exactly one source holds the clip, so a song loaded on both decks fails the
    /// test too.
    /// </summary>
    private static AudioSource DeckSource(MusicPlayer player, AudioClip clip) =>
        player.GetComponents<AudioSource>().Single(s => s.Clip == clip);

    [Fact]
    public void A_change_of_song_crossfades_through_the_decks_groups_over_the_crossfade_time_even_while_paused()
    {
        var (harness, player) = Scene();
        using (harness)
        {
            player.Play(SongA);
            // The first song also fades in from silence, so it is at full gain only after the 2 s
            // crossfade.
            Assert.Equal(0f, GroupGain(player, "Deck A"));
            harness.StepSeconds(2.1f);
            Assert.Equal(1f, GroupGain(player, "Deck A"), 3);
            Assert.False(player.IsFading);

            // A paused game runs on real time only: the fade must not wait for it.
            harness.Runtime.Time.TimeScale = 0f;
            player.Play(SongB);
            Assert.Same(SongB, player.CurrentClip);
            var previous = (A: 1f, B: 0f);
            var frames = 0;
            // The 2 s fade takes about 120 frames at 60 a second. The squares of the two gains add
            // up to 1, so halfway both stand at sqrt(0.5), about 0.71, where a linear fade would
            // give 0.5.
            while (player.IsFading && frames < 600)
            {
                harness.Step();
                frames++;
                var now = (A: GroupGain(player, "Deck A"), B: GroupGain(player, "Deck B"));
                // Never a cut: each frame moves a little, and the two together keep the same power.
                Assert.InRange(Math.Abs(now.A - previous.A), 0f, 0.05f);
                Assert.InRange(Math.Abs(now.B - previous.B), 0f, 0.05f);
                Assert.InRange(now.A * now.A + now.B * now.B, 0.98f, 1.02f);
                if (frames == 60)
                    Assert.Equal(MathF.Sqrt(0.5f), now.A, 2);
                previous = now;
            }
            Assert.InRange(frames, 119, 121);
            Assert.Equal((0f, 1f), (GroupGain(player, "Deck A"), GroupGain(player, "Deck B")));
            Assert.False(DeckSource(player, SongA).IsPlaying);
            Assert.True(DeckSource(player, SongB).IsPlaying);
        }
    }

    [Fact]
    public void A_song_that_returns_resumes_where_it_was_faded_out_and_the_playing_song_is_not_restarted()
    {
        var (harness, player) = Scene();
        using (harness)
        {
            player.Play(SongA);
            harness.StepSeconds(10f);
            player.Play(SongA);
            Assert.False(player.IsFading);
            Assert.InRange(DeckSource(player, SongA).Time, 9.9f, 10.1f);

            player.Play(SongB);
            harness.StepSeconds(3f);
            // Song A played for 10 s and went on through its 2 s fade-out, so it stopped at about
            // 12 although 3 s have passed since the change.
            var stoppedAt = 12f;
            player.Play(SongA);
            Assert.InRange(DeckSource(player, SongA).Time, stoppedAt - 0.1f, stoppedAt + 0.1f);

            // Wanted back halfway through its fade-out, a song turns round without starting again.
            harness.StepSeconds(1f);
            var b = DeckSource(player, SongB);
            var position = b.Time;
            player.Play(SongB);
            Assert.True(b.IsPlaying);
            Assert.InRange(b.Time, position - 0.01f, position + 0.01f);
            // One second into a 2 s fade B stands near 0.71, and turning round must carry on from
            // that gain instead of jumping to silence or full level.
            Assert.InRange(GroupGain(player, "Deck B"), 0.6f, 0.8f);
            // Only half of the fade has to be run back, so 1.1 s is enough where a whole one needs
            // 2 s.
            harness.StepSeconds(1.1f);
            Assert.Equal(1f, GroupGain(player, "Deck B"), 3);

            // A third song mid-fade takes the quieter deck.
            player.Play(SongC);
            harness.StepSeconds(2.1f);
            Assert.Same(SongC, player.CurrentClip);
            // Finds the deck by its clip, so the check holds whichever deck the song took.
            Assert.Equal(1f, player.DeckGain(player.DeckClip(0) == SongC ? 0 : 1), 3);
        }
    }

    [Fact]
    public void The_music_switch_silences_the_master_while_the_songs_play_on()
    {
        var (harness, player) = Scene();
        using (harness)
        {
            player.Play(SongA);
            harness.StepSeconds(2.1f);
            // This sets the volume of Master, while the crossfade writes the decks' own groups.
            // The fade must therefore still end at a gain of 1 without lifting Master from -80.
            player.musicMixer!.SetFloat(Settings.VOLUME_PARAMETER, -80f);
            player.Play(SongB);
            harness.StepSeconds(2.1f);
            Assert.Equal(-80f, player.musicMixer.Master.GetValue(AudioMixerGroupParameter.Volume));
            Assert.True(DeckSource(player, SongB).IsPlaying);
            Assert.Equal(1f, GroupGain(player, "Deck B"), 3);
        }
    }
}
