using static Rollway.SoundSynth.Shape;
using static Rollway.SoundSynth.Synth;

namespace Rollway.SoundSynth;

/// <summary>
/// Plays a score: each voice on its own instrument into its own stem, on circular tracks so the
/// notes and echoes at the end ring on into the start, then mixed to mono with a room on the tonal
/// parts, brought to a common loudness and halved to 22.05 kHz.
/// </summary>
public static class Band
{
    public const int OutputRate = Track.Rate / 2;

    /// <summary>The loudness every song is brought to (gated RMS, dB below full scale).</summary>
    public const double TargetLoudness = -17;

    /// <summary>Peaks above this are held down by the limiter.</summary>
    public const double PeakCeiling = -1.5;

    public static Sound Render(Score score, double leadRatio)
    {
        // An even number of frames, so halving the rate keeps the loop's length exact.
        var seconds = 2 * Math.Round(score.Seconds * OutputRate) / Track.Rate;
        Track Stem() => new(seconds, circular: true);
        var drums = Stem();
        var hats = Stem();
        var bass = Stem();
        var chords = Stem();
        var pad = Stem();
        var lead = Stem();
        var arp = Stem();
        var noise = new Noise(score.Name.Aggregate(17u, (h, c) => h * 31 + c));
        foreach (var note in score.Notes)
        {
            var at = note.Beat * score.SecondsPerBeat;
            var length = note.Length * score.SecondsPerBeat;
            var v = note.Velocity;
            var f = Frequency(note.Pitch);
            switch (note.Voice)
            {
                case Voice.Kick: Kick(drums, at, v); break;
                case Voice.Snare: Snare(drums, at, v, noise); break;
                case Voice.Hat: Hat(hats, at, v, 0.022, noise); break;
                case Voice.OpenHat: Hat(hats, at, v, 0.08, noise); break;
                case Voice.Crash: Crash(hats, at, v, noise); break;
                case Voice.Bass: Bass(bass, at, length, f, v); break;
                case Voice.Chord: Fm(chords, at, 0.35, f, 1, x => 1.2 * Math.Exp(-x / 0.09), Strike(0.003, 0.11), 0.12 * v); break;
                case Voice.Pad: Pad(pad, at, length, f, v); break;
                case Voice.Lead: Lead(lead, at, length, f, v, leadRatio); break;
                case Voice.Arp: Fm(arp, at, 0.3, f, 2, x => 0.9 * Math.Exp(-x / 0.04), Strike(0.002, 0.07), 0.09 * v); break;
            }
        }

        var room = Stem();
        room.Mix(chords, 0.8);
        room.Mix(pad, 0.6);
        room.Mix(lead, 0.7);
        room.Mix(arp, 0.8);
        var wet = Reverb.Wet(room, 0.78, 0.4);
        var echo = Echo(lead, 0.75 * score.SecondsPerBeat, 0.3);

        var mix = Stem();
        mix.Mix(drums, 0.6);
        mix.Mix(hats, 0.55);
        mix.Mix(bass, 0.75);
        mix.Mix(chords, 0.9);
        mix.Mix(pad, 0.7);
        mix.Mix(lead, 0.8);
        mix.Mix(arp, 0.6);
        mix.Mix(echo, 0.3);
        mix.Mix(wet, 0.9);
        mix.RemoveDc();

        var output = Halve(mix);
        Level(output);
        return new Sound(score.Name, 1, output, Loop: true, Rate: OutputRate);
    }

    private static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static void Kick(Track t, double at, double v)
    {
        Tone(t, at, 0.35, Glide(150, 46, 0.08), Strike(0.001, 0.12), 0.95 * v);
        NoiseBurst(t, at, 0.02, new Noise(7), Strike(0.0003, 0.003), 0.12 * v, FilterKind.LowPass, Constant(3000));
    }

    private static void Snare(Track t, double at, double v, Noise noise)
    {
        NoiseBurst(t, at, 0.22, noise, Strike(0.001, 0.055), 0.42 * v, FilterKind.BandPass, Constant(2000), 0.7);
        NoiseBurst(t, at, 0.22, noise, Strike(0.001, 0.08), 0.16 * v, FilterKind.HighPass, Constant(4500));
        Tone(t, at, 0.12, Glide(230, 170, 0.04), Strike(0.001, 0.035), 0.32 * v);
    }

    private static void Hat(Track t, double at, double v, double decay, Noise noise) =>
        NoiseBurst(t, at, decay * 4, noise, Strike(0.0005, decay), 0.3 * v, FilterKind.HighPass, Constant(6500));

    private static void Crash(Track t, double at, double v, Noise noise)
    {
        NoiseBurst(t, at, 1.6, noise, Strike(0.002, 0.45), 0.22 * v, FilterKind.HighPass, Constant(4500));
        NoiseBurst(t, at, 0.8, noise, Strike(0.002, 0.2), 0.1 * v, FilterKind.BandPass, Constant(3200), 0.8);
    }

    private static void Bass(Track t, double at, double length, double f, double v)
    {
        var gate = Math.Max(0.05, length - 0.03);
        Tone(t, at, gate + 0.06, f, Adsr(0.004, 0.08, 0.7, 0.05, gate), 0.35 * v, Wave.Saw, x => 240 + 900 * Math.Exp(-x / 0.06));
        Tone(t, at, gate + 0.06, f, Adsr(0.004, 0.08, 0.85, 0.05, gate), 0.45 * v);
    }

    private static void Pad(Track t, double at, double length, double f, double v)
    {
        // Two slightly detuned saws through a soft low-pass, swelling in and out over the chord.
        var gate = length - 0.05;
        foreach (var detune in new[] { 0.997, 1.003 })
            Tone(t, at, length + 0.4, f * detune, Adsr(0.35, 0.3, 0.8, 0.4, gate), 0.05 * v, Wave.Saw, Constant(1400));
    }

    private static void Lead(Track t, double at, double length, double f, double v, double ratio)
    {
        var ring = Math.Min(0.9, length + 0.3);
        Fm(t, at, ring, f, ratio, x => 1.6 * Math.Exp(-x / 0.03) + 0.3, Adsr(0.004, 0.15, 0.45, 0.15, length), 0.26 * v);
        Tone(t, at, ring, f * 2, Strike(0.002, 0.08), 0.04 * v);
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

    /// <summary>Every other sample, after a steep low-pass below the new rate's limit so nothing folds back.</summary>
    private static float[] Halve(Track track)
    {
        // A fourth-order Butterworth low-pass as two sections.
        Biquad.Apply(track, FilterKind.LowPass, 9500, 0.5412);
        Biquad.Apply(track, FilterKind.LowPass, 9500, 1.3066);
        var output = new float[track.Length / 2];
        for (var i = 0; i < output.Length; i++)
            output[i] = track.Samples[2 * i];
        return output;
    }

    /// <summary>
    /// Brings the mix to the target loudness, then holds any peak above the ceiling down with a gain
    /// that dips ahead of it and recovers smoothly (all wrapping round the loop, so the seam stays whole).
    /// </summary>
    private static void Level(float[] samples)
    {
        var gain = Math.Pow(10, (TargetLoudness - Loudness.GatedRmsDb(samples, OutputRate)) / 20);
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (float)(samples[i] * gain);

        var ceiling = Math.Pow(10, PeakCeiling / 20);
        var n = samples.Length;
        var needed = new double[n];
        for (var i = 0; i < n; i++)
            needed[i] = Math.Min(1, ceiling / Math.Max(1e-9, Math.Abs(samples[i])));
        // Spread each dip 5 ms ahead and 80 ms behind its peak (minimum over a window, twice round the loop).
        var ahead = OutputRate / 200;
        var release = Math.Exp(-1.0 / (0.08 * OutputRate));
        var envelope = new double[n];
        var level = 1.0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var want = 1.0;
                for (var k = 0; k <= ahead; k += 4)
                    want = Math.Min(want, needed[(i + k) % n]);
                level = want < level ? want : level * release + (1 - release) * want;
                envelope[i] = Math.Min(level, needed[i]);
            }
        }
        for (var i = 0; i < n; i++)
            samples[i] = (float)(samples[i] * envelope[i]);
    }
}
