using static Rollway.SoundSynth.Shape;
using static Rollway.SoundSynth.Synth;

namespace Rollway.SoundSynth;

/// <summary>The two seamless loops: the ball's rolling rumble and the music. Both are rendered on circular tracks, so nothing jumps at the seam.</summary>
public static class Loops
{
    /// <summary>A ball rolling on a track: a warm low rumble that swells gently, with a little grit.</summary>
    public static Sound Rolling()
    {
        const double seconds = 2.0;
        const double crossfade = 0.25;
        var t = new Track(seconds, circular: true);

        // Brown noise, with the stretch past the end crossfaded into the start so the loop has no seam.
        var noise = new Noise(121);
        var raw = new double[t.Length + Track.ToIndex(crossfade)];
        var brown = 0.0;
        for (var i = 0; i < raw.Length; i++)
        {
            brown = brown * 0.996 + noise.Next() * 0.06;
            raw[i] = brown;
        }
        var fade = raw.Length - t.Length;
        for (var i = 0; i < t.Length; i++)
        {
            var a = i < fade ? i / (double)fade : 1.0;
            t.Samples[i] = (float)(i < fade ? raw[i] * Math.Sin(a * Math.PI / 2) + raw[t.Length + i] * Math.Cos(a * Math.PI / 2) : raw[i]);
        }
        Biquad.Apply(t, FilterKind.LowPass, 380, 1.1);

        // Swells and a hum at whole numbers of cycles per loop.
        for (var i = 0; i < t.Length; i++)
        {
            var phase = i / (double)t.Length;
            var swell = 0.8 + 0.12 * Math.Sin(2 * Math.PI * 8 * phase) + 0.08 * Math.Sin(2 * Math.PI * 3 * phase + 1);
            t.Samples[i] = (float)(t.Samples[i] * swell + 0.05 * swell * Math.Sin(2 * Math.PI * 110 * phase));
        }

        var grit = new Track(seconds, circular: true);
        var placement = new Noise(122);
        var gritNoise = new Noise(123);
        for (var i = 0; i < 90; i++)
        {
            NoiseBurst(grit, placement.Range(0, seconds), 0.01, gritNoise, Strike(0.0004, 0.0018), placement.Range(0.2, 1.0),
                FilterKind.BandPass, Constant(placement.Range(1800, 3200)), 1.5);
        }
        t.Normalize(-9);
        grit.Normalize(-24);
        t.Mix(grit);
        t.RemoveDc();
        t.Normalize(-6);
        return Sound.Mono("Rolling", t, loop: true);
    }

    private const double Beat = 0.5;
    private const double Bar = 4 * Beat;
    private const int Bars = 8;

    private static readonly string[][] Chords =
    [
        ["C4", "E4", "G4"], ["B3", "D4", "G4"], ["C4", "E4", "A4"], ["C4", "F4", "A4"],
        ["C4", "E4", "G4"], ["B3", "D4", "G4"], ["C4", "F4", "A4"], ["B3", "D4", "G4"],
    ];

    private static readonly string[] Roots = ["C2", "G2", "A2", "F2", "C2", "G2", "F2", "G2"];

    /// <summary>(bar, beat, note, beats) of the lead melody.</summary>
    private static readonly (int Bar, double Beat, string Note, double Length)[] Melody =
    [
        (0, 0, "E5", 1), (0, 1, "G5", 1), (0, 2, "A5", 0.5), (0, 2.5, "G5", 0.5), (0, 3, "E5", 1),
        (1, 0, "D5", 1), (1, 1, "G5", 1), (1, 2, "B5", 1.5), (1, 3.5, "A5", 0.5),
        (2, 0, "C6", 1), (2, 1, "B5", 0.5), (2, 1.5, "A5", 0.5), (2, 2, "E5", 1), (2, 3, "A5", 1),
        (3, 0, "A5", 1), (3, 1, "G5", 0.5), (3, 1.5, "F5", 0.5), (3, 2, "C5", 1.5), (3, 3.5, "D5", 0.5),
        (4, 0, "E5", 0.5), (4, 0.5, "G5", 0.5), (4, 1, "C6", 1), (4, 2, "B5", 0.5), (4, 2.5, "C6", 0.5), (4, 3, "G5", 1),
        (5, 0, "D6", 1), (5, 1, "B5", 1), (5, 2, "G5", 1), (5, 3, "A5", 0.5), (5, 3.5, "B5", 0.5),
        (6, 0, "C6", 1), (6, 1, "A5", 1), (6, 2, "F5", 0.5), (6, 2.5, "G5", 0.5), (6, 3, "A5", 1),
        (7, 0, "G5", 1), (7, 1, "D5", 0.5), (7, 1.5, "E5", 0.5), (7, 2, "F5", 0.5), (7, 2.5, "E5", 0.5), (7, 3, "D5", 1),
    ];

    /// <summary>A cheerful eight-bar loop at 120 beats a minute: drums, a bouncy bass, off-beat piano chords and a mallet melody.</summary>
    public static Sound Music()
    {
        const double seconds = Bars * Bar;
        var drums = new Track(seconds, circular: true);
        var hats = new Track(seconds, circular: true);
        var bass = new Track(seconds, circular: true);
        var chordsLeft = new Track(seconds, circular: true);
        var chordsRight = new Track(seconds, circular: true);
        var lead = new Track(seconds, circular: true);

        for (var bar = 0; bar < Bars; bar++)
        {
            var at = bar * Bar;
            Drums(drums, hats, at, fill: bar == Bars - 1);
            Bass(bass, at, Note(Roots[bar]));
            ChordStabs(chordsLeft, chordsRight, at, Chords[bar]);
        }
        foreach (var (bar, beat, note, length) in Melody)
            Mallet(lead, bar * Bar + beat * Beat, length * Beat, Note(note));

        var chordRoom = Reverb.Wet(Sum(chordsLeft, chordsRight), 0.7, 0.4);
        var leadRoom = Reverb.Wet(lead, 0.75, 0.35);
        var leadEcho = Echo(lead, 0.75 * Beat, 0.3);

        var left = new Track(seconds, circular: true);
        var right = new Track(seconds, circular: true);
        Place(left, right, drums, 0.5, 0);
        Place(left, right, hats, 0.9, -0.35);
        Place(left, right, bass, 0.7, 0);
        Place(left, right, chordsLeft, 1.2, -0.5);
        Place(left, right, chordsRight, 1.2, 0.5);
        Place(left, right, lead, 0.7, 0.15);
        Place(left, right, leadEcho, 0.35, -0.4);
        Place(left, right, chordRoom, 0.8, -0.2);
        Place(left, right, leadRoom, 0.6, 0.25);

        left.RemoveDc();
        right.RemoveDc();
        var gain = Math.Pow(10, -3 / 20.0) / Math.Max(left.Peak(), right.Peak());
        foreach (var track in new[] { left, right })
        {
            for (var i = 0; i < track.Length; i++)
                track.Samples[i] = (float)(track.Samples[i] * gain);
        }
        return Sound.Stereo("Music", left, right, loop: true);
    }

    private static void Drums(Track drums, Track hats, double at, bool fill)
    {
        foreach (var beat in new[] { 0, 2, 2.5 })
            Kick(drums, at + beat * Beat);
        Snare(drums, at + Beat, 1);
        Snare(drums, at + 3 * Beat, 1);
        if (fill)
        {
            Snare(drums, at + 3.5 * Beat, 0.6);
            Snare(drums, at + 3.75 * Beat, 0.8);
        }
        var noise = new Noise((uint)(1000 + at * 10));
        for (var step = 0; step < 8; step++)
        {
            var open = step == 7;
            var accent = step % 2 == 1 ? 1.0 : 0.6;
            NoiseBurst(hats, at + step * Beat / 2, open ? 0.3 : 0.08, noise, Strike(0.0005, open ? 0.09 : 0.022), 0.3 * accent,
                FilterKind.HighPass, Constant(7500));
        }
    }

    private static void Kick(Track t, double at)
    {
        Tone(t, at, 0.35, Glide(160, 48, 0.09), Strike(0.001, 0.11), 0.9);
        NoiseBurst(t, at, 0.02, new Noise(7), Strike(0.0003, 0.003), 0.15, FilterKind.LowPass, Constant(3000));
    }

    private static void Snare(Track t, double at, double level)
    {
        NoiseBurst(t, at, 0.25, new Noise((uint)(at * 1000) + 3), Strike(0.001, 0.06), 0.45 * level, FilterKind.BandPass, Constant(2200), 0.7);
        NoiseBurst(t, at, 0.25, new Noise((uint)(at * 1000) + 4), Strike(0.001, 0.09), 0.18 * level, FilterKind.HighPass, Constant(5000));
        Tone(t, at, 0.12, Glide(240, 170, 0.04), Strike(0.001, 0.035), 0.35 * level);
    }

    private static void Bass(Track t, double at, double root)
    {
        (double Beat, double Ratio, double Length)[] pattern = [(0, 1, 0.85), (1.5, 1, 0.4), (2, 1, 0.85), (3, 1.5, 0.4), (3.5, 2, 0.4)];
        foreach (var (beat, ratio, length) in pattern)
        {
            var f = root * ratio;
            var seconds = length * Beat;
            Tone(t, at + beat * Beat, seconds + 0.06, f, Adsr(0.004, 0.08, 0.7, 0.05, seconds), 0.4, Wave.Saw, x => 250 + 1100 * Math.Exp(-x / 0.05));
            Tone(t, at + beat * Beat, seconds + 0.06, f, Adsr(0.004, 0.08, 0.8, 0.05, seconds), 0.45);
        }
    }

    private static void ChordStabs(Track left, Track right, double at, string[] chord)
    {
        for (var step = 0; step < 4; step++)
        {
            var start = at + (step + 0.5) * Beat;
            for (var i = 0; i < chord.Length; i++)
            {
                var f = Note(chord[i]);
                var side = i % 2 == 0 ? left : right;
                Fm(side, start, 0.4, f, 1, x => 1.3 * Math.Exp(-x / 0.1), Strike(0.003, 0.12), 0.16);
                Fm(side == left ? right : left, start + 0.004, 0.3, f * 2, 1, x => 0.5 * Math.Exp(-x / 0.05), Strike(0.002, 0.06), 0.04);
            }
        }
    }

    private static void Mallet(Track t, double at, double length, double f)
    {
        var ring = Math.Min(0.6, length + 0.25);
        Fm(t, at, ring, f, 4, x => 1.8 * Math.Exp(-x / 0.025), Strike(0.002, 0.22), 0.34);
        Tone(t, at, ring, f * 2, Strike(0.002, 0.08), 0.05);
    }

    private static Track Sum(Track a, Track b)
    {
        var sum = new Track(a.Seconds, a.Circular);
        sum.Mix(a);
        sum.Mix(b);
        return sum;
    }

    /// <summary>Repeats of <paramref name="source"/> every <paramref name="delay"/> seconds, each <paramref name="feedback"/> as loud as the one before.</summary>
    private static Track Echo(Track source, double delay, double feedback)
    {
        var echo = new Track(source.Seconds, source.Circular);
        var offset = Track.ToIndex(delay);
        var gain = feedback;
        for (var repeat = 1; repeat <= 4; repeat++, gain *= feedback)
        {
            for (var i = 0; i < source.Length; i++)
                echo.Add(i + offset * repeat, source.Samples[i] * gain);
        }
        Biquad.Apply(echo, FilterKind.LowPass, 3500);
        return echo;
    }

    /// <summary>Mixes a mono stem into the stereo pair at <paramref name="pan"/> (-1 left … 1 right), equal power.</summary>
    private static void Place(Track left, Track right, Track stem, double gain, double pan)
    {
        var angle = (pan + 1) * Math.PI / 4;
        left.Mix(stem, gain * Math.Cos(angle) * Math.Sqrt(2));
        right.Mix(stem, gain * Math.Sin(angle) * Math.Sqrt(2));
    }
}
