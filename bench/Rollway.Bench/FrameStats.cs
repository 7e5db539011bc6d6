using System.Diagnostics;

namespace Rollway.Bench;

/// <summary>Times a per-frame action over many frames after a warm-up, and counts what it allocates.</summary>
public static class FrameStats
{
    public static (double MedianMicroseconds, double P99Microseconds, double BytesPerFrame) Measure(Action frame, int warmupFrames = 300, int measuredFrames = 2000)
    {
        for (var i = 0; i < warmupFrames; i++)
            frame();

        var samples = new double[measuredFrames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(samples);
        return (samples[measuredFrames / 2], samples[(int)(measuredFrames * 0.99)], (double)allocated / measuredFrames);
    }
}

public sealed record BenchmarkReport(string Name, IReadOnlyList<(string Label, string Value)> Rows, bool MetTargets)
{
    public override string ToString()
    {
        var lines = new List<string> { $"== {Name} ==" };
        foreach (var (label, value) in Rows)
            lines.Add($"  {label,-40} {value}");
        lines.Add(MetTargets ? "  targets met" : "  TARGETS MISSED");
        return string.Join(Environment.NewLine, lines);
    }
}
