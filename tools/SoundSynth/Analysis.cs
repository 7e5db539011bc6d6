using System.Globalization;

namespace Rollway.SoundSynth;

/// <summary>
/// Levels of a sound as the game will play it (after 16-bit rounding): length, peak, integrated
/// loudness, clipping, offset, and its edges: for a one-shot the level of its first and last samples,
/// for a loop how its end joins its start.
/// </summary>
public sealed record Analysis(string Name, int Channels, int Rate, double Seconds, double PeakDb, double LoudnessDb, int Clipped,
    double DcOffset, double Edge, bool Loop, double SeamJump, double SeamLocalStep, double SeamLevelDb)
{
    /// <summary>A sample this close to full scale counts as clipped.</summary>
    public const double ClipLevel = 0.999;

    /// <summary>Window on each side of a loop's seam over which its steps and levels are compared.</summary>
    public const double SeamWindowSeconds = 0.05;

    /// <summary>The jump across the seam as a share of the largest step the sound itself takes beside it (1 or less: no click).</summary>
    public double SeamRatio => SeamLocalStep <= 0 ? (SeamJump <= 0 ? 0 : double.PositiveInfinity) : SeamJump / SeamLocalStep;

    public static Analysis Of(string name, Engine.WavData wav, bool loop)
    {
        double peak = 0, sum = 0;
        var clipped = 0;
        foreach (var s in wav.Samples)
        {
            var a = Math.Abs(s);
            peak = Math.Max(peak, a);
            sum += s;
            if (a >= ClipLevel)
                clipped++;
        }
        var n = Math.Max(1, wav.Samples.Length);
        var (jump, local, level) = loop ? Seam(wav) : (0, 0, 0);
        return new Analysis(name, wav.Channels, wav.SampleRate, wav.Frames / (double)wav.SampleRate, Decibels(peak),
            Loudness.GatedRmsDb(wav.Samples, wav.SampleRate * wav.Channels), clipped, sum / n, loop ? jump : Ends(wav), loop, jump, local, level);
    }

    private static double Ends(Engine.WavData wav)
    {
        var worst = 0.0;
        for (var ch = 0; ch < wav.Channels; ch++)
            worst = Math.Max(worst, Math.Max(Math.Abs(wav.Samples[ch]), Math.Abs(wav.Samples[wav.Samples.Length - wav.Channels + ch])));
        return worst;
    }

    /// <summary>
    /// The largest jump from the last frame to the first, the largest step between frames within the
    /// window either side of the seam, and how far the level just before the seam differs from just after it.
    /// </summary>
    private static (double Jump, double LocalStep, double LevelDb) Seam(Engine.WavData wav)
    {
        var c = wav.Channels;
        var frames = wav.Frames;
        var window = Math.Min(frames / 2, (int)(SeamWindowSeconds * wav.SampleRate));
        double Sample(int frame, int ch) => wav.Samples[(((frame % frames) + frames) % frames) * c + ch];
        double jump = 0, local = 0, before = 0, after = 0;
        for (var ch = 0; ch < c; ch++)
        {
            jump = Math.Max(jump, Math.Abs(Sample(0, ch) - Sample(-1, ch)));
            for (var i = -window; i < window; i++)
            {
                if (i != 0)
                    local = Math.Max(local, Math.Abs(Sample(i, ch) - Sample(i - 1, ch)));
                var power = Sample(i, ch) * Sample(i, ch);
                if (i < 0)
                    before += power;
                else
                    after += power;
            }
        }
        var levelDb = before <= 0 || after <= 0 ? (before == after ? 0 : double.PositiveInfinity) : Math.Abs(10 * Math.Log10(before / after));
        return (jump, local, levelDb);
    }

    public static double Decibels(double level) => level <= 1e-9 ? -180 : 20 * Math.Log10(level);

    public static string Header =>
        $"{"sound",-13} {"ch",2} {"rate",5} {"length",8} {"peak",8} {"loudness",8} {"clipped",7} {"dc",9} {"edge",8} {"seam",16}";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Name,-13} {Channels,2} {Rate,5} {Seconds,7:F2}s {PeakDb,6:F1}dB {LoudnessDb,6:F1}dB {Clipped,7} {DcOffset,9:F5} {Edge,8:F4}{(Loop ? $"  jump x{SeamRatio:F2} level {SeamLevelDb:F1}dB" : "")}");
}
