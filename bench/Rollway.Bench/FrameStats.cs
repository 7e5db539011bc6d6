using System.Diagnostics;

namespace Rollway.Bench;

/// <summary>Times a per-frame action over many frames after a warm-up, and counts what it allocates.</summary>
public static class FrameStats
{
    /// <summary>
    /// Runs <paramref name="frame"/> for at least <paramref name="minFrames"/> frames and
    /// <paramref name="minSeconds"/> seconds: tiered compilation recompiles hot methods only after a
    /// quiet spell and a count of calls, so a count of frames alone warms a fast frame too briefly.
    /// </summary>
    public static void WarmUp(Action frame, int minFrames = 600, double minSeconds = 3)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < minFrames || Stopwatch.GetElapsedTime(start).TotalSeconds < minSeconds; i++)
            frame();
    }

    /// <summary>What each frame allocated: the median (the steady state between events), the mean, and the share of frames allocating nothing.</summary>
    public sealed record Allocations(double MedianBytes, double MeanBytes, double ZeroShare, long LargestFrame);

    /// <summary>Like <see cref="Measure"/>, with the allocations of every frame kept apart, for games whose events (a coin taken) allocate.</summary>
    public static (double MedianMicroseconds, double P99Microseconds, Allocations Allocations) MeasureFrames(Action frame, int warmupFrames = 300, int measuredFrames = 2000)
    {
        for (var i = 0; i < warmupFrames; i++)
            frame();

        var samples = new double[measuredFrames];
        var bytes = new long[measuredFrames];
        for (var i = 0; i < measuredFrames; i++)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        }
        var mean = bytes.Average();
        var zero = bytes.Count(b => b == 0) / (double)measuredFrames;
        Array.Sort(samples);
        Array.Sort(bytes);
        return (samples[measuredFrames / 2], samples[(int)(measuredFrames * 0.99)], new Allocations(bytes[measuredFrames / 2], mean, zero, bytes[^1]));
    }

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
