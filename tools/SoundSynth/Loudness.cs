namespace Rollway.SoundSynth;

/// <summary>
/// Integrated loudness as a gated RMS: the mean power of 400 ms blocks (overlapping by three quarters),
/// leaving out near-silent blocks and those more than 10 dB below the rest, so pauses and a quiet
/// intro do not pull a song's figure down. Reported in dB below full scale.
/// </summary>
public static class Loudness
{
    public static double GatedRmsDb(ReadOnlySpan<float> mono, int rate)
    {
        var block = Math.Max(1, rate * 4 / 10);
        var hop = Math.Max(1, block / 4);
        var powers = new List<double>();
        for (var start = 0; start + block <= mono.Length; start += hop)
        {
            var sum = 0.0;
            foreach (var s in mono.Slice(start, block))
                sum += s * (double)s;
            powers.Add(sum / block);
        }
        if (powers.Count == 0)
        {
            var sum = 0.0;
            foreach (var s in mono)
                sum += s * (double)s;
            powers.Add(sum / Math.Max(1, mono.Length));
        }
        var loud = powers.Where(p => p > Power(-70)).ToList();
        if (loud.Count == 0)
            return Analysis.Decibels(0);
        var relativeGate = loud.Average() * Power(-10);
        var kept = loud.Where(p => p > relativeGate).DefaultIfEmpty(loud.Average());
        return 10 * Math.Log10(kept.Average());
    }

    private static double Power(double decibels) => Math.Pow(10, decibels / 10);
}
