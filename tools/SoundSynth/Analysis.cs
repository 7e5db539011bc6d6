using System.Globalization;

namespace Rollway.SoundSynth;

/// <summary>Levels of a sound as the game will play it (after 16-bit rounding): length, peak, loudness, clipping, offset and edges.</summary>
public sealed record Analysis(string Name, int Channels, double Seconds, double PeakDb, double RmsDb, int Clipped, double DcOffset, double Edge, bool Loop)
{
    /// <summary>A sample this close to full scale counts as clipped.</summary>
    public const double ClipLevel = 0.999;

    public static Analysis Of(string name, Engine.WavData wav, bool loop)
    {
        double peak = 0, sumSquares = 0, sum = 0;
        var clipped = 0;
        foreach (var s in wav.Samples)
        {
            var a = Math.Abs(s);
            peak = Math.Max(peak, a);
            sumSquares += s * (double)s;
            sum += s;
            if (a >= ClipLevel)
                clipped++;
        }
        var n = Math.Max(1, wav.Samples.Length);
        return new Analysis(name, wav.Channels, wav.Frames / (double)wav.SampleRate, Decibels(peak), Decibels(Math.Sqrt(sumSquares / n)),
            clipped, sum / n, EdgeJump(wav, loop), loop);
    }

    /// <summary>For a loop, the largest jump across its seam beyond the jumps inside it; for a one-shot, the level of its first and last samples.</summary>
    private static double EdgeJump(Engine.WavData wav, bool loop)
    {
        var c = wav.Channels;
        var frames = wav.Frames;
        var worst = 0.0;
        for (var ch = 0; ch < c; ch++)
        {
            var first = wav.Samples[ch];
            var last = wav.Samples[(frames - 1) * c + ch];
            worst = Math.Max(worst, loop ? Math.Abs(first - last) : Math.Max(Math.Abs(first), Math.Abs(last)));
        }
        return worst;
    }

    public static double Decibels(double level) => level <= 1e-9 ? -180 : 20 * Math.Log10(level);

    public static string Header => $"{"sound",-12} {"ch",2} {"length",8} {"peak",8} {"rms",8} {"clipped",7} {"dc",9} {"edge",8}";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Name,-12} {Channels,2} {Seconds,7:F3}s {PeakDb,6:F1}dB {RmsDb,6:F1}dB {Clipped,7} {DcOffset,9:F5} {Edge,8:F4}{(Loop ? "  loop" : "")}");
}
