namespace Rollway.SoundSynth;

/// <summary>Envelope and fade shapes.</summary>
public static class Shape
{
    /// <summary>0 at 0, 1 at 1, with zero slope at both ends.</summary>
    public static double RaisedCosine(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>A struck sound: a smooth rise over <paramref name="attack"/> seconds, then an exponential decay with time constant <paramref name="decay"/>.</summary>
    public static Func<double, double> Strike(double attack, double decay) =>
        t => t < attack ? RaisedCosine(t / attack) : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to a sustain level, hold until <paramref name="gate"/>, then release.</summary>
    public static Func<double, double> Adsr(double attack, double decay, double sustain, double release, double gate) => t =>
    {
        double level;
        if (t < attack)
            level = RaisedCosine(t / attack);
        else if (t < attack + decay)
            level = 1 - (1 - sustain) * RaisedCosine((t - attack) / decay);
        else
            level = sustain;
        if (t > gate)
            level *= Math.Exp(-(t - gate) / Math.Max(1e-4, release / 4));
        return level;
    };

    /// <summary>An exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, then holding.</summary>
    public static Func<double, double> Glide(double from, double to, double seconds) =>
        t => t >= seconds ? to : from * Math.Pow(to / from, t / seconds);

    public static Func<double, double> Constant(double value) => _ => value;
}
