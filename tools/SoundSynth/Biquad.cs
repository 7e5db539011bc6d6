/*
 * Filters samples one at a time with a second-order recursive filter. Process redesigns the
 * coefficients when the frequency changes, and Apply runs a filter over a whole track. An instance
 * remembers past samples, so each signal needs its own.
 */
namespace Rollway.SoundSynth;

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>A two-pole filter (the usual audio-cookbook designs); its cut-off may move while it runs.</summary>
public sealed class Biquad(FilterKind kind, double q = 0.707)
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;
    /// <summary>
    /// No real cut-off is negative, so -1 forces a design on the first sample.
    /// </summary>
    private double _frequency = -1;

    public double Process(double x, double frequency)
    {
        if (frequency != _frequency)
            Design(frequency);
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older value must move before the newer one is overwritten.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private void Design(double frequency)
    {
        _frequency = frequency;
        // The clamp keeps the cut-off above zero and below half the sample rate.
        var w = 2 * Math.PI * Math.Clamp(frequency, 10, Track.Rate * 0.45) / Track.Rate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        var a0 = 1 + alpha;
        (double b0, double b1, double b2) = kind switch
        {
            FilterKind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            FilterKind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0.0, -alpha),
        };
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    /// <summary>Filters a whole track in place (twice round for a circular one, so the seam matches).</summary>
    public static void Apply(Track track, FilterKind kind, double frequency, double q = 0.707)
    {
        var filter = new Biquad(kind, q);
        var passes = track.Circular ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < track.Length; i++)
            {
                // The first circular pass only warms up the filter's memory; samples are written
                // on the last pass, so both passes read unfiltered input.
                var y = filter.Process(track.Samples[i], frequency);
                if (pass == passes - 1)
                    track.Samples[i] = (float)y;
            }
        }
    }
}
