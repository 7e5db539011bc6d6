namespace Rollway.SoundSynth;

/// <summary>
/// Notes rendered into a track: oscillators with moving pitch, two-operator FM, noise bursts through
/// moving filters, and struck partials. Every note ends with a 3 ms fade so cutting it never clicks.
/// </summary>
public static class Synth
{
    private const double EndFade = 0.003;

    /// <summary>An oscillator note whose pitch and loudness follow functions of the time since its start.</summary>
    public static void Tone(Track track, double start, double duration, Func<double, double> frequency, Func<double, double> envelope,
        double amplitude, Wave wave = Wave.Sine, Func<double, double>? lowpass = null, double resonance = 0.707)
    {
        var filter = lowpass is null ? null : new Biquad(FilterKind.LowPass, resonance);
        var first = Track.ToIndex(start);
        var count = Track.ToIndex(duration);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Track.Rate;
            var step = frequency(t) / Track.Rate;
            var v = Oscillate(wave, phase, step) * envelope(t) * amplitude * Tail(t, duration);
            if (filter is not null)
                v = filter.Process(v, lowpass!(t));
            track.Add(first + i, v);
            phase += step;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>A note of a fixed pitch.</summary>
    public static void Tone(Track track, double start, double duration, double frequency, Func<double, double> envelope, double amplitude,
        Wave wave = Wave.Sine, Func<double, double>? lowpass = null, double resonance = 0.707) =>
        Tone(track, start, duration, Shape.Constant(frequency), envelope, amplitude, wave, lowpass, resonance);

    /// <summary>Two-operator FM: a sine carrier whose phase a sine at <paramref name="ratio"/> × the carrier moves by <paramref name="index"/>(t) radians.</summary>
    public static void Fm(Track track, double start, double duration, double carrier, double ratio, Func<double, double> index,
        Func<double, double> envelope, double amplitude)
    {
        var first = Track.ToIndex(start);
        var count = Track.ToIndex(duration);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Track.Rate;
            var modulator = Math.Sin(2 * Math.PI * carrier * ratio * t) * index(t);
            track.Add(first + i, Math.Sin(2 * Math.PI * carrier * t + modulator) * envelope(t) * amplitude * Tail(t, duration));
        }
    }

    /// <summary>Noise shaped by an envelope and, if given, a filter whose frequency follows <paramref name="cutoff"/>(t).</summary>
    public static void NoiseBurst(Track track, double start, double duration, Noise noise, Func<double, double> envelope, double amplitude,
        FilterKind? kind = null, Func<double, double>? cutoff = null, double q = 0.707)
    {
        var filter = kind is { } k ? new Biquad(k, q) : null;
        var first = Track.ToIndex(start);
        var count = Track.ToIndex(duration);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Track.Rate;
            var v = noise.Next();
            if (filter is not null)
                v = filter.Process(v, cutoff!(t));
            track.Add(first + i, v * envelope(t) * amplitude * Tail(t, duration));
        }
    }

    /// <summary>A struck object: sine partials of (frequency, amplitude, decay time), all starting together.</summary>
    public static void Strike(Track track, double start, double duration, double attack, params (double Frequency, double Amplitude, double Decay)[] partials)
    {
        foreach (var (frequency, amplitude, decay) in partials)
            Tone(track, start, duration, frequency, Shape.Strike(attack, decay), amplitude);
    }

    public static double Note(string name)
    {
        // "A4" = 440 Hz; sharps as '#', flats as 'b'.
        var letter = "C D EF G A B".IndexOf(char.ToUpperInvariant(name[0]));
        var index = 1;
        if (name[index] == '#')
        {
            letter++;
            index++;
        }
        else if (name[index] == 'b')
        {
            letter--;
            index++;
        }
        var octave = int.Parse(name[index..], System.Globalization.CultureInfo.InvariantCulture);
        var midi = 12 * (octave + 1) + letter;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    private static double Tail(double t, double duration) => duration - t < EndFade ? Shape.RaisedCosine((duration - t) / EndFade) : 1;

    private static double Oscillate(Wave wave, double phase, double step) => wave switch
    {
        Wave.Sine => Math.Sin(2 * Math.PI * phase),
        Wave.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
        Wave.Saw => 2 * phase - 1 - PolyBlep(phase, step),
        _ => (phase < 0.5 ? 1 : -1) + PolyBlep(phase, step) - PolyBlep((phase + 0.5) % 1, step),
    };

    /// <summary>The correction that smooths the jump of a saw or square across one sample.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
