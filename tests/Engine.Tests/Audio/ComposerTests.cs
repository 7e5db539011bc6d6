/*
 * Checks the scores that Composer makes from the entries in Songs, without rendering any sound.
 * The theories run once per song name; Compose looks the song up and composes it anew, and Between
 * cuts out the notes of one voice. Times are in beats, and the fill check takes four beats as a
 * bar.
 */
using Rollway.SoundSynth;

namespace Rollway.Engine.Tests.Audio;

/// <summary>The songs' scores: their form, their lengths, melodies that change on repeats and fills at section ends.</summary>
public sealed class ComposerTests
{
    public static TheoryData<string> SongNames() => [.. Songs.All.Select(s => s.Name)];

    /// <summary>
    /// Single throws if two songs share a name, so names have to be unique.
    /// </summary>
    private static (Song Song, Score Score) Compose(string name)
    {
        var song = Songs.All.Single(s => s.Name == name);
        return (song, Composer.Compose(song));
    }

    /// <summary>
    /// The end is exclusive, so a note on a section's first beat is counted there and not in the
    /// section before.
    /// </summary>
    private static ScoreNote[] Between(Score score, Voice voice, double from, double to) =>
        [.. score.Notes.Where(n => n.Voice == voice && n.Beat >= from && n.Beat < to)];

    [Theory]
    [MemberData(nameof(SongNames))]
    public void Every_song_has_an_intro_verses_choruses_a_bridge_and_an_outro_within_its_length(string name)
    {
        var (song, score) = Compose(name);
        Assert.InRange(score.Seconds, 90, 180);
        Assert.Equal(song.Seconds, score.Seconds, 6);
        // Repeats carry a number, so "A2" and "A3" both count as kind "A".
        var kinds = score.Sections.Select(s => s.Name.TrimEnd('2', '3', '4')).ToArray();
        Assert.Equal("Intro", kinds[0]);
        Assert.Equal("Outro", kinds[^1]);
        Assert.Contains("Bridge", kinds);
        Assert.True(kinds.Count(k => k == "A") >= 2 && kinds.Count(k => k == "B") >= 2, string.Join(' ', kinds));
        Assert.All(score.Notes, n => Assert.InRange(n.Beat, 0, score.Beats));
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void A_repeated_section_brings_its_melody_back_changed_and_every_section_ends_in_a_fill(string name)
    {
        var (_, score) = Compose(name);
        var sections = score.Sections;
        for (var kind = 'A'; kind <= 'B'; kind++)
        {
            var starts = sections.Where(s => s.Name.TrimEnd('2', '3', '4') == kind.ToString()).Select(s => s.Beat).ToArray();
            // The tune itself (not the quieter harmony under it), by onset and pitch class, as a repeat may move up an octave.
            HashSet<(double, int)> Tune(int start) =>
                [.. Between(score, Voice.Lead, start, start + 32).Where(n => n.Velocity > 0.5).Select(n => (n.Beat - start, n.Pitch % 12))];
            // Needs two sections of the kind; with only one, the second index would throw.
            var first = Tune(starts[0]);
            var second = Tune(starts[1]);
            var shared = first.Intersect(second).Count();
            // Recognisably the same tune, yet not a copy.
            Assert.InRange(shared, first.Count / 3, first.Count - 4);
        }
        // Stops before the last section, because a section's end is read from the start of the
        // next one.
        for (var i = 0; i < sections.Count - 1; i++)
        {
            var end = sections[i + 1].Beat;
            var lastBar = Between(score, Voice.Snare, end - 4, end).Length;
            var barBefore = Between(score, Voice.Snare, end - 8, end - 4).Length;
            // A fill means at least two more snare hits in the last bar than in the bar before it.
            Assert.True(lastBar >= barBefore + 2, $"{name}: {sections[i].Name} ends with {lastBar} snares after {barBefore}");
        }
    }

    [Fact]
    public void The_same_song_always_composes_the_same_score_and_different_songs_differ()
    {
        // Composes each song twice and compares the fingerprints in order, so randomness that is
        // not repeatable would show here.
        var fingerprints = Songs.All.Select(s => Composer.Compose(s).Fingerprint()).ToArray();
        Assert.Equal(fingerprints, Songs.All.Select(s => Composer.Compose(s).Fingerprint()));
        Assert.Equal(fingerprints.Length, fingerprints.Distinct().Count());
    }
}
