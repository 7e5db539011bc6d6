/*
 * Turns a Song into a Score of timed notes, which Band can then render. Compose walks the form
 * section by section, calling Drums, BassLine and Harmony for each bar and then Melody once for
 * the section. Theme invents a tune the first time one is needed, a dictionary keeps it, and Vary
 * derives later returns from it. Times are in beats, while chords and melody are scale degrees,
 * seven to the octave, until song.Pitch turns them into semitones. Random choices come from Noise
 * seeded by the song, so adding or removing a draw changes the notes that follow it.
 */
namespace Rollway.SoundSynth;

/// <summary>
/// Writes a song's score: its sections in order over their chord progressions, a lead melody grown
/// from the song's seed that comes back varied each time its section repeats, drums and bass whose
/// patterns follow the section, and fills in the last bar of every section.
/// </summary>
public static class Composer
{
    /// <summary>
    /// The rhythm table, the bass patterns and the eight-step loops are laid out for four beats, so
    /// they must change along with this value.
    /// </summary>
    private const int Bar = Song.BeatsPerBar;

    /// <summary>(beat, length) rhythms a melody bar may take.</summary>
    private static readonly (double Beat, double Length)[][] Rhythms =
    [
        [(0, 1), (1, 1), (2, 1.5), (3.5, 0.5)],
        [(0, 0.5), (0.5, 0.5), (1, 1), (2, 2)],
        [(0, 1.5), (1.5, 0.5), (2, 1), (3, 1)],
        [(0, 1), (1, 0.5), (1.5, 0.5), (2, 1), (3, 0.5), (3.5, 0.5)],
        [(0, 2), (2, 1), (3, 1)],
        [(0.5, 0.5), (1, 1), (2, 0.5), (2.5, 1.5)],
    ];

    public static Score Compose(Song song)
    {
        var score = new Score(song.Name, song.Tempo, song.Bars * Bar);
        var melodies = new Dictionary<SectionKind, List<(double Beat, double Length, int Degree)>>();
        var repeats = new Dictionary<SectionKind, int>();
        var bar = 0;
        for (var s = 0; s < song.Form.Length; s++)
        {
            var kind = song.Form[s];
            var bars = Song.BarsOf(kind);
            var chords = song.ChordsOf(kind);
            // A kind not seen before yields -1, so its first visit counts as 0 and the next as 1.
            // The count selects the melody's variation and the label: "A", then "A2".
            var repeat = repeats[kind] = repeats.GetValueOrDefault(kind, -1) + 1;
            // The modulo wraps the last section round to the first, so a form that loops without
            // an Outro leads its bass back to the opening chord.
            var nextChord = song.ChordsOf(song.Form[(s + 1) % song.Form.Length])[0];
            score.Sections.Add((repeat == 0 ? kind.ToString() : $"{kind}{repeat + 1}", bar * Bar));
            for (var b = 0; b < bars; b++)
            {
                var at = (bar + b) * Bar;
                var chord = chords[b % chords.Length];
                var last = b == bars - 1;
                Drums(score, kind, at, b, bars, last);
                BassLine(score, song, kind, at, chord, last ? nextChord : (int?)null);
                Harmony(score, song, kind, at, chord, b);
            }
            // Runs after the bar loop because a melody spans the whole section; bar must still
            // hold the section's first bar here.
            Melody(score, song, kind, bar * Bar, bars, chords, repeat, melodies);
            bar += bars;
        }
        return score;
    }

    private static void Drums(Score score, SectionKind kind, double at, int bar, int bars, bool last)
    {
        // An Outro gets no fill, since it winds down instead of leading into a new section. Where
        // there is a fill, the patterns below leave out the snare hit that would land on top of
        // it.
        var fill = last && kind != SectionKind.Outro;
        if (bar == 0 && kind is SectionKind.A or SectionKind.B or SectionKind.Bridge)
            score.Add(Voice.Crash, at, 2, 0, kind == SectionKind.Bridge ? 0.6 : 0.85);
        switch (kind)
        {
            case SectionKind.Intro:
                Hats(score, at, 0.45, open: false);
                // The kick enters only for the last two bars, building towards the next section.
                if (bar >= bars - 2)
                    score.Add(Voice.Kick, at, 0.5, 0, 0.7);
                break;
            case SectionKind.Outro:
                Hats(score, at, bar < bars - 1 ? 0.55 : 0.4, open: false);
                score.Add(Voice.Kick, at, 0.5, 0, 0.85);
                // The last two bars lose the backbeat and keep one kick each, so the song thins
                // out before it ends.
                if (bar < bars - 2)
                {
                    score.Add(Voice.Kick, at + 2, 0.5, 0, 0.8);
                    score.Add(Voice.Snare, at + 1, 0.5, 0, 0.7);
                    score.Add(Voice.Snare, at + 3, 0.5, 0, 0.7);
                }
                break;
            case SectionKind.Bridge:
                score.Add(Voice.Kick, at, 0.5, 0, 0.9);
                score.Add(Voice.Kick, at + 2.5, 0.5, 0, 0.6);
                if (!fill)
                    score.Add(Voice.Snare, at + 2, 0.5, 0, 0.85);
                for (var beat = 0; beat < Bar; beat++)
                    score.Add(Voice.Hat, at + beat, 0.25, 0, 0.5);
                break;
            default:
                var chorus = kind == SectionKind.B;
                // A chorus has a kick on each beat. Otherwise odd bars add a kick at 1.5 to the
                // even bars' 0, 2 and 2.5, which makes a two-bar pattern.
                double[] kicks = chorus ? [0, 1, 2, 3] : bar % 2 == 1 ? [0, 1.5, 2, 2.5] : [0, 2, 2.5];
                foreach (var k in kicks)
                    score.Add(Voice.Kick, at + k, 0.5, 0, k == 0 ? 1 : 0.85);
                score.Add(Voice.Snare, at + 1, 0.5, 0, 0.9);
                if (!fill)
                    score.Add(Voice.Snare, at + 3, 0.5, 0, 0.9);
                Hats(score, at, chorus ? 0.6 : 0.5, open: chorus);
                break;
        }
        if (fill)
            Fill(score, kind, at);
    }

    private static void Hats(Score score, double at, double level, bool open)
    {
        for (var step = 0; step < 8; step++)
        {
            var offBeat = step % 2 == 1;
            var voice = open && offBeat ? Voice.OpenHat : Voice.Hat;
            // Off-beat steps are the louder ones, at full level against 0.65 on the beat; with
            // open set, they also switch to the open hat.
            score.Add(voice, at + step * 0.5, 0.5, 0, level * (offBeat ? 1 : 0.65));
        }
    }

    /// <summary>A snare run over the bar's second half, growing louder into the next section.</summary>
    private static void Fill(Score score, SectionKind kind, double at)
    {
        var from = kind == SectionKind.Intro ? 3.0 : 2.0;
        // Four hits per beat: from beat 2 that makes 8, and from beat 3 in an Intro it makes 4, at
        // velocities 0.35, 0.55, 0.75 and 0.95. The Max guards the division if there were only one
        // step.
        var steps = (int)((Bar - from) * 4);
        for (var i = 0; i < steps; i++)
            score.Add(Voice.Snare, at + from + i * 0.25, 0.25, 0, 0.35 + 0.6 * i / Math.Max(1, steps - 1));
    }

    private static void BassLine(Score score, Song song, SectionKind kind, double at, int chord, int? walkTo)
    {
        var root = song.Pitch(chord) - 24;
        var fifth = song.Pitch(chord + 4) - 24;
        (double Beat, double Length, int Pitch)[] pattern = kind switch
        {
            SectionKind.Intro or SectionKind.Outro => [(0, 2, root), (2, 2, root)],
            SectionKind.Bridge => [(0, 3, root), (3, 1, fifth)],
            SectionKind.B => [(0, 0.5, root), (0.5, 0.5, root), (1, 0.5, root + 12), (1.5, 0.5, root), (2, 0.5, root), (2.5, 0.5, fifth), (3, 0.5, root + 12), (3.5, 0.5, fifth)],
            _ => [(0, 1, root), (1.5, 0.5, root), (2, 1, root), (3, 0.5, fifth), (3.5, 0.5, root + 12)],
        };
        // Only a section's last bar passes a chord in walkTo; null leaves the pattern as it is.
        if (walkTo is { } next && kind != SectionKind.Outro)
        {
            // A walk up the scale into the next section's first chord.
            var target = chord < next ? next : next + 7;
            // Keeps the notes that start in the first half and replaces the rest with the three
            // degrees below the target. From chord 4 to chord 0 the target is 7, so the bass plays
            // degrees 4, 5 and 6. Adding 7 when the next chord isn't higher keeps the walk rising.
            pattern = [.. pattern.Where(p => p.Beat < 2), (2, 1, song.Pitch(target - 3) - 24), (3, 0.5, song.Pitch(target - 2) - 24),
                (3.5, 0.5, song.Pitch(target - 1) - 24)];
        }
        foreach (var (beat, length, pitch) in pattern)
            score.Add(Voice.Bass, at + beat, length, pitch, kind == SectionKind.B ? 0.9 : 0.8);
    }

    private static void Harmony(Score score, Song song, SectionKind kind, double at, int chord, int bar)
    {
        // A triad built by stacking every other scale degree, an octave below the song's own
        // pitch.
        int[] tones = [song.Pitch(chord) - 12, song.Pitch(chord + 2) - 12, song.Pitch(chord + 4) - 12];
        var padded = kind is SectionKind.Intro or SectionKind.Bridge or SectionKind.Outro or SectionKind.B;
        if (padded)
        {
            foreach (var tone in tones)
                score.Add(Voice.Pad, at, Bar, tone, kind == SectionKind.B ? 0.45 : 0.7);
        }
        if (kind is SectionKind.A or SectionKind.B)
        {
            for (var beat = 0; beat < Bar; beat++)
            {
                // The stabs fall half a beat after each beat, between the kicks of a chorus.
                foreach (var tone in tones)
                    score.Add(Voice.Chord, at + beat + 0.5, 0.4, tone, beat == 3 ? 0.7 : 0.85);
            }
        }
        if (kind is SectionKind.Intro or SectionKind.Bridge || (kind == SectionKind.B && bar % 2 == 1))
        {
            // Eighth-note arpeggio an octave above the chord.
            int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
            // The indices in order pick chord tones, and the added 12 undoes the octave taken off
            // above.
            for (var step = 0; step < 8; step++)
                score.Add(Voice.Arp, at + step * 0.5, 0.5, tones[order[step]] + 12, step % 2 == 0 ? 0.8 : 0.6);
        }
    }

    private static void Melody(Score score, Song song, SectionKind kind, int start, int bars, int[] chords, int repeat,
        Dictionary<SectionKind, List<(double Beat, double Length, int Degree)>> melodies)
    {
        // An Intro has no lead, so it leaves before a theme is made.
        if (kind is not (SectionKind.A or SectionKind.B or SectionKind.Bridge or SectionKind.Outro))
            return;
        // The Outro recalls section A's tune. If no A came before it, the theme is made here from
        // the Outro's own bars and chords and stored under A.
        var source = kind == SectionKind.Outro ? SectionKind.A : kind;
        if (!melodies.TryGetValue(source, out var theme))
            melodies[source] = theme = Theme(song, source, bars, chords);
        // The fixed 9 gives the Outro a variation of its own, since 0 would return the theme
        // unaltered.
        var line = Vary(theme, song, source, chords, kind == SectionKind.Outro ? 9 : repeat);
        // A chorus that returns lifts an octave where that keeps the tune below G6; above that it would only shrill.
        var lifted = kind == SectionKind.B && repeat > 0;
        // Seven degrees make an octave. The test adds the same 12 semitones that the notes get
        // below, and 91 is G6, which is itself still allowed.
        var octave = lifted && line.Max(n => song.Pitch(n.Degree + 7)) + 12 <= 91 ? 7 : 0;
        foreach (var (beat, length, degree) in line)
        {
            // The Outro may be shorter than the section its theme was written for, so notes past
            // its end are dropped.
            if (beat >= bars * Bar)
                continue;
            // Swing delays only notes on the half beat. The exact comparison works because halves
            // have no rounding error in a double.
            var swing = song.Swing > 0 && beat % 1 == 0.5 ? song.Swing : 0;
            score.Add(Voice.Lead, start + beat + swing, length, song.Pitch(degree + octave) + 12, beat % 2 == 0 ? 0.95 : 0.8);
            // A returning chorus also gets a quieter harmony two degrees, a third, below the lead.
            if (lifted)
                score.Add(Voice.Lead, start + beat + swing, length, song.Pitch(degree + octave - 2) + 12, 0.45);
        }
    }

    /// <summary>
    /// A section's melody: a two-bar motif and its answer, each repeated with a changed ending, notes
    /// on strong beats taken from the chord and the rest stepping through the scale.
    /// </summary>
    private static List<(double Beat, double Length, int Degree)> Theme(Song song, SectionKind kind, int bars, int[] chords)
    {
        var random = new Noise(song.Seed * 31 + (uint)kind * 7919);
        var line = new List<(double, double, int)>();
        var degree = kind == SectionKind.B ? 4 : 2;
        var rhythmOf = new int[bars];
        for (var b = 0; b < bars; b++)
        {
            // Bars 0-1 make the motif; 2-3 repeat its rhythm; the second half answers with the same plan.
            rhythmOf[b] = b % 4 < 2 ? (int)(random.Range(0, Rhythms.Length - 0.001)) : rhythmOf[b - 2];
            if (kind == SectionKind.Bridge)
                rhythmOf[b] = b % 2 == 0 ? 4 : 0;
        }
        for (var b = 0; b < bars; b++)
        {
            var chord = chords[b % chords.Length];
            var rhythm = Rhythms[rhythmOf[b]];
            var cadence = b == bars - 1;
            for (var i = 0; i < rhythm.Length; i++)
            {
                var (beat, length) = rhythm[i];
                if (cadence && i == rhythm.Length - 1)
                {
                    // The phrase comes to rest on a chord tone, held to the bar's end.
                    degree = NearestChordTone(degree, chord);
                    line.Add((b * Bar + beat, Bar - beat, degree));
                    break;
                }
                // Beats 0 and 2 move by up to two degrees and then snap to the chord; other notes
                // step freely from the one before.
                degree = beat % 2 == 0 ? NearestChordTone(degree + (int)Math.Round(random.Range(-2, 2)), chord) : Step(degree, random);
                line.Add((b * Bar + beat, length, degree));
            }
        }
        return line;
    }

    /// <summary>
    /// The theme as heard on its <paramref name="repeat"/>-th return: the first time as written, then
    /// with some bars re-sung to new notes over the same rhythm and a different last bar.
    /// </summary>
    private static List<(double Beat, double Length, int Degree)> Vary(List<(double Beat, double Length, int Degree)> theme, Song song,
        SectionKind kind, int[] chords, int repeat)
    {
        // This is the stored list itself, not a copy, so callers must not change it.
        if (repeat == 0)
            return theme;
        var random = new Noise(song.Seed * 131 + (uint)kind * 104729 + (uint)repeat * 613);
        var varied = new List<(double, double, int)>(theme.Count);
        var changedBars = new HashSet<int>();
        for (var b = 0; b < 8; b++)
        {
            // Bars 3 and 7, which end the phrases, are changed on each return, without using up a
            // draw; the others depend on chance. Bars from 8 on would stay as written.
            if (b % 4 == 3 || random.Next() > 0.3)
                changedBars.Add(b);
        }
        foreach (var (beat, length, degree) in theme)
        {
            var b = (int)(beat / Bar);
            // The first note of a bar is kept even in a changed bar, so the tune stays
            // recognisable.
            if (!changedBars.Contains(b) || beat % Bar == 0)
            {
                varied.Add((beat, length, degree));
                continue;
            }
            var chord = chords[b % chords.Length];
            // Moves start from the theme's own degree, not from the previous varied note, so
            // changes don't pile up along the line.
            var moved = beat % 2 == 0 ? NearestChordTone(degree + (random.Next() > 0 ? 2 : -2), chord) : Step(degree, random);
            varied.Add((beat, length, moved));
        }
        return varied;
    }

    private static int Step(int degree, Noise random)
    {
        var step = random.Next() switch { < -0.6 => -2, < 0 => -1, < 0.6 => 1, _ => 2 };
        var next = degree + step;
        // Keep the line within about an octave and a half around the tonic.
        return next < -2 || next > 9 ? degree - step : next;
    }

    /// <summary>
    /// Searches three degrees either way, within -2 to 9, for the root, third or fifth of the
    /// chord. The strict comparison lets the lower of two equally near tones win: with chord 0,
    /// degree 1 becomes 0, not 2. If nothing fits, the degree comes back unchanged.
    /// </summary>
    private static int NearestChordTone(int degree, int chord)
    {
        var best = degree;
        var distance = int.MaxValue;
        for (var d = degree - 3; d <= degree + 3; d++)
        {
            // C# remainders can be negative, so 7 is added before the second modulo: degree -1
            // over chord 0 gives 6.
            var inChord = (((d - chord) % 7) + 7) % 7 is 0 or 2 or 4;
            if (inChord && Math.Abs(d - degree) < distance && d is >= -2 and <= 9)
            {
                best = d;
                distance = Math.Abs(d - degree);
            }
        }
        return best;
    }
}
