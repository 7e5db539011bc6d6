namespace Rollway.SoundSynth;

/// <summary>
/// A mono sample buffer at 44.1 kHz that sounds are summed into. A circular track wraps everything
/// written past its end back to its start, so note tails and echoes of a loop carry over its seam.
/// </summary>
public sealed class Track
{
    public const int Rate = 44100;

    public Track(double seconds, bool circular = false)
    {
        Samples = new float[(int)Math.Round(seconds * Rate)];
        Circular = circular;
    }

    public float[] Samples { get; }

    public bool Circular { get; }

    public int Length => Samples.Length;

    public double Seconds => Length / (double)Rate;

    public static int ToIndex(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds a value at sample <paramref name="index"/>; outside the track it is dropped (or wrapped, when circular).</summary>
    public void Add(int index, double value)
    {
        if (Circular)
            Samples[((index % Length) + Length) % Length] += (float)value;
        else if ((uint)index < (uint)Length)
            Samples[index] += (float)value;
    }

    /// <summary>Adds another track scaled by <paramref name="gain"/>.</summary>
    public void Mix(Track other, double gain = 1.0)
    {
        for (var i = 0; i < Math.Min(Length, other.Length); i++)
            Samples[i] += (float)(other.Samples[i] * gain);
    }

    public double Peak()
    {
        var peak = 0.0;
        foreach (var s in Samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>Scales the track so its loudest sample is <paramref name="peakDecibels"/> below full scale.</summary>
    public void Normalize(double peakDecibels)
    {
        var peak = Peak();
        if (peak <= 0)
            return;
        var gain = Math.Pow(10, peakDecibels / 20) / peak;
        for (var i = 0; i < Length; i++)
            Samples[i] = (float)(Samples[i] * gain);
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops on silence.</summary>
    public void FadeEdges(double fadeInSeconds = 0.002, double fadeOutSeconds = 0.02)
    {
        var fadeIn = Math.Min(Length, ToIndex(fadeInSeconds));
        for (var i = 0; i < fadeIn; i++)
            Samples[i] *= (float)Shape.RaisedCosine(i / (double)fadeIn);
        var fadeOut = Math.Min(Length, ToIndex(fadeOutSeconds));
        for (var i = 0; i < fadeOut; i++)
            Samples[Length - 1 - i] *= (float)Shape.RaisedCosine(i / (double)fadeOut);
    }

    /// <summary>Removes any DC offset (a 20 Hz high-pass); a circular track is filtered twice round so the seam matches.</summary>
    public void RemoveDc()
    {
        var r = Math.Exp(-2 * Math.PI * 20 / Rate);
        double x1 = 0, y1 = 0;
        var passes = Circular ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < Length; i++)
            {
                var x = Samples[i];
                var y = x - x1 + r * y1;
                x1 = x;
                y1 = y;
                if (pass == passes - 1)
                    Samples[i] = (float)y;
            }
        }
    }
}
